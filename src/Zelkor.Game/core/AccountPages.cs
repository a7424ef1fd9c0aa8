using Zelkor.Engine;

namespace Zelkor.Game.Core;

/// <summary>The account's progress as the restore-choice page shows it (texts as the document holds them).</summary>
public readonly record struct AccountProgress(string Level, string Diamonds, string TotalCoins, string Coins);

/// <summary>One achievement as the account holds it: its progress (100 unlocks) and the steps added to it.</summary>
public readonly record struct AchievementState(string Id, double Progress, long Steps);

/// <summary>The windows the sign-in and the restore choice drive; the window hub implements it and registers with <see cref="AccountPages"/>.</summary>
public interface IAccountPages
{
    void ClosePlayService();
    /// <summary>The career page's account button text (the player's name, or "Tap to Login").</summary>
    void SetLoginButtonText(string text);
    /// <summary>Opens the restore-choice page with the account's column filled; the device column fills itself.</summary>
    void OpenRestoreAccount(AccountProgress account);
    void CloseRestoreAccount();
    /// <summary>The restore-data page (the backend's saved game for this device); opening it turns world touch off.</summary>
    void OpenRestoreDataPage();
    /// <summary>The career page's Game Center button text (the player's name, or the signed-out label).</summary>
    void SetGameCenterButtonText(string text);
    void CloseGameCenterService();
    /// <summary>Asks a player whose Game Center session ended to sign in again.</summary>
    void OpenLoginWarning();
    /// <summary>Opens the achievement list with what the account holds (achievements it lacks are not started).</summary>
    void OpenAchievements(IReadOnlyList<AchievementState> held);
    void CloseRestoreDataPage();
    bool IsDailyRewardsShowing { get; }
}

/// <summary>The registered account windows, if any.</summary>
public static class AccountPages
{
    private static readonly Gate<IAccountPages> Slot = new();

    [StaticReset]
    private static void ResetStatics() => Slot.Reset();

    public static IAccountPages? Current => Slot.Current;

    public static void Register(IAccountPages pages) => Slot.Register(pages);

    public static void Release(IAccountPages pages) => Slot.Release(pages);
}
