using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Core;

/// <summary>
/// The world-touch gate. Whoever opens a page closes it, whoever closes a page opens it again; world
/// touch handlers (vehicles, boxes, the VIP slot, the helicopter) do nothing while it is closed.
/// </summary>
public sealed class EventHandleManager : Component
{
    public static EventHandleManager? ins;

    /// <summary>True while world touches are accepted.</summary>
    public bool activeMouse = true;

    /// <summary>The gate as a world handler reads it; a scene without a gate accepts touches.</summary>
    public static bool IsOpen => !ins.IsLive() || ins!.activeMouse;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        Singleton.Claim(ref ins, this);
        // Every scene starts with the gate open, even on a copy about to go.
        activeMouse = true;
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    public void InactiveMouse() => activeMouse = false;

    public void ActiveMouse() => activeMouse = true;

    /// <summary>Opens the gate after <paramref name="delayTime"/> s, but only when no hub page is showing by then.</summary>
    public IEnumerator ActiveByDelay(float delayTime)
    {
        yield return new WaitForSeconds(delayTime);
        if (WindowHub.Current is { } hub && !hub.IsUiDeactive()) yield break;
        ActiveMouse();
    }

    /// <summary>Closes the live gate, when there is one.</summary>
    public static void Close()
    {
        if (ins.IsLive()) ins!.InactiveMouse();
    }

    /// <summary>Opens the live gate, when there is one.</summary>
    public static void Open()
    {
        if (ins.IsLive()) ins!.ActiveMouse();
    }
}
