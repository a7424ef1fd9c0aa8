using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Core;

/// <summary>
/// The page watchdog: openers and closers do not always pair up, so every 2 s it looks whether any page
/// is still showing and, when none is, opens the world-touch gate and drops the UI lock layer. It never
/// closes the gate.
/// </summary>
public sealed class TouchController : Component
{
    public const float CheckPeriod = 2f;

    public static TouchController? ins;

    /// <summary>Parent of the half-screen pages.</summary>
    public Transform? halfWindows;
    /// <summary>Parent of the full-screen pages.</summary>
    public Transform? completeWindows;
    /// <summary>The tour's canvas.</summary>
    public Transform? tutorialCanvas;
    /// <summary>The tour's pointing hand: on the tour canvas, but not a page.</summary>
    public Transform? handObject;
    /// <summary>The speed-x2 banner animation; a page while it is active.</summary>
    public GameObject? speed2XAnimation;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this, wholeObject: false)) return;
    }

    protected override void Start() => StartRoutine(CheckTouchActivation());

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>True when no page is open. A broken walk counts as "nothing open" so the world never stays locked.</summary>
    public bool AllPagesDeactive()
    {
        try
        {
            // A missing parent counts as "nothing open" without the cost of a thrown exception.
            if (halfWindows is null) return true;
            if (AnyActiveChild(halfWindows, null)) return false;
            if (completeWindows is null) return true;
            if (AnyActiveChild(completeWindows, null)) return false;
            if (tutorialCanvas is null) return true;
            if (AnyActiveChild(tutorialCanvas, handObject)) return false;
            return !speed2XAnimation.IsLive() || !speed2XAnimation!.activeSelf;
        }
        catch (Exception)
        {
            return true;
        }
    }

    /// <summary>True when a direct child of <paramref name="parent"/> other than <paramref name="skip"/> is active in the hierarchy.</summary>
    internal static bool AnyActiveChild(Transform parent, Transform? skip)
    {
        ArgumentNullException.ThrowIfNull(parent);
        foreach (var child in parent.Children)
            if (child != skip && child.gameObject.activeInHierarchy) return true;
        return false;
    }

    private static readonly WaitForSeconds CheckWait = new(CheckPeriod);

    public IEnumerator CheckTouchActivation()
    {
        while (true)
        {
            yield return CheckWait;
            if (!AllPagesDeactive() || EventHandleManager.ins is not { } gate) continue;
            try
            {
                gate.ActiveMouse();
                WindowHub.Current?.UnlockUiGame();
            }
            catch (Exception)
            {
                // A missing gate or hub must not stop the watchdog.
            }
        }
    }
}
