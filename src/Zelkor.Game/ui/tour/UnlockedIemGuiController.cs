using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Online;

namespace Zelkor.Game.Ui;

/// <summary>
/// The unlock window: the tour announces a feature that became available (lucky spin, quests, time warps,
/// boosters), the event announcement shows its "NEW EVENT" form in it, and it has a mini-game form. Its
/// level catch-up reveals the icons and sets the feature flags a player's level has earned.
/// </summary>
public sealed class UnlockedIemGuiController : Component, ITourItems
{
    public const int LuckySpinStep = 19, QuestStep = 29, WarpStep = 39, BoosterStep = 40;
    /// <summary>The id of the level catch-up (the window stays closed).</summary>
    public const int LevelCatchUpId = 111;
    // The feature-unlock flags of the tour manager.
    public const int SpinFlag = 0, QuestFlag = 1, WarpFlag = 2, BoosterFlag = 3;
    public const string EventTitle = "NEW EVENT";

    /// <summary>What a tour unlock window shows and sets.</summary>
    public readonly record struct Item(string Title, string Line, int Target, int Flag);

    public static readonly IReadOnlyDictionary<int, Item> Items = new Dictionary<int, Item>
    {
        [LuckySpinStep] = new("LUCKYSPIN UNLOCKED!", "Spin the wheel for coins, gems and boosts!", TutorialElementPosition.LuckySpin, SpinFlag),
        [QuestStep] = new("QUEST UNLOCKED!", "Finish quests to earn extra rewards every day!", TutorialElementPosition.Quests, QuestFlag),
        [WarpStep] = new("TIMEWARP UNLOCKED!", "Jump ahead in time and collect hours of earnings at once!", TutorialElementPosition.TimeWarps, WarpFlag),
        [BoosterStep] = new("BOOSTER UNLOCKED!", "Power up your fleet with boosters from the shop!", -1, BoosterFlag),
    };

    public static UnlockedIemGuiController? ins;

    public Image? icon;
    public Text? title;
    /// <summary>The line under the icon.</summary>
    public Text? line;
    public Button? eventButton;
    public Button? miniGameButton;
    /// <summary>The tour form's continue button.</summary>
    public Button? continueButton;
    public string luckySpine = SpriteNames.IconSpin;
    public string boosterSpr = SpriteNames.IconBoostX5;
    public string eventIcon = SpriteNames.IconTrophy;
    /// <summary>The window's normal tab (0) and mini-game tab (1).</summary>
    public GameObject?[] unlockTabs = new GameObject?[2];
    public bool isEvent;
    public bool isMini;

    // A tour unlock is showing and its close has not yet moved the tour on.
    private bool _tourItemOpen;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    /// <summary>The window is built hidden, so it joins the game here rather than when it first wakes.</summary>
    internal void Attach()
    {
        if (Singleton.Claim(ref ins, this)) TourItems.Register(this);
    }

    protected override void OnDestroy()
    {
        TourItems.Release(this);
        Singleton.Release(ref ins, this);
    }

    void ITourItems.CatchUpByLevel() => SetGuiItem(LevelCatchUpId);

    /// <summary>Fills the window for unlock step <paramref name="id"/>, or with 111 runs the level catch-up.</summary>
    public void SetGuiItem(int id)
    {
        isEvent = false;
        var targets = TutorialElementPosition.ins;
        var tour = TutorialManager.ins.IsLive() ? TutorialManager.ins : null;
        if (id == LevelCatchUpId)
        {
            var level = LevelManager.ins.IsLive() ? LevelManager.ins!.currentLevel.index : 0;
            var items = TourCatchUp.ByLevel(level);
            foreach (var t in items.Targets) targets?.ShowTarget(t);
            foreach (var f in items.Flags) tour?.SetItemState(f, true);
            return;
        }
        if (!Items.TryGetValue(id, out var item)) return;
        // A window last shown as the event's announcement must not offer its event button to a tour item.
        Show(eventButton, false);
        Show(miniGameButton, false);
        Show(continueButton, true);
        if (title is not null) title.text = item.Title;
        if (line is not null) line.text = item.Line;
        if (icon is not null) icon.sprite = IconOf(id, targets) ?? icon.sprite;
        if (item.Target >= 0) targets?.ShowTarget(item.Target);
        tour?.SetItemState(item.Flag, true);
        _tourItemOpen = true;
    }

    private string? IconOf(int id, TutorialElementPosition? targets) => id switch
    {
        LuckySpinStep => luckySpine,
        BoosterStep => boosterSpr,
        _ => FirstImageUnder(targets?.Target(Items[id].Target)),
    };

    // The control's own picture: the first image among its children.
    private static string? FirstImageUnder(RectTransform? control)
    {
        if (control is null) return null;
        foreach (var child in control.transform.Children)
            if (child.gameObject.GetComponentInChildren<Image>(true) is { sprite: { } s }) return s;
        return null;
    }

    /// <summary>The event announcement's form: the title "NEW EVENT", the event icon and the event button.</summary>
    public void SetEventGui()
    {
        isEvent = true;
        _tourItemOpen = false;
        if (title is not null) title.text = EventTitle;
        if (line is not null) line.text = "A new event has begun! Race a fresh fleet for the top ranks and win diamonds.";
        if (icon is not null) icon.sprite = eventIcon;
        Show(continueButton, false);
        Show(eventButton, true);
    }

    /// <summary>The event form's button: the event's world loads and the window closes.</summary>
    public void EnterEvent()
    {
        if (AssetBundleNewLoader.ins.IsLive()) AssetBundleNewLoader.ins!.LoadEventScene();
        CloseWindow(true);
    }

    /// <summary>The mini-game form: its tab takes the normal tab's place.</summary>
    public void SetMiniGameGui()
    {
        isMini = true;
        if (unlockTabs[0] is { } normal && unlockTabs[1] is { } mini)
        {
            mini.transform.SetSiblingIndex(normal.transform.GetSiblingIndex());
            normal.SetActive(false);
            mini.SetActive(true);
        }
        Show(miniGameButton, true);
    }

    /// <summary>The window's buttons; <paramref name="flag"/> true when the player enters the event.</summary>
    public void CloseWindow(bool flag)
    {
        var hub = HudEventHandler.ins;
        if (isMini)
        {
            hub?.CloseUnlockTourItemPage();
            Show(miniGameButton, false);
            isMini = false;
            if (unlockTabs[0] is { } normal && unlockTabs[1] is { } mini)
            {
                normal.SetActive(true);
                mini.SetActive(false);
                mini.transform.SetSiblingIndex(normal.transform.GetSiblingIndex());
            }
            return;
        }
        if (flag || isEvent)
        {
            if (AssetBundleNewLoader.ins.IsLive()) Show(eventButton, false);
            hub?.CloseUnlockTourItemPage();
            return;
        }
        // Only the close of a filled tour item moves the tour on, once.
        if (_tourItemOpen && TutorialManager.ins.IsLive())
        {
            _tourItemOpen = false;
            var tour = TutorialManager.ins!;
            tour.lockObject = false;
            tour.tutorialMode = -1;
            tour.GoToNextTutorial();
        }
        hub?.CloseUnlockTourItemPage();
    }

    private static void Show(Component? part, bool on)
    {
        if (part.IsLive()) part!.gameObject.SetActive(on);
    }
}
