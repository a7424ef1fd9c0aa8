using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Core;

/// <summary>
/// How many vehicles of each level the player obtained (per world), and the merges since the daily reset.
/// Quests and badges read them; the game manager loads and saves them with the rest of the state.
/// </summary>
[WakeOrder(WakeOrders.AfterTables)]
public sealed class CarCounter : Component
{
    public const int EventWorldLevels = 20;
    /// <summary>The main world counts vehicles only from this player level on.</summary>
    public const int MainWorldCountingLevel = 8;
    /// <summary>What an absent counts entry reads as.</summary>
    public const string NoSavedCounts = "-1";

    public static CarCounter? ins;

    /// <summary>Main-world counts, one per level of the vehicle table; entry k - 1 counts level k.</summary>
    public int[] counterCentralCar = [];
    /// <summary>The space event world's counts; kept in memory only.</summary>
    public int[] counterSpaceCar = [];
    /// <summary>The counts every event world saves and loads.</summary>
    public int[] counterThunderCar = [];
    /// <summary>Merges since the last daily reset.</summary>
    public int mergeCar;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        counterCentralCar = new int[Math.Max(0, CarRepository.carsLength)];
        counterSpaceCar = new int[EventWorldLevels];
        counterThunderCar = new int[EventWorldLevels];
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>Counts one vehicle of a level for a world (the main world only from player level 8 on).</summary>
    public void SetCountCarByIndex(int index, ENUM_raceType raceType)
    {
        if (!Add(index, raceType, 1) || raceType != ENUM_raceType.central) return;
        LotEvents.RaiseCarCounted(index);
    }

    /// <summary>Takes one vehicle of a level off, with the same rules as counting it and no badge check.</summary>
    public void SetNegativeCarbyIndex(int index, ENUM_raceType raceType) => Add(index, raceType, -1);

    public int GetCountCarByIndex(int index, ENUM_raceType raceType)
    {
        var counts = Counts(raceType);
        return index >= 1 && index <= counts.Length ? counts[index - 1] : 0;
    }

    /// <summary>One more merge (counted when a merge starts).</summary>
    public void SetCountZelkor() => mergeCar++;

    /// <summary>A new day: the merges start again from 0.</summary>
    public void ResetZelkor() => mergeCar = 0;

    public int GetCountZelkor() => mergeCar;

    // ---- saved form ----

    private static string CountsKey => WorldKeys.Pick(ENUM_prefsKeys.carCount, ENUM_eventPrefsKeys.carCount_e);

    // Both worlds share one merge count.
    private static string MergeKey => WorldKeys.Main(ENUM_prefsKeys.Zelkor);

    // Every event world keeps its counts in the thunder array, the one that is saved.
    private int[] SavedCounts => GameManager.IsMainWorld ? counterCentralCar : counterThunderCar;

    /// <summary>Writes the running world's vehicle counts, then the merge count.</summary>
    public void SaveCarCounter()
    {
        SavedJson.Save(CountsKey, SavedCounts);
        UplayerPrefs.SetInt(MergeKey, mergeCar);
    }

    /// <summary>
    /// Reads the running world's vehicle counts over the array (saved entries beyond it are ignored, entries
    /// beyond the saved ones keep their values), then the merge count.
    /// </summary>
    public void LoadCarCounter()
    {
        var counts = SavedCounts;
        var text = UplayerPrefs.GetString(CountsKey, NoSavedCounts);
        if (text == NoSavedCounts) Array.Clear(counts);
        else if (!ApplySaved(counts, text))
        {
            // A damaged entry costs only the counts: the rest of the start-up load goes on, and the next
            // save writes sound counts again.
            Array.Clear(counts);
            Runtime.Log.Warning($"Saved vehicle counts are damaged and were reset: {text}");
        }
        // Absent (-1), or a damaged negative count, is no merge today.
        mergeCar = Math.Max(0, UplayerPrefs.GetInt(MergeKey, -1));
    }

    /// <summary>Copies a saved JSON array of counts over <paramref name="counts"/> from the first entry on; false when it is no such array.</summary>
    public static bool ApplySaved(int[] counts, string text)
    {
        if (!SavedJson.TryReadInts(text, out var saved)) return false;
        Array.Copy(saved, counts, Math.Min(saved.Length, counts.Length));
        return true;
    }

    // ---- counting rules ----

    private int[] Counts(ENUM_raceType raceType) => raceType switch
    {
        ENUM_raceType.central => counterCentralCar,
        ENUM_raceType.space => counterSpaceCar,
        ENUM_raceType.thunder => counterThunderCar,
        _ => [],
    };

    // A level beyond the world's array is not counted; the main world waits for player level 8.
    private bool Add(int index, ENUM_raceType raceType, int amount)
    {
        if (raceType == ENUM_raceType.central && !(LevelManager.ins.IsLive() && LevelManager.ins!.currentLevel.index >= MainWorldCountingLevel))
            return false;
        var counts = Counts(raceType);
        if (index < 1 || index > counts.Length) return false;
        counts[index - 1] += amount;
        return true;
    }
}
