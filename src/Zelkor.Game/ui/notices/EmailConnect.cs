using System.Text;
using Zelkor.Engine;
using Zelkor.Engine.App;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>The support and social links: feedback mail, the social page and the privacy-policy page.</summary>
public sealed class EmailConnect : Component
{
    public const string FeedbackSubject = "Feedback from Quorrix";
    public const string SocialAccount = "Quorrix";
    public const string NotAvailable = "Not available yet";

    public string email = "";
    public string subject = "";
    public string body = "";
    public string instagram = "";

    /// <summary>Where links go; the system's opener unless a test replaces it.</summary>
    internal Func<string, bool>? linkOpener;

    protected override void Start()
    {
        email = GameSettings.Current.SupportEmail;
        subject = MyEscapeURL(FeedbackSubject);
        body = MyEscapeURL("");
        instagram = SocialAccount;
    }

    public void SendEmail() => Open(MailLink(email, subject, body, Runtime.Log));

    public void OpenInstagram()
    {
        var social = GameSettings.Current.SocialBaseUrl;
        Open(social.Length == 0 ? "" : social + Uri.EscapeDataString(instagram) + "/");
    }

    public void OpenPrivacyPolicy() => Open(GameSettings.Current.PrivacyPolicyUrl);

    /// <summary>Form-style URL escaping (UTF-8, space as "+"), then every "+" as "%20", as mail clients read it.</summary>
    public static string MyEscapeURL(string? text) => FormEncode(text ?? "").Replace("+", "%20", StringComparison.Ordinal);

    /// <summary>
    /// "mailto:" + address + "?subject=" + subject + "&amp;body=" + body, the last two already escaped. An
    /// address that is not one plain mail address (it could carry its own "?" or "&amp;" fields) is left out.
    /// </summary>
    public static string MailLink(string? address, string escapedSubject, string escapedBody, Log? log = null)
    {
        var to = address?.Trim() ?? "";
        if (to.Length > 0 && !IsPlainAddress(to))
        {
            log?.Warning($"The feedback address setting '{to}' is not a mail address; the mail opens without one.");
            to = "";
        }
        return "mailto:" + to + "?subject=" + escapedSubject + "&body=" + escapedBody;
    }

    /// <summary>One local part, one "@", one domain; none of the characters that would start or split link fields.</summary>
    public static bool IsPlainAddress(string address)
    {
        var at = address.IndexOf('@');
        if (at <= 0 || at != address.LastIndexOf('@') || at == address.Length - 1) return false;
        foreach (var c in address)
            if (c <= ' ' || c >= 0x7f || c is '?' or '&' or '%' or '#' or '/' or ':' or ',' or ';' or '<' or '>' or '"' or '\\')
                return false;
        return true;
    }

    // application/x-www-form-urlencoded: letters, digits and "*-._" stay, a space is "+", every other
    // UTF-8 byte is %XX with capital hex digits.
    private static string FormEncode(string text)
    {
        var sb = new StringBuilder(text.Length * 3);
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            var c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '*' or '-' or '.' or '_') sb.Append(c);
            else if (c == ' ') sb.Append('+');
            else sb.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    private void Open(string link)
    {
        if (link.Length == 0)
        {
            Runtime.Log.Warning("This link is not set up (see the support settings).");
            GameHudController.ins?.ShowMsg(NotAvailable);
            return;
        }
        if (linkOpener is not null) linkOpener(link);
        else Runtime.TryGet<AppServices>()?.OpenUrl(link);
    }
}
