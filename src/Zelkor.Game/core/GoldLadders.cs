using System.Text.Json;
using System.Text.Json.Serialization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game.Core;

/// <summary>One step of a gold-bought ladder.</summary>
public struct STRUCT_shopItemProps
{
    /// <summary>The step's 0-based position (renumbered at load).</summary>
    public int index;
    /// <summary>The row title.</summary>
    public string name;
    /// <summary>The bonus in percent.</summary>
    public int percentage;
    /// <summary>The step's colour; the race-earning colour tints the finish flag.</summary>
    public string hexColor;
    public bool isOwned;
    /// <summary>The price in gold.</summary>
    public double price;
}

/// <summary>Owned step of the discount ladder (value = step position, -1 none).</summary>
public enum ENUM_carDiscount { i_0 = -1, i_5 = 0, i_15 = 1, i_25 = 2, i_35 = 3, i_50 = 4, i_55 = 5, i_60 = 6, i_65 = 7, i_75 = 8, i_85 = 9 }

/// <summary>Owned step of the race-earning ladder (value = step position, -1 none).</summary>
public enum ENUM_raceEarningPercentages { i_0 = -1, i_5 = 0, i_10 = 1, i_20 = 2, i_40 = 3, i_70 = 4, i_110 = 5, i_160 = 6, i_225 = 7, i_500 = 8, i_1000 = 9 }

/// <summary>A gold-bought ladder: its steps and the owned step.</summary>
public interface IOtherShopItem<TOwned> where TOwned : struct, Enum
{
    STRUCT_shopItemProps[] items { get; set; }
    int lastIsOwnedIndex { get; set; }
    void LoadFromJson();
    void OwnItem(TOwned step);
    int GetLastIsOwnedIndex();
    STRUCT_shopItemProps GetCurrenItem();
    STRUCT_shopItemProps[] GetAllItems();
    STRUCT_shopItemProps GetItemByIndex(int i);
}

/// <summary>The ladder rules both repositories share: reading the table and marking owned steps.</summary>
public static class GoldLadder
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true, NumberHandling = JsonNumberHandling.AllowReadingFromString };

    /// <summary>Reads a ladder table: a JSON array of steps, or an object whose "array" holds them.</summary>
    public static STRUCT_shopItemProps[] Parse(string json, string source)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var array = doc.RootElement.ValueKind == JsonValueKind.Array ? doc.RootElement
                : doc.RootElement.TryGetProperty("array", out var wrapped) ? wrapped
                : throw new FormatException("neither an array nor an object with \"array\"");
            var steps = array.Deserialize<STRUCT_shopItemProps[]>(Options) ?? [];
            for (var i = 0; i < steps.Length; i++)
            {
                steps[i].name ??= "";
                steps[i].hexColor ??= "";
            }
            return steps;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            throw new InvalidDataException($"Ladder table '{source}' is malformed: {e.Message}", e);
        }
    }

    /// <summary>Loads the running world's table at <paramref name="path"/> (the event's own in an event world); an empty ladder when there is none.</summary>
    public static STRUCT_shopItemProps[] LoadTable(Zelkor.Engine.Runtime runtime, string path) =>
        GameTables.TryReadTableText(runtime, path) is { } text ? Parse(text, path) : [];

    /// <summary>Numbers the steps and marks those up to the owned one; answers the owned index kept in range.</summary>
    public static int ApplyOwned(STRUCT_shopItemProps[] items, int savedIndex)
    {
        // A saved step beyond the ladder (a shorter table shipped since) owns the whole ladder, never past it.
        var owned = Math.Clamp(savedIndex, -1, items.Length - 1);
        for (var i = 0; i < items.Length; i++)
        {
            items[i].index = i;
            if (i <= owned) items[i].isOwned = true;
        }
        return owned;
    }

    public static STRUCT_shopItemProps Empty(int index) => new() { index = index, name = "", hexColor = "" };
}

/// <summary>What both ladder repositories share: the steps, the owned step and their load and save.</summary>
public abstract class LadderRepository : Component
{
    public STRUCT_shopItemProps[] items { get; set; } = [];
    /// <summary>The owned step; -1 when none is owned.</summary>
    public int lastIsOwnedIndex { get; set; } = -1;

    /// <summary>The resource path of the ladder table.</summary>
    protected abstract string TablePath { get; }
    /// <summary>The index of the record answered when no step is owned.</summary>
    protected abstract int NoneIndex { get; }
    protected abstract string SavedKey { get; }

    public void LoadFromJson() => items = GoldLadder.LoadTable(Runtime, TablePath);

    protected void LoadOwned() => lastIsOwnedIndex = GoldLadder.ApplyOwned(items, UplayerPrefs.GetInt(SavedKey, -1));

    protected void SaveOwned() => UplayerPrefs.SetInt(SavedKey, lastIsOwnedIndex);

    public int GetLastIsOwnedIndex() => lastIsOwnedIndex;

    /// <summary>A copy of the owned step, or an empty record when none is owned.</summary>
    public STRUCT_shopItemProps GetCurrenItem() =>
        lastIsOwnedIndex >= 0 && lastIsOwnedIndex < items.Length ? items[lastIsOwnedIndex] : GoldLadder.Empty(NoneIndex);

    public STRUCT_shopItemProps[] GetAllItems() => items;

    public STRUCT_shopItemProps GetItemByIndex(int i) => items[i];

    /// <summary>Marks step <paramref name="i"/> owned and makes it the owned step; false when it is outside the ladder.</summary>
    protected bool Own(int i)
    {
        if (i < 0 || i >= items.Length) return false;
        items[i].isOwned = true;
        lastIsOwnedIndex = i;
        return true;
    }
}

/// <summary>The vehicle discount ladder: the owned step takes its percentage off the shop's coin price.</summary>
public sealed class CarDiscountRepository : LadderRepository, IOtherShopItem<ENUM_carDiscount>
{
    public static CarDiscountRepository? ins;

    public string assetsUrl = "Jsons/REPO_carDiscount";

    protected override string TablePath => assetsUrl;
    protected override int NoneIndex => 0;
    protected override string SavedKey => WorldKeys.Pick(ENUM_prefsKeys.carDiscountLastIndex, ENUM_eventPrefsKeys.carDiscountLastIndex_e);

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        LoadFromJson();
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    public void LoadLastIsOwnedCarDiscount() => LoadOwned();

    public void SaveLastIsOwnedCarDiscount() => SaveOwned();

    /// <summary>Owns a discount step; a step already owned is left alone.</summary>
    public void OwnItem(ENUM_carDiscount step)
    {
        var i = (int)step;
        if (i >= 0 && i < items.Length && items[i].isOwned) return;
        Own(i);
    }
}

/// <summary>The race-earning ladder: the owned step raises what every lap pays.</summary>
public sealed class RaceEarningIncreaseRepository : LadderRepository, IOtherShopItem<ENUM_raceEarningPercentages>
{
    public static RaceEarningIncreaseRepository? ins;

    public string assetUrl = "Jsons/REPO_raceEarningIncrease";

    protected override string TablePath => assetUrl;
    protected override int NoneIndex => -1;
    protected override string SavedKey => WorldKeys.Pick(ENUM_prefsKeys.EarningIncrease, ENUM_eventPrefsKeys.EarningIncrease_e);

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        LoadFromJson();
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    public void LoadLastIsOwnedearningIncreasement() => LoadOwned();

    public void SaveLastIsOwnedEarningIncreasement() => SaveOwned();

    /// <summary>Owns a race-earning step; buying one owned before is refused.</summary>
    public void OwnItem(ENUM_raceEarningPercentages step)
    {
        var i = (int)step;
        if (i >= 0 && i < items.Length && items[i].isOwned) throw new InvalidOperationException("CUSTOM ERROR! cant buy increasement that was bought before!");
        if (!Own(i)) return;
        // The step pays from the next lap on: the table's earnings now, then the race (signs, flag, racers, income).
        CarRepository.IncreaseCurrentCarsEarning();
        StepOwned?.Invoke(i);
    }

    /// <summary>Raised with the step's position once a step is owned and the vehicle table pays it; the race follows.</summary>
    public event Action<int>? StepOwned;
}
