using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game.Core;

/// <summary>
/// Scene values for tuning and development, and the clock check's result. The test switches are off in
/// every build: when it wakes they are taken from the "development" settings only (for example
/// development.eventGameTest, or ZELKOR_DEVELOPMENT_EVENT_GAME_TEST=true), whatever the scene set.
/// A newer copy replaces the older one.
/// </summary>
[WakeOrder(WakeOrders.ClockAndDevelopment)]
public sealed class DevelopmentManager : Component
{
    public static DevelopmentManager? ins;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    /// <summary>Test switch: the reward-box check uses <see cref="RewardBoxRateTest"/>.</summary>
    public bool RewardBoxTest;
    /// <summary>Seconds between reward boxes (and least seconds since the game started).</summary>
    public float RewardBoxRate = 180f;
    /// <summary>The reward-box interval under the test switch.</summary>
    public float RewardBoxRateTest = 20f;
    /// <summary>The daily reward is on.</summary>
    public bool ActivateDailyReward = true;
    /// <summary>Seconds from one daily-reward claim to the next.</summary>
    public int DailyRewardClaimTime = 86400;
    /// <summary>The least level index at which the daily reward is offered.</summary>
    public int DailyRewardStartLevel = 2;
    /// <summary>The clock check's result, written by the game manager when it wakes; false: the device clock was set back.</summary>
    public bool TimeIsCorrect = true;
    /// <summary>Seconds of the sale-car pop-up's time rule.</summary>
    public int CarSaleShowTime = 86400;
    /// <summary>Test switch: the transport uses the development backend addresses.</summary>
    public bool ServerApiTest;
    /// <summary>Test switch: the window hub shows its two test buttons in the main world.</summary>
    public bool MediationTestSuite;
    /// <summary>Test switch: built-in event data instead of the downloaded bundle.</summary>
    public bool EventGameTest;
    /// <summary>Test switch: the tour starts at <see cref="TestTutorialStartLevel"/>.</summary>
    public bool TutorialManagerTest;
    /// <summary>The tour step used by <see cref="TutorialManagerTest"/>.</summary>
    public int TestTutorialStartLevel;
    /// <summary>Test switch: the helicopter bonus comes after 30 s instead of 60 s.</summary>
    public bool UfoManagerTest;

    protected override void Awake()
    {
        Singleton.Replace(ref ins, this);
        ApplyTestSwitches(GameSettings.Current);
    }

    protected override void OnDestroy()
    {
        Singleton.Release(ref ins, this);
    }

    /// <summary>Sets every test switch from the development settings (all off when absent).</summary>
    public void ApplyTestSwitches(GameSettings settings)
    {
        RewardBoxTest = settings.GetBool("development.rewardBoxTest", false);
        ServerApiTest = settings.ServerApiTest;
        MediationTestSuite = settings.GetBool("development.mediationTestSuite", false);
        EventGameTest = settings.GetBool("development.eventGameTest", false);
        TutorialManagerTest = settings.GetBool("development.tutorialManagerTest", false);
        TestTutorialStartLevel = settings.GetInt("development.testTutorialStartLevel", TestTutorialStartLevel);
        UfoManagerTest = settings.GetBool("development.ufoManagerTest", false);
    }
}
