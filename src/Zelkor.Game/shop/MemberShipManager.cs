using System.Collections;
using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Platform;

namespace Zelkor.Game.Shop;

/// <summary>
/// The membership: a timed status that enlarges the lot and the race, speeds the vehicles and pays more
/// offline. Taking it grants it at once; the state is decided anew at every start from the saved end of the
/// term and does not count down while the game runs. Survives scene changes.
/// </summary>
public sealed class MemberShipManager : Component, IMembership
{
    public const int StartDiamonds = 10;
    /// <summary>The term when the catalog's duration is no whole number of days.</summary>
    public const int DefaultTermDays = 7;
    public const string ProductTitle = "VIP Membership";

    public static MemberShipManager? ins;

    /// <summary>Raised when the membership turns on in this run; the lot, the race and the VIP tab follow it.</summary>
    public static event Action? Activated;

    /// <summary>Seconds left of the term, fixed when the state is decided.</summary>
    public float remainingTime;
    /// <summary>End of the term in whole seconds since 1970-01-01 UTC.</summary>
    public double expiredTime;
    public bool isMember;
    public string memberSku = "membership";
    public string memberPrice = "$4.99";
    public string memberDuration = "7";
    public bool memberActive = true;

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        Activated = null;
        Deactivated = null;
    }

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
        Membership.Register(this);
        DontDestroyOnLoad(gameObject);
    }

    protected override void Start() => LoadMembershipData();

    protected override void OnDestroy()
    {
        Membership.Release(this);
        Singleton.Release(ref ins, this);
    }

    bool IMembership.IsMember => isMember;
    float IMembership.RemainingTime => remainingTime;

    private long NowUnix => (long)Math.Floor((Runtime.Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds);

    public bool GetIsMember() => isMember;
    public float GetSubscriptionRemainigTime() => remainingTime;
    public double GetSubscriptionExpiredTime() => expiredTime;
    public void SetSubscriptionRemainingTime(float seconds) => remainingTime = seconds;
    public void SetSubscriptionExpiredTime(double unixSeconds) => expiredTime = unixSeconds;

    /// <summary>The product the store is asked for.</summary>
    public StoreProduct Product => new(memberSku, $"{ProductTitle} ({TermDays} days)", memberPrice);

    /// <summary>The term's length: the catalog's duration in days.</summary>
    public int TermDays =>
        int.TryParse(memberDuration, NumberStyles.Integer, CultureInfo.InvariantCulture, out var days) && days > 0 ? days : DefaultTermDays;

    /// <summary>The player took the membership: a new term from now, no banner, and all the membership's effects.</summary>
    public void StartMemberSignIn()
    {
        var now = NowUnix;
        var end = now + (long)TermDays * 86400;
        expiredTime = end;
        remainingTime = end - now;
        SaveTerm(end, end - now);
        UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.BannerUser), 0);
        ActiveMemberShip(true);
        IAP.BannerManager.ins?.DestroyBannerAfterPurchase();
    }

    /// <summary>Turns the membership on with all its effects; nothing happens for a member.</summary>
    public void ActiveMemberShip(bool addDiamond)
    {
        if (isMember) return;
        isMember = true;
        SaveMemberShipData();
        CarRepository.MemberShipCarsSpeed();
        Activated?.Invoke();
        if (DiamondManager.ins.IsLive())
        {
            DiamondManager.ins!.AddFreeDiamond(StartDiamonds);
            DiamondManager.ins.SetLastDiamondTime();
        }
    }

    /// <summary>
    /// Decides the state at start. With a known term (a store receipt) its end decides and is saved;
    /// otherwise the saved end decides: absent means no member.
    /// </summary>
    public void LoadMemberShipData(double? knownTermEnd = null)
    {
        var now = NowUnix;
        if (knownTermEnd is { } known)
        {
            var end = Math.Floor(known);
            if (end > now)
            {
                expiredTime = end;
                remainingTime = (float)(end - now);
                SaveTerm(end, end - now);
                UplayerPrefs.SetInt(WorldKeys.Main(ENUM_prefsKeys.BannerUser), 0);
                isMember = true;
            }
            else
            {
                SaveTerm(-1, -1);
                isMember = false;
            }
            return;
        }
        var saved = ReadSavedEnd();
        if (saved is not { } savedEnd)
        {
            isMember = false;
            return;
        }
        expiredTime = savedEnd;
        remainingTime = (float)(savedEnd - now);
        isMember = remainingTime > 0;
    }

    // The end is kept as whole seconds; older saves hold a single-precision float text, which reads too.
    private double? ReadSavedEnd()
    {
        var text = UplayerPrefs.GetString(WorldKeys.Main(ENUM_prefsKeys.ExpiredTime), "-1");
        if (text == "-1") return null;
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var end) && double.IsFinite(end) ? end : 0;
    }

    private static void SaveTerm(double end, double remaining)
    {
        UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.ExpiredTime), end.ToString("0", CultureInfo.InvariantCulture));
        UplayerPrefs.SetString(WorldKeys.Main(ENUM_prefsKeys.RemainingTime), remaining.ToString("0", CultureInfo.InvariantCulture));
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
        Deactivated?.Invoke();
    }

    /// <summary>Asks the backend for the membership offer; a failed or refused answer keeps the built-in one.</summary>
    public void LoadMembershipData()
    {
        if (BackendCalls.Catalogs is { } catalogs) StartRoutine(catalogs.GetMembershipData(OnCatalog));
    }

    public void OnCatalog(MemberShipUtilities? answer)
    {
        if (answer is not { isError: false, membershipModel: { status: 200, result: var offer } }) return;
        (memberSku, memberPrice, memberDuration, memberActive) = (offer.sku, offer.price, offer.duration, offer.is_active);
    }

    /// <summary>Raised when a sign-out ends the membership (the VIP tab shows the offer again).</summary>
    public static event Action? Deactivated;
}
