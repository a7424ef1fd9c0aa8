using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Rewards;

/// <summary>The state of one speed chest.</summary>
public enum ENUM_boosterRewardState
{
    notAvailable = 0,
    available = 1,
    complate = 2,
}

/// <summary>
/// The three speed chests along the speed window's slider: their states and claim times. A claimed chest
/// stays away for 12 hours.
/// </summary>
public sealed class SpeedRewardManager : Component
{
    public static SpeedRewardManager? ins;

    public long speedRewardInterval = 43200;
    /// <summary>Claim time per chest in whole seconds since year 1 (UTC); 0 when never claimed.</summary>
    public long[] lastShowRewardTime = new long[3];
    public ENUM_boosterRewardState[] itemState = new ENUM_boosterRewardState[3];
    /// <summary>The bar values the chests must pass: 17 %, 50 % and 85 % of the bank's cap.</summary>
    public static readonly float[] DefaultMargins = [0.17f, 0.5f, 0.85f];

    public float[] rewardMargin = [.. DefaultMargins];

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    private long Now => TimeManager.SecondsSinceYear1(Runtime.Clock.UtcNow);

    /// <summary>A claimed chest comes back as available once its interval has passed; answers its state.</summary>
    public ENUM_boosterRewardState ShouldShowItem(int index)
    {
        if (itemState[index] == ENUM_boosterRewardState.notAvailable && Now - lastShowRewardTime[index] >= speedRewardInterval)
            itemState[index] = ENUM_boosterRewardState.available;
        return itemState[index];
    }

    public void ChangeItemState(ENUM_boosterRewardState state, int index) => itemState[index] = state;

    public float GetRewardMargin(int index) => rewardMargin[index];

    public void UpdateLastShowTime(int index) => lastShowRewardTime[index] = Now;

    /// <summary>
    /// A claim: the chest's coins for the highest unlocked vehicle level go to the reward page, paid on its
    /// Confirm, and the chest stays away for its interval.
    /// </summary>
    public void RewardButton(int index)
    {
        var table = SpeedRewardRepository.ins;
        var level = CarRepository.lastFreeCar;
        if (!table.IsLive() || level < 1 || level > table!.gift.Length) return;
        var coins = SpeedChests.Amount(table.GetGiftByCarIndex(level), index);
        RewardPage.ins?.SetSpeedBoosterRewardCongratuatonEvent(ENUM_boosterReward.speedBooster, coins);
        itemState[index] = ENUM_boosterRewardState.notAvailable;
        UpdateLastShowTime(index);
    }

    public void LoadLastShowTime()
    {
        var times = UplayerPrefs.GetString(WorldKeys.Pick(ENUM_prefsKeys.LastShowRewardTime, ENUM_eventPrefsKeys.LastShowRewardTime_e), "-1");
        if (times != "-1" && SavedJson.TryReadLongs(times, out var t))
            for (var i = 0; i < 3 && i < t.Length; i++) lastShowRewardTime[i] = t[i];

        var states = UplayerPrefs.GetString(WorldKeys.Pick(ENUM_prefsKeys.RewardItemState, ENUM_eventPrefsKeys.RewardItemState_e), "-1");
        Array.Fill(itemState, ENUM_boosterRewardState.available);
        if (states != "-1" && SavedJson.TryReadInts(states, out var s))
            for (var i = 0; i < 3 && i < s.Length; i++)
                itemState[i] = Enum.IsDefined((ENUM_boosterRewardState)s[i]) ? (ENUM_boosterRewardState)s[i] : ENUM_boosterRewardState.available;
    }

    public void SaveLastShowTime()
    {
        SavedJson.Save(WorldKeys.Pick(ENUM_prefsKeys.LastShowRewardTime, ENUM_eventPrefsKeys.LastShowRewardTime_e), lastShowRewardTime);
        SavedJson.Save(WorldKeys.Pick(ENUM_prefsKeys.RewardItemState, ENUM_eventPrefsKeys.RewardItemState_e), itemState, static v => (int)v);
    }
}
