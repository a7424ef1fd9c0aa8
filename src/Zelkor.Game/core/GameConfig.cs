using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Platform;

namespace Zelkor.Game.Core;

/// <summary>
/// Tunables a server configuration would override, with built-in defaults; the saved copy is loaded once
/// at the splash (<see cref="LoadConfigGame"/>). The first instance is kept across scene loads, so the
/// values loaded at the splash are the ones the main scene reads; later copies remove themselves.
/// Give it an object of its own: the whole object is kept.
/// </summary>
public sealed class GameConfig : Component
{
    public static GameConfig? Ins;

    [StaticReset]
    private static void ResetStatics() => Ins = null;

    /// <summary>Show the membership page before the offline-earnings window.</summary>
    public bool membershipBeforeOfflineEarning;
    /// <summary>The diamond shop's big-offer pop-up is on.</summary>
    public bool bigOffer;
    /// <summary>Seconds between two big-sale offers.</summary>
    public int bigSaleTime = 300;
    /// <summary>Least seconds between two shop-row advertisements.</summary>
    public int videoInShopTime = 300;
    /// <summary>Minutes before the offline reminder fires.</summary>
    public int notificationFireTime = 120;
    /// <summary>The helicopter bonus variant.</summary>
    public int bonusOffer;
    /// <summary>Which button the offline-earnings window offers.</summary>
    public int offlineEarningBtnType = 1;
    /// <summary>The offline-earnings button's text.</summary>
    public string offlineEarningBtnMessage = "+ Extra 20% Offline Earnings";
    /// <summary>Local notifications use the custom text, colour and image.</summary>
    public bool localCustomNotification;
    /// <summary>Image address of the custom local notification.</summary>
    public string localNotificationImage = "";
    /// <summary>The lucky spin offers its diamond button.</summary>
    public bool isActiveDiamondButtonLuckySpine = true;
    /// <summary>The HUD free-car button sells for diamonds instead of an advertisement.</summary>
    public bool isGetCarbuttonByGem;

    protected override void Awake()
    {
        if (Ins.IsLive() && !ReferenceEquals(Ins, this))
        {
            Destroy(gameObject);
            return;
        }
        Ins = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Ins, this)) Ins = null;
    }

    /// <summary>Loads the saved copy; a copy counts as present when its <c>BigSaleTime</c> is above 0.</summary>
    public void LoadConfigGame()
    {
        var savedBigSaleTime = UplayerPrefs.GetInt(ENUM_prefsKeys.BigSaleTime, -1);
        isGetCarbuttonByGem = UplayerPrefs.GetInt(ENUM_prefsKeys.IsGetCarbuttonByGem, -1) == 1;
        if (savedBigSaleTime <= 0) return;

        bigSaleTime = savedBigSaleTime;
        videoInShopTime = UplayerPrefs.GetInt(ENUM_prefsKeys.VideoInShopTime, -1);
        notificationFireTime = UplayerPrefs.GetInt(ENUM_prefsKeys.NotificationFireTime, -1);
        bonusOffer = UplayerPrefs.GetInt(ENUM_prefsKeys.BonusOffer, -1);
        offlineEarningBtnType = UplayerPrefs.GetInt(ENUM_prefsKeys.OfflineEarningBtnType, -1);
        offlineEarningBtnMessage = UplayerPrefs.GetString(ENUM_prefsKeys.OfflineEarningBtnMessage, "-1");
        var image = UplayerPrefs.GetString(ENUM_prefsKeys.LocalNotificationImageUrl, "-1");
        if (image != "-1") localNotificationImage = image;
        if (UplayerPrefs.GetInt(ENUM_prefsKeys.MembershipPageStatus, -1) == 1) membershipBeforeOfflineEarning = true;
        if (UplayerPrefs.GetInt(ENUM_prefsKeys.BigOfferStatus, -1) == 1) bigOffer = true;
        if (UplayerPrefs.GetInt(ENUM_prefsKeys.LocalNotification, -1) == 1) localCustomNotification = true;
    }
}
