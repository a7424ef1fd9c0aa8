/*
 * Forwards each prize to the manager that owns it and keeps no state of its own. Coins and
 * diamonds go through static wallet calls; boosters and boxes go through the scene's instances, so
 * a prize whose manager is absent is dropped, not queued.
 */
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;

namespace Zelkor.Game.Scenes;

/// <summary>Pays the offers' bundle prizes with the wallets, the boosters and the lot's boxes of the running scene.</summary>
internal sealed class OfferPrizes : Component, IOfferPrizes
{
    public void AddDiamonds(int amount) => DiamondManager.Add(amount);

    public void EarningBoost(int seconds) => EarningBoosterManager.ins?.BoostByLuckySpin(seconds, ENUM_RewardItems.bySpine, false);

    public void SpeedBoost(int seconds) => SpeedBoosterManager.ins?.BoostSpeed2XByTime(seconds);

    /// <summary>
    /// Index 0 names no vehicle: by the box grant contract, 0 or less means the gift level, here
    /// raised by four.
    /// </summary>
    public void UltimateBoxes(int count) => BoxManager.ins?.MakingBonusBoxDailyReward(count, ENUM_boxMode._ultimateBox, 0);

    public void TopVehicles(int count) => BoxManager.ins?.NewCarForDailyReward(count, ENUM_boxMode._bonusBox, CarRepository.lastFreeCar);

    public void AddCoins(double amount) => CoinManager.Add(amount);

    public double IncomePerSecond => RacePathManager.ins?.incomePerSec ?? 0;

    public void Label(int index) => BoxManager.ins?.PlayAnimaitionAndSoundAfterBonusBox(index);
}
