using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Rewards;

/// <summary>The helicopter bonus. For now it counts how often its window showed.</summary>
public sealed class UfoManager : Component
{
    public static UfoManager? ins;

    /// <summary>Showings of the flying-bonus window.</summary>
    public int showingCount;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    public void CounterShowingWindow() => showingCount++;
}

/// <summary>The flying-bonus page, made fresh from its template each time it opens.</summary>
public sealed class UfoGuiManager : Component
{
    public static UfoGuiManager? ins;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    public void DestroyPage() => Destroy(gameObject);
}
