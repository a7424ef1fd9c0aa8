using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game;

/// <summary>The next-level progress bar: how far the lot's vehicles are toward the next vehicle level.</summary>
public sealed class CarProgressManager : Component
{
    public static CarProgressManager? ins;

    /// <summary>Progress toward the next vehicle level, 0 to 1.</summary>
    public float progressPercent;

    [StaticReset]
    private static void ResetStatics() => ins = null;

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>Refreshes the bar; the lot starts it whenever a slot record is added or removed.</summary>
    public IEnumerator SetProgressBar(bool isUpgrade)
    {
        yield break;
    }
}
