/*
 * Runs two parallel list flows, ShowMyRank and OpenTournamentWindow, which switch the view at once
 * and then fetch only if their period has passed. A fetch connects, writes the player's own
 * record, lists the rows, saves them to a cache file and fills the board. A failed step ends in
 * TryLoadOfflineLB or TryLoadOfflineLBMyRank, which show the cache or the problem page. Both flows
 * share the board, the server controller and the saved rank, while each keeps its own time stamp,
 * period, rank list and cache flag. Life is checked again after each server await, since the
 * handler may be destroyed meanwhile.
 */
using System.Globalization;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Online;
using Zelkor.Game.Platform;

namespace Zelkor.Game.Ui;

// The leaderboard window's tabs and fetches: the around-me list it opens on, the top list, the player's
// record written first, the two cache files that stand in when a fetch fails, and the retry.
public sealed partial class HudEventHandler
{
    /// <summary>
    /// The level is spelled out in this text, so it must change together with LeaderboardLevel.
    /// </summary>
    public const string UnlocksText = "Unlocks at lvl 7";
    public const int LeaderboardLevel = 7;
    /// <summary>
    /// Seconds that must pass between two fetches of the same list; a failure can lower the running
    /// period to 0.
    /// </summary>
    public const float ListPeriod = 120f;

    public GameServerController? gameServerAddress;
    public LeaderBoardHudManager? leaderBoard;
    public float coolDownMyRank = ListPeriod;
    /// <summary>
    /// The lowest float makes the first opening count as overdue, whatever the game time is.
    /// </summary>
    public float lastLoadMyRank = float.MinValue;
    /// <summary>Seconds before the pinned row may show after a list was shown.</summary>
    public float cd = 0.25f;
    public List<int> ranks = [];
    public List<int> ranksMyRank = [];
    public int firstTimeSaved, firstTimeSavedMyRank;
    public GameObject? MyRankButton, gameServerButton;
    public Color activeColor = Color.FromBytes(156, 77, 8);
    public Color deactiveColor = Color.FromBytes(0, 97, 140);

    /// <summary>
    /// The assigned board wins over the singleton, and a destroyed one counts as absent, so callers
    /// need only a null test.
    /// </summary>
    private LeaderBoardHudManager? Board => leaderBoard.IsLive() ? leaderBoard : LeaderBoardHudManager.ins.IsLive() ? LeaderBoardHudManager.ins : null;

    /// <summary>
    /// The scene is searched only while no live controller is held; the result is kept in the field
    /// for later calls.
    /// </summary>
    private GameServerController? GameServer =>
        gameServerAddress.IsLive() ? gameServerAddress : gameServerAddress = FindObjectOfType<GameServerController>();

    private float GameTime => (float)Runtime.Clock.Time;

    /// <summary>The career page's rank button: the window from level 7 (any level in an event world).</summary>
    public void OpenRankWindowInCareer()
    {
        if (LevelIndex >= LeaderboardLevel || InEventWorld)
        {
            CloseUserInfoWindow();
            _ = ShowMyRank();
        }
        else HudMessages.Show(Runtime, UnlocksText);
    }

    /// <summary>The HUD's leaderboard button: the same level rule as the career page.</summary>
    public void OpenLeaderboardFromHud()
    {
        if (LevelIndex >= LeaderboardLevel || InEventWorld) _ = ShowMyRank();
        else
        {
            // The locked path clicks for itself, because on the open path the click comes from
            // OpenLeaderboardWindow.
            Click();
            HudMessages.Show(Runtime, UnlocksText);
        }
    }

    private void OpenLeaderboardWindow()
    {
        // Tested before Show, since afterwards the window would count as showing and the banner
        // call would never run.
        if (!IsShowing(tournamentWindow)) SubPageBanner();
        Show(tournamentWindow);
        GateOff();
        OpenLoadingAnimation();
        Click();
        NoTopBar();
        LeaderboardTutorial();
    }

    /// <summary>The tournament's one-time hint, from level 7 in the main world.</summary>
    public void LeaderboardTutorial()
    {
        if (!InEventWorld) TourHint(4, LeaderboardLevel, ENUM_prefsKeys.tournamentTutorialState, 26);
    }

    /// <summary>Opens the window on the list around the player and fetches it when due.</summary>
    public async Task ShowMyRank()
    {
        var board = Board;
        if (board is null) return;
        // Read once at the top: it decides on the loading page, on restoring the scroll place and
        // on how an early return ends.
        var firstVisit = !board.isLBFilledMyRank;
        if (firstVisit)
        {
            board.tempBackGround?.SetActive(true);
            OpenLoadingPage(false);
        }
        board.SetVisibleRankitem(false, false);
        ranksMyRank = [];
        ActivateButtons("myrank");
        board.Switch(top: false);
        cd = 0;
        OpenLeaderboardWindow();
        board.showLeaderBoard("myrank");
        if (!firstVisit) board.RestoreScrollPlace();

        // With a period of 120, a fetch at 100 s makes an opening at 180 s reuse the rows (80 <=
        // 120), while one at 230 s fetches again. The early return leaves the loading page up when
        // nothing has been filled and there are no rows to show.
        if (GameTime - lastLoadMyRank <= coolDownMyRank || board.processingMyRank)
        {
            if (!firstVisit || board.leaderboardItemsMyRank.Count > 0) CloseLoadingPage();
            return;
        }
        // Stamped before the first await, so opening the window again during a slow fetch falls
        // under the period instead of starting a second one.
        lastLoadMyRank = GameTime;
        var server = GameServer;
        if (server is null)
        {
            TryLoadOfflineLBMyRank();
            return;
        }
        await server.ConnectDevice().ConfigureAwait(false);
        if (!IsAlive) return;
        if (!GameServerController.gameServerConnected)
        {
            // Zeroed even if cached rows can be shown, so the next opening tries the connection
            // again. The later failures keep the full period when the cache loads.
            coolDownMyRank = 0;
            TryLoadOfflineLBMyRank();
            return;
        }
        coolDownMyRank = ListPeriod;
        var own = await server.WriteLeaderboardRecordAsync(true).ConfigureAwait(false);
        if (!IsAlive) return;
        if (own is null)
        {
            TryLoadOfflineLBMyRank();
            return;
        }
        // The own record is saved before the list is requested, so the new rank is kept even if
        // the listing fails.
        SaveOwnRecord(own);
        var list = await server.ListLeaderboardRecordsAsyncOwner(100).ConfigureAwait(false);
        if (!IsAlive) return;
        if (list is null || Board is not { } filled)
        {
            TryLoadOfflineLBMyRank();
            return;
        }
        var rows = LeaderboardRows.FromRecords(list.Records, ranksMyRank);
        // FromRecords has filled ranksMyRank by now; its first entry is the rank the list starts
        // at, or 1 when no rows came. It is stored as "firstrank" because the offline path needs
        // it to fill the same rows.
        var first = ranksMyRank.Count > 0 ? ranksMyRank[0] : 1;
        UplayerPrefs.SetInt("firstrank", first);
        var ownRank = ParseRank(own.Rank);
        var phone = DeviceSettingsManager.GetDeviceType(Runtime.Screen) == ENUM_Device_Type.Phone;
        UplayerPrefs.SetFloat("scrollplace", LeaderboardRows.ScrollPlace(ownRank, first, phone));
        LeaderboardRows.Save(offlineLBFileMyRank, rows);
        // The flag follows the file: TryLoadOfflineLBMyRank reads the cache only once this is 1.
        firstTimeSavedMyRank = 1;
        UplayerPrefs.SetInt(SavedKeys.Name(ENUM_prefsKeys.firstTimeSavedMyRank), 1);
        RankManager.SetHudRank();
        filled.FillLeaderboardMyRank(rows, first);
    }

    /// <summary>The top-list tab; the retry passes false and is ignored while the top list already shows.</summary>
    public async Task OpenTournamentWindow(bool fromUI)
    {
        var board = Board;
        if (board is null) return;
        // On a retry the top list's content can be active behind the problem page, so the call is
        // ignored only when that page is not showing.
        if (!fromUI && IsShowing(tournamentWindow) && board.content.IsLive() && board.content!.activeSelf && !IsShowing(board.problemNetPage)) return;
        board.tempBackGround?.SetActive(false);
        if (board.isLBFilled)
        {
            // The list holds the first 100, so a player at rank 100 is already among the rows and
            // one at 101 needs the separate row.
            if (LeaderBoardHudManager.SavedRank() >= 101) board.SetVisibleRankitem(true, false);
        }
        else OpenLoadingPage(true);
        cd = 0.25f;
        board.pageItemLoader?.SetActive(false);
        ActivateButtons("gameserver");
        board.Switch(top: true);
        board.showLeaderBoard("gameserver");
        Click();

        // The stamp and period live on the board here, unlike those of the around-me list, which
        // are fields of this class.
        if (GameTime - board.lastLeaderboardGetTime <= board.leaderboardGetTimePeriod)
        {
            if (board.isLBFilled) CloseLoadingPage();
            return;
        }
        board.lastLeaderboardGetTime = GameTime;
        var server = GameServer;
        if (server is null)
        {
            TryLoadOfflineLB();
            return;
        }
        await server.ConnectDevice().ConfigureAwait(false);
        if (!IsAlive) return;
        if (GameServerController.gameServerConnected)
        {
            var fetch = ShowRanks();
            // Set before the fetch is awaited: set afterwards, it would overwrite the 0 that
            // TryLoadOfflineLB leaves when a pending fetch fails, and the next visit would have to
            // wait.
            board.leaderboardGetTimePeriod = ListPeriod;
            await fetch.ConfigureAwait(false);
        }
        else TryLoadOfflineLB();
    }

    /// <summary>The top-list fetch: probe, own record, the first 100, the cache, the fill.</summary>
    public async Task ShowRanks()
    {
        ranks = [];
        // The probe runs first, so without internet no record is written; a handler destroyed
        // during the probe leaves the board untouched.
        if (!await Online().ConfigureAwait(false) || !IsAlive || GameServer is not { } server)
        {
            if (IsAlive) TryLoadOfflineLB();
            return;
        }
        var own = await server.WriteLeaderboardRecordAsync(true).ConfigureAwait(false);
        if (!IsAlive) return;
        if (own is null)
        {
            TryLoadOfflineLB();
            return;
        }
        SaveOwnRecord(own);
        var list = await server.ListLeaderboardRecordsAsync(100).ConfigureAwait(false);
        if (!IsAlive) return;
        if (list is null || Board is not { } board)
        {
            TryLoadOfflineLB();
            return;
        }
        var rows = LeaderboardRows.FromRecords(list.Records, ranks);
        LeaderboardRows.Save(offlineLBFile, rows);
        firstTimeSaved = 1;
        UplayerPrefs.SetInt(SavedKeys.Name(ENUM_prefsKeys.firstTimeSaved), 1);
        RankManager.SetHudRank();
        board.FillLeaderboard(rows);
    }

    /// <summary>
    /// Turns the callback of the CheckInternet routine into a task that can be awaited; it
    /// completes when the callback comes, and TrySetResult tolerates a repeated one. With no live
    /// WebRequest the static check answers at once.
    /// </summary>
    private Task<bool> Online()
    {
        var answer = new TaskCompletionSource<bool>();
        if (WebRequest.ins.IsLive()) WebRequest.ins!.StartRoutine(WebRequest.ins.CheckInternet(ok => answer.TrySetResult(ok), false));
        else answer.TrySetResult(WebRequest._CheckInternetConnectivity());
        return answer.Task;
    }

    /// <summary>
    /// "42" gives 42; null or text that is no whole number gives -1.
    /// </summary>
    private static int ParseRank(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) ? r : -1;

    private static void SaveOwnRecord(LeaderboardRecord own)
    {
        // "-1" stands for a value that Clean returns as null. Both keys are written before GetRank
        // is called, so that it runs with the new values in place.
        UplayerPrefs.SetString(RankManager.RankKey, ServerText.Clean(own.Rank, ServerText.MaxShortLength) ?? "-1");
        UplayerPrefs.SetString("ownerid", ServerText.Clean(own.OwnerId, ServerText.MaxShortLength * 2) ?? "-1");
        if (RankManager.ins.IsLive()) RankManager.ins!.GetRank();
    }

    /// <summary>The cached top rows, or the network-problem page (the next visit then fetches at once).</summary>
    public void TryLoadOfflineLB()
    {
        if (Board is not { } board) return;
        // Needs both the flag and a file that loads; if either is missing, control falls through
        // to the problem page. Showing cached rows leaves the fetch period as it was.
        if (UplayerPrefs.GetInt(SavedKeys.Name(ENUM_prefsKeys.firstTimeSaved), 0) == 1)
        {
            RankManager.SetHudRank();
            if (LeaderboardRows.Load(offlineLBFile) is { } rows)
            {
                board.FillLeaderboard(rows);
                return;
            }
        }
        board.ShowErrorMessageInsteadOfLeaderBoard(LeaderboardRows.ConnectText);
        board.leaderboardGetTimePeriod = 0;
    }

    /// <summary>The cached around-me rows, or the network-problem page (the next opening then fetches at once).</summary>
    public void TryLoadOfflineLBMyRank()
    {
        if (Board is not { } board) return;
        if (UplayerPrefs.GetInt(SavedKeys.Name(ENUM_prefsKeys.firstTimeSavedMyRank), 0) == 1)
        {
            RankManager.SetHudRank();
            if (LeaderboardRows.Load(offlineLBFileMyRank) is { } rows)
            {
                board.FillLeaderboardMyRank(rows, UplayerPrefs.GetInt("firstrank", -1));
                return;
            }
        }
        board.ShowErrorMessageInsteadOfLeaderBoard(LeaderboardRows.ConnectText);
        // With the period at 0, any later game time exceeds it, so reopening or retrying goes to
        // the server.
        coolDownMyRank = 0;
    }

    /// <summary>The network-problem page's retry: the list that was shown is fetched again.</summary>
    public void RetryLeaderboard()
    {
        if (Board is not { } board) return;
        // The lists stand hidden behind the problem page: their own switch tells which was shown.
        if (board.content.IsLive() && board.content!.activeSelf) _ = OpenTournamentWindow(false);
        else if (board.contentMyRank.IsLive() && board.contentMyRank!.activeSelf) _ = ShowMyRank();
    }

    /// <summary>Lights the tab of the shown list: "gameserver" (top) or "myrank".</summary>
    public void ActivateButtons(string wichGroup)
    {
        // Any other name leaves both tabs as they are.
        switch (wichGroup)
        {
            case "gameserver":
                SelectButton(gameServerButton);
                UnselectButton(MyRankButton);
                break;
            case "myrank":
                SelectButton(MyRankButton);
                UnselectButton(gameServerButton);
                break;
        }
    }

    public void SelectButton(GameObject? button) => TabLook(button, 1f, activeColor, lit: true);

    public void UnselectButton(GameObject? button) => TabLook(button, 0.7f, deactiveColor, lit: false);

    private static void TabLook(GameObject? button, float alpha, Color shadow, bool lit)
    {
        if (!button.IsLive()) return;
        if (button!.GetComponent<Image>() is { } image) image.color = image.color with { a = alpha };
        if (button.transform.childCount > 0) button.transform.GetChild(0).gameObject.SetActive(lit);
        // Only red, green and blue are taken from the given colour, so each text keeps its own
        // alpha.
        foreach (var text in button.GetComponentsInChildren<Text>(true)) text.color = text.color with { r = shadow.r, g = shadow.g, b = shadow.b };
    }
}
