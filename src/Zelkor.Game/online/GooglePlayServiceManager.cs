using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Online;

/// <summary>
/// The platform's game services (sign-in, achievements, the coin leaderboard). The desktop has none, so the
/// player is never signed in and reports go nowhere.
/// </summary>
public sealed class GooglePlayServiceManager : Component
{
    public const string LoginFailedText = "Login Failed Please try again a few minutes later!";

    public static GooglePlayServiceManager? ins;

    /// <summary>The saved sign-in state when the manager woke: 2 after a successful account step, -1 after a reset.</summary>
    public int isFirst;
    public string? email;
    public string? tokenId;
    public bool loginDone;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        isFirst = UplayerPrefs.GetInt(WorldKeys.Main(ENUM_prefsKeys.PlayServiceSignIn), -1);
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    public bool GetConnectionState() => false;

    public string GetEmailAddress() => email ?? "";

    public string? GetTokenId() => tokenId;

    /// <summary>Reports an achievement's progress (100 = unlocked); with no game services there is no one to tell.</summary>
    public void UnlockAchievement(string achievementID, double prosses) { }

    public void IncrementalAchievement(string achivementID, int step) { }

    /// <summary>Levels 5, 10, 20, 30, 40, 50 and 60 unlock their level achievement.</summary>
    public void AchievementLevelUpCall(int level)
    {
        if (level is 5 or 10 or 20 or 30 or 40 or 50 or 60) UnlockAchievement(FormattableString.Invariant($"level_{level}_unlock"), 100);
    }

    /// <summary>The reset after a failed sign-in; unless silent, tells the player.</summary>
    public void SignOutForLoadFailed(bool silence)
    {
        if (GetConnectionState()) UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.PlayServiceSignIn), -1);
        if (!silence) HudMessages.Show(Runtime, LoginFailedText);
    }
}
