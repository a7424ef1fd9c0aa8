// LOCAL ONLY: shapes of classes other developers are landing right now. Never landed; each goes as soon
// as the real class is in main.
#pragma warning disable
using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game;

public sealed class UIPagePriorityManager : Component
{
    public static UIPagePriorityManager? ins;
    public static bool isLevelUp;
    [StaticReset] private static void R() { ins = null; isLevelUp = false; }
    protected override void Awake() => ins = this;
    public void ShowUnlockedPage(int carIndex) { }
}

public sealed partial class HudEvenetHandler
{
    public void OpenMemberWindow() { }
}

