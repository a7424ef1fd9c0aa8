using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game.Core;

/// <summary>
/// Shared helpers: the amount display with units, random draws, fractions and hex colours. Every
/// operation is static and works without the component; the component ties the random draws to the
/// engine's generator when it wakes in the main scene.
/// </summary>
public sealed class CommonFunctions : Component
{
    /// <summary>Shown in place of an amount that is not a finite number.</summary>
    public const string NotANumberText = "---";

    private static readonly string[] UnitLetters = BuildUnits();

    public static CommonFunctions? ins;

    // One generator for every draw: the engine's once a component woke, else a private one.
    private static RandomSource? _random;

    public double awakeTime;

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        _random = null;
    }

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        _random = Runtime.Random;
        awakeTime = Runtime.Clock.RealtimeSinceStartup;
    }

    protected override void OnDestroy()
    {
        Singleton.Release(ref ins, this);
    }

    private static RandomSource Random => _random ??= new RandomSource();

    /// <summary>The unit table: "", "", "K", "M", "B", "T", then "aa" to "zz".</summary>
    public static IReadOnlyList<string> UnitTable => UnitLetters;

    private static string[] BuildUnits()
    {
        var units = new string[6 + 26 * 26];
        string[] first = ["", "", "K", "M", "B", "T"];
        first.CopyTo(units, 0);
        for (var i = 0; i < 26; i++)
            for (var j = 0; j < 26; j++)
                units[6 + 26 * i + j] = new string([(char)('a' + i), (char)('a' + j)]);
        return units;
    }

    /// <summary>The amount as shown everywhere: up to 6 digits in full, else the leading 4 to 6 digits and a unit.</summary>
    public static string GetShowableCoinWithUnit(double quantity) => Showable(quantity, plus: false);

    /// <summary>A gain as the lap labels show it: "+" and the amount display.</summary>
    public static string GetShowableGainWithUnit(double quantity) => Showable(quantity, plus: true);

    /// <summary>The display of a leading part <paramref name="lead"/> with the unit of an amount of
    /// <paramref name="digitCount"/> characters (a count-up's figure on its way to the balance).</summary>
    public static string GetShowableCoinWithUnit(int lead, int digitCount) => Text(lead, (digitCount - 1) / 3, plus: false);

    /// <summary>The leading part of the amount with group separators (a comma every three digits).</summary>
    public static string GetShowableCoinQuantity(double quantity) =>
        double.IsFinite(quantity) ? GetCoinQuantity(quantity).ToString("#,0", CultureInfo.InvariantCulture) : NotANumberText;

    /// <summary>The leading part as a number (0 for an amount that is not finite).</summary>
    public static int GetCoinQuantity(double quantity)
    {
        if (!double.IsFinite(quantity)) return 0;
        Span<char> whole = stackalloc char[WholeTextLength];
        return Lead(whole[..WholeText(quantity, whole)]);
    }

    /// <summary>Characters of <paramref name="quantity"/> rounded to a whole number in plain digits (a minus sign counts).</summary>
    public static int WholeDigitCount(double quantity)
    {
        Span<char> whole = stackalloc char[WholeTextLength];
        return WholeText(quantity, whole);
    }

    // The whole-number text of the largest double, its sign and some room.
    private const int WholeTextLength = 330;

    // Rounded to a whole number in plain digits; a minus sign counts as a character. Written into a
    // buffer: the display runs for every label and count-up step.
    private static int WholeText(double quantity, Span<char> into) =>
        quantity.TryFormat(into, out var written, "F0", CultureInfo.InvariantCulture) ? written : throw new InvalidOperationException("An amount did not fit its buffer.");

    private static int Lead(ReadOnlySpan<char> whole)
    {
        var n = whole.Length;
        var lead = n <= 6 ? whole : whole[..(n % 3 == 0 ? 6 : n % 3 + 3)];
        return int.Parse(lead, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    }

    private static string Showable(double quantity, bool plus)
    {
        if (!double.IsFinite(quantity)) return plus ? "+" + NotANumberText : NotANumberText;
        Span<char> whole = stackalloc char[WholeTextLength];
        var n = WholeText(quantity, whole);
        return Text(Lead(whole[..n]), (n - 1) / 3, plus);
    }

    // Texts by what they show: the HUD and the lap labels show the same amounts again and again, so each
    // is made once. A small table per thread with one slot per key's hash: a figure never shown before
    // costs its string and nothing more, and a balance that keeps growing only overwrites old slots. The
    // gains (the few lap pays, shown every lap) have a table of their own, out of the balance's way.
    private const int TextSlots = 512;
    [ThreadStatic] private static TextSlot[]? t_texts, t_gains;

    private struct TextSlot
    {
        public int Lead, Unit;
        public bool Plus;
        public string? Text;
    }

    private static string Text(int lead, int unitIndex, bool plus)
    {
        var slots = plus ? t_gains ??= new TextSlot[TextSlots] : t_texts ??= new TextSlot[TextSlots];
        ref var slot = ref slots[(uint)HashCode.Combine(lead, unitIndex, plus) % TextSlots];
        if (slot.Text is { } kept && slot.Lead == lead && slot.Unit == unitIndex && slot.Plus == plus) return kept;
        Span<char> text = stackalloc char[32];
        var n = 0;
        if (plus) text[n++] = '+';
        lead.TryFormat(text[n..], out var written, "#,0", CultureInfo.InvariantCulture);
        n += written;
        var unit = GetUnitByArrayIndex(unitIndex);
        unit.CopyTo(text[n..]);
        n += unit.Length;
        slot = new TextSlot { Lead = lead, Unit = unitIndex, Plus = plus, Text = new string(text[..n]) };
        return slot.Text;
    }

    public static string GetUnitByDigitCount(int digitCount) => GetUnitByArrayIndex((digitCount - 1) / 3);

    /// <summary>The unit table's entry; an index outside the table gives no unit.</summary>
    public static string GetUnitByArrayIndex(int index) => (uint)index < (uint)UnitLetters.Length ? UnitLetters[index] : "";

    /// <summary>The part as a fraction of the whole (not multiplied by 100).</summary>
    public static double TurnToPercentage(double allVal, double givenVal) => givenVal / allVal;

    /// <summary>A value in [0, 1).</summary>
    public static double GenerateRandomDouble() => Random.Range(0, int.MaxValue) / (double)int.MaxValue;

    /// <summary>A value in [min, max], both ends reachable.</summary>
    public static float GenerateRandomFloat(float min, float max) => Random.Range(min, max);

    /// <summary>True when <paramref name="rate"/> is at least a random integer in 0..99: a rate of 99 or more always passes.</summary>
    public static bool IsInRate(int rate) => rate >= Random.Range(0, 100);

    /// <summary>Sorts the list in place, largest first, and returns it.</summary>
    public static List<int> SortingList(List<int> list)
    {
        var end = list.Count;
        while (end > 1)
        {
            var lastSwap = 0;
            for (var i = 1; i < end; i++)
            {
                if (list[i - 1] >= list[i]) continue;
                (list[i - 1], list[i]) = (list[i], list[i - 1]);
                lastSwap = i;
            }
            if (lastSwap <= 1) break;
            end = lastSwap;
        }
        return list;
    }

    /// <summary>
    /// Colour channels 0..255 from "RRGGBB" or the short form "RGB" (each digit doubled, so "F" is 255).
    /// Any other length, or a character that is not a hex digit, raises an error.
    /// </summary>
    public static (float r, float g, float b) GetRgbFromHex(string hex)
    {
        switch (hex.Length)
        {
            case 6:
                return (HexByte(hex.AsSpan(0, 2)), HexByte(hex.AsSpan(2, 2)), HexByte(hex.AsSpan(4, 2)));
            case 3:
                return (HexByte(hex.AsSpan(0, 1)) * 17, HexByte(hex.AsSpan(1, 1)) * 17, HexByte(hex.AsSpan(2, 1)) * 17);
            default:
                throw new CustomErrorException(ErrorMessages.WrongHex);
        }
    }

    private static int HexByte(ReadOnlySpan<char> digits) =>
        int.Parse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
}
