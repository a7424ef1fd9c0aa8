using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game;

/// <summary>The player's identity in memory (name, avatar number, flag number), saved with the game.</summary>
public sealed class UserManager : Component
{
    private const string NameAlphabet = "abcdefghijklmnopqrstuvwxyz0123456789";

    public static UserManager? ins;
    /// <summary>The player's name; "-1" means none yet.</summary>
    public static string userName = "-1";

    /// <summary>The avatar number (0-based).</summary>
    public int profileId;
    /// <summary>The flag number (1-based; 0 = no flag yet).</summary>
    public int flagId;

    [StaticReset]
    private static void ResetStatics()
    {
        ins = null;
        userName = "-1";
    }

    protected override void Awake() => Singleton.Claim(ref ins, this);

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>Ten characters drawn from a-z and 0-9.</summary>
    public static string GenerateNewUserName(RandomSource random) =>
        string.Create(10, random, static (span, r) =>
        {
            for (var i = 0; i < span.Length; i++) span[i] = NameAlphabet[r.Range(0, NameAlphabet.Length)];
        });

    public static void SetUsername(string username) => userName = username;

    public string GetUserName() => userName;
    public int GetProfileId() => profileId;
    public int GetFlagId() => flagId;

    public void SaveUserNameAndProfileId()
    {
        UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.userName), userName);
        UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.ProfileId), profileId);
        UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.FlagId), flagId);
    }

    public IEnumerator LoadPofileId()
    {
        profileId = Math.Max(0, UplayerPrefs.GetInt(WorldKeys.Main(ENUM_prefsKeys.ProfileId), -1));
        yield break;
    }

    public IEnumerator LoadFlagId()
    {
        flagId = Math.Max(0, UplayerPrefs.GetInt(WorldKeys.Main(ENUM_prefsKeys.FlagId), -1));
        yield break;
    }
}
