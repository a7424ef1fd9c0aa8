using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;

namespace Zelkor.Game.Lot;

/// <summary>The picture of a vehicle level: the sprite of the first sprite renderer in its parked view.</summary>
public static class CarPictures
{
    private static readonly Dictionary<ObjectTemplate, string?> Found = new(ReferenceEqualityComparer.Instance);

    [StaticReset]
    private static void ResetStatics() => Found.Clear();

    public static string? Of(Component owner, int level)
    {
        var template = CarTemplates.Isometric(level);
        if (Found.TryGetValue(template, out var sprite)) return sprite;
        // Built under an inactive holder, nothing of the vehicle wakes; the probe goes at once.
        var holder = owner.CreateObject("picture probe");
        holder.SetActive(false);
        var probe = owner.Instantiate(template, holder.transform);
        sprite = probe.GetComponentInChildren<SpriteRenderer>(includeInactive: true)?.sprite;
        owner.Runtime.Destroy(holder);
        Found[template] = sprite;
        return sprite;
    }
}
