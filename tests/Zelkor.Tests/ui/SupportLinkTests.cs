/*
 * Pins the text helpers behind the support mail link: `MyEscapeURL` escapes free text, and
 * `MailLink` joins an address with a subject and body that are already escaped. The link test
 * passes the first helper's output into the second.
 */
using System.Globalization;
using Zelkor.Engine.Prefs;
using Zelkor.Engine.Time;
using Zelkor.Tests.Core;
using Zelkor.Game.Core;
using Zelkor.Game.Platform;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Ui;

public sealed class SupportLinkTests
{
    /// <summary>
    /// Non-ASCII characters are escaped as their UTF-8 bytes, so ç becomes %C3%A7, and a literal
    /// plus becomes %2B so that it cannot be read as a space.
    /// </summary>
    [Theory]
    [InlineData("Feedback from Quorrix", "Feedback%20from%20Quorrix")]
    [InlineData("", "")]
    [InlineData("a+b", "a%2Bb")]
    [InlineData("a&b=c?d#e", "a%26b%3Dc%3Fd%23e")]
    [InlineData("100% sure", "100%25%20sure")]
    [InlineData("line\nbreak", "line%0Abreak")]
    [InlineData("çay ☕", "%C3%A7ay%20%E2%98%95")]
    [InlineData("keep*-._ not~", "keep*-._%20not%7E")]
    public void TextsAreFormEscapedWithSpacesAsPercentTwenty(string text, string escaped) =>
        Assert.Equal(escaped, EmailConnect.MyEscapeURL(text));

    /// <summary>
    /// A refused address becomes empty while the rest of the link stays, so the result is still a
    /// usable mailto.
    /// </summary>
    [Theory]
    [InlineData("help@zelkor.example", "mailto:help@zelkor.example?subject=Feedback%20from%20Quorrix&body=")]
    [InlineData("", "mailto:?subject=Feedback%20from%20Quorrix&body=")]
    // An address that would add its own fields to the link is left out.
    [InlineData("a@b.example?cc=spy@x.example", "mailto:?subject=Feedback%20from%20Quorrix&body=")]
    [InlineData("a@b.example&bcc=spy@x.example", "mailto:?subject=Feedback%20from%20Quorrix&body=")]
    [InlineData("no-at-sign", "mailto:?subject=Feedback%20from%20Quorrix&body=")]
    public void TheMailLinkIsAddressSubjectAndAnEmptyBody(string address, string link) =>
        Assert.Equal(link, EmailConnect.MailLink(address, EmailConnect.MyEscapeURL(EmailConnect.FeedbackSubject), EmailConnect.MyEscapeURL("")));
}
