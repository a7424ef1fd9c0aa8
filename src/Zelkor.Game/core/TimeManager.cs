using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Game.Online;

namespace Zelkor.Game.Core;

/// <summary>A remaining time as whole hours (not reduced to days), minutes and seconds.</summary>
public struct STRUCT_timeElement
{
    public int H;
    public int M;
    public int S;

    public STRUCT_timeElement(int h, int m, int s)
    {
        H = h;
        M = m;
        S = s;
    }

    public override readonly string ToString() => $"{H}:{M}:{S}";
}

/// <summary>
/// The main scene's clock component: the game's time units read from the engine clock, and the absence
/// measured at start-up that the boosters subtract from their saved banks.
/// </summary>
[WakeOrder(WakeOrders.ClockAndDevelopment)]
public sealed partial class TimeManager : Component
{
    public static TimeManager? ins;
    /// <summary>The absence of the last start-up load in seconds, after its cap.</summary>
    public static int absceneSeconds;

    public static readonly DateTime Epoch2010 = new(2010, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public static readonly DateTime UnixEpoch = DateTime.UnixEpoch;

    public DateTime epochStart;

    [StaticReset]
    private static void ResetStatics()
    {
        Singleton.Reset(ref ins);
        absceneSeconds = 0;
    }

    protected override void Awake()
    {
        epochStart = Epoch2010;
        Singleton.Claim(ref ins, this);
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    /// <summary>Days from 2010-01-01 to the device's local date.</summary>
    public int Today() => DayNumber(Runtime.Clock.LocalNow);

    /// <summary>Whole seconds from 2010-01-01 UTC to the device's UTC now.</summary>
    public int CurrentTime_seconds() => SecondsSince2010(Runtime.Clock.UtcNow);

    /// <summary>Whole seconds from 0001-01-01 to the device's UTC now.</summary>
    public long CurrentUTCTimeSeconds() => SecondsSinceYear1(Runtime.Clock.UtcNow);

    /// <summary>Time left from the server-synced clock to a Unix second; zero unless it lies ahead.</summary>
    public STRUCT_timeElement TimeStampToTimeElement(double timeStamp) =>
        TimeLeft(UnixEpoch.AddSeconds(timeStamp), WebRequest.ins.IsLive() ? WebRequest.ins!.currentDate : Runtime.Clock.UtcNow);

    /// <summary>The same against the device's UTC clock.</summary>
    public STRUCT_timeElement TimeStampToTimeElementOffline(double timeStamp) =>
        TimeLeft(UnixEpoch.AddSeconds(timeStamp), Runtime.Clock.UtcNow);

    public static int DayNumber(DateTime local) => (int)(local.Date - Epoch2010.Date).TotalDays;

    public static int SecondsSince2010(DateTime utc) => (int)Math.Floor((utc - Epoch2010).TotalSeconds);

    public static long SecondsSinceYear1(DateTime utc) => utc.Ticks / TimeSpan.TicksPerSecond;

    public static STRUCT_timeElement TimeLeft(DateTime target, DateTime now)
    {
        var span = target - now;
        var whole = (long)Math.Floor(span.TotalSeconds);
        if (whole <= 0) return default;
        return new STRUCT_timeElement((int)Math.Min(int.MaxValue, whole / 3600), (int)(whole / 60 % 60), (int)(whole % 60));
    }
}
