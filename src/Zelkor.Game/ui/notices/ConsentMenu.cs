using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game;

/// <summary>The privacy consent pop-up; others wait while <see cref="staticMenu"/> shows.</summary>
public sealed class ConsentMenu : Component
{
    public static GameObject? staticMenu;

    public GameObject? menu;

    [StaticReset]
    private static void ResetStatics() => staticMenu = null;

    protected override void Awake() => staticMenu = menu;
}
