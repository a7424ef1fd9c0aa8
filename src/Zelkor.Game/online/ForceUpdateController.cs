using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game.Online;

/// <summary>The remote version check's state.</summary>
public enum ENUM_versionCode
{
    not_intialize = 0,
    normal_state = 1,
    force_update = 2,
    optional_update = 3,
}

/// <summary>The remote version check: its state and the update window's exit button.</summary>
public sealed class ForceUpdateController : Component
{
    public static ENUM_versionCode versionState = ENUM_versionCode.not_intialize;
    /// <summary>The update window's exit button, shown for an optional update only.</summary>
    public static GameObject? exitButton;

    [StaticReset]
    private static void ResetStatics()
    {
        versionState = ENUM_versionCode.not_intialize;
        exitButton = null;
    }
}
