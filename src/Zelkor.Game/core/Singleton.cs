using Zelkor.Engine.Objects;

namespace Zelkor.Game.Core;

/// <summary>The scene-singleton rule of the managers: the first live instance is the one; a later copy removes its object.</summary>
public static class Singleton
{
    /// <summary>Registers <paramref name="self"/> in <paramref name="slot"/>; false (and its object destroyed) for a later copy.</summary>
    public static bool Claim<T>(ref T? slot, T self) where T : Component
    {
        if (slot.IsLive() && !ReferenceEquals(slot, self))
        {
            self.Destroy(self.gameObject);
            return false;
        }
        slot = self;
        return true;
    }

    /// <summary>Clears <paramref name="slot"/> when it still points at the dying <paramref name="self"/>.</summary>
    public static void Release<T>(ref T? slot, T self) where T : Component
    {
        if (ReferenceEquals(slot, self)) slot = null;
    }
}
