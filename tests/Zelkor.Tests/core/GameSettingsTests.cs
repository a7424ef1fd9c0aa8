/*
 * Checks how settings are looked up in JSON text, a file and environment variables, and how
 * UplayerPrefs.CheckSettings judges the save password. FromJson and Load take the environment as a
 * function, so the tests answer for chosen variables and the machine's own ones have no effect. A
 * broken or missing file does not throw: the reason ends up in Problem, and reads fall back to the
 * caller's default.
 */
using System.Text;
using Zelkor.Game.Core;

namespace Zelkor.Tests.Core;

public sealed class GameSettingsTests
{
    /// <summary>
    /// Dots and dashes become underscores, and one is also put before a capital inside a word, so
    /// time.ntp2Host splits before Host but not before the 2.
    /// </summary>
    [Theory]
    [InlineData("save.password", "ZELKOR_SAVE_PASSWORD")]
    [InlineData("save.oldPassword", "ZELKOR_SAVE_OLD_PASSWORD")]
    [InlineData("backend.baseAddress", "ZELKOR_BACKEND_BASE_ADDRESS")]
    [InlineData("links.privacy-policy", "ZELKOR_LINKS_PRIVACY_POLICY")]
    [InlineData("time.ntp2Host", "ZELKOR_TIME_NTP2_HOST")]
    public void EnvironmentNames(string key, string name) => Assert.Equal(name, GameSettings.EnvironmentName(key));

    [Fact]
    public void ValuesComeFromTheFileUnlessTheEnvironmentSetsThem()
    {
        var env = new Dictionary<string, string> { ["ZELKOR_SAVE_SALT"] = "FromTheEnvAA", ["ZELKOR_GAME_LEVEL"] = "" };
        var s = GameSettings.FromJson("""
            { "save": { "salt": "FromTheFile1", "password": "p" },
              "game": { "level": 7, "speed": 1.5, "music": true, "deep": { "er": "x" }, "none": null } }
            """, n => env.GetValueOrDefault(n));
        Assert.Null(s.Problem);
        Assert.Equal("FromTheEnvAA", s.SaveSalt);
        Assert.Equal("p", s.SavePassword);
        Assert.Equal(7, s.GetInt("game.level", 0)); // an empty variable does not override
        Assert.Equal(1.5, s.GetDouble("game.speed", 0));
        Assert.True(s.GetBool("game.music", false));
        Assert.Equal("x", s.GetString("game.deep.er", ""));
        // A JSON null counts as not set.
        Assert.False(s.Has("game.none"));
        Assert.Equal("fallback", s.GetString("game.missing", "fallback"));
        Assert.Equal(3, s.GetInt("game.speed", 3)); // not an int
        Assert.Equal("", s.SaveOldPassword);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void ABrokenFileGivesDefaultsAndSaysWhy(string text)
    {
        // The environment still answers when the file is unusable, so a broken file does not hide
        // a password set there.
        var s = GameSettings.FromJson(text, n => n == "ZELKOR_SAVE_PASSWORD" ? "still-from-the-environment" : null);
        Assert.NotNull(s.Problem);
        Assert.Equal(9, s.GetInt("game.level", 9));
        Assert.Equal("still-from-the-environment", s.SavePassword);
    }

    [Fact]
    public void AMissingFileIsReported()
    {
        var s = GameSettings.Load(Path.Combine(Path.GetTempPath(), "no-such-dir-zelkor", "zelkor.settings.json"), _ => null);
        Assert.Contains("does not exist", s.Problem);
        Assert.NotNull(UplayerPrefs.CheckSettings(s));
    }

    /// <summary>A short password is refused with where it came from, so the player knows what to change.</summary>
    [Theory]
    [InlineData("""{"save":{"password":"short"}}""", "short", "from the environment variable ZELKOR_SAVE_PASSWORD")]
    [InlineData("""{"save":{"password":"short"}}""", null, "from (text)")]
    [InlineData("""{}""", null, "set nowhere: neither (text) nor ZELKOR_SAVE_PASSWORD has it")]
    [InlineData("""{ broken""", null, "set nowhere: (text) is not valid JSON")]
    public void AShortSavePasswordIsNamedWithWhereItCameFrom(string file, string? environment, string origin)
    {
        var s = GameSettings.FromJson(file, n => n == "ZELKOR_SAVE_PASSWORD" ? environment : null);
        var problem = UplayerPrefs.CheckSettings(s);
        Assert.StartsWith("The setting save.password (environment ZELKOR_SAVE_PASSWORD) must be at least 16 bytes long, but it is", problem);
        // FromJson has no path to name, so the source reads (text). The first row has the short
        // password in both places and must name the environment, whose value is the one in use.
        Assert.Contains($"({origin}", problem);
    }

    [Fact]
    public void TheShippedFileKeysTheSaveStore()
    {
        // Without a path the shipped file is read; the null environment keeps the machine's
        // variables from covering its contents.
        var s = GameSettings.Load(environment: _ => null);
        Assert.Null(s.Problem);
        Assert.Null(UplayerPrefs.CheckSettings(s));
        Assert.Equal((29, 13, 12), (Encoding.ASCII.GetByteCount(s.SavePassword), s.SaveOldPassword.Length, s.SaveSalt.Length));
        Assert.All(s.SaveOldPassword + s.SaveSalt, c => Assert.True(char.IsAsciiLetter(c)));
        Assert.All(s.SavePassword, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
    }

    /// <summary>
    /// Negative minutes are kept, text that is no number counts as 0, and 99999999 is held at
    /// MaxClockShiftMinutes.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("180", 180)]
    [InlineData("-90", -90)]
    [InlineData("soon", 0)]
    [InlineData("99999999", GameSettings.MaxClockShiftMinutes)]
    public void TheDevelopmentClockShiftIsOffUnlessSetAndStaysWithinAYear(string? minutes, int expected)
    {
        var s = GameSettings.FromJson("{}", name => name == "ZELKOR_DEVELOPMENT_CLOCK_SHIFT_MINUTES" ? minutes : null);
        Assert.Equal(TimeSpan.FromMinutes(expected), s.ClockShift);
        // The shipped file itself must leave the clock unshifted.
        Assert.Equal(TimeSpan.Zero, GameSettings.Load(environment: _ => null).ClockShift);
    }
}
