using Zelkor.Engine;
using Zelkor.Engine.App;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Online;

/// <summary>The remote version check's state.</summary>
public enum ENUM_versionCode
{
    not_intialize = 0,
    normal_state = 1,
    force_update = 2,
    optional_update = 3,
}

/// <summary>The remote version check's verdict, the update window's exit button and its update button.</summary>
public sealed class ForceUpdateController : Component
{
    public static ENUM_versionCode versionState = ENUM_versionCode.not_intialize;
    /// <summary>The update window's exit button, shown for an optional update only.</summary>
    public static GameObject? exitButton;
    /// <summary>The update window was shown for an optional update in this run; it is offered once.</summary>
    public static bool optionalUpdateOpenedOnce;

    /// <summary>Raised when the verdict needs the update window; the window hub opens it.</summary>
    public static event Action? WindowRequested;

    [StaticReset]
    private static void ResetStatics()
    {
        versionState = ENUM_versionCode.not_intialize;
        exitButton = null;
        optionalUpdateOpenedOnce = false;
        WindowRequested = null;
    }

    public static ENUM_versionCode GetVersionState() => versionState;

    public static void SetVersionState(ENUM_versionCode state) => versionState = state;

    /// <summary>Asks for the update window (nothing happens while no window hub listens).</summary>
    public static void OpenWindow() => WindowRequested?.Invoke();

    /// <summary>The update button: opens the game's store page and leaves the window up, so a forced update keeps the game blocked.</summary>
    public static void UpdateButton(Runtime runtime) => runtime.TryGet<AppServices>()?.OpenUrl(StoreLinks.Game(runtime));
}
