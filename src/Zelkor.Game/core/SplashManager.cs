using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game;

/// <summary>The splash start-up. For now: the splash page others wait behind, and whether loading finished.</summary>
public sealed class SplashManager : Component
{
    public static SplashManager? ins;
    /// <summary>True once the main scene's loading sequence has run.</summary>
    public static bool splashLoadingFinished;

    /// <summary>The splash page over the game.</summary>
    public GameObject? splashScreenPage;

    [StaticReset]
    private static void ResetStatics()
    {
        ins = null;
        splashLoadingFinished = false;
    }

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);
}
