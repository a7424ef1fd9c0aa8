using Zelkor.Engine;

namespace Zelkor.Game.Core;

/// <summary>Analytics as the features below the online services send it (dropped while the cloud services are not ready).</summary>
public interface IGameAnalytics
{
    void LogEvent(string name);
    void LogEvent(string eventName, string parameterName, string value);
}

/// <summary>The lot's box grants as the prizes and offers ask them.</summary>
public interface IBoxGrants
{
    /// <summary>The gift level: the order row's gift for the highest unlocked level.</summary>
    int GiftLevel();
    /// <summary>Grants <paramref name="count"/> boxes holding <paramref name="carIndex"/> (the gift level when 0 or less); a full lot queues them.</summary>
    void MakingBonusBox(int count, ENUM_boxMode boxMode, int carIndex);
    /// <summary>As <see cref="MakingBonusBox"/>, four levels up (daily rewards and offers).</summary>
    void MakingBonusBoxDailyReward(int count, ENUM_boxMode boxMode, int carIndex);
    /// <summary>Grants <paramref name="count"/> boxes holding exactly <paramref name="lastIndexCar"/>.</summary>
    void NewCarForDailyReward(int count, ENUM_boxMode boxMode, int lastIndexCar);
    /// <summary>Shows the booster label <paramref name="icon"/> at once, clearing the pending labels.</summary>
    void PlayAnimaitionAndSoundAfterBonusBox(int icon);
}

/// <summary>The windows of the bonus features, as the window hub opens and closes them.</summary>
public interface IBonusWindows
{
    void OpenRewardBoxPage();
    void CloseRewardBoxPage();
    bool RewardBoxPageShown { get; }
    void OpenUfoWindow();
    void CloseUfoWindow();
    void CloseFreeDeliveryWindow();
}

/// <summary>
/// Where the features of the middle layers find the services beside and above them: each is registered by
/// its owner when it wakes (the analytics gate, the box manager, the window hub) and is null while none is.
/// </summary>
public static class BonusDoors
{
    public static IGameAnalytics? Analytics { get; set; }
    public static IBoxGrants? Boxes { get; set; }
    public static IBonusWindows? Windows { get; set; }

    [StaticReset]
    private static void ResetStatics()
    {
        Analytics = null;
        Boxes = null;
        Windows = null;
    }
}
