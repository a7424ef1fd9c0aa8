/*
 * Opens and closes the shop, exchange, membership, sale, cross-install, limited-offer and
 * exhibition windows by running the shared banner, gate, show/hide, click and top-bar steps in a
 * chosen order. The pairs call one another when one page replaces another, so an opener may first
 * run the silent closer of the page it replaces. They share the world-touch gate, the top bar,
 * openWindow and byOtherPage, and a later step overrides what a nested closer has just set. Some
 * closers open the gate outright, others only once no page is left showing.
 */
using Zelkor.Engine;
using Zelkor.Engine.Objects;

namespace Zelkor.Game.Ui;

// Shops, offers and the membership.
public sealed partial class HudEventHandler
{
    /// <summary>
    /// Any of these references may be missing: Show, Hide and TabletY skip an object that is not
    /// live, and the remaining steps still run.
    /// </summary>
    public GameObject? shopWindow;
    public GameObject? CurrencyExchangeWindow;
    public GameObject? DiamondShopWindow;
    /// <summary>
    /// BannerLayout.Build reads this reference once to raise the page's bottom edge over a banner,
    /// so it must be assigned before that runs.
    /// </summary>
    public GameObject? MemberWindow;
    public GameObject? MemberBG;
    public GameObject? MemberTitle;
    public GameObject? MemberExit;
    public GameObject? bigSaleWindow;
    public GameObject? bigSaleTitle;
    public GameObject? bigSaleExit;
    public GameObject? LimitedTimeOfferObject;
    public GameObject? carExhibitionPage;
    public GameObject? installFirstCrossObject;
    public GameObject? installSecondCrossObject;
    /// <summary>The notice that the membership is taken in the main world only.</summary>
    public GameObject? forceMainSceneWindow;

    public const string ForceMainSceneTitle = "Main World Only";
    public const string ForceMainSceneNote = "The membership can only be taken in the main world. Come back to it once you leave the event.";
    public const string ForceMainSceneButton = "OK";

    public void OpenForceMainSceneWindow()
    {
        GateOff();
        Show(forceMainSceneWindow);
        Click();
    }

    public void CloseForceMainSceneWindow()
    {
        Hide(forceMainSceneWindow);
        Click();
        // The test reads active flags, so the window has to be hidden first or it would count as a
        // page still showing.
        GateOnIfFree();
    }

    public void OpenShop()
    {
        SubPageBanner();
        GateOff();
        Show(shopWindow);
        CoinBar();
        Click();
    }

    /// <summary>
    /// With sound false the page is closed on behalf of another one: no click, and the banner keeps
    /// the sub-page state the caller may already have requested.
    /// </summary>
    public void CloseShop(bool sound)
    {
        SaveLot();
        Guard(() =>
        {
            Hide(shopWindow);
            LevelBar();
            if (sound)
            {
                Click();
                MainPageBanner();
            }
        });
        // Runs outside the guard, so a failed hide step still gives world touch back.
        GateOn();
    }

    /// <summary>The upgrade tab of the vehicle shop; locked below level 10.</summary>
    public void OpenOtherShop()
    {
        // Level 9 is refused and 10 passes; with no level loaded LevelIndex is 0, so that is
        // refused too.
        if (LevelIndex < 10)
        {
            GameHudController.ins?.ShowMsg("Unlocks at lvl 10");
            return;
        }
        openWindow = true;
        GateOff();
        CloseUserInfoWindow();
        OpenShop();
        ShopGuiController.ins?.OpenUpgradeShop();
        Click();
    }

    public void OpenCurrencyExchange()
    {
        SubPageBanner();
        CloseDiamondShop(false);
        CloseShop(false);
        Show(CurrencyExchangeWindow);
        Click();
        // The coin bar and the closed gate come after the silent closers, because CloseShop and
        // CloseDiamondShop can bring back the level bar and CloseShop opens the gate.
        CoinBar();
        GateOff();
    }

    public void CloseCurrencyExchange(bool sound)
    {
        Guard(() =>
        {
            Hide(CurrencyExchangeWindow);
            if (sound)
            {
                Click();
                MainPageBanner();
            }
            LevelBar();
        });
        GateOnIfFree();
    }

    public void OpenDiamondShop(bool byOther)
    {
        SubPageBanner();
        // Remembered until the next opening, since CloseDiamondShop reads it to decide whether the
        // level bar returns.
        byOtherPage = byOther;
        openWindow = true;
        Show(DiamondShopWindow);
        CloseCurrencyExchange(false);
        Click();
        // Repeated after CloseCurrencyExchange, which switches to the level bar and may open the
        // gate.
        CoinBar();
        GateOff();
    }

    public void CloseDiamondShop(bool sound)
    {
        openWindow = false;
        Guard(() =>
        {
            Hide(DiamondShopWindow);
            if (sound)
            {
                Click();
                MainPageBanner();
            }
            // When another page opened the diamond shop, the top bar is left as it is for that
            // page.
            if (!byOtherPage) LevelBar();
        });
        GateOnIfFree();
    }

    public void OpenMemberWindow()
    {
        SubPageBanner();
        if (InEventWorld) return;
        openWindow = true;
        GateOff();
        if (IsTablet)
        {
            // Absolute values, not offsets, so opening the window repeatedly on a tablet does not
            // shift or shrink it further.
            if (MemberBG.IsLive()) MemberBG!.transform.localScale = new System.Numerics.Vector3(0.9f);
            TabletY(MemberTitle, 1132);
            TabletY(MemberExit, -20);
        }
        Show(MemberWindow);
        Click();
        NoTopBar();
    }

    public void CloseMemberWindow()
    {
        MainPageBanner();
        if (InEventWorld) return;
        Guard(() =>
        {
            // A diamond shop opened over the membership goes with it; its own guard keeps a failed
            // hide there from skipping the steps below.
            CloseDiamondShop(false);
            openWindow = false;
            Hide(MemberWindow);
            Click();
            TopBar();
        });
        GateOnIfFree();
    }

    public void OpenBigSaleWindow()
    {
        SubPageBanner();
        GateOff();
        if (IsTablet)
        {
            TabletY(bigSaleTitle, 140);
            TabletY(bigSaleExit, 120);
        }
        Show(bigSaleWindow);
        Click();
        NoTopBar();
    }

    public void CloseBigSaleWindow()
    {
        MainPageBanner();
        Guard(() =>
        {
            Hide(bigSaleWindow);
            Click();
            TopBar();
        });
        GateOnIfFree();
        LevelBar();
    }

    public void OpenFirstCrossPage()
    {
        SubPageBanner();
        GateOff();
        Show(installFirstCrossObject);
    }

    public void CloseFirstCrossPage()
    {
        // The gate opens here without checking for other pages, so CloseAllWindows, which calls
        // this near its end, leaves world touch on.
        MainPageBanner();
        GateOn();
        Hide(installFirstCrossObject);
    }

    public void OpenSecondCrossPage()
    {
        SubPageBanner();
        GateOff();
        Show(installSecondCrossObject);
    }

    public void CloseSecondCrossPage()
    {
        MainPageBanner();
        if (InEventWorld) return;
        GateOn();
        Hide(installSecondCrossObject);
    }

    /// <summary>The limited-time offer opens itself; its window closes here.</summary>
    public void CloseLimitedOfferPage()
    {
        MainPageBanner();
        GateOn();
        Hide(LimitedTimeOfferObject);
    }

    public void OpenCarExhibition()
    {
        SubPageBanner();
        GateOff();
        Show(carExhibitionPage);
        // Without a live handler instance the page still shows, but no data is loaded into it.
        CarExhibitionHandler.ins?.LoadData();
    }

    public void CloseCarExhibition()
    {
        MainPageBanner();
        GateOn();
        Hide(carExhibitionPage);
    }
}
