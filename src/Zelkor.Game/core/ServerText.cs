using System.Globalization;
using System.Text;

namespace Zelkor.Game.Core;

/// <summary>
/// What the server sends is shown and saved only once it is bounded and cleaned: control characters and
/// the direction overrides that can turn a text around on screen are removed, and it is cut to a length
/// the views were made for. A name follows the rules of the name field (<see cref="PlayerNames"/>).
/// </summary>
public static class ServerText
{
    public const int MaxMessageLength = 160;
    public const int MaxLocationLength = 64;
    public const int MaxShortLength = 32;
    public const int MaxAddressLength = 2048;
    public const int MaxTokenLength = 2048;

    /// <summary>The text without control or direction-formatting characters, trimmed, at most <paramref name="maxLength"/> long (null stays null).</summary>
    [return: System.Diagnostics.CodeAnalysis.NotNullIfNotNull(nameof(text))]
    public static string? Clean(string? text, int maxLength)
    {
        if (string.IsNullOrEmpty(text)) return text;
        var clean = new StringBuilder(Math.Min(text.Length, maxLength));
        foreach (var rune in text.EnumerateRunes())
        {
            if (IsUnwanted(rune)) continue;
            // Whole characters only: a pair of surrogates is never cut in two.
            if (clean.Length + rune.Utf16SequenceLength > maxLength) break;
            clean.Append(rune.ToString());
        }
        return clean.ToString().Trim();
    }

    /// <summary>A token that can travel in a header as it is: visible ASCII without spaces, bounded; else null.</summary>
    public static string? UsableToken(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > MaxTokenLength) return null;
        foreach (var c in token)
            if (c is <= ' ' or > '~') return null;
        return token;
    }

    private static bool IsUnwanted(Rune rune)
    {
        var category = Rune.GetUnicodeCategory(rune);
        if (category is UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator) return true;
        // Arabic letter mark, left-to-right and right-to-left marks, embeddings, overrides and isolates.
        return rune.Value is 0x061C or 0x200E or 0x200F or (>= 0x202A and <= 0x202E) or (>= 0x2066 and <= 0x2069);
    }
}

/// <summary>The rules of the name field: ASCII letters and digits, at most <see cref="CharacterLimit"/> of them.</summary>
public static class PlayerNames
{
    public const int CharacterLimit = 15;
    /// <summary>The game's own names for a player who has not chosen one: this and ten letters or digits.</summary>
    public const string GeneratedPrefix = "Captain_";
    public const int GeneratedLength = 10;

    public static bool Accepts(char c) => char.IsAsciiLetterOrDigit(c);

    /// <summary>
    /// A name from the server or an older save, held to the name field's rules (the game's generated form
    /// is kept as it is); null when nothing usable is left.
    /// </summary>
    public static string? Clean(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (IsGenerated(name)) return name;
        var clean = new StringBuilder(CharacterLimit);
        foreach (var c in name)
        {
            if (clean.Length == CharacterLimit) break;
            if (Accepts(c)) clean.Append(c);
        }
        return clean.Length == 0 ? null : clean.ToString();
    }

    private static bool IsGenerated(string name) =>
        name.Length > GeneratedPrefix.Length && name.Length <= GeneratedPrefix.Length + GeneratedLength
        && name.StartsWith(GeneratedPrefix, StringComparison.Ordinal) && name.AsSpan(GeneratedPrefix.Length).ContainsAnyExcept(NameCharacters) == false;

    private static readonly System.Buffers.SearchValues<char> NameCharacters =
        System.Buffers.SearchValues.Create("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789");
}

/// <summary>The most a server grant may pay of each kind; a larger (or negative) one is refused and logged.</summary>
public static class GrantLimits
{
    /// <summary>Diamonds in one grant: far above any reward the game gives, far below a forged one.</summary>
    public const int MaxDiamonds = 10_000;

    public static bool Accepts(int amount, int max) => amount >= 0 && amount <= max;
}
