using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>Holder of a limited-time or one-time offer item's text and picture.</summary>
public sealed class LimitedTimeOfferModel : Component
{
    public Text? description;
    public Image? offerImage;
}

/// <summary>Scene marker of the tour's next-item page.</summary>
public sealed class NextPageItemOnEnable : Component
{
    public static NextPageItemOnEnable? ins;
    public bool enabledNextItem;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);
}

/// <summary>Tells whether the leaderboard's list is being dragged.</summary>
public sealed class OnDragEndRanking : Component, IBeginDragHandler, IEndDragHandler
{
    public static OnDragEndRanking? ins;
    public bool dragging;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    public void OnBeginDrag(PointerEventData eventData) => dragging = true;

    public void OnEndDrag(PointerEventData eventData) => dragging = false;
}

/// <summary>Empty scene markers.</summary>
public sealed class DevelopmentLog : Component;

public sealed class ContextScreenManager : Component;

public sealed class SignMapController : Component;
