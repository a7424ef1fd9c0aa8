using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Online;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Scenes;

/// <summary>
/// Joins features of the world scene that may not name each other: when the scene starts, each link
/// subscribes one side's event to the other side's operation.
/// </summary>
internal sealed class SceneLinks : Component
{
    private RaceEarningIncreaseRepository? _earningLadder;
    private RacePathManager? _race;
    private CarProgressManager? _bar;

    protected override void Start()
    {
        (_earningLadder, _race) = (Live(RaceEarningIncreaseRepository.ins), Live(RacePathManager.ins));
        // A race-earning step bought anywhere pays from the next lap.
        if (_earningLadder is not null && _race is not null) _earningLadder.StepOwned += _race.RaceEarningRaised;
        // The next-level bar prepares the show room's sale pop-up once per unlocked level.
        _bar = Live(CarProgressManager.ins);
        if (_bar is not null)
        {
            _bar.ShowRoomOfferDue += OnShowRoomOfferDue;
            // ...and at the end of every update may show the limited-time offer.
            _bar.BarUpdated += OnBarUpdated;
        }
        // The event button's tap, once the content is ready, takes the player into the event world.
        AssetBundleNewLoader.EventSceneRequested += OnEventSceneRequested;
    }

    private static void OnEventSceneRequested()
    {
        if (!GameManager.ins.IsLive()) return;
        // The "NEW EVENT" window (or any unlock item) does not stay over the loading page.
        if (UnlockedIemGuiController.ins.IsLive()) UnlockedIemGuiController.ins!.CloseWindow(true);
        // No banner inside the event world's loading.
        IAP.BannerManager.ins?.CheckForBanner(false, true);
        GameManager.ins!.LoadEventScene();
    }

    private static void OnBarUpdated(float progress) => LimitedTimeOfferHandler.ins?.CheckForOffer(progress);

    private static void OnShowRoomOfferDue() => ShowRoomOffer.ins?.SetPreDetailsToCall();

    protected override void OnDestroy()
    {
        AssetBundleNewLoader.EventSceneRequested -= OnEventSceneRequested;
        if (_earningLadder is not null && _race is not null) _earningLadder.StepOwned -= _race.RaceEarningRaised;
        if (_bar is null) return;
        _bar.ShowRoomOfferDue -= OnShowRoomOfferDue;
        _bar.BarUpdated -= OnBarUpdated;
    }

    private static T? Live<T>(T? component) where T : Component => component.IsLive() ? component : null;
}
