using System.Collections;
using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Online;

namespace Zelkor.Game.Ui;

/// <summary>One HUD control the tour points at.</summary>
public struct STRUCT_tourElementPos
{
    /// <summary>The control's rectangle.</summary>
    public RectTransform? pos;
    /// <summary>Half the spotlight's final scale over this control.</summary>
    public Vector3 scale;
}

/// <summary>
/// The HUD controls the tour points at, by their fixed index, and the catch-ups that reveal the icons a
/// player's progress has already earned. The controls of <see cref="StartHidden"/> are hidden until a step,
/// a level or a catch-up shows them.
/// </summary>
public sealed class TutorialElementPosition : Component
{
    public const int QuickBuy = 0, SpeedButton = 1, SpeedBoostWithDiamonds = 2, SpeedClose = 3, HelicopterFree = 4,
        Tournament = 5, Exchange = 6, ExchangeConfirm = 7, ExchangeClose = 8, Shop = 9, UpgradeTab = 10,
        FirstEarningUpgrade = 11, ShopClose = 12, LuckySpin = 13, TimeWarps = 14, Quests = 15, BoostTab = 17,
        DailyReward = 18, ShowRoom = 19;
    public const int Count = 20;

    /// <summary>The HUD controls the main world starts with hidden.</summary>
    public static readonly IReadOnlyList<int> StartHidden = [SpeedButton, Tournament, Exchange, Shop, LuckySpin, TimeWarps, Quests, ShowRoom];

    // Achievement ids of the game services (settings of the platform's console).
    public const string TournamentAchievement = "Tournament";
    public const string LuckySpinAchievement = "LuckySpin";
    public const string ExchangeAchievement = "CurrencyExchange";

    public static TutorialElementPosition? ins;

    public STRUCT_tourElementPos[] elementPosition = new STRUCT_tourElementPos[Count];
    /// <summary>The row of bottom HUD buttons.</summary>
    public GameObject? BottomButtons;
    /// <summary>The free-vehicle video button.</summary>
    public GameObject? VideoButton;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        // After the controls woke (their managers registered) and before they start, so a control that
        // starts a routine starts it when it is first shown.
        if (!GameManager.IsMainWorld) return;
        foreach (var i in StartHidden) SetTarget(i, false);
        if (VideoButton.IsLive()) VideoButton!.SetActive(false);
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    protected override void Start() => StartRoutine(SetActiveIcon());

    /// <summary>The control of target <paramref name="index"/>; none when the list has no such entry.</summary>
    public RectTransform? Target(int index) =>
        (uint)index < (uint)elementPosition.Length && elementPosition[index].pos is { } rt && rt.IsLive() ? rt : null;

    public Vector3 Scale(int index) => (uint)index < (uint)elementPosition.Length ? elementPosition[index].scale : Vector3.One;

    /// <summary>Makes target <paramref name="index"/>'s control active.</summary>
    public void ShowTarget(int index) => SetTarget(index, true);

    private void SetTarget(int index, bool active) => Target(index)?.gameObject.SetActive(active);

    public bool IsShown(int index) => Target(index)?.gameObject.activeSelf == true;

    /// <summary>The bottom row's catch-up on every presented step: the video button joins it above level 4.</summary>
    public void PresentationCatchUp(int level)
    {
        if (level > 4) ShowBottomRow();
    }

    // The row closes up for the video button; where the buttons stand is the screen fitting's business.
    private void ShowBottomRow()
    {
        if (BottomButtons?.GetComponent<HorizontalLayoutGroup>() is { } row) row.spacing = -85;
        if (VideoButton.IsLive()) VideoButton!.SetActive(true);
    }

    /// <summary>Points target 11 at the buy button of the first earning upgrade; a missing row leaves it.</summary>
    public void OtherShopItemGetComponents()
    {
        try
        {
            var button = OthersShopManager.ins!.earningIncreaseItemsControllers[0].buyButton!;
            elementPosition[FirstEarningUpgrade].pos = button.GetComponent<RectTransform>() ?? elementPosition[FirstEarningUpgrade].pos;
        }
        catch (Exception e) when (e is NullReferenceException or ArgumentOutOfRangeException)
        {
            Runtime.Log.Warning("Tour: no earning upgrade to point at: " + e.Message);
        }
    }

    /// <summary>Once a second after start, shows the icons the saved step and level earned, then places a returning player.</summary>
    public IEnumerator SetActiveIcon()
    {
        if (!GameManager.IsMainWorld)
        {
            ShowBottomRow();
            yield break;
        }
        yield return new WaitForSeconds(1f);
        var reveal = TourCatchUp.IconsByStep(CurrentStep, Level);
        foreach (var i in reveal.Targets) ShowTarget(i);
        if (reveal.BottomRow) ShowBottomRow();
        var services = GooglePlayServiceManager.ins;
        if (services.IsLive())
            foreach (var id in reveal.Achievements) services!.UnlockAchievement(id, 100);
        CheckActiveIconByLevel();
    }

    /// <summary>A player on the first step (or none) is placed on the step that fits the level, and the step is saved.</summary>
    public void CheckActiveIconByLevel()
    {
        var tour = TutorialManager.ins;
        if (!tour.IsLive() || CurrentStep >= 2) return;
        var dev = DevelopmentManager.ins;
        var place = TourCatchUp.StepForLevel(Level, dev.IsLive() && dev!.TutorialManagerTest);
        if (place.Step is { } step) tour!.SetCurrentTutorial(step);
        foreach (var i in place.Targets) ShowTarget(i);
        tour!.SaveTutorialState();
    }

    private static int CurrentStep => TutorialManager.ins.IsLive() ? TutorialManager.ins!.GetCurrentTutorialId() : 0;

    private static int Level => LevelManager.ins.IsLive() ? LevelManager.ins!.currentLevel.index : 0;
}

/// <summary>What the icon, step and level catch-ups show and set, from the saved step and the level.</summary>
public static class TourCatchUp
{
    public readonly record struct Icons(IReadOnlyList<int> Targets, bool BottomRow, IReadOnlyList<string> Achievements);

    public readonly record struct Placement(int? Step, IReadOnlyList<int> Targets);

    public readonly record struct LevelItems(IReadOnlyList<int> Targets, IReadOnlyList<int> Flags);

    /// <summary>The icons that step <paramref name="step"/> (or level <paramref name="level"/>) has already shown.</summary>
    public static Icons IconsByStep(int step, int level)
    {
        var targets = new List<int>();
        var achievements = new List<string>();
        if (step > 12) targets.AddRange([TutorialElementPosition.SpeedButton, TutorialElementPosition.Shop]);
        if (step > 25 || level > 7)
        {
            targets.Add(TutorialElementPosition.Tournament);
            achievements.Add(TutorialElementPosition.TournamentAchievement);
        }
        if (step > 27) targets.Add(TutorialElementPosition.ShowRoom);
        if (step >= 30) targets.Add(TutorialElementPosition.Quests);
        if (step >= 20)
        {
            targets.Add(TutorialElementPosition.LuckySpin);
            achievements.Add(TutorialElementPosition.LuckySpinAchievement);
        }
        if (step > 30 || level > 10)
        {
            targets.Add(TutorialElementPosition.Exchange);
            achievements.Add(TutorialElementPosition.ExchangeAchievement);
        }
        if (step >= 40) targets.Add(TutorialElementPosition.TimeWarps);
        return new Icons(targets, step > 15, achievements);
    }

    /// <summary>
    /// The step a player without tour progress is placed on at <paramref name="level"/> (none at level 1), each
    /// line overwriting the one before, with the icons each line shows.
    /// </summary>
    public static Placement StepForLevel(int level, bool testSwitch)
    {
        int? step = null;
        var targets = new List<int>();
        void Line(bool holds, int to, params int[] show)
        {
            if (!holds) return;
            step = to;
            targets.AddRange(show);
        }
        Line(level > 1, 14, TutorialElementPosition.SpeedButton, TutorialElementPosition.Shop);
        Line(level > 2, 19);
        Line(level > 3, 20, TutorialElementPosition.LuckySpin);
        Line(level > 6, 28, TutorialElementPosition.Tournament);
        Line(level > 7, 29, TutorialElementPosition.ShowRoom);
        Line(level > 8, 30, TutorialElementPosition.Quests);
        Line(level > 9, 39, TutorialElementPosition.Exchange);
        Line(level > 10, 40, TutorialElementPosition.TimeWarps);
        Line(level > 15 && !testSwitch, 43);
        return new Placement(step, targets);
    }

    /// <summary>The unlock window's level catch-up: the icons it shows and the feature flags it sets.</summary>
    public static LevelItems ByLevel(int level)
    {
        var targets = new List<int>();
        var flags = new List<int>();
        if (level > 9)
        {
            targets.Add(TutorialElementPosition.Quests);
            flags.Add(UnlockedIemGuiController.QuestFlag);
        }
        if (level > 10) targets.Add(TutorialElementPosition.Exchange);
        if (level > 12)
        {
            targets.Add(TutorialElementPosition.TimeWarps);
            flags.Add(UnlockedIemGuiController.WarpFlag);
        }
        if (level > 16) flags.Add(UnlockedIemGuiController.BoosterFlag);
        return new LevelItems(targets, flags);
    }
}
