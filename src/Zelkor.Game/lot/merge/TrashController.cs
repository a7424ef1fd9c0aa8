using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Lot;

/// <summary>The trash bin: shown while a vehicle is dragged, hidden at every release of the pointer.</summary>
public sealed class TrashController : Component
{
    public static TrashController? ins;

    /// <summary>The bin object.</summary>
    public GameObject? trash;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
    }

    protected override void OnDestroy()
    {
        Singleton.Release(ref ins, this);
    }

    // The bin goes at every release of the pointer, whatever the release was on.
    protected override void Update()
    {
        if (Runtime.Input.GetMouseButtonUp(0)) HideTrashBin();
    }

    public void ShowTrashBin() => trash?.SetActive(true);

    public void HideTrashBin() => trash?.SetActive(false);
}
