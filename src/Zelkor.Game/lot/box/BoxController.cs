using Zelkor.Engine.Objects;

namespace Zelkor.Game;

/// <summary>The box around a delivered vehicle; it may be opened once it has landed.</summary>
public sealed class BoxController : Component
{
    /// <summary>The box has landed and may be opened.</summary>
    public bool isClickable;

    /// <summary>The landing on the slot.</summary>
    public void CollisionParkingAnimation() => isClickable = true;
}
