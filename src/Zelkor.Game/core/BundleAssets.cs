using System.Globalization;

namespace Zelkor.Game.Core;

/// <summary>
/// Where the downloaded event content sits in the engine's resource store, so that the event world finds it
/// after the main scene (and the loader that downloaded it) is gone: the tables under "Bundles/jsons/...",
/// the vehicle views under "Bundles/motors/motorN/...", the world's description at "Bundles/event/event".
/// </summary>
public static class BundleAssets
{
    public const string Root = "Bundles";
    public const string Tables = Root + "/jsons";
    public const string Views = Root + "/motors";
    public const string Description = Root + "/event/event";

    /// <summary>A table of the "jsons" bundle by the lower-cased table path setting ("Jsons/REPO_car" reads "Bundles/jsons/repo_car").</summary>
    public static string Table(string assetPath) => Root + "/" + assetPath.ToLowerInvariant();

    /// <summary>The view template of a vehicle level (1-based): "isometric" or "topDown".</summary>
    public static string View(int level, string view) =>
        Views + "/motor" + level.ToString(CultureInfo.InvariantCulture) + "/" + view;
}
