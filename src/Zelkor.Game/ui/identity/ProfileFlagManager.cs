using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Online;

namespace Zelkor.Game.Ui;

/// <summary>
/// The flag gallery: the flag list cut from the picture sheet, its items in pages of 32, the default flag of
/// a new player and, until the player picks one, the flag of the country the backend sees the player in.
/// </summary>
public sealed class ProfileFlagManager : Component
{
    /// <summary>Places in the flag list.</summary>
    public const int length = SpriteNames.SheetFlags;
    /// <summary>The flag number of a player who has none yet (the country row for players abroad).</summary>
    public const int DefaultFlagId = 280;
    public const string UserSetFlag = "TRUE";
    public const string NotUserSetFlag = "FALSE";
    public const string NoLocation = "N/A";
    private const int Page = 32;

    public static ProfileFlagManager? ins;

    public Transform? content;
    public ObjectTemplate? itemPrefab;
    /// <summary>The flags by picture number (null until built; empty places stay null).</summary>
    public string?[]? profiles;
    /// <summary>Flag items made so far (nothing reads it).</summary>
    public int picLoadedCounter;
    public bool anyMoreFlag = true;
    public int loadedPic = Page;
    public int eachScroll = Page;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void Start()
    {
        LoadPictureFromStorage();
        var flagKey = WorldKeys.Main(ENUM_prefsKeys.FlagId);
        if (!UplayerPrefs.HasKey(flagKey))
        {
            UplayerPrefs.SetInt(flagKey, DefaultFlagId);
            if (UserManager.ins.IsLive()) UserManager.ins!.flagId = DefaultFlagId;
            UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.IsUserSetFlag), NotUserSetFlag);
        }
        if (!PlayerPickedFlag) ServerApi.Run(api => api.GetMyRankFromDatabase(OnRankAnswer));
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>The flag list once it is built.</summary>
    public static string?[]? List => ins.IsLive() ? ins!.profiles : null;

    private static bool PlayerPickedFlag =>
        UplayerPrefs.GetString(WorldKeys.Main(ENUM_prefsKeys.IsUserSetFlag), "-1") != NotUserSetFlag;

    public void LoadPictureFromStorage() => profiles = PictureLists.Flags(CountryRepository.sprites);

    // The backend's idea of where the player is sets the flag, as long as the player has not picked one;
    // a pick made while the answer was on its way wins.
    private void OnRankAnswer(Dictionary<string, string> answer)
    {
        if (!IsAlive || PlayerPickedFlag) return;
        if (!answer.TryGetValue("location", out var location) || location == NoLocation) return;
        var row = CountryRepository.GetCountryIndexByName(location);
        if (!CountryLookup.Matches(row, location)) return;
        var flag = row.countryIndex + 1;
        UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.FlagId), flag);
        // The leaderboard window's own-flag image (LeaderBoardHudManager.yourNationality) takes
        // GetCountrySprite(row.countryName) here once the leaderboard window is in the game.
        if (UserManager.ins.IsLive()) UserManager.ins!.flagId = flag;
        if (CareerHudManager.ins.IsLive()) CareerHudManager.ins!.ShowFlagAndCountry();
    }

    /// <summary>Adds the next page of up to 32 flags; the call after the last page only notes that none are left.</summary>
    public void LoadProfileGallery()
    {
        if (!anyMoreFlag || profiles is null || content is null || itemPrefab is null) return;
        for (var j = loadedPic - eachScroll; j < loadedPic; j++)
        {
            var item = Instantiate(itemPrefab, content).GetComponent<FlagController>();
            picLoadedCounter++;
            item?.SetPictureAndId(profiles[j], j, 1, 1, 1);
        }
        if (loadedPic == profiles.Length) anyMoreFlag = false;
        else if (profiles.Length - loadedPic < eachScroll)
        {
            eachScroll = profiles.Length - loadedPic;
            loadedPic = profiles.Length;
        }
        else loadedPic += eachScroll;
    }

    /// <summary>Removes every item; paging starts again at the first flag.</summary>
    public void CleanContent()
    {
        if (content is not null)
            foreach (var child in content.Children.ToArray()) Destroy(child.gameObject);
        anyMoreFlag = true;
        loadedPic = Page;
        eachScroll = Page;
    }
}

/// <summary>One item of the flag gallery: the flag and the country's name; a tap makes it the player's flag.</summary>
public sealed class FlagController : Component
{
    /// <summary>Kept for the item's colour change; nothing uses it.</summary>
    public int changeCollor;
    public Image? flagPicture;
    /// <summary>The item's position, which is its country row.</summary>
    public int id;
    public Text? countryNameText;

    public void SetPictureAndId(string? pic, int id, float r, float g, float b)
    {
        if (flagPicture is not null) flagPicture.sprite = pic;
        this.id = id;
        // An item without a country row shows its flag without a name.
        var countries = CountryRepository.countries;
        if (id < 0 || id >= countries.Length || countryNameText is null) return;
        countryNameText.text = countries[id].countryName;
        countryNameText.color = new Color(r, g, b, 1f);
    }

    public void ChangeFlagPicture()
    {
        UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.IsUserSetFlag), ProfileFlagManager.UserSetFlag);
        if (CareerHudManager.ins.IsLive()) CareerHudManager.ins!.ChangeProfileFlag(flagPicture?.sprite, id);
        // The leaderboard window's own-flag image (LeaderBoardHudManager.yourNationality) shows this
        // flag here once the leaderboard window is in the game.
        HudEventHandler.ins?.CloseFlagGallery();
    }
}
