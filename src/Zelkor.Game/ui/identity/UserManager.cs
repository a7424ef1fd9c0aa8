using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Game.Core;

namespace Zelkor.Game.Ui;

/// <summary>The player's identity in memory (name, avatar number, flag number), saved with the game.</summary>
public sealed class UserManager : Component
{
    public static UserManager? ins;
    /// <summary>The player's name; "-1" means none yet.</summary>
    public static string userName { get => PlayerName.Current; set => PlayerName.Current = value; }

    /// <summary>The avatar number (0-based).</summary>
    public int profileId;
    /// <summary>The avatar's picture, once the avatar list exists.</summary>
    public string? profileImage;
    /// <summary>The flag number (1-based; 0 = no flag yet).</summary>
    public int flagId;

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
    }

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>Ten characters drawn from a-z and 0-9.</summary>
    public static string GenerateNewUserName(RandomSource random) => PlayerName.Generate(random);

    public static void SetUsername(string username) => userName = username;

    public string GetUserName() => userName;
    public int GetProfileId() => profileId;
    public int GetFlagId() => flagId;
    public string? GetProfileImage() => profileImage;

    public void SetProfileInfo(string? pic, int index) => (profileImage, profileId) = (pic, index);

    public void SetFlagInfo(string? pic, int index) => flagId = index;

    public void SaveUserNameAndProfileId()
    {
        UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.userName), userName);
        UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.ProfileId), profileId);
        UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.FlagId), flagId);
    }

    /// <summary>The saved avatar (none: 0), its picture once the avatar list exists; a number past the list is its last.</summary>
    public IEnumerator LoadPofileId()
    {
        // A damaged negative number would point before the list; it reads as the first avatar.
        profileId = Math.Max(0, UplayerPrefs.GetInt(WorldKeys.Main(ENUM_prefsKeys.ProfileId), -1));
        while (ProfileGalleryManager.List is null) yield return new WaitForSeconds(2f);
        var avatars = ProfileGalleryManager.List;
        if (avatars.Length == 0) yield break;
        if (profileId > avatars.Length - 1) profileId = avatars.Length - 1;
        profileImage = avatars[profileId];
    }

    /// <summary>The saved flag (none: 0) once the flag list exists; a number past the flags is the last flag.</summary>
    public IEnumerator LoadFlagId()
    {
        flagId = Math.Max(0, UplayerPrefs.GetInt(WorldKeys.Main(ENUM_prefsKeys.FlagId), -1));
        while (ProfileFlagManager.List is null) yield return new WaitForSeconds(2f);
        if (flagId > ProfileFlagManager.length) flagId = ProfileFlagManager.length;
    }
}
