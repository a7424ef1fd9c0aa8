using Zelkor.Engine;
using Zelkor.Engine.App;

namespace Zelkor.Game.Core;

/// <summary>The game's own store page: the configured app id, else the platform's identifier.</summary>
public static class StoreLinks
{
    public const string Prefix = "market://details?id=";

    public static string Game(Runtime runtime)
    {
        var configured = GameSettings.Current.AppId;
        return Prefix + (configured.Length > 0 ? configured : runtime.TryGet<AppServices>()?.Identifier ?? "");
    }
}
