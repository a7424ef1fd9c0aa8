using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;

namespace Zelkor.Game.Shop;

/// <summary>
/// The membership: a timed status that enlarges the lot and the race, speeds the vehicles and pays more
/// offline. The state is decided anew at every start from the saved end of the term; it does not count down
/// while the game runs. Survives scene changes.
/// </summary>
public sealed class MemberShipManager : Component, IMembership
{
    public static MemberShipManager? ins;

    /// <summary>Seconds left of the term, fixed when the state is decided.</summary>
    public float remainingTime;
    /// <summary>End of the term in seconds since 1970-01-01 UTC.</summary>
    public double expiredTime;
    public bool isMember;
    public string memberSku = "membership";
    public string memberPrice = "$4.99";
    public string memberDuration = "7";
    public bool memberActive = true;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        Membership.Register(this);
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        Membership.Release(this);
        Singleton.Release(ref ins, this);
    }

    bool IMembership.IsMember => isMember;
    float IMembership.RemainingTime => remainingTime;

    private double NowUnix => (Runtime.Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds;

    public bool GetIsMember() => isMember;
    public float GetSubscriptionRemainigTime() => remainingTime;
    public double GetSubscriptionExpiredTime() => expiredTime;
    public void SetSubscriptionRemainingTime(float seconds) => remainingTime = seconds;
    public void SetSubscriptionExpiredTime(double unixSeconds) => expiredTime = unixSeconds;

    /// <summary>
    /// Decides the state at start. With a known term (the store's receipt) its end decides and is saved;
    /// otherwise the saved end decides: absent means no member.
    /// </summary>
    public void LoadMemberShipData(double? knownTermEnd = null)
    {
        var now = NowUnix;
        if (knownTermEnd is { } end)
        {
            if (end > now)
            {
                expiredTime = end;
                remainingTime = (float)(end - now);
                UplayerPrefs.SetFloat(WorldKeys.Main(ENUM_prefsKeys.ExpiredTime), (float)end);
                UplayerPrefs.SetFloat(WorldKeys.Main(ENUM_prefsKeys.RemainingTime), remainingTime);
                UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.BannerUser), 0);
                isMember = true;
            }
            else
            {
                UplayerPrefs.SetFloat(WorldKeys.Main(ENUM_prefsKeys.ExpiredTime), -1f);
                UplayerPrefs.SetFloat(WorldKeys.Main(ENUM_prefsKeys.RemainingTime), -1f);
                isMember = false;
            }
            return;
        }
        var saved = UplayerPrefs.GetFloat(WorldKeys.Main(ENUM_prefsKeys.ExpiredTime), -1f);
        if (saved == -1f)
        {
            isMember = false;
            return;
        }
        expiredTime = saved;
        remainingTime = (float)(saved - now);
        isMember = remainingTime > 0;
    }

    /// <summary>For a member, the daily member diamonds (once per day, kept by the diamond wallet).</summary>
    public void AddDailyDiamond()
    {
        if (isMember && DiamondManager.ins.IsLive()) DiamondManager.ins!.AddDailyDiamond();
    }

    public void SaveMemberShipData() => UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.SignMemberShip), isMember ? 1 : 0);

    /// <summary>Ends the membership (sign-out): the term's keys go, the larger lot stays until its next rebuild.</summary>
    public void RemoveMemberShipData()
    {
        UplayerPrefs.DeleteByKey(WorldKeys.Main(ENUM_prefsKeys.ExpiredTime));
        UplayerPrefs.DeleteByKey(WorldKeys.Main(ENUM_prefsKeys.RemainingTime));
        UplayerPrefs.DeleteByKey(WorldKeys.Main(ENUM_prefsKeys.SignMemberShip));
        expiredTime = 0;
        remainingTime = 0;
        isMember = false;
    }
}
