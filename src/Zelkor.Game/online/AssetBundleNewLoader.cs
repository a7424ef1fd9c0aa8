using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Online;

/// <summary>
/// The downloaded event content: the tables of the "jsons" bundle and the vehicle views of "motors".
/// The event world's table owners read from it when they wake. A scene singleton of the main scene,
/// not kept across scene loads.
/// </summary>
// Wakes before the table owners, which read the downloaded tables when they wake.
[WakeOrder(WakeOrders.ClockAndDevelopment)]
public sealed class AssetBundleNewLoader : Component
{
    public static AssetBundleNewLoader? ins;

    /// <summary>Tables of the "jsons" bundle by lower-cased asset path, e.g. "jsons/repo_car".</summary>
    public Dictionary<string, string> Repositories = new(StringComparer.Ordinal);
    /// <summary>Isometric vehicle views per level (index = level - 1).</summary>
    public ObjectTemplate[] Isometric = [];
    /// <summary>Top-down vehicle views per level (index = level - 1).</summary>
    public ObjectTemplate[] TopDown = [];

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
