using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>Rotor blades drawn as alternating frames: one child shows at a time, the next every blade period.</summary>
public sealed class ChangeBladeScript : Component
{
    public List<Transform> blades = [];
    public int curIndex;
    public float startTime;

    protected override void Start()
    {
        blades = [.. transform.Children];
        if (blades.Count == 0) return;
        curIndex = Runtime.Random.Range(0, blades.Count);
        for (var i = 0; i < blades.Count; i++) blades[i].gameObject.SetActive(i == curIndex);
    }

    // Game time at enabling, so the first switch comes on the first frame.
    protected override void OnEnable() => startTime = (float)Runtime.Clock.Time;

    protected override void Update()
    {
        startTime += Runtime.Clock.DeltaTime;
        var period = GameManager.ins.IsLive() ? GameManager.ins!.quadCoopterBladeSpeed : 0.01f;
        if (startTime <= period || blades.Count == 0) return;
        startTime = 0;
        blades[curIndex].gameObject.SetActive(false);
        curIndex = (curIndex + 1) % blades.Count;
        blades[curIndex].gameObject.SetActive(true);
    }
}
