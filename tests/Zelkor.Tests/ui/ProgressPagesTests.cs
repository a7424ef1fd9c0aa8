/*
 * Tests the pages that mark progress: the new-vehicle page, the rate prompt and the level-up page.
 * The first test merges two vehicles in a full lot and follows the pages in the order they queue,
 * with the rewards paid one after another. The rate prompt has a table of answers played step by
 * step, with pauses standing for the trip to the store. The other tests use the lighter HudFixture
 * with level or vehicle data made up in the test, so the texts, sliders and markers can be worked
 * out by hand.
 */
using Zelkor.Engine.App;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Tests.Core;
using Zelkor.Tests.Lot;
using Zelkor.Game.Core;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Ui;

[Collection("Scene")]
public sealed class ProgressPagesTests
{
    /// <summary>
    /// These look the object up anew at each use, because ins belongs to the scene of the running
    /// test; a stored reference would point into an earlier scene.
    /// </summary>
    private static GameObject UnlockedPage => GameHudManager.ins!.unlockedCarHudController!.gameObject;
    private static GameObject LevelUpPage => GameHudManager.ins!.levelUpHudController!.gameObject;
    private static GameObject RatePrompt => HudEventHandler.ins!.rateUsWindow!;

    /// <summary>
    /// The path is relative to the page and must name an object that carries a Button; a renamed
    /// node makes the press throw instead of passing unnoticed.
    /// </summary>
    private static void Press(GameObject page, string path) => page.transform.Find(path)!.gameObject.GetComponent<Button>()!.Click();

    /// <summary>Links go to an opener that is not there: nothing starts, and the log names the link.</summary>
    private static void NoLinkOpener(Zelkor.Tests.Support.TestHost host) =>
        host.Runtime.Register(new AppServices(host.Clock, host.Prefs, host.Runtime.Log, new AppOptions
        {
            Identifier = "com.example.pages",
            DataFolder = host.App.DataFolder,
            LinkOpener = Path.Combine(host.App.DataFolder, "no-opener"),
        }));

    [Fact]
    public void AMergeThatReachesANewVehicleAndALevelShowsTheVehicleThenTheRatePromptThenTheLevelAndPaysInOrder()
    {
        // Level 5 with a small need: the merge of two level-2s unlocks level 3 (a rate moment) and levels up.
        using var rig = new LotRig(savedRecords: "{\"1\":2,\"2\":2}", level: 5, xpNeed: 3);
        NoLinkOpener(rig.Host);
        // Dropping one level-2 vehicle on the other makes the merge. The time after it lets the
        // merge finish and the first page open.
        rig.Drag(rig.CarPlace(2), rig.CarPlace(1));
        rig.Host.Advance(1.2);
        Assert.Equal(6, LevelManager.ins!.currentLevel.index);
        Assert.True(UnlockedPage.activeSelf);
        Assert.False(LevelUpPage.activeSelf, "the level-up page waits behind the new-vehicle page");

        Press(UnlockedPage, "Stage/Navigation/Continue");
        rig.Host.Advance(1);
        Assert.True(RatePrompt.activeSelf);
        Assert.False(LevelUpPage.activeSelf, "and behind the rate prompt");
        Assert.False(EventHandleManager.ins!.activeMouse);

        Press(RatePrompt, "Panel/Content/Rate");
        Assert.True(rig.Host.LogSink.Contains("market://details?id=com.example.pages"), "the rate button opens the store page");
        // The flag is 1 once rating was pressed and 3 once the prompt is settled, so it moves to 3
        // only with the Later press below.
        Assert.Equal(1, UplayerPrefs.GetInt(ENUM_prefsKeys.RateFlag, -1));
        Assert.True(RatePrompt.activeSelf, "no store opened, so the player is still here");
        // Both balances are taken before the prompt closes, so the checks below can tell the
        // level's rewards from the rating's.
        var diamonds = DiamondManager.quantity;
        var coins = CoinManager.quantity;
        Press(RatePrompt, "Panel/Content/Later");
        Assert.Equal(3, UplayerPrefs.GetInt(ENUM_prefsKeys.RateFlag, -1));
        rig.Host.Step(2);
        Assert.True(LevelUpPage.activeSelf);
        Assert.Equal("6", GameHudManager.ins!.levelUpHudController!.levelText!.text);
        rig.Host.Advance(1);
        Assert.Equal(diamonds, DiamondManager.quantity);   // the rating's diamonds wait for the level-up page

        var row = LevelRepository.ins!.GetLevelByIndex(6);
        Press(LevelUpPage, "Stage/Navigation/Continue");
        Assert.False(LevelUpPage.activeSelf);
        // The level's diamonds are paid within the press itself. The rating's follow inside 0.3
        // seconds and the coins inside another 2.3, so the checks between them fix the order.
        Assert.Equal(diamonds + row.reward_diamond, DiamondManager.quantity);
        Assert.Equal(coins, CoinManager.quantity);
        rig.Host.Advance(0.3);
        Assert.Equal(diamonds + row.reward_diamond + RateUsManager.RewardDiamonds, DiamondManager.quantity);
        Assert.Equal(coins, CoinManager.quantity);
        rig.Host.Advance(2.3);
        Assert.Equal(coins + row.reward_coin, CoinManager.quantity);
        // The grants are also saved by now; a diamond balance that changed only in memory would
        // fail here.
        Assert.Equal(CoinManager.WholeText(DiamondManager.quantity), UplayerPrefs.GetString(ENUM_prefsKeys.DiamondQuantity, ""));
        Assert.Equal(6, UplayerPrefs.GetInt(ENUM_prefsKeys.currentLevelIndex, -1));
        // The coins' flight keeps the world shut until a little after they reach the centre.
        rig.Host.Advance(3.5);
        Assert.True(EventHandleManager.ins.activeMouse);
    }

    /// <summary>The prompt's answers: (what the player does, flag after, diamonds paid, prompt still showing).</summary>
    [Theory]
    [InlineData("rate,away,back", 3, 20, false)]
    [InlineData("rate,close", 3, 20, false)]
    [InlineData("rate,rate,away,back,away,back", 3, 20, false)]
    [InlineData("never", 3, 0, false)]
    [InlineData("away,back", 0, 0, true)]
    [InlineData("rate", 1, 0, true)]
    public void TheRatePromptPaysItsDiamondsOnceAndRemembersTheAnswer(string steps, int flag, int paid, bool showing)
    {
        using var rig = GameSceneRig.Started();
        NoLinkOpener(rig.Host);
        rig.Host.Advance(0.5);
        var rate = RateUsManager.ins!;
        HudEventHandler.ins!.OpenRateUsWindow();
        var diamonds = DiamondManager.quantity;
        // In "rate,away,back" the flag goes to 1 on the press, and the return pays 20 diamonds,
        // sets 3 and closes the prompt. Going away without having pressed rate pays nothing, and a
        // second trip does not pay again.
        foreach (var step in steps.Split(','))
        {
            switch (step)
            {
                case "rate": rate.RateUsButton(); break;
                case "close": rate.CloseWindow(); break;
                case "never": rate.DontShowRateUs(); break;
                // Pausing the runtime stands for the player leaving for the store, and resuming
                // for coming back.
                case "away": rig.Host.Runtime.Pause(true); break;
                case "back": rig.Host.Runtime.Pause(false); break;
            }
            // The time after each step lets a payment or a closing finish before the next answer,
            // so a double payment would show in the balance.
            rig.Host.Advance(0.3);
        }

        Assert.Equal(flag, UplayerPrefs.GetInt(ENUM_prefsKeys.RateFlag, 0));
        Assert.Equal(diamonds + paid, DiamondManager.quantity);
        Assert.Equal(showing, RatePrompt.activeSelf);
        // Reading the flag back from the saves must give the same answer, so that the next start
        // remembers it.
        rate.LoadRateFlag();
        Assert.Equal(flag, rate.rateFlag);
    }

    [Fact]
    public void TheLevelUpPageShowsTheLevelsRewardsAndItsDiamondStrip()
    {
        using var f = new HudFixture();
        var levels = f.Host.Runtime.Scenes.ActiveScene.CreateObject("Levels").AddComponent<LevelRepository>();
        // The exceptions each hide something: level 8 has no diamonds, level 3 no coins, and level
        // 7 has the same 7 signs as level 6. The parking slots grow by one at every level.
        levels.levels = [.. Enumerable.Range(1, 12).Select(k => new STRUCT_level
        {
            index = k, reward_diamond = k == 8 ? 0 : k, reward_coin = k == 3 ? 0 : k * 100, parking_slots = k + 3, signs = k == 7 ? 7 : k + 1, xpNeededToNewLevel = 10,
        })];
        var page = GameHudManager.ins!.levelUpHudController!;
        f.Hub.OpenLevelUpPage(7);
        f.Host.Step();

        Assert.Equal("7", page.levelText!.text);
        Assert.Equal("+7", page.diamondIcon!.GetComponentInChildren<Text>()!.text);
        Assert.Equal(CommonFunctions.GetShowableCoinWithUnit(700), page.coinIcon!.GetComponentInChildren<Text>()!.text);
        // Level 7 has 10 slots against 9 at level 6, so the parking icon shows; its signs stay at
        // 7, so the race line icon does not.
        Assert.True(page.parkingIcon!.activeSelf);
        Assert.False(page.raceLineIcon!.activeSelf);
        Assert.Equal("lv.5", page.startPointText!.text);
        Assert.Equal((5f, 10f, 7f), (page.levelSlider!.minValue, page.levelSlider.maxValue, page.levelSlider.value));
        var width = page.diamondPanel!.rect.width;
        var shown = page.diamond.Where(m => m.gameObject.activeSelf).ToArray();
        // The strip for level 7 runs from 5 to 10. Its start has a text of its own, and level 8
        // gets no marker because it pays no diamonds.
        Assert.Equal(["lv.6", "lv.7", "lv.9", "lv.10"], shown.Select(m => m.gameObject.GetComponentInChildren<Text>()!.text));
        // A marker stands at (level - 5) / 5 of the width: level 6 at 1/5, 7 at 2/5, 9 at 4/5 and
        // 10 at the end.
        Assert.Equal([width / 5, width * 2 / 5, width * 4 / 5, width], shown.Select(m => m.anchoredPosition.X));
        // Level 6 lies below the reached level 7 and counts as passed. The reached level itself is
        // among the markers that stay white and without a tick.
        Assert.Equal(LevelUpHudController.PassedMarker, shown[0].gameObject.GetComponent<Image>()!.color);
        Assert.True(shown[0].transform.GetChild(1).gameObject.activeSelf, "a passed level is ticked");
        Assert.All(shown[1..], m => Assert.Equal(Color.white, m.gameObject.GetComponent<Image>()!.color));
        Assert.All(shown[1..], m => Assert.False(m.transform.GetChild(1).gameObject.activeSelf));

        f.Hub.CloseLevelUpPage();
        // Level 3 pays no coins, but its signs rise from 3 to 4, so the two icons swap compared
        // with level 7. The strip now ends at level 5.
        f.Hub.OpenLevelUpPage(3);
        Assert.False(page.coinIcon.activeSelf);
        Assert.True(page.raceLineIcon.activeSelf);
        Assert.Equal(["lv.2", "lv.3", "lv.4", "lv.5"], page.diamond.Where(m => m.gameObject.activeSelf).Select(m => m.gameObject.GetComponentInChildren<Text>()!.text));
        f.Hub.CloseLevelUpPage();
        f.Hub.OpenLevelUpPage(51);
        Assert.False(page.diamondPanel.gameObject.activeSelf, "no strip holds a level above the last point");
    }

    [Fact]
    public void ALevelWithoutRewardsOpensTheWorldThroughItsRewardRoutine()
    {
        using var f = new HudFixture();
        var page = GameHudManager.ins!.levelUpHudController!;
        f.Hub.OpenLevelUpPage(1);
        Assert.False(page.diamondIcon!.activeSelf || page.coinIcon!.activeSelf);
        f.Hub.CloseLevelUpPage();
        // The gate is shut by hand first, so the world can only have been opened by the reward
        // routine. No frame runs in between, so the routine must do it before its first wait.
        f.Gate.InactiveMouse();
        f.Hub.StartRoutine(page.GetReward());
        Assert.True(f.Gate.activeMouse);
    }

    [Fact]
    public void TheNewVehiclePageShowsTheMergeTheNewVehicleAndTheNextUntilTheTopLevel()
    {
        using var f = new HudFixture();
        // Earnings rise from 100 to 500 while the speed is the same for all five vehicles.
        // carsLength is kept apart from the array and has to be set along with it.
        CarRepository.cars = [.. Enumerable.Range(0, 5).Select(i => new STRUCT_car { index = i, name = "car " + (i + 1), coinEarning = 100 * (i + 1), movementSpeed = 3 })];
        CarRepository.carsLength = 5;
        var page = GameHudManager.ins!.unlockedCarHudController!;

        f.Hub.OpenUnlockCarPage(2);
        Assert.Equal("Lvl.3 car 3", page.carName!.text);
        // The argument is a zero-based index, while the sprites count from 1: index 2 is the
        // vehicle of level 3, merged from two of level 2, with level 4 next.
        Assert.Equal((SpriteNames.Car(2), SpriteNames.Car(2), SpriteNames.Car(3), SpriteNames.Car(4)),
            (page.lOldCar!.sprite, page.rOldCar!.sprite, page.newCarImg!.sprite, page.nextCarImg!.sprite));
        // Level 3 of 5 gives 3 / 5 = 0.6. Since the vehicles share one movementSpeed, the speed
        // bar follows the level, and the earnings bar agrees with 300 / 500.
        Assert.Equal(0.6, page.speedSlider!.value, 4);
        Assert.Equal(0.6, page.EarningsSlider!.value, 4);
        Assert.Equal("15/sec", page.carEarningText!.text);   // 300 coins a lap, a lap of 20 s
        Assert.True(page.nextCarPack!.activeSelf);
        f.Hub.CloseUnlockCarPage();

        f.Hub.OpenUnlockCarPage(4);
        Assert.Equal("Lvl.5 car 5", page.carName.text);
        Assert.False(page.nextCarPack.activeSelf, "nothing comes after the top level");
        Assert.Equal(1f, page.speedSlider.value);
    }
}
