using System.Globalization;
using System.Numerics;
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Online;

namespace Zelkor.Game.Ui;

/// <summary>
/// The leaderboard window's lists: one row per leaderboard row under the top or the around-me content, the
/// pinned copy of the player's row that stands at the top or bottom edge while the own row is scrolled out of
/// view, the network-problem page and the around-me list's scroll place.
/// </summary>
public sealed class LeaderBoardHudManager : Component
{
    public const string NoRankText = "1753323";

    public static LeaderBoardHudManager? ins;

    public GameObject? window, content, contentMyRank, tempBackGround, problemNetPage, pageItemLoader;
    public ScrollRect? leaderboardScrollView;
    public ObjectTemplate? itemPrefab;
    public readonly List<SingleRankController> leaderboardItems = [];
    public readonly List<SingleRankController> leaderboardItemsMyRank = [];
    public bool leaderboardItemsInstantiated, leaderboardItemsMyRankInstantiated;
    public bool isLBFilled, isLBFilledMyRank, processingMyRank;
    public float lastLeaderboardGetTime = float.MinValue;
    public float leaderboardGetTimePeriod = 120f;
    /// <summary>The pinned own row and the prize line of an event world.</summary>
    public SingleRankController? yourItem;
    public Text? errorMessageText, prizeText;
    public GameObject? Diamond_prize;
    public Text? HudRank;
    /// <summary>Height of one row plus the space after it, and the space above the first.</summary>
    public float rowStride = 96, listPadding = 8;

    [StaticReset]
    private static void ResetStatics() => Singleton.Reset(ref ins);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref ins, this)) return;
    }

    protected override void OnDestroy() => Singleton.Release(ref ins, this);

    private static bool Shown(GameObject? go) => go.IsLive() && go!.activeSelf;

    private static bool EventWorld => !GameManager.IsMainWorld;

    /// <summary>The saved rank of the running world, -1 when none is known.</summary>
    public static int SavedRank() =>
        int.TryParse(UplayerPrefs.GetString(RankManager.RankKey, "-1"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) ? r : -1;

    public void FillLeaderboard(UserInfo[] rows)
    {
        Rebuild(leaderboardItems, content);
        if (!Shown(contentMyRank)) Switch(top: true);
        if (Shown(content)) showLeaderBoard("gameserver");
        RankManager.leaderBoard = rows;
        var firstFill = !isLBFilled;
        isLBFilled = true;
        BuildRows(rows, 1, content, leaderboardItems);
        leaderboardItemsInstantiated = true;
        SetYouRankItem(CommonFunctions.GetShowableCoinWithUnit(CoinManager.totalCoinEarned));
        var rank = SavedRank();
        if (firstFill && !Shown(tempBackGround)) SetVisibleRankitem(rank > 100, false);
        HudEventHandler.ins?.CloseLoadingPage();
    }

    public void FillLeaderboardMyRank(UserInfo[] rows, int firstRank)
    {
        processingMyRank = true;
        Rebuild(leaderboardItemsMyRank, contentMyRank);
        RankManager.leaderBoardMyRank = rows;
        var firstFill = !isLBFilledMyRank;
        BuildRows(rows, firstRank, contentMyRank, leaderboardItemsMyRank);
        leaderboardItemsMyRankInstantiated = true;
        if (Shown(contentMyRank)) showLeaderBoard("myrank");
        SetYouRankItem(CommonFunctions.GetShowableCoinWithUnit(CoinManager.totalCoinEarned));
        HudEventHandler.ins?.CloseLoadingPage();
        if (Shown(contentMyRank) && firstFill) StartRoutine(SetScrollViewPosition());
        else if (Shown(tempBackGround)) tempBackGround!.SetActive(false);
        isLBFilledMyRank = true;
        processingMyRank = false;
    }

    private void Rebuild(List<SingleRankController> items, GameObject? parent)
    {
        items.Clear();
        if (parent is null) return;
        for (var i = parent.transform.childCount - 1; i >= 0; i--) Destroy(parent.transform.GetChild(i).gameObject);
    }

    private void BuildRows(UserInfo[] rows, int firstRank, GameObject? parent, List<SingleRankController> items)
    {
        if (parent is null || itemPrefab is null) return;
        var owner = UplayerPrefs.GetString("ownerid", "-1");
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            var own = row.uuid == owner;
            var item = itemPrefab.Instantiate(gameObject.scene, parent.transform).GetComponent<SingleRankController>();
            if (item is null) continue;
            items.Add(item);
            if (own) ResendAvatarWhenDifferent(row.avatar);
            var flag = UserManager.ins.IsLive() ? UserManager.ins!.flagId : -1;
            var location = own && flag is >= 0 and <= 284 ? CountryRepository.GetCountryByIndex(flag).countryName : row.location;
            item.SetInfo(firstRank + i, own ? UserManager.userName : row.user_name, row.total_coin_quantity, row.avatar, own, EventWorld, location);
        }
    }

    // The server shows the avatar the record was written with; a newer choice is sent again.
    private void ResendAvatarWhenDifferent(string? avatar)
    {
        if (!UserManager.ins.IsLive() || !ServerApi.ins.IsLive()) return;
        var mine = UserManager.ins!.profileId + 1;
        if (avatar != mine.ToString(CultureInfo.InvariantCulture)) ServerApi.ins!.StartRoutine(ServerApi.ins.SetAvatar(mine));
    }

    /// <summary>Makes the group's content the scrolled one: "gameserver" (top) or "myrank".</summary>
    public void showLeaderBoard(string wichGroup)
    {
        var group = wichGroup switch
        {
            "gameserver" when Shown(content) => content,
            "myrank" => contentMyRank,
            _ => null,
        };
        if (group is not null && leaderboardScrollView is not null) leaderboardScrollView.content = group.Rect();
        leaderboardScrollView?.gameObject.SetActive(true);
        problemNetPage?.SetActive(false);
    }

    /// <summary>Shows one of the two online contents and hides the other.</summary>
    public void Switch(bool top)
    {
        content?.SetActive(top);
        contentMyRank?.SetActive(!top);
        if (leaderboardScrollView is not null) leaderboardScrollView.velocity = Vector2.Zero;
    }

    public void ShowErrorMessageInsteadOfLeaderBoard(string errorMessage)
    {
        HudEventHandler.ins?.CloseLoadingPage();
        tempBackGround?.SetActive(false);
        leaderboardScrollView?.gameObject.SetActive(false);
        problemNetPage?.SetActive(true);
        if (errorMessageText is not null) errorMessageText.text = errorMessage;
        SetVisibleRankitem(false, false);
    }

    /// <summary>Fills the pinned row with the saved rank, the given coins and the player's picture and flag.</summary>
    public void SetYouRankItem(string totalCoin)
    {
        if (yourItem is null) return;
        var rank = SavedRank();
        var flag = UserManager.ins.IsLive() ? UserManager.ins!.flagId : -1;
        var location = flag is >= 0 and <= 284 ? CountryRepository.GetCountryByIndex(flag).countryName : null;
        yourItem.SetInfo(rank, UserManager.userName, "0", null, true, EventWorld, location);
        if (yourItem.coinQuantity is not null) yourItem.coinQuantity.text = totalCoin;
        if (yourItem.id is not null)
        {
            yourItem.id.gameObject.SetActive(rank is < 1 or > 3);
            yourItem.id.text = rank == 0 ? NoRankText : rank < 0 ? "--" : rank.ToString(CultureInfo.InvariantCulture);
        }
        SetPrize(rank);
    }

    // In an event world the pinned row shows the prize of the player's rank, when that rank has one.
    private void SetPrize(int rank)
    {
        var parts = UplayerPrefs.GetString(WorldKeys.Main(ENUM_prefsKeys.prize), "-1").Split(' ');
        var has = EventWorld && rank >= 1 && rank < parts.Length && parts[rank].Length > 0;
        if (prizeText is not null) prizeText.text = has ? "X " + parts[rank] : "";
        Diamond_prize?.SetActive(has);
    }

    /// <summary>Places the pinned row at the top or bottom edge and shows it, or hides it.</summary>
    public void SetVisibleRankitem(bool isVisble, bool isUp)
    {
        if (yourItem is null) return;
        if (isVisble)
        {
            var rt = yourItem.gameObject.Rect();
            var edge = isUp ? 1 : 0;
            (rt.anchorMin, rt.anchorMax, rt.pivot) = (new Vector2(0, edge), new Vector2(1, edge), new Vector2(0.5f, edge));
            rt.anchoredPosition = Vector2.Zero;
        }
        if (!Shown(tempBackGround)) yourItem.gameObject.SetActive(isVisble);
    }

    public void SetDeactiveYourItem() => SetVisibleRankitem(false, false);

    /// <summary>After one frame, the around-me list goes to its saved place; the cover comes off 0.2 s later.</summary>
    public System.Collections.IEnumerator SetScrollViewPosition()
    {
        yield return null;
        RestoreScrollPlace();
        yield return new WaitForSeconds(0.2f);
        tempBackGround?.SetActive(false);
    }

    public void RestoreScrollPlace()
    {
        if (leaderboardScrollView is null) return;
        leaderboardScrollView.velocity = Vector2.Zero;
        leaderboardScrollView.verticalNormalizedPosition = Math.Clamp(UplayerPrefs.GetFloat("scrollplace", -1f), 0f, 1f);
    }

    // The pinned row follows the own row: at the top edge while it is scrolled out above, at the bottom
    // edge while it is out below or not in the list at all, hidden while it is in view.
    protected override void LateUpdate()
    {
        if (yourItem is null || HudEventHandler.ins is not { } hub) return;
        if (!Shown(window) || Shown(problemNetPage)) return;
        var items = Shown(content) ? leaderboardItems : Shown(contentMyRank) ? leaderboardItemsMyRank : null;
        if (items is null || items.Count == 0)
        {
            SetVisibleRankitem(false, false);
            return;
        }
        if (hub.cd > 0)
        {
            hub.cd -= Runtime.Clock.DeltaTime;
            SetVisibleRankitem(false, false);
            return;
        }
        var own = items.FindIndex(i => i.isYou);
        if (own < 0)
        {
            SetVisibleRankitem(Shown(content) && SavedRank() > 100, false);
            return;
        }
        var (up, down) = OwnRowOutOfView(own);
        SetVisibleRankitem(up || down, up);
    }

    private (bool Above, bool Below) OwnRowOutOfView(int index)
    {
        if (leaderboardScrollView?.content is not { } list || leaderboardScrollView.viewport is not { } view) return (false, false);
        var scrolled = list.anchoredPosition.Y;
        var top = listPadding + index * rowStride;
        var bottom = top + rowStride;
        var height = view.rect.height;
        return (bottom - rowStride * 0.5f < scrolled, top + rowStride * 0.5f > scrolled + height);
    }
}
