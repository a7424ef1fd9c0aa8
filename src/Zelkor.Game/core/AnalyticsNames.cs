/*
 * Holds the analytics texts as compile-time constants, one set for events and one for parameters.
 * A caller hands them to a logger such as IGameAnalytics, either as a lone event name or as an
 * event name with a parameter name and a value. The text, not the constant's name, is what gets
 * logged, so renaming a constant changes no data while editing its text starts a separate series.
 * Nothing here checks spelling, case or duplicates.
 */
namespace Zelkor.Game.Core;

/// <summary>Analytics event names.</summary>
public static class AnalyticsEvents
{
    public const string GameCenterGame = "Game_Center_Game";
    public const string BigSaleByAds = "Big_Sale_by_Ads";
    public const string SpeedBoosterByAds = "Speed_booster_by_Ads";
    public const string BoosterX2ByAds = "Booster_x2_by_Ads";
    public const string Diamond = "Diamond";
    public const string Gold = "Gold";
    public const string FreeDeliveryByAds = "Free_Delivery_by_Ads";
    public const string FreeUpgradeByAds = "Free_upgrade_by_Ads";
    public const string LoginGoogle = "Login_Google";
    public const string GooglePlayGame = "Google_Play_Game";
    public const string OpenRateUsPage = "Open_RateUs_Page";
    public const string OfflineEarningByAds = "Offline_earning_by_Ads";
    /// <summary>
    /// AnalyticsParameterNames.ShowVideoAd holds the same text as a separate constant, so editing
    /// one leaves the other as it was.
    /// </summary>
    public const string ShowVideoAd = "Show_Video_Ad";
    public const string UnlockLevel = "Unlock_level";
    public const string LuckySpineByAds = "Lucky_spine_by_Ads";
    public const string BuyingDiscount = "Buying_Discount";
    public const string BuyingEarningIncrease = "Buying_EarningIncrease";
    public const string UnlockCar = "Unlock_car";
    public const string BuyingCar = "Buying_Car";
    /// <summary>
    /// Differs from BuyingCarByVideoAds only by the word Video; the two texts are logged as
    /// distinct events, so they are not interchangeable.
    /// </summary>
    public const string BuyingCarByAds = "Buying_Car_by_Ads";
    public const string GameTour = "Game_tour";
    public const string UfoByAds = "Ufo_by_Ads";
    public const string BuyingCarByVideoAds = "Buying_Car_by_Video_Ads";
    /// <summary>
    /// The words stand in another order than in the constant: look for Giving_reward_by_reward_box
    /// in logged data, not for a text starting with Reward_Box.
    /// </summary>
    public const string RewardBoxGiveReward = "Giving_reward_by_reward_box";
    public const string RewardBoxOnBoxClick = "On_reward_box_click";
    public const string ClickCrossSellingInstall = "On_CrossSelling_Click_Install";
    public const string InstalledFromCrossSelling = "On_Install_From_CrossSelling";
    public const string ClickEventInstall = "On_Event_Click_Install";
    public const string InstalledFromEvent = "On_Install_From_Event";
}

/// <summary>Analytics parameter names (several also serve as event names, some behind "qz_").</summary>
public static class AnalyticsParameterNames
{
    public const string AdsCallback = "Ads_Callback";
    public const string SignOut = "SignOut";
    public const string SignIn = "SignIn";
    /// <summary>
    /// Casing varies between entries (diamond here, By_Diamond in ByDiamond), so a text cannot be
    /// derived from its constant's name and must be copied exactly.
    /// </summary>
    public const string SpeedBoosterByDiamond = "Speed_booster_by_diamond";
    public const string SpeedBoosterByLuckySpine = "Speed_booster_by_lucky_spine";
    public const string SpeedBoosterByDailyReward = "Speed_booster_by_DailyReward";
    public const string Reduce = "Reduce";
    public const string Add = "Add";
    public const string PauseGame = "Pause_Game";
    public const string ResumeGame = "Resume_Game";
    public const string ExitGame = "Exit_Game";
    public const string State = "State";
    public const string CarIndex = "Car_index";
    public const string ShowVideoAd = "Show_Video_Ad";
    public const string GetReward = "Get_Reward";
    public const string DontShowVideoAd = "Dont_Show_Video_Ad";
    public const string Level = "Level";
    public const string FourHoursWrapBoosts = "Four_Hours_Wrap_Boosts";
    public const string OneDayWrapBoosts = "One_Day_Wrap_Boosts";
    public const string TwoDayWrapBoosts = "Two_Day_Wrap_Boosts";
    public const string ClickRateUsButton = "Click_RateUs_Button";
    public const string CurrentCar = "Current_Car";
    public const string ByCoin = "By_Coin";
    public const string ByDiamond = "By_Diamond";
    public const string OfflineWatchAds = "Offline_WatchAds";
    public const string StartSpalshScreen = "Start_SpalshScreen";
    public const string StartGame = "Start_Game";
    public const string DeactiveSplashScreen = "Deactive_SplashScreen";
    public const string TourId = "Tour_id";
    public const string FeedbackOnEmail = "Feedback_on_Email";
    public const string FeedbackOnInstagram = "Feedback_on_Instagram";
    /// <summary>
    /// This text and the next leave out the Car of their constants: ClickOnInstallCar gives
    /// Zelkor_Click and InstalledCar gives Zelkor_Install.
    /// </summary>
    public const string ClickOnInstallCar = "Zelkor_Click";
    public const string InstalledCar = "Zelkor_Install";
}
