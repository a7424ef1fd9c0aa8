/*
 * Runs the reward calendar's window: it checks network and clock, shows the days, counts down to
 * the current one and pays it out. Opening starts DailyRewardCall, which passes a list to the
 * calendar manager; the manager's ListApplied event leads through OnListApplied and BuildRows to
 * new rows, drawn by Fill and SetDayLook. A tap goes through ClaimPressed and OnClickedClaime to
 * Claim. The manager holds the progress and hosts the opening, building and claiming routines,
 * since the window may close while they run. listOfElement and rowIndex share one index, the
 * 0-based day of the calendar.
 */
using System.Collections;
using System.Globalization;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Online;
using Zelkor.Game.Rewards;

namespace Zelkor.Game.Ui;

/// <summary>One day of the calendar as the window shows it: a small day (1-6) or a week's large seventh day.</summary>
public sealed class DailyRewardDayItem : Component
{
    /// <summary>
    /// Set by the view for the seventh day; the window picks font sizes by it and leaves the back
    /// light off.
    /// </summary>
    public bool large;
    public Text? daysText;
    public Text? claimText;
    /// <summary>The plate under the claim text (shown with it).</summary>
    public GameObject? claimPill;
    /// <summary>
    /// Runs parallel to imagePrize: entry k describes picture k. A small day has one of each, the
    /// large day three.
    /// </summary>
    public Text[] descriptionText = [];
    public Image[] imagePrize = [];
    public GameObject? dailyClaimedDarkImage;
    public GameObject? boarder;
    public GameObject? backLight;
    public GameObject? status;
    public Button? claimButton;
}

/// <summary>
/// The daily-reward window: opens with the server-synced clock, builds one row per week from the calendar's
/// list, lets the current day be claimed once it is due (else counts down to it) and scrolls to it.
/// </summary>
public sealed class DailyRewardsWindow : Component
{
    public const string NoNetworkText = "Please connect to internet and try again later!";
    public const string NoTimeText = "Please make sure your device time/date is correct and you have internet connectivity.";
    public const string ClaimOfflineText = "Please connect to The internet and try again later!";
    public const string TooEarlyText = "You are not allowed to claim this reward yet! Try again later!";
    /// <summary>
    /// The row count that scroll positions are measured against: three weeks of three rows. A row
    /// past 9 gives a target below 0, which SnapTarget clamps to the bottom.
    /// </summary>
    public const int SnapRows = 9;

    public static DailyRewardsWindow? ins;

    public Transform? rewardWeekParent;
    public ObjectTemplate? rewardWeekItem;
    public ScrollRect? parentScroll;
    public GameObject? netProblemPage;
    public Text? netProblemPageText;
    public readonly List<GameObject> listOfWeekItem = [];
    /// <summary>
    /// The days of all shown weeks in one flat list; rowIndex holds, at the same index, the 1-based
    /// row each day stands in.
    /// </summary>
    public readonly List<DailyRewardDayItem> listOfElement = [];
    public readonly List<int> rowIndex = [];
    /// <summary>
    /// A copy of the manager's DailyRewardsItem taken at each rebuild. Days with a lower index are
    /// claimed, the one equal to it is current, so the rows keep one consistent view until the next
    /// rebuild.
    /// </summary>
    public int latestDailyReward;
    public STRUCT_timeElement remainingTime;
    public string timeCount = "";
    /// <summary>
    /// The current day's row, written by SetDayLook. It keeps its old value when no shown day is
    /// the current one.
    /// </summary>
    public int indexToSnap;
    public float valueToSnap;
    public float yOffset = 100;
    /// <summary>
    /// Scroll position per second, where the whole list spans 0 to 1; at 1 a full scroll takes one
    /// second.
    /// </summary>
    public float scrollSpeed = 1;

    private RoutineHandle? _countdown;
    private RoutineHandle? _snap;
    /// <summary>
    /// Kept from Awake so that OnDestroy unsubscribes from the very object it subscribed to; the
    /// Daily property reads the static instance afresh instead.
    /// </summary>
    private DailyRewardsManager? _daily;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        // A second window that fails to claim the static slot leaves before subscribing, so
        // ListApplied does not build rows twice.
        if (!Singleton.Claim(ref ins, this, wholeObject: false)) return;
        _daily = DailyRewardsManager.instance;
        if (_daily is not null) _daily.ListApplied += OnListApplied;
    }

    protected override void OnDestroy()
    {
        if (_daily is not null) _daily.ListApplied -= OnListApplied;
        Singleton.Release(ref ins, this);
    }

    private static HudEventHandler? Hub => HudEventHandler.ins;
    private static DailyRewardsManager? Daily => DailyRewardsManager.instance;

    /// <summary>
    /// Takes the date held by WebRequest when that is live and the device's UTC time otherwise.
    /// Claim refreshes the former before it compares.
    /// </summary>
    private static long Now => DailyRewardsManager.UnixTimestamp(WebRequest.ins.IsLive() ? WebRequest.ins!.currentDate : DateTime.UtcNow);

    // ---- opening ----

    /// <summary>Called by the hub each time the window opens.</summary>
    public void EnableDailyReward()
    {
        var daily = Daily;
        if (daily is null) return;
        if (!daily.resultUILoeded) Hub?.OpenLoadingPage(false);
        // On the calendar's object: the window may close itself part way.
        daily.StartRoutine(DailyRewardCall(daily));
    }

    private IEnumerator DailyRewardCall(DailyRewardsManager daily)
    {
        if (!ServerApi.CheckInternetConnection())
        {
            NetProblem(NoNetworkText, show: true);
            Hub?.CloseLoadingPage();
            yield break;
        }
        // Two flags, because a callback that reports failure and no callback at all end
        // differently: the first shows the time problem, the second just ends the routine.
        var answered = false;
        var time = false;
        if (WebRequest.ins.IsLive()) yield return WebRequest.ins!.GetText(ok => (answered, time) = (true, ok), false);
        if (!answered) yield break;
        if (!time)
        {
            // The window may have been closed while the request ran, so the problem panel is
            // switched on only if the window is still visible.
            NetProblem(NoTimeText, show: gameObject.activeInHierarchy);
            Hub?.CloseLoadingPage();
            yield break;
        }
        // Undoes what NetProblem did on an earlier failed opening.
        netProblemPage?.SetActive(false);
        parentScroll?.gameObject.SetActive(true);
        if (daily.resultDataLoaded && daily.resultUILoeded) Hub?.CloseLoadingPage();
        if (!DailyRewardsManager.Active) yield break;

        daily.InitKeysOnFirstUse();
        // A cached list is shown straight away. If the backend's list has not been loaded yet, the
        // request below still goes out and its answer replaces these rows.
        if (daily.TryCachedList(out var cached))
        {
            daily.SetDailyRewardListUI(cached);
            Hub?.CloseLoadingPage();
            DailyRewardsManager.FirstTime = false;
        }
        if (!daily.resultDataLoaded)
        {
            if (BackendCalls.Catalogs is { } backend) daily.StartRoutine(backend.GetDailyRewardsList(answer => OnList(daily, answer)));
            else OnList(daily, null);
            // Still true only if there was no cached list and OnList has not run yet; without a
            // backend OnList has just run and cleared it, so the window stays open.
            if (DailyRewardsManager.FirstTime)
            {
                // Without a cached list the first opening closes again while the list loads.
                DailyRewardsManager.FirstTime = false;
                Hub?.CloseLoadingPage();
                Hub?.CloseDailyRewardsWindow();
            }
            DailyRewardsManager.FirstTime = false;
        }
        daily.ClampCurrentDay();
        if (ServerApi.ins.IsLive()) ServerApi.ins!.StartRoutine(ServerApi.ins.UpdateGameInfoMiddle());
    }

    // The list's answer: the backend's on status 200, else the shipped one (asked again only when nothing came back).
    private static void OnList(DailyRewardsManager daily, DailyRewardsUtilities? answer)
    {
        // The answer must be free of errors, have status 200 and hold at least one full week,
        // since rows are built from whole weeks; anything else, null included, falls to the
        // shipped list.
        if (answer is { isError: false, dailyRewardModel.status: 200 } && answer.dailyRewardModel.result.daily.Count >= DailyRewardsManager.DaysPerWeek)
        {
            daily.resultDataLoaded = true;
            daily.SetDailyRewardListUI(answer.dailyRewardModel.result);
            Hub?.CloseLoadingPage();
        }
        else
        {
            if (answer is not null) daily.resultDataLoaded = true;
            daily.SetDailyRewardListUI(DailyRewardsManager.BuiltInList());
        }
        DailyRewardsManager.FirstTime = false;
    }

    /// <summary>
    /// The scroll list is hidden whatever show says; show decides only about the panel. The next
    /// successful opening brings the list back.
    /// </summary>
    private void NetProblem(string text, bool show)
    {
        if (netProblemPageText is not null) netProblemPageText.text = text;
        netProblemPage?.SetActive(show);
        parentScroll?.gameObject.SetActive(false);
    }

    // ---- claiming ----

    /// <summary>The claim of day <paramref name="dailyValue"/> (1-based); a second tap while it is checked pays nothing.</summary>
    public void OnClickedClaime(int dailyValue)
    {
        var daily = Daily;
        if (daily is null || daily.claimInProgress) return;
        if (!ServerApi.CheckInternetConnection())
        {
            Hub?.CloseLoadingPage();
            HudMessages.Show(Runtime, ClaimOfflineText);
            return;
        }
        // Set before the routine starts, so a tap that comes while the time request is pending is
        // turned away above. Claim's finally block clears it.
        daily.claimInProgress = true;
        daily.StartRoutine(Claim(daily, dailyValue));
    }

    private IEnumerator Claim(DailyRewardsManager daily, int dailyValue)
    {
        // Each yield break inside still runs the finally block, so an offline or early claim does
        // not leave claimInProgress set. Such an exit also ends the routine, so the refresh after
        // the block happens only when the claim ran through.
        try
        {
            var time = false;
            if (WebRequest.ins.IsLive()) yield return WebRequest.ins!.GetText(ok => time = ok, false);
            if (!time) yield break;
            // Checked against the time just fetched, not against the button: the countdown that
            // enabled it is only a display.
            if (!DailyRewardsManager.CanClaim(Now))
            {
                HudMessages.Show(Runtime, TooEarlyText);
                yield break;
            }
            InGameNotification.ins?.HideDailyRewardTag();
            daily.dontTurnItOn = true;
            Hub?.OpenLoadingPage(true);
            Hub?.CloseLoadingPage();
            Hub?.CloseDailyRewardsWindow();
            // The reward is added first, so it is paid even without a hub; the hub is needed only
            // for the animation flag. Without a RacePathManager the income passed on is 0.
            if (daily.AddDataValueToGame(dailyValue, RacePathManager.ins?.incomePerSec ?? 0) && Hub is { } hub) hub.playAnimationReward = true;
            var recorded = false;
            if (WebRequest.ins.IsLive()) yield return WebRequest.ins!.GetText(ok => recorded = ok, false);
            if (recorded) daily.RecordClaim(Now);
            LocalNotificationManager.ins?.SetDaillyRewardNotification();
        }
        finally
        {
            daily.claimInProgress = false;
        }
        // The rows follow the next day when the window shows again.
        if (daily.TryCachedList(out var list)) daily.SetDailyRewardListUI(list);
    }

    // ---- rows ----

    private void OnListApplied()
    {
        // The old countdown would write into rows about to be replaced. Building runs on the
        // manager's object, so it also works while the window is inactive.
        if (_countdown is not null) StopRoutine(_countdown);
        _daily?.StartRoutine(BuildRows());
    }

    /// <summary>
    /// Drops the rows together with both lists that index them, and stops the countdown and the
    /// scroll, which depend on those rows.
    /// </summary>
    public void ClearPage()
    {
        foreach (var week in listOfWeekItem) Destroy(week);
        listOfWeekItem.Clear();
        listOfElement.Clear();
        rowIndex.Clear();
        Hub?.CloseLoadingPage();
        if (_countdown is not null) StopRoutine(_countdown);
        if (_snap is not null) StopRoutine(_snap);
        _countdown = _snap = null;
    }

    private IEnumerator BuildRows()
    {
        yield return new WaitForEndOfFrame();
        var daily = Daily;
        if (daily is not null && daily.dailRewardResult.daily.Count > 0)
        {
            CreateElementOfDaily(daily.dailRewardResult);
            // Must follow CreateElementOfDaily, because SetDayLook sets indexToSnap while the rows
            // are filled.
            SnapToValue(indexToSnap, SnapRows);
            Hub?.CloseLoadingPage();
        }
        if (daily is not null) daily.resultUILoeded = true;
    }

    public void CreateElementOfDaily(DailRewardResult list)
    {
        // Taken before any day is filled, since SetDayLook compares each index with it.
        latestDailyReward = DailyRewardsManager.DailyRewardsItem;
        ClearPage();
        if (rewardWeekParent is null || rewardWeekItem is null) return;
        // Integer division drops an unfinished week: with seven days a week, 30 shown days give 4
        // weeks and the last 2 days get no row.
        var weeks = DailyRewardsManager.ShownDays(list) / DailyRewardsManager.DaysPerWeek;
        for (var w = 0; w < weeks; w++)
        {
            var week = Instantiate(rewardWeekItem, rewardWeekParent);
            week.SetActive(true);
            week.transform.Find("Title")!.gameObject.GetComponent<Text>()!.text = "Week " + (w + 1).ToString(CultureInfo.InvariantCulture);
            var days = week.GetComponentsInChildren<DailyRewardDayItem>(includeInactive: true);
            for (var j = 0; j < days.Count; j++)
            {
                if (days[j].daysText is { } label) label.text = "Day " + (j + 1).ToString(CultureInfo.InvariantCulture);
                listOfElement.Add(days[j]);
                // Three rows per week, counted from 1 through the whole list: in the second week
                // (w = 1) the fifth day (j = 4) is in row 3 * 1 + 2 = 5.
                rowIndex.Add(3 * w + (j < 3 ? 1 : j < 6 ? 2 : 3));
            }
            listOfWeekItem.Add(week);
        }
        // Runs once the list of elements is complete. It needs a list entry for each element,
        // which is why the week count above comes from the same list.
        for (var i = 0; i < listOfElement.Count; i++) Fill(i, list.daily[i]);
    }

    private void Fill(int i, ResultDaily day)
    {
        var item = listOfElement[i];
        // The loop goes over the slots, not the rewards: slots without a reward are hidden, and
        // rewards beyond the last slot are not shown, so a small day shows only its first.
        for (var k = 0; k < item.imagePrize.Length; k++)
        {
            var prize = k < day.rewards.Count ? day.rewards[k] : null;
            item.imagePrize[k].gameObject.SetActive(prize is not null);
            item.descriptionText[k].gameObject.SetActive(prize is not null);
            if (prize is null) continue;
            item.imagePrize[k].sprite = PrizePicture(prize.type);
            item.descriptionText[k].text = DailyRewardsManager.Describe(prize);
        }
        SetDayLook(i);
    }

    /// <summary>The prize pictures by type 1..8.</summary>
    public static string PrizePicture(int type) => type switch
    {
        1 => SpriteNames.IconBoostX5,
        2 => SpriteNames.IconBoostX2,
        3 => SpriteNames.BoxUltimate,
        4 => SpriteNames.Diamond,
        5 => SpriteNames.BoxBonus,
        6 => SpriteNames.Coin,
        7 => SpriteNames.CoinStack,
        8 => SpriteNames.CoinStack,
        _ => SpriteNames.IconGift,
    };

    // Claimed days are dimmed with a tick, the current day is claimable or counts down, later days only show their prizes.
    private void SetDayLook(int i)
    {
        var item = listOfElement[i];
        // Highlights are cleared first because this method runs again on the same item when a
        // countdown ends.
        item.boarder?.SetActive(false);
        item.backLight?.SetActive(false);
        if (i < latestDailyReward)
        {
            if (item.claimButton is not null) item.claimButton.interactable = false;
            item.dailyClaimedDarkImage?.SetActive(true);
            item.status?.SetActive(true);
            item.claimPill?.SetActive(false);
            return;
        }
        item.dailyClaimedDarkImage?.SetActive(false);
        item.status?.SetActive(false);
        if (i != latestDailyReward)
        {
            item.claimPill?.SetActive(false);
            if (item.claimButton is not null) item.claimButton.interactable = false;
            return;
        }
        indexToSnap = rowIndex[i];
        // The time left until the last reward time plus the waiting time. Without a TimeManager it
        // is all zeros, which Open takes as due; Claim still does its own check.
        remainingTime = TimeManager.ins.IsLive()
            ? TimeManager.ins!.TimeStampToTimeElement(DailyRewardsManager.DailyRewardsTime + (double)DailyRewardsManager.ClaimTime)
            : default;
        item.claimPill?.SetActive(true);
        if (Open(remainingTime))
        {
            if (item.claimText is { } t) (t.text, t.fontSize) = ("Claim", item.large ? 34 : 28);
            if (item.claimButton is { } b)
            {
                b.interactable = true;
                // The same item can become due more than once, and without this each pass would
                // add another handler to the tap.
                b.onClick.RemoveAllListeners();
                b.onClick.AddListener(() => ClaimPressed(item));
            }
            item.boarder?.SetActive(true);
            if (!item.large) item.backLight?.SetActive(true);
        }
        else
        {
            if (item.claimButton is not null) item.claimButton.interactable = false;
            if (item.claimText is { } t) t.fontSize = item.large ? 26 : 22;
            if (_countdown is not null) StopRoutine(_countdown);
            // An inactive object cannot run routines, so with the window closed the countdown goes
            // to the manager's object.
            _countdown = (isActiveAndEnabled ? this : (Component?)_daily)?.StartRoutine(SetTimerText(i));
        }
    }

    private void ClaimPressed(DailyRewardDayItem item)
    {
        var daily = Daily;
        if (daily is null) return;
        if (!item.large) daily.sevethDayCount = 0;
        // DailyRewardsItem is 0-based and is read at the moment of the tap; the claim expects the
        // day counted from 1.
        OnClickedClaime(DailyRewardsManager.DailyRewardsItem + 1);
        if (item.large) daily.sevethDayCount = 3;
    }

    /// <summary>
    /// Due when no part is above zero, so negative parts from a moment already past count as due
    /// too.
    /// </summary>
    private static bool Open(STRUCT_timeElement t) => t.H <= 0 && t.M <= 0 && t.S <= 0;

    /// <summary>The current day's countdown, one step a second; it turns the day claimable when it runs out.</summary>
    public IEnumerator SetTimerText(int i)
    {
        while (true)
        {
            if (Open(remainingTime))
            {
                // SetDayLook measures the remaining time anew, so if the clock says it is still
                // too early, a fresh countdown starts instead of the claim.
                SetDayLook(i);
                yield break;
            }
            // Steps before it shows: from 00 : 00 : 01 the label reads 00 : 00 : 00 for one
            // second, and the next round finds the day due.
            remainingTime = Step(remainingTime);
            timeCount = Format(remainingTime);
            // The index is checked because the lists can be cleared while a countdown is waiting.
            if (i < listOfElement.Count && listOfElement[i].claimText is { } t) t.text = timeCount;
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>
    /// Takes one second off, borrowing from minutes and then hours: 1:00:00 becomes 0:59:59. At
    /// zero it stays at zero. The argument is a copy, so the caller must store the result.
    /// </summary>
    public static STRUCT_timeElement Step(STRUCT_timeElement t)
    {
        if (t.S > 0) t.S--;
        else if (t.M > 0) (t.M, t.S) = (t.M - 1, 59);
        else if (t.H > 0) (t.H, t.M, t.S) = (t.H - 1, 59, 59);
        return t;
    }

    public static string Format(STRUCT_timeElement t) =>
        t.H.ToString("00", CultureInfo.InvariantCulture) + " : " + t.M.ToString("00", CultureInfo.InvariantCulture) + " : " + t.S.ToString("00", CultureInfo.InvariantCulture);

    // ---- scrolling to the current day ----

    /// <summary>The list position of a row: near the top rows snap to the top, late rows scroll towards the bottom.</summary>
    public static float SnapTarget(int index, int total, out float offset)
    {
        // Position 1 is the top of the list and 0 the bottom, and total must not be 0. With 9
        // rows, row 1 gives a = 0.89, offset -0.16 and a target clamped to 1; row 5 gives 0.44,
        // 0.02 and 0.42; row 9 gives 0, 0.2 and a target clamped to 0. The offset thus pushes
        // early rows up and late rows down.
        var a = 1f - (float)index / total;
        offset = 0.2f - 0.4f * Math.Clamp(a, 0, 1);
        return Math.Clamp(a - offset, 0, 1);
    }

    public void SnapToValue(int index, int total)
    {
        valueToSnap = SnapTarget(index, total, out yOffset);
        if (_snap is not null) StopRoutine(_snap);
        // The older scroll is stopped first, or two loops would move the same position. While the
        // window is inactive only the target is stored and nothing scrolls.
        if (isActiveAndEnabled) _snap = StartRoutine(Snap());
    }

    private IEnumerator Snap()
    {
        // Holds the scroll back while the splash screen or the consent page is showing.
        while (HudEventHandler.IsShowing(SplashManager.ins?.splashScreenPage) || HudEventHandler.IsShowing(ConsentMenu.staticMenu))
            yield return new WaitForSeconds(0.1f);
        yield return new WaitForSeconds(0.2f);
        if (parentScroll is null) yield break;
        // With 9 rows this covers rows 1 and 2, with targets 1 and 0.89, which jump to the top;
        // row 3, at 0.73, is scrolled to.
        if (valueToSnap > 0.8f)
        {
            parentScroll.verticalNormalizedPosition = 1;
            yield break;
        }
        // The direction is fixed before the loop, so passing the target ends the scroll instead of
        // turning it back. The final position may be off by up to one frame's step, and
        // scrollSpeed must be above 0 for the loop to end.
        var up = parentScroll.verticalNormalizedPosition < valueToSnap;
        while (up ? parentScroll.verticalNormalizedPosition < valueToSnap : parentScroll.verticalNormalizedPosition > valueToSnap)
        {
            var step = scrollSpeed * (float)Runtime.Clock.DeltaTime;
            parentScroll.verticalNormalizedPosition += up ? step : -step;
            yield return null;
        }
    }
}
