using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Rewards;

/// <summary>
/// The daily-reward calendar's owner. Holds the flags the start-up steps, the hub and the booster labels
/// read; the list, the claim and the window rows build on them.
/// </summary>
public sealed class DailyRewardsManager : Component
{
    public static DailyRewardsManager? instance;

    /// <summary>True at every scene start; the first list request after it closes the window again.</summary>
    public static bool FirstTime = true;
    /// <summary>Set by the game manager's first delayed step when the daily reward is not handled at start-up.</summary>
    public static bool dailyStartupHandled;

    /// <summary>Prize labels still to play after a claim.</summary>
    public int sevethDayCount = 3;
    /// <summary>The rows have been built once.</summary>
    public bool resultUILoeded;
    /// <summary>A backend answer object has arrived since the scene started.</summary>
    public bool resultDataLoaded;
    /// <summary>Set by the first claim after the scene started; the HUD badge is no longer lit by the checks.</summary>
    public bool dontTurnItOn;
    /// <summary>The cached list text.</summary>
    public string dailyRewardsListData = "";
    /// <summary>The window's network-problem page.</summary>
    public GameObject? netProblemPage;

    [StaticReset]
    private static void ResetStatics()
    {
        instance = null;
        FirstTime = true;
        dailyStartupHandled = false;
    }

    protected override void Awake()
    {
        if (!Singleton.Claim(ref instance, this)) return;
        if (UplayerPrefs.GetFloat(WorldKeys.Main(ENUM_prefsKeys.dailyRewardDataSetTime), -1f) != -1f)
            dailyRewardsListData = UplayerPrefs.GetString(WorldKeys.Main(ENUM_prefsKeys.dailyRewardData), "-1");
    }

    protected override void Start() => FirstTime = true;

    protected override void OnDestroy() => Singleton.Release(ref instance, this);

    /// <summary>
    /// Called as the window opens. The list request and its rows come with the calendar; until then
    /// nothing is awaited, so the loading page the hub showed goes again at once.
    /// </summary>
    public void EnableDailyReward() => WindowHub.Current?.CloseLoadingPage();
}
