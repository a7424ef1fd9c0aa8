using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game.Lot;

/// <summary>The trash bin: shown while a vehicle is dragged, hidden at every release of the pointer.</summary>
public sealed class TrashController : Component
{
    public static TrashController? ins;

    /// <summary>The bin object.</summary>
    public GameObject? trash;

    [StaticReset]
    private static void ResetStatics() => ins = null;

    protected override void Awake()
    {
        if (ins.IsLive() && ins != this) { Destroy(gameObject); return; }
        ins = this;
    }

    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
    }

    // The bin goes at every release of the pointer, whatever the release was on.
    protected override void Update()
    {
        if (Runtime.Input.GetMouseButtonUp(0)) HideTrashBin();
    }

    public void ShowTrashBin() => trash?.SetActive(true);

    public void HideTrashBin() => trash?.SetActive(false);
}
