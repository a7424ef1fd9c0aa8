using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Online;

namespace Zelkor.Game.Ui;

/// <summary>The avatar gallery: the avatar list cut from the picture sheet, its items in pages of 30, and a new player's random avatar.</summary>
public sealed class ProfileGalleryManager : Component
{
    /// <summary>Places in the avatar list.</summary>
    public const int length = SpriteNames.SheetAvatars;
    public const int PageSize = 30;
    /// <summary>A new player's avatar is one of the first this many.</summary>
    public const int RandomAvatars = 20;

    public static ProfileGalleryManager? ins;

    /// <summary>The scroll list's item parent.</summary>
    public Transform? content;
    public ObjectTemplate? itemPrefab;
    /// <summary>The avatars by number (null until built; empty places stay null).</summary>
    public string?[]? profiles;
    /// <summary>The end of the next page.</summary>
    public int loadedPic = PageSize;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (Singleton.Claim(ref ins, this)) PlayerName.Registered += SetRandomProfilePicture;
    }

    protected override void Start() => profiles = PictureLists.Avatars(CountryRepository.sprites);

    protected override void OnDestroy()
    {
        if (ins == this) PlayerName.Registered -= SetRandomProfilePicture;
        Singleton.Release(ref ins, this);
    }

    /// <summary>The avatar list once it is built.</summary>
    public static string?[]? List => ins.IsLive() ? ins!.profiles : null;

    /// <summary>Adds the next page of up to 30 avatars; once all are listed it adds nothing.</summary>
    public void LoadProfileGallery()
    {
        if (profiles is null || content is null || itemPrefab is null) return;
        var start = loadedPic - PageSize;
        if (start >= profiles.Length) return;
        for (var id = start; id < Math.Min(loadedPic, profiles.Length); id++)
        {
            var item = Instantiate(itemPrefab, content).GetComponent<ProfileController>();
            item?.SetPictureAndId(profiles[id], id);
        }
        loadedPic += PageSize;
    }

    /// <summary>Removes every item; the next page starts again at avatar 0.</summary>
    public void CleanContent()
    {
        if (content is not null)
            foreach (var child in content.Children.ToArray()) Destroy(child.gameObject);
        loadedPic = PageSize;
    }

    /// <summary>A new player's avatar: one of the first 20, kept and sent to the backend.</summary>
    public void SetRandomProfilePicture()
    {
        var a = Runtime.Random.Range(0, RandomAvatars);
        var user = UserManager.ins;
        if (user.IsLive())
        {
            user!.profileImage = profiles is { } list && a < list.Length ? list[a] : null;
            user.profileId = a;
        }
        UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.avatarID), a);
        ServerApi.Run(api => api.SetAvatar(a + 1));
    }
}

/// <summary>One item of the avatar gallery; a tap makes it the player's avatar.</summary>
public sealed class ProfileController : Component
{
    public Image? profilePicture;
    /// <summary>The avatar number.</summary>
    public int id;

    public void SetPictureAndId(string? pic, int id)
    {
        if (profilePicture is not null) profilePicture.sprite = pic;
        this.id = id;
    }

    public void ChangeProfilePicture()
    {
        if (CareerHudManager.ins.IsLive()) CareerHudManager.ins!.ChangeProfilePicture(profilePicture?.sprite, id);
        HudEventHandler.ins?.CloseProfileGallery();
    }
}
