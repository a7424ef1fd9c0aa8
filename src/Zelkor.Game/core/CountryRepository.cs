using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game.Core;

/// <summary>One row of the country table.</summary>
public struct STRUCT_Country
{
    /// <summary>The name shown, and the "location" exchanged with the backend.</summary>
    public string countryName;
    /// <summary>The flag's picture number in the shared picture sheet.</summary>
    public int countryIndex;
}

/// <summary>
/// The countries whose flags a player can show, the map from a country's name to its flag picture, and the
/// shared picture sheet the flags and avatars are cut from. A flag is kept as a 1-based country number.
/// </summary>
public sealed class CountryRepository : Component
{
    public static CountryRepository? ins;
    /// <summary>The table in file order; country number k is row k − 1.</summary>
    public static STRUCT_Country[] countries = [];
    /// <summary>Every picture of the shared sheet in sheet order; loaded once per process.</summary>
    public static string[] sprites = [];

    /// <summary>Country name (exact) → flag picture number.</summary>
    public Dictionary<string, int> countryDic = new(StringComparer.Ordinal);
    public string counrtyAssetsUrl = "Jsons/REPO_country";

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        countries = [];
        sprites = [];
    }

    protected override void Awake()
    {
        // A later copy removes its object but still reads the table, as the first did.
        Singleton.Claim(ref ins, this);
        LoadTable();
        if (sprites.Length == 0) sprites = [.. SpriteNames.Sheet(SpriteNames.PictureSheetPath)];
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    private void LoadTable()
    {
        try
        {
            countries = GameTables.ReadRows<STRUCT_Country>(GameTables.ReadTableText(Runtime, counrtyAssetsUrl, !GameTables.UseBuiltIn), counrtyAssetsUrl);
        }
        catch (GameTableException e)
        {
            countries = [];
            Runtime.Log.Error($"The country table is missing: {e.Message}");
            return;
        }
        if (CountryLookup.FillNames(countries, countryDic) is { } duplicate)
            Runtime.Log.Warning($"{counrtyAssetsUrl}: the country \"{duplicate}\" is listed twice; the names after it have no flag picture.");
    }

    public static STRUCT_Country GetCountryByIndex(int countryIndex) => CountryLookup.ByNumber(countries, countryIndex);

    public static STRUCT_Country GetCountryIndexByName(string cName) => CountryLookup.ByName(countries, cName);

    public string? GetCountrySprite(string cName) => CountryLookup.Picture(countryDic, sprites, cName);

    public static STRUCT_Country[] GetAllCars() => countries;
}

/// <summary>The country table's look-ups, on the rows and the name map they are given.</summary>
public static class CountryLookup
{
    /// <summary>The sheet picture shown for a name the map does not hold.</summary>
    public const int FallbackPicture = 112;

    /// <summary>Row <paramref name="number"/> − 1 for a number from 1 to the row count, otherwise row 0 (an empty record without rows).</summary>
    public static STRUCT_Country ByNumber(STRUCT_Country[] rows, int number) =>
        number >= 1 && number <= rows.Length ? rows[number - 1] : First(rows);

    /// <summary>The first row named <paramref name="name"/> ignoring case; row 0 when none is.</summary>
    public static STRUCT_Country ByName(STRUCT_Country[] rows, string? name)
    {
        foreach (var row in rows)
            if (string.Equals(row.countryName, name, StringComparison.OrdinalIgnoreCase)) return row;
        return First(rows);
    }

    /// <summary>True when <paramref name="row"/> is the country called <paramref name="name"/> (ignoring case): a look-up by name that matched.</summary>
    public static bool Matches(STRUCT_Country row, string? name) => string.Equals(row.countryName, name, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Fills <paramref name="names"/> with name → picture number in row order and stops at a name already
    /// present; returns that name, or null when every row went in.
    /// </summary>
    public static string? FillNames(STRUCT_Country[] rows, Dictionary<string, int> names)
    {
        foreach (var row in rows)
            if (!names.TryAdd(row.countryName ?? "", row.countryIndex)) return row.countryName ?? "";
        return null;
    }

    /// <summary>
    /// The flag picture of an exact name, or the fallback picture for any other; a number outside the sheet
    /// also gives the fallback, and a sheet without it gives none.
    /// </summary>
    public static string? Picture(IReadOnlyDictionary<string, int> names, IReadOnlyList<string> sheet, string? name)
    {
        if (name is not null && names.TryGetValue(name, out var n) && n >= 0 && n < sheet.Count) return sheet[n];
        return FallbackPicture < sheet.Count ? sheet[FallbackPicture] : null;
    }

    /// <summary>The name the career page shows for a country: "Country" for the stand-in of players abroad.</summary>
    public static string ShownName(string? name) =>
        name is not null && name.Contains("abroad", StringComparison.OrdinalIgnoreCase) ? "Country" : name ?? "";

    private static STRUCT_Country First(STRUCT_Country[] rows) => rows.Length > 0 ? rows[0] : new STRUCT_Country { countryName = "" };
}
