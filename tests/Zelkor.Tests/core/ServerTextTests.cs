/*
 * Checks the filters for text from outside: display text, player names and tokens sent in a
 * header. Text and names are cleaned and cut to length, while a token is accepted unchanged or not
 * at all.
 */
using Zelkor.Game.Core;

namespace Zelkor.Tests.Core;

public sealed class ServerTextTests
{
    /// <summary>
    /// The limit counts UTF-16 units. The emoji takes two, so a limit of 3 would split it and the
    /// result stops at "ab".
    /// </summary>
    [Theory]
    [InlineData("France", 64, "France")]
    [InlineData("\u202EFrance\u202C\u0000", 64, "France")]             // override, pop, NUL
    [InlineData("line\r\nbreak\u2028here", 64, "linebreakhere")]
    [InlineData("\u2067isolated\u2069 \u200Fmarks\u200E", 64, "isolated marks")]
    [InlineData("ab😀cd", 3, "ab")]                                    // a surrogate pair is never cut in two
    [InlineData("ab😀cd", 4, "ab😀")]
    [InlineData("  padded  ", 64, "padded")]
    [InlineData("naïve café 名前", 64, "naïve café 名前")]             // ordinary letters of any script stay
    public void Clean_removes_controls_and_direction_overrides_and_bounds_the_length(string text, int max, string expected) =>
        Assert.Equal(expected, ServerText.Clean(text, max));

    /// <summary>
    /// Other names lose everything but letters and digits and are cut to 15 characters; null means
    /// nothing was left.
    /// </summary>
    [Theory]
    [InlineData("pilot", "pilot")]
    [InlineData("Captain_ab12cd34ef", "Captain_ab12cd34ef")]         // the game's own generated names
    [InlineData("Captain_ab12cd34efg", "Captainab12cd34")]           // too long for that form: the field's rules
    [InlineData("a b\tc_d-e", "abcde")]
    [InlineData("\u202E😀\u0007", null)]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", "ABCDEFGHIJKLMNO")]
    public void A_name_from_outside_follows_the_name_fields_rules(string name, string? expected) =>
        Assert.Equal(expected, PlayerNames.Clean(name));

    /// <summary>
    /// A line break would end the header and begin another.
    /// </summary>
    [Theory]
    [InlineData("tok-1.abc_DEF~", true)]
    [InlineData("tok\r\nX-Evil: 1", false)]
    [InlineData("two words", false)]
    [InlineData("", false)]
    [InlineData("é", false)]
    public void Only_a_token_that_travels_in_a_header_as_it_is_is_usable(string token, bool usable) =>
        Assert.Equal(usable, ServerText.UsableToken(token) == token);
}
