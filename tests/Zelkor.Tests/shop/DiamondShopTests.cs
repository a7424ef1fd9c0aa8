/*
 * Drives the diamond shop page in a running game scene, offline with the built-in packs and online
 * against a loopback backend. Backend serves the pack list, Rig brings the game up past its splash
 * page, OpenShop shows the page, and Buy takes one row through the store dialog and the reward
 * page. Window and Page look the scene objects up through HudEventHandler's static instance, so
 * they work only once a rig has started.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Time;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;
using Zelkor.Tests.Core;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Shop;

/// <summary>The diamond shop's packs from the shipped list and the backend's, bought through the store stand-in.</summary>
[Collection("Scene")]
public sealed class DiamondShopTests
{
    // Three packs with skus of their own, the last one empty.
    private const string BackendList =
        """{"status":200,"result":{"result":[{"count":"120","discount":"","price":"$1.99","sku":"gems_120"},{"count":700,"discount":"+5%","price":"$6.99","sku":"gems_700"},{"count":0,"price":"$0.49","sku":"gems_0"}]}}""";

    /// <summary>
    /// The list handler awaits beforeList before it answers, so a test can hold the reply back on a
    /// task it completes itself. Without the argument the list goes out at once.
    /// </summary>
    private static LoopbackServer Backend(Func<Task>? beforeList = null) => LoopbackServer.Start(app =>
    {
        app.MapMethods("/", ["HEAD", "GET"], () => "ok");
        app.MapPost("/authenticate", () => Results.Text("""{"status":200,"result":{"token":"tok-1","user_name":"pilot"}}""", "application/json"));
        app.MapGet("/shop/list/google", async () =>
        {
            if (beforeList is not null) await beforeList();
            return Results.Text(BackendList, "application/json");
        });
    });

    /// <summary>
    /// Saves must be open before the game starts reading them, and the splash page must be up
    /// before a test touches the shop. A null backend leaves the game offline with its built-in
    /// list.
    /// </summary>
    private static GameSceneRig Rig(string? backend = null)
    {
        var rig = new GameSceneRig(clock: new ManualClock(new DateTime(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc)), backend: backend);
        rig.OpenSaves();
        rig.Start();
        rig.WaitForSplashPage();
        return rig;
    }

    private static GameObject Window => HudEventHandler.ins!.DiamondShopWindow!;
    private static DiamondShopNewHud Page => Window.GetComponent<DiamondShopNewHud>()!;

    private static void OpenShop(GameSceneRig rig)
    {
        HudEventHandler.ins!.OpenDiamondShop(false);
        rig.Host.Step();
    }

    /// <summary>
    /// Filters on the active rows because a row without a pack is hidden and stays in Page.Rows.
    /// </summary>
    private static string[] Counts() => [.. Page.Rows.Where(r => r.gameObject.activeSelf).Select(r => r.diamondCount!.text)];

    /// <summary>Taps the row's buy button, buys in the store dialog and confirms the reward page; the diamonds gained.</summary>
    private static double Buy(GameSceneRig rig, int row)
    {
        var before = DiamondManager.quantity;
        Page.Rows[row].buyButton!.Click();
        rig.Host.Step();
        var dialog = rig.Host.Runtime.Scenes.FindObjectOfType<StoreStandInDialogView>(includeInactive: true)!;
        Assert.True(dialog.gameObject.activeInHierarchy);
        // The dialog has to quote the same price as the tapped row, which ties the purchase to
        // that row's pack.
        Assert.Equal(Page.Rows[row].price!.text, dialog.priceText!.text);
        dialog.gameObject.transform.Find("Panel/Content/Buy")!.gameObject.GetComponent<Button>()!.Click();
        rig.Host.Advance(0.3);
        var reward = CongratulationManager.ins!;
        // The reward page is confirmed only when it came up, so a purchase without one still
        // returns its balance difference.
        if (reward.IsShown)
        {
            Assert.Equal(ENUM_congratulatonState.diamondShop, reward._enumCongratulatonState);
            reward.TapToClose();
            rig.Host.Advance(0.3);
        }
        return DiamondManager.quantity - before;
    }

    [Fact]
    public void OfflineTheShippedPacksShowInOrderAndARowGrantsItsPackOnTheRewardPage()
    {
        using var rig = Rig();
        OpenShop(rig);
        Assert.Equal(["80", "450", "1000", "2200", "6000", "13500"], Counts());
        Assert.Equal("$4.99", Page.Rows[1].price!.text);
        Assert.False(Page.Rows[0].discountBadge!.activeSelf);
        Assert.Equal(450, Buy(rig, 1));
        // The -1 default tells a stored 0, the mark a purchase leaves, from a key that was never
        // written.
        Assert.Equal(0, UplayerPrefs.GetInt(ENUM_prefsKeys.BannerUser, -1));
    }

    [Fact]
    public void ABackendListArrivingWhileTheShopIsOpenRefillsTheRowsInPlaceAndEachRowGrantsWhatItShows()
    {
        var gate = new TaskCompletionSource();
        using var server = Backend(() => gate.Task);
        using var rig = Rig(server.BaseUrl);
        OpenShop(rig);
        var pictures = Page.Rows.Select(r => r.itemSprite!.sprite).ToArray();
        // With the reply still held at the gate, the page already shows the six built-in packs.
        Assert.Equal(6, Counts().Length);

        gate.SetResult();
        rig.Host.RunUntil(() => DiamondShopNewManager.ins!.resultLoaded, sleepBetweenFrames: true);
        rig.Host.Step();
        // A shorter list: the rows without a pack are hidden; the pictures stay.
        Assert.Equal(["120", "700", "0"], Counts());
        // Comparing the sequences also proves that there are still six rows, three of them hidden
        // now.
        Assert.Equal(pictures, Page.Rows.Select(r => r.itemSprite!.sprite));
        // Row 1 granted 450 from the built-in list; 700 shows that the grant follows the refilled
        // row.
        Assert.Equal(700, Buy(rig, 1));
        Assert.Equal(0, Buy(rig, 2));
    }

    [Fact]
    public void ABackendListThatCameBeforeTheFirstShowingBuildsTheRows()
    {
        using var server = Backend();
        using var rig = Rig(server.BaseUrl);
        rig.Host.RunUntil(() => DiamondShopNewManager.ins!.resultLoaded, sleepBetweenFrames: true);
        OpenShop(rig);
        // Here the list is known before the rows are built, so just three exist, unlike the refill
        // case where six remain and three are hidden.
        Assert.Equal(3, Page.Rows.Count);
        Assert.Equal(["120", "700", "0"], Counts());
        Assert.Equal(120, Buy(rig, 0));
    }
}
