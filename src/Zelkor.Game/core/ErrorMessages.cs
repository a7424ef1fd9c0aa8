/*
 * Keeps fixed message texts as compile-time constants, beside an exception type that carries such
 * a text. The exception passes its message on unchanged, so the marker appears only if the given
 * text already has it. A catch of InvalidOperationException also catches it.
 */
namespace Zelkor.Game.Core;

/// <summary>Internal error texts (raised or logged on impossible states) and the offline message.</summary>
public static class ErrorMessages
{
    /// <summary>
    /// Ends in a space because the texts below are joined straight onto it: WrongHex becomes
    /// "CUSTOM ERROR! you entered a wrong hex".
    /// </summary>
    public const string Prefix = "CUSTOM ERROR! ";

    /// <summary>
    /// Carries no Prefix, unlike the other messages, so a search for that marker does not find it.
    /// </summary>
    public const string NotConnected = "You are not connected to internet! check your network and try again!";

    public const string WrongHex = Prefix + "you entered a wrong hex";
    public const string NegativeCoin = Prefix + "the coin quantity is negative!!!";
    public const string NegativeGold = Prefix + "the gold quantity is negative!!!";
    public const string NotEnoughCoinForGold = Prefix + "doesnt have eonugh coin to exchange with gold";
    public const string SlotNotInParkingLots = Prefix + "slot index is not in parking lots!";
    public const string PlanesNotSetToMerge = Prefix + "planes are not set to merge!";
    public const string SlotUsedBefore = Prefix + "it is used before! ->address: ParkingLotManage";
    /// <summary>
    /// The text says "planes" where the constant says cars, so search logs by the wording.
    /// </summary>
    public const string AllCarsOffLower = Prefix + "all planes off cannot get lower from current rate!";
    public const string AllCarsSpeedLower = Prefix + "all planes speed increasement cannot get lower from current rate!";
    public const string ExchangeDeclineLower = Prefix + "exchange decline percentage cannot get lower from current rate!";
    public const string OfflineEarningLower = Prefix + "offline earning increasement cannot get lower from current rate!";
    public const string IncreasementBoughtBefore = Prefix + "cant buy increasement that was bought before!";
}

/// <summary>An impossible state of the game (its text begins "CUSTOM ERROR! ").</summary>
public sealed class CustomErrorException(string message) : InvalidOperationException(message);
