namespace Zelkor.Game.Core;

/// <summary>Enciphered entries outside the key enumerations, saved through <see cref="UplayerPrefs"/> under these names.</summary>
public static class PrefsLiteralKeys
{
    /// <summary>Text: the Game Center sign-in state.</summary>
    public const string signIn = "signIn";
    /// <summary>Text: the country name of the chosen flag (not the member FlagId).</summary>
    public const string flagID = "flagID";
    /// <summary>Text: the player's game-server record id.</summary>
    public const string ownerid = "ownerid";
    /// <summary>Int: the first rank of the stored around-the-player list.</summary>
    public const string firstrank = "firstrank";
    /// <summary>Float: the leaderboard list position.</summary>
    public const string scrollplace = "scrollplace";
}

/// <summary>
/// Plain preferences, kept unenciphered in the engine store (<see cref="UplayerPrefs.Plain"/>) by their
/// owners, who flush them. <see cref="UplayerPrefs.DeleteAll"/> erases them too.
/// </summary>
public static class PlainPrefsKeys
{
    /// <summary>Text: the show-room sale offer's time in Unix seconds, "-1" none.</summary>
    public const string CarSaleTime = nameof(ENUM_prefsKeys.CarSaleTime);
    /// <summary>Text: the highest unlocked vehicle level at which the show-room sale was last prepared, "-1" none.</summary>
    public const string CarSaleShowedLevel = nameof(ENUM_prefsKeys.CarSaleShowedLevel);
    /// <summary>Int: 1 once the consent pop-up was accepted (its presence is what counts).</summary>
    public const string PrivacyPolicy = "PrivacyPolicy";
    /// <summary>Int: 1 once the hint for a vehicle too dear for the HUD button was shown.</summary>
    public const string carBuyTour = "carBuyTour";
    public const string FirstCrossClicked = "FirstCrossClicked";
    public const string FirstCrossReward = "FirstCrossReward";
    public const string SecondCrossClicked = "SecondCrossClicked";
    public const string SecondCrossReward = "SecondCrossReward";
    public const string FirstCrossEventClicked = "FirstCrossEventClicked";
    public const string FirstCrossEventReward = "FirstCrossEventReward";
    /// <summary>Int: end of the special offer's period in Unix seconds.</summary>
    public const string ServerTime = "ServerTime";
    public const string sentNotif = "sentNotif";
    public const string notifIndex = "notifIndex";
    public const string notifIndexNew = "notifIndexNew";
}
