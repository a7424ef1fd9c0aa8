using Zelkor.Engine;

namespace Zelkor.Game.Core;

/// <summary>
/// What the lot tells the other layers (declared here so the features beside the lot can hear it too). They subscribe (and unsubscribe when they go); the lot never
/// names them. Each is raised at the moment the lot used to call them, so the order of a merge stays.
/// </summary>
public static class LotEvents
{
    /// <summary>A merge of two vehicles of this level started (after the day's merge count went up).</summary>
    public static event Action<int>? MergeStarted;

    /// <summary>A merge of this level opened the next level (after the last free level moved on).</summary>
    public static event Action<int>? CarUnlocked;

    /// <summary>A main-world vehicle of this level was counted.</summary>
    public static event Action<int>? CarCounted;

    /// <summary>A slot's record changed: a vehicle was recorded in it or taken off.</summary>
    public static event Action<int>? RecordsChanged;

    /// <summary>The race path's income per second, in the common display ("0" before any vehicle raced).</summary>
    public static event Action<string>? IncomeShown;

    [StaticReset]
    private static void ResetStatics()
    {
        MergeStarted = CarUnlocked = CarCounted = RecordsChanged = null;
        IncomeShown = null;
    }

    internal static void RaiseMergeStarted(int level) => MergeStarted?.Invoke(level);
    internal static void RaiseCarUnlocked(int level) => CarUnlocked?.Invoke(level);
    internal static void RaiseCarCounted(int level) => CarCounted?.Invoke(level);
    internal static void RaiseRecordsChanged(int slot) => RecordsChanged?.Invoke(slot);
    internal static void RaiseIncomeShown(string text) => IncomeShown?.Invoke(text);
}
