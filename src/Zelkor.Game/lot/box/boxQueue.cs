/*
 * Carries one waiting box by value between BoxManager's queue and the saved text of BoxQueueText.
 */
using Zelkor.Game.Core;

namespace Zelkor.Game.Lot;

/// <summary>One waiting box: its kind and the vehicle level it holds.</summary>
public struct boxQueue : IEquatable<boxQueue>
{
    /// <summary>
    /// Saved as its number, so renumbering the kinds would change what stored queues mean.
    /// </summary>
    public ENUM_boxMode boxMode;
    /// <summary>
    /// May lie outside the vehicle table; InstantiateBox clamps it on placing, so 0 becomes 1.
    /// </summary>
    public int carIndex;

    public boxQueue(ENUM_boxMode boxMode, int carIndex)
    {
        this.boxMode = boxMode;
        this.carIndex = carIndex;
    }

    public readonly bool Equals(boxQueue other) => boxMode == other.boxMode && carIndex == other.carIndex;
    public override readonly bool Equals(object? obj) => obj is boxQueue other && Equals(other);
    /// <summary>
    /// Must hash only fields that Equals compares, so equal boxes hash alike.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(boxMode, carIndex);
    public static bool operator ==(boxQueue a, boxQueue b) => a.Equals(b);
    public static bool operator !=(boxQueue a, boxQueue b) => !a.Equals(b);
    public override readonly string ToString() => $"{boxMode} of level {carIndex}";
}
