using Zelkor.Engine.Objects;

namespace Zelkor.Game.Core;

/// <summary>
/// The scene-singleton rule of the managers, in one place: the first live instance is the one and a
/// later copy removes itself (<see cref="Claim"/>), or, for the few whose newest copy takes over, the
/// older one goes (<see cref="Replace"/>); the slot is cleared when its instance dies and by the reset hook.
/// </summary>
public static class Singleton
{
    /// <summary>
    /// Registers <paramref name="self"/> in <paramref name="slot"/>; false for a later copy, which is destroyed
    /// (its whole object, or only the component when <paramref name="wholeObject"/> is false). A caller stops on false.
    /// </summary>
    public static bool Claim<T>(ref T? slot, T self, bool wholeObject = true) where T : Component
    {
        if (slot.IsLive() && !ReferenceEquals(slot, self))
        {
            if (wholeObject) self.Destroy(self.gameObject);
            else self.Destroy(self);
            return false;
        }
        slot = self;
        return true;
    }

    /// <summary>Makes <paramref name="self"/> the one, destroying the component that held the slot before.</summary>
    public static void Replace<T>(ref T? slot, T self) where T : Component
    {
        if (slot.IsLive() && !ReferenceEquals(slot, self)) self.Destroy(slot!);
        slot = self;
    }

    /// <summary>Clears <paramref name="slot"/> when it still points at the dying <paramref name="self"/>.</summary>
    public static void Release<T>(ref T? slot, T self) where T : Component
    {
        if (ReferenceEquals(slot, self)) slot = null;
    }

    /// <summary>Empties <paramref name="slot"/> (the reset hook of a static owner).</summary>
    public static void Reset<T>(ref T? slot) where T : class => slot = null;
}
