using System.Collections;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Ui;
using Zelkor.Engine;
using Zelkor.Game.Core;

namespace Zelkor.Game.Rewards;

/// <summary>
/// The reward box of the main world: a due check every 30 s (more than 180 s since start and since the last
/// box was tapped, player level 4 or more), the page the tapped box opens with the next prize of a saved
/// cycle of four, and the claim by a watched advertisement through the reward page. The cycle advances only
/// when the reward page confirms a prize.
/// </summary>
public sealed class RewardBoxManager : Component
{
    public enum EnumRewardBoxType
    {
        FreeGem = 0,
        FreeCar = 1,
        Earning5X = 2,
        TimeWarp = 3,
    }

    public const float CheckSeconds = 30f;
    public const float DefaultInterval = 180f;
    public const int Kinds = 4;

    public static RewardBoxManager? ins;

    /// <summary>A reward box is due; the lot's random-box loop reads it.</summary>
    public bool timeToDropRewardBox;
    /// <summary>Game time of the last tap on a reward box; 0 after start.</summary>
    public float lastRewardBoxTime;
    /// <summary>Game time when the manager woke.</summary>
    public float gameStartTime;
    /// <summary>The prize the next box gives.</summary>
    public EnumRewardBoxType rewardType = EnumRewardBoxType.FreeGem;
    /// <summary>Diamonds of <see cref="EnumRewardBoxType.FreeGem"/>.</summary>
    public int rewardGemCount = 7;
    /// <summary>The lowest player level for a drop.</summary>
    public int rewardBoxStartLevel = 4;
    /// <summary>The check has run once.</summary>
    public bool isActive;
    public bool isRandomReward;
    /// <summary>Page and reward-page picture per kind; slot 1 becomes the picture of the prize's vehicle.</summary>
    public string[] rewardSprites = [SpriteNames.DiamondPile, SpriteNames.Car(1), SpriteNames.IconBoostX5, SpriteNames.IconTimer];
    /// <summary>The page's message per kind.</summary>
    public string[] rewardMessages =
    [
        "Watch a short video to open the box and take 7 diamonds!",
        "Watch a short video to open the box and take a new aircraft!",
        "Watch a short video to open the box: every lap pays x5 for 10 minutes!",
        "Watch a short video to open the box and warp 30 minutes ahead!",
    ];
    /// <summary>The reward page's caption per kind.</summary>
    public string[] congratPageMessages = ["x7", "x1", "x5 for 10 min", "30 min"];
    /// <summary>The page's message.</summary>
    public Text? rewardMessage;
    /// <summary>The page's picture.</summary>
    public Image? rewardSprite;

    [StaticReset]
    private static void ResetStatics() => ins = null;

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        gameStartTime = (float)Runtime.Clock.Time;
        rewardType = ReadSavedType(UplayerPrefs.IsOpen ? UplayerPrefs.GetInt(ENUM_prefsKeys.lastRewardBoxType, -1) : -1);
    }

    protected override void Start()
    {
        SetVehiclePicture();
        if (GameManager.IsMainWorld) StartRoutine(DueCheck());
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>The saved kind; absent or not a kind reads as the first, 7 diamonds.</summary>
    public static EnumRewardBoxType ReadSavedType(int saved) =>
        saved is >= 0 and < Kinds ? (EnumRewardBoxType)saved : EnumRewardBoxType.FreeGem;

    /// <summary>The vehicle level of the <see cref="EnumRewardBoxType.FreeCar"/> prize: two below the highest unlocked, at least 1.</summary>
    public static int FreeCarLevel() => Math.Max(CarRepository.lastFreeCar - 2, 1);

    private void SetVehiclePicture() => rewardSprites[(int)EnumRewardBoxType.FreeCar] = SpriteNames.Car(FreeCarLevel());

    private float Interval
    {
        get
        {
            var dev = DevelopmentManager.ins;
            if (!dev.IsLive()) return DefaultInterval;
            return dev!.RewardBoxTest ? dev.RewardBoxRateTest : dev.RewardBoxRate;
        }
    }

    private static readonly WaitForSeconds CheckWait = new(CheckSeconds);

    private IEnumerator DueCheck()
    {
        while (true)
        {
            yield return CheckWait;
            if (!isActive)
            {
                isActive = true;
                isRandomReward = false;
                rewardBoxStartLevel = 4;
                if (DevelopmentManager.ins.IsLive()) DevelopmentManager.ins!.RewardBoxRate = DefaultInterval;
            }
            if (GameManager.IsMainWorld && !timeToDropRewardBox && IsDue((float)Runtime.Clock.Time)) timeToDropRewardBox = true;
        }
    }

    /// <summary>Whether a box is due at game time <paramref name="now"/>, the check's three rules.</summary>
    public bool IsDue(float now)
    {
        var level = LevelManager.ins.IsLive() ? LevelManager.ins!.currentLevel.index : 0;
        var interval = Interval;
        return interval < now - gameStartTime && level >= rewardBoxStartLevel && interval < now - lastRewardBoxTime;
    }

    /// <summary>The reward box in the lot was tapped: no box is due until the next check, and its page opens.</summary>
    public void OnBoxClick()
    {
        SetVehiclePicture();
        timeToDropRewardBox = false;
        lastRewardBoxTime = (float)Runtime.Clock.Time;
        if (GameManager.IsMainWorld) UplayerPrefs.SetFloat(ENUM_prefsKeys.lastRewardBoxTime, lastRewardBoxTime);
        SetRewardBoxPage();
        BonusDoors.Windows?.OpenRewardBoxPage();
        BonusDoors.Analytics?.LogEvent("qz_On_reward_box_click");
    }

    /// <summary>Fills the page with the next prize.</summary>
    public void SetRewardBoxPage()
    {
        var kind = (int)rewardType;
        if (rewardMessage is not null) rewardMessage.text = rewardMessages[kind];
        if (rewardSprite is null) return;
        rewardSprite.sprite = rewardSprites[kind];
        var scale = rewardType == EnumRewardBoxType.FreeCar ? 1.2f : 1f;
        rewardSprite.transform.localScale = new System.Numerics.Vector3(scale, scale, 1);
    }

    /// <summary>The page's claim button: the prize goes to the reward page once the advertisement was watched.</summary>
    public void OnClaimClick()
    {
        RewardedAds.Show(Runtime, "Giving_reward_by_reward_box", watched =>
        {
            // A page already closed or claimed takes no late answer.
            if (watched && IsAlive && BonusDoors.Windows is { RewardBoxPageShown: true }) GiveReward();
        });
    }

    public void GiveReward()
    {
        if (CongratulationManager.ins.IsLive()) CongratulationManager.ins!.SetRewardBoxCongratulationEvent(rewardType);
        BonusDoors.Windows?.CloseRewardBoxPage();
    }

    /// <summary>The reward page confirmed a prize: the next box offers the next kind.</summary>
    public void NextRewardType()
    {
        rewardType = (EnumRewardBoxType)(((int)rewardType + 1) % Kinds);
        UplayerPrefs.SetInt(ENUM_prefsKeys.lastRewardBoxType, (int)rewardType);
    }

    public string GetRewardSprite(EnumRewardBoxType kind) => rewardSprites[(int)kind];

    public string GetRewardTextCongrats(EnumRewardBoxType kind) => congratPageMessages[(int)kind];
}
