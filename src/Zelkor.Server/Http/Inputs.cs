/*
 * Pattern and range checks that turn raw request text into a yes or no, or into a parsed number,
 * without throwing on bad text. The Is methods treat null as invalid; the Try methods report
 * failure through their result, so test it before using the out value. For form posts FormAsync
 * comes first: null means an unreadable body, which BadForm answers, and Field then reads single
 * values.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;

namespace Zelkor.Server.Http;

/// <summary>Checks every outside value before it reaches the database.</summary>
internal static partial class Inputs
{
    [GeneratedRegex(@"^[A-Za-z0-9._:\-]{8,200}$")]
    private static partial Regex DeviceIdPattern();

    /// <summary>
    /// Spaces may only stand singly between two runs of other characters: "Ann Lee" matches, while
    /// a leading space or two spaces in a row do not.
    /// </summary>
    [GeneratedRegex(@"^[\p{L}\p{N}_\-.]+( [\p{L}\p{N}_\-.]+)*$")]
    private static partial Regex UserNamePattern();

    [GeneratedRegex(@"^[A-Za-z0-9_\-]{1,64}$")]
    private static partial Regex IdPattern();

    [GeneratedRegex(@"^[A-Za-z0-9_]{1,64}$")]
    private static partial Regex FieldPattern();

    [GeneratedRegex(@"^[\p{L}][\p{L}\p{M} .,'()\-]{0,63}$")]
    private static partial Regex LocationPattern();

    [GeneratedRegex(@"^[A-Za-z0-9_.\-]{3,24}$")]
    private static partial Regex AccountNamePattern();

    public const int MaxUserName = 24;

    public static bool IsDeviceId(string? value) => value is not null && DeviceIdPattern().IsMatch(value);

    /// <summary>
    /// "-1" would pass the pattern, so it is excluded by name. The length counts UTF-16 units, not
    /// visible characters.
    /// </summary>
    public static bool IsUserName(string? value) =>
        value is { Length: >= 1 and <= MaxUserName } && value != "-1" && UserNamePattern().IsMatch(value);

    public static bool IsId(string? value) => value is not null && IdPattern().IsMatch(value);

    public static bool IsFieldName(string? value) => value is not null && FieldPattern().IsMatch(value);

    public static bool IsLocation(string? value) => value is not null && LocationPattern().IsMatch(value);

    public static bool IsAccountName(string? value) => value is not null && AccountNamePattern().IsMatch(value);

    public static bool IsPassword(string? value) => value is { Length: >= 8 and <= 128 };

    /// <summary>A whole, non-negative amount written in decimal digits (as the game sends coin totals).</summary>
    public static bool TryAmount(string? value, out double amount)
    {
        amount = 0;
        // The digit test rules out signs, points and exponents before parsing. Sixty digits still
        // fit a double's range, but long totals are rounded to its precision.
        if (value is not { Length: >= 1 and <= 60 } || !value.All(char.IsAsciiDigit)) return false;
        return double.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out amount) && double.IsFinite(amount);
    }

    /// <summary>
    /// When only the range test fails, number still holds the parsed value.
    /// </summary>
    public static bool TryLong(string? value, long min, long max, out long number) =>
        long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number) && number >= min && number <= max;

    /// <summary>
    /// Exponents are accepted, so "1e3" gives 1000; the finite test also stops infinity when a
    /// bound is itself infinite.
    /// </summary>
    public static bool TryDouble(string? value, double min, double max, out double number) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out number) && double.IsFinite(number) && number >= min && number <= max;

    /// <summary>The request's form, or an empty one when it has none. Limits are the host's form options.</summary>
    public static async Task<IFormCollection?> FormAsync(HttpRequest request)
    {
        if (!request.HasFormContentType) return FormCollection.Empty;
        try
        {
            return await request.ReadFormAsync();
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadHttpRequestException)
        {
            return null;
        }
    }

    /// <summary>One field's text: trimmed, absent when missing or blank.</summary>
    public static string? Field(this IFormCollection form, string name)
    {
        // A missing field reads as empty text and so becomes null; a repeated one is joined with
        // commas, "1" and "2" giving "1,2".
        var value = form[name].ToString().Trim();
        return value.Length == 0 ? null : value;
    }

    public static IResult BadForm() => Answers.BadInput("The request could not be read.");
}
