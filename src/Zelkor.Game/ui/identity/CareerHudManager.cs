using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Online;
using Zelkor.Game.Rewards;

namespace Zelkor.Game.Ui;

/// <summary>
/// The career page: the player's identity (name, avatar, flag, country) and progress (level, income, total
/// earned, rank, owned upgrades, the game-services sign-in) on the statistics tab, the glory badges and the
/// sound settings on the other two. A new avatar or flag picked in a gallery is applied here.
/// </summary>
public sealed class CareerHudManager : Component
{
    public const string NoRankText = "--";
    public const string TapToLoginText = "Tap to Login";
    public static readonly Color NavButtonDark = Color.FromBytes(104, 42, 199);
    public static readonly Color NavTitleDark = Color.FromBytes(24, 86, 170);

    public static CareerHudManager? ins;

    public Image? profile;
    public Image? flag;
    public Text? countryName;
    public Text? userName;
    public Text? level;
    public Text? earningPerSec;
    public Text? totalEarning;
    public Text? rank;
    public Text? lastDiscountText;
    public Text? discountInfoText;
    public Text? earningInfoText;
    public GameObject? earningsBack;
    public GameObject? discountBack;
    public Image? StatsNavBackground;
    public Image? GloryNavBackground;
    public Image? SettingNavBackgorund;
    public Image? statsBackTitle;
    public Image? gloryBackTitle;
    public Image? settingBackTitle;
    public Text? stateTitle;
    public Text? gloryTitle;
    public Text? settingTitle;
    public GameObject? stats;
    public GameObject? glory;
    public GameObject? setting;
    internal SoundSwitchView? musicSlider;
    internal SoundSwitchView? soundSlider;
    /// <summary>May be absent.</summary>
    public Text? userId;
    public Text? googleButtonText;
    public Text? gameCenterButtonText;
    public GameObject? GooglePlaySignIn;
    public GameObject? GameCenterSignIn;
    /// <summary>The word for what the discount applies to.</summary>
    public string Type = "Cars";
    /// <summary>The row of the name, hidden in an event world.</summary>
    public GameObject? nameRow;
    /// <summary>The settings tab's button that takes the server's saved game; hidden in an event world.</summary>
    public GameObject? restoreDataButton;
    /// <summary>The glory tab's button to the account's achievements; Play Games devices only.</summary>
    public GameObject? achievementsButton;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (Singleton.Claim(ref ins, this)) PlayerName.Renamed += ChangeUsername;
    }

    protected override void Start()
    {
        try
        {
            SetProfileImage();
            ShowFlagAndCountry();
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or KeyNotFoundException)
        {
            Runtime.Log.Warning($"The career page could not show the player's identity: {e.Message}");
        }
    }

    protected override void OnEnable() => UpdateStatsInfo();

    protected override void OnDestroy()
    {
        if (ins == this) PlayerName.Renamed -= ChangeUsername;
        Singleton.Release(ref ins, this);
    }

    public void UpdateStatsInfo()
    {
        var name = UserManager.userName == "-1" ? "" : UserManager.userName;
        Set(userName, name);
        if (!GameManager.IsMainWorld) nameRow?.SetActive(false);
        if (userId is not null) userId.text = "UserID: " + name;

        var current = LevelManager.ins.IsLive() ? LevelManager.ins!.currentLevel.index : 1;
        Set(level, current.ToString(CultureInfo.InvariantCulture));
        var income = RacePathManager.ins.IsLive() ? RacePathManager.ins!.incomePerSec : 0;
        Set(earningPerSec, CommonFunctions.GetShowableCoinWithUnit(income));
        Set(totalEarning, CommonFunctions.GetShowableCoinWithUnit(CoinManager.totalCoinEarned));
        var rankKey = GameManager.IsMainWorld ? SavedKeys.Name(ENUM_prefsKeys.LeaderboardMyRank) : SavedKeys.Name(ENUM_prefsKeys.EventLeaderboardRank);
        Set(rank, RankText(UplayerPrefs.GetString(rankKey, "-1")));

        SetProfileImage();
        ShowFlagAndCountry();
        ShowDiscount();
        ShowRaceEarning();

        restoreDataButton?.SetActive(GameManager.IsMainWorld);
        if (!GameManager.IsMainWorld) return;
        // The device's platform decides which account button shows.
        var gameCenterDevice = GameSettings.Current.GameCenterPlatform;
        GooglePlaySignIn?.SetActive(!gameCenterDevice);
        GameCenterSignIn?.SetActive(gameCenterDevice);
        achievementsButton?.SetActive(!gameCenterDevice);
        var gameCenter = GameCenterServiceManager.ins;
        Set(gameCenterButtonText, gameCenter.IsLive() && gameCenter!.GetConnectionState() ? gameCenter.GetGamerUsername() : GameCenterServiceManager.SignedOutText);
        var play = GooglePlayServiceManager.ins;
        if (play.IsLive() && play!.GetConnectionState()) Set(googleButtonText, play.GetGamerUsername());
        else Set(googleButtonText, TapToLoginText);
    }

    /// <summary>The saved rank as shown: "--" while none is known.</summary>
    public static string RankText(string saved) =>
        string.IsNullOrWhiteSpace(saved) || saved == "-1" || saved == "0" ? NoRankText : saved;

    /// <summary>The discount panel's two texts for an owned step of <paramref name="percentage"/> percent.</summary>
    public static (string Last, string Info) DiscountTexts(int percentage, string type)
    {
        var last = percentage.ToString(CultureInfo.InvariantCulture) + "%  off";
        return (last, "All " + type + "\r\n" + last);
    }

    public static string EarningText(int percentage) =>
        string.Format(CultureInfo.InvariantCulture, "Flight path earning\r\nincrease {0}%", percentage);

    private void ShowDiscount()
    {
        var item = CarDiscountRepository.ins.IsLive() ? CarDiscountRepository.ins!.GetCurrenItem() : default;
        if (!ShowUpgrade(item, discountBack, discountInfoText, SpriteNames.DiscountSteps)) return;
        var (last, info) = DiscountTexts(item.percentage, Type);
        Set(lastDiscountText, last);
        Set(discountInfoText, info);
    }

    private void ShowRaceEarning()
    {
        var item = RaceEarningIncreaseRepository.ins.IsLive() ? RaceEarningIncreaseRepository.ins!.GetCurrenItem() : default;
        if (ShowUpgrade(item, earningsBack, earningInfoText, SpriteNames.EarningSteps)) Set(earningInfoText, EarningText(item.percentage));
    }

    // An owned step is the one record of the ladder that has a colour: its panel shows with the step's picture.
    private static bool ShowUpgrade(STRUCT_shopItemProps item, GameObject? back, Text? info, IReadOnlyList<string> pictures)
    {
        var owned = !string.IsNullOrEmpty(item.hexColor);
        back?.SetActive(owned);
        info?.gameObject.SetActive(owned);
        if (owned) SetPicture(back, pictures, item.index);
        return owned;
    }

    private static void SetPicture(GameObject? panel, IReadOnlyList<string> pictures, int index)
    {
        if (panel?.GetComponent<Image>() is { } image && index >= 0 && index < pictures.Count) image.sprite = pictures[index];
    }

    public void SetProfileImage()
    {
        if (profile is not null && UserManager.ins.IsLive()) profile.sprite = UserManager.ins!.profileImage ?? SpriteNames.SheetBlank;
    }

    public void SetProfileFlag()
    {
        if (flag is null) return;
        var country = CountryRepository.GetCountryByIndex(FlagId).countryName;
        flag.sprite = CountryRepository.ins.IsLive() ? CountryRepository.ins!.GetCountrySprite(country) : null;
    }

    public void SetCountryName() => Set(countryName, CountryLookup.ShownName(CountryRepository.GetCountryByIndex(FlagId).countryName));

    /// <summary>The flag and the country's name of the player's flag number.</summary>
    public void ShowFlagAndCountry()
    {
        SetProfileFlag();
        SetCountryName();
    }

    private static int FlagId => UserManager.ins.IsLive() ? UserManager.ins!.flagId : 0;

    // ---- tabs ----

    public void OpenStats()
    {
        CloseAll();
        stats?.SetActive(true);
        WhiteningStatsNavBackground();
        UpdateStatsInfo();
        ClickSoundFxController.PlayClick();
    }

    public void OpenGlory()
    {
        CloseAll();
        glory?.SetActive(true);
        WhiteningGloryNavBackground();
        ClickSoundFxController.PlayClick();
    }

    /// <summary>The settings tab; its switches show the saved music and sound states as they appear.</summary>
    public void OpenSetting()
    {
        CloseAll();
        setting?.SetActive(true);
        WhiteningSettingNavBackground();
        ClickSoundFxController.PlayClick();
    }

    public void CloseAll()
    {
        stats?.SetActive(false);
        glory?.SetActive(false);
        setting?.SetActive(false);
    }

    public void DarkeningAllNavBackgrounds()
    {
        foreach (var b in (Image?[])[StatsNavBackground, GloryNavBackground, SettingNavBackgorund]) Tint(b, NavButtonDark);
        foreach (var b in (Image?[])[statsBackTitle, gloryBackTitle, settingBackTitle]) Tint(b, NavTitleDark);
        foreach (var t in (Text?[])[stateTitle, gloryTitle, settingTitle]) Tint(t, Color.white);
    }

    public void WhiteningStatsNavBackground() => Whiten(StatsNavBackground, statsBackTitle, stateTitle);
    public void WhiteningGloryNavBackground() => Whiten(GloryNavBackground, gloryBackTitle, gloryTitle);
    public void WhiteningSettingNavBackground() => Whiten(SettingNavBackgorund, settingBackTitle, settingTitle);

    private void Whiten(Image? button, Image? titleBack, Text? title)
    {
        DarkeningAllNavBackgrounds();
        Tint(button, Color.white);
        Tint(titleBack, Color.white);
        Tint(title, Color.white);
    }

    private static void Tint(Graphic? g, Color c)
    {
        if (g is not null) g.color = c;
    }

    // ---- switches ----

    public void ChangeSoundState()
    {
        if (SoundManager.ins.IsLive()) SoundManager.ins!.ChangeSoundFromSettings(!SoundManager.GetSoundState());
    }

    public void ChangeMusicState()
    {
        if (SoundManager.ins.IsLive()) SoundManager.ins!.ChangeMusicFromSettings(!SoundManager.GetMusicState());
    }

    // ---- applying a new name, avatar or flag ----

    public void ChangeUsername() => Set(userName, UserManager.userName);

    /// <summary>The avatar picked in the gallery: shown, kept, and sent to the backend.</summary>
    public void ChangeProfilePicture(string? picture, int id)
    {
        if (profile is not null) profile.sprite = picture;
        if (UserManager.ins.IsLive())
        {
            UserManager.ins!.profileImage = picture;
            UserManager.ins.profileId = id;
        }
        // Kept at once: a choice must not wait for the next save to survive the game being closed.
        UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.ProfileId), id);
        ServerApi.Run(api => api.SetAvatar(id + 1));
    }

    /// <summary>The flag picked in the gallery (item <paramref name="id"/> is country <paramref name="id"/> + 1): shown, kept, and sent.</summary>
    public void ChangeProfileFlag(string? picture, int id)
    {
        if (flag is not null) flag.sprite = picture;
        var n = id + 1;
        Set(countryName, CountryLookup.ShownName(CountryRepository.GetCountryByIndex(n).countryName));
        if (UserManager.ins.IsLive()) UserManager.ins!.flagId = n;
        UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.FlagId), n);
        ServerApi.Run(api => api.SetFlag(n));
    }

    private static void Set(Text? t, string value)
    {
        if (t is not null) t.text = value;
    }
}
