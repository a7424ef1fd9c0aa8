using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;

namespace Zelkor.Game.Online;

/// <summary>
/// Prepares the event world's scene from the "event" bundle's description: its objects stay hidden while
/// the world wakes, then the world is marked an event world, the ground takes the event's colour and the
/// objects appear, the first at once and the rest a moment later.
/// </summary>
public sealed class EventBundleManager : Component
{
    public static EventBundleManager? ins;

    /// <summary>True in the event world's scene; elsewhere the objects are simply shown.</summary>
    public bool IsInEvent;
    public GameObject[] AllObjects = [];
    public Text? txtBooster;
    public GameManager? gameMgr;
    public Camera? worldCamera;
    public EventWorldDescription description = EventWorldDescription.Default;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        foreach (var o in AllObjects) if (o.IsLive()) o.SetActive(!IsInEvent);
        if (!IsInEvent) return;
        if (worldCamera.IsLive())
        {
            var (r, g, b) = description.Ground;
            worldCamera!.backgroundColor = Color.FromBytes(r, g, b);
        }
        StartRoutine(_Setevent());
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>The description of the running event, read from the resource store; the built-in look when none was downloaded.</summary>
    public static EventWorldDescription Downloaded(Runtime runtime)
    {
        if (runtime.Resources.LoadText(BundleAssets.Description) is not { } text) return EventWorldDescription.Default;
        try
        {
            return EventWorldDescription.Parse(text.text);
        }
        catch (FormatException e)
        {
            runtime.Log.Warning("The event world's description is not usable, the built-in look is used: " + e.Message);
            return EventWorldDescription.Default;
        }
    }

    private IEnumerator _Setevent()
    {
        if (txtBooster.IsLive()) txtBooster!.text = description.Booster;
        if (gameMgr.IsLive()) gameMgr!.enumRaceType = ENUM_raceType.thunder;
        if (AllObjects.Length > 0 && AllObjects[0].IsLive()) AllObjects[0].SetActive(true);
        yield return new WaitForSeconds(0.1f);
        foreach (var o in AllObjects) if (o.IsLive()) o.SetActive(true);
    }
}
