using Zelkor.Engine.Objects;

namespace Zelkor.Game;

/// <summary>A racer on the race path, for the slot whose vehicle it is.</summary>
public sealed class CarController : Component
{
    /// <summary>The racer's vehicle level.</summary>
    public int carIndex;
    /// <summary>The slot its parked marker stands in.</summary>
    public int referSlotIndex;
}
