using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Lot;

/// <summary>The scene anchors: the race start point, the lot's centre, the box drop height and the collect targets.</summary>
public sealed class ImportantPointsRepository : Component
{
    public static ImportantPointsRepository? ins;

    /// <summary>Where racers are made; the start-point flash and the tour's hand point here too.</summary>
    public Transform? raceStartPoint;
    /// <summary>The lot's centre: the shown layout is placed here.</summary>
    public Transform? CenterOfGame;
    /// <summary>The height from which boxes fall.</summary>
    public Transform? startPointBox;
    public Transform? diamond;
    public Transform? diamondCollectParent;
    public Transform? topCoin;
    public Transform? centerCoin;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
    }

    protected override void OnDestroy()
    {
        Singleton.Release(ref ins, this);
    }
}
