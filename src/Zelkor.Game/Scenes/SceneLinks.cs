using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Rewards;

namespace Zelkor.Game.Scenes;

/// <summary>
/// Joins features of the world scene that may not name each other: when the scene starts, each link
/// subscribes one side's event to the other side's operation.
/// </summary>
internal sealed class SceneLinks : Component
{
    private RaceEarningIncreaseRepository? _earningLadder;
    private RacePathManager? _race;

    protected override void Start()
    {
        (_earningLadder, _race) = (Live(RaceEarningIncreaseRepository.ins), Live(RacePathManager.ins));
        // A race-earning step bought anywhere pays from the next lap.
        if (_earningLadder is not null && _race is not null) _earningLadder.StepOwned += _race.RaceEarningRaised;
    }

    protected override void OnDestroy()
    {
        if (_earningLadder is not null && _race is not null) _earningLadder.StepOwned -= _race.RaceEarningRaised;
    }

    private static T? Live<T>(T? component) where T : Component => component.IsLive() ? component : null;
}
