/*
 * Checks the shipped event from its packed bundles up to whole visits to the event world, with an
 * in-process server delivering the bundles. Both worlds save side by side, the event's values
 * under key names ending in "_e", and the visits verify that neither world touches the other's.
 * LevelSevenPlayer fills the saves and starts the main world; EnterTheEvent needs that running rig
 * to download the content and change scenes. Smaller tests cover the tables the event world reads
 * and the descriptions it refuses. The worlds are reached through static instances and saves, so a
 * scene has to end before the next one begins.
 */
using Zelkor.Engine.App;
using Zelkor.Engine.Rendering;
using Zelkor.Tests.Core;
using Zelkor.Tests.Support;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Online;
using Zelkor.Game.Scenes;
using Zelkor.Game.Ui;
using Zelkor.Engine.Objects;
using Zelkor.Server;
using Zelkor.Server.Content;

namespace Zelkor.Tests.Online;

/// <summary>The shipped event: its bundles as the server packs them, and the event world entered and left on them.</summary>
[Collection("Scene")]
public sealed class EventWorldTests
{
    /// <summary>
    /// The shipped content is expected in a folder beside the test binaries.
    /// </summary>
    private static readonly string ShippedContent = Path.Combine(AppContext.BaseDirectory, "content");

    // The main world's own keys: every key that has an event twin (the box queue among them, which only the main world keeps).
    private static readonly string[] MainWorldKeys =
        [.. Enum.GetNames<ENUM_eventPrefsKeys>().Select(n => n[..^2]).Where(n => Enum.IsDefined(typeof(ENUM_prefsKeys), n))];

    [Fact]
    public void TheShippedEventIsPackedFromTheGamesOwnTablesTheSameEveryTime()
    {
        var first = EventBundles.Build(Path.Combine(ShippedContent, EventBundles.SourceFolder));
        // A second build from the same folder must match byte for byte. The bundle hash is taken
        // from these bytes, so an unstable order in packing would change it without any change in
        // content.
        var again = EventBundles.Build(Path.Combine(ShippedContent, EventBundles.SourceFolder));
        Assert.Equal(["event", "jsons", "motors"], first.Keys.Order());
        foreach (var (name, bytes) in first) Assert.Equal(bytes, again[name]);

        // Open receives the hash it should expect, computed here from the same bytes.
        var jsons = ContentBundle.Open("jsons", first["jsons"], ContentBundle.Hash(first["jsons"]));
        // The tables are keyed by lower-case path, so "Jsons/REPO_car" is looked up as
        // "jsons/repo_car".
        var tables = AssetBundleNewLoader.TablesOf(jsons);
        // Every table the event world reads, as the game ships it.
        foreach (var path in new[] { "Jsons/REPO_car", "Jsons/REPO_carOrder", "Jsons/REPO_level", "Jsons/REPO_country", "Jsons/REPO_quests",
                     "Jsons/REPO_dailyQuests", "Jsons/REPO_speedReward", "Jsons/REPO_carDiscount", "Jsons/REPO_raceEarningIncrease" })
            Assert.Equal(GameTables.ReadBuiltIn(path), tables[path.ToLowerInvariant()]);

        var motors = ContentBundle.Open("motors", first["motors"], ContentBundle.Hash(first["motors"]));
        var cars = GameTables.ReadRows<STRUCT_car>(GameTables.ReadBuiltIn("Jsons/REPO_car")!, "cars").Length;
        // Each row of the car table needs two assets in this bundle, so a car added without its
        // views makes the count fail.
        Assert.Equal(2 * cars, motors.AssetNames.Count);
        var description = ContentBundle.Open("event", first["event"], ContentBundle.Hash(first["event"]));
        // The packed description has to pass the same parser that refuses the broken ones below.
        Assert.Equal(EventWorldDescription.SceneName, EventWorldDescription.Parse(description.Text("event/event.json")).Scene);
    }

    [Fact]
    public void TheEventWorldsLaddersAndQuestsComeFromItsBundleAndTheMainWorldKeepsItsOwn()
    {
        const string ladder = """[{"name":"Storm Deal","percentage":40,"price":7},{"name":"Gale Deal","percentage":60,"price":9}]""";
        const string quests = """[{"Title":"Collect 3 level 2 aircraft","Status":"available","PrizeValue":2,"RequireQuantity":3,"RequireCarIndex":2,"raceType":"thunder","nextQuest":-1}]""";
        // Adds the same two repositories to either world, so the difference in what they hold
        // comes from where their tables are read.
        void AddLadderAndQuests(Zelkor.Engine.Scenes.Scene s)
        {
            s.CreateObject("ladder").AddComponent<CarDiscountRepository>();
            s.CreateObject("quests").AddComponent<Zelkor.Game.Rewards.QuestRepository>();
        }
        using (CoreScene.Start(ENUM_raceType.thunder, more: s =>
        {
            // These three tables are the shipped ones. Just the ladder and the quests get made-up
            // rows, which could not have come from the built-in tables.
            foreach (var t in new[] { "Jsons/REPO_car", "Jsons/REPO_carOrder", "Jsons/REPO_level" })
                s.Runtime.Resources.AddText(BundleAssets.Table(t), GameTables.ReadBuiltIn(t)!);
            s.Runtime.Resources.AddText(BundleAssets.Table("Jsons/REPO_carDiscount"), ladder);
            s.Runtime.Resources.AddText(BundleAssets.Table("Jsons/REPO_quests"), quests);
            // Comes last, so the bundle tables are already in place when the repositories are
            // created.
            AddLadderAndQuests(s);
        }))
        {
            Assert.Equal(["Storm Deal", "Gale Deal"], CarDiscountRepository.ins!.GetAllItems().Select(i => i.name));
            Assert.Equal("Collect 3 level 2 aircraft", Assert.Single(Zelkor.Game.Rewards.QuestRepository.ins!.Quests).Title);
        }
        // The first scene is disposed before this one starts, because both are reached through the
        // same static instances. No bundle tables are added here, so the built-in ladder of ten
        // rows must appear.
        using (CoreScene.Start(more: AddLadderAndQuests))
        {
            Assert.Equal(10, CarDiscountRepository.ins!.GetAllItems().Length);
            Assert.True(Zelkor.Game.Rewards.QuestRepository.ins!.Quests.Length > 1);
        }
    }

    /// <summary>
    /// The rows cover a foreign scene name, malformed colours, wrong value types, an overlong title
    /// and text that is no JSON object. Throws accepts just the exact type, so a JSON parser's own
    /// exception must not come through in place of FormatException.
    /// </summary>
    [Theory]
    [InlineData("""{"scene": "Other"}""")]
    [InlineData("""{"ground": "12345"}""")]
    [InlineData("""{"ground": "GG0000"}""")]
    [InlineData("""{"title": 5}""")]
    [InlineData("""{"title": "a very long title that no plate could ever hold, not even a wide one"}""")]
    [InlineData("""{"show": "EventTitle"}""")]
    [InlineData("""{"show": [1]}""")]
    [InlineData("""[]""")]
    [InlineData("""not json""")]
    public void ADescriptionTheWorldCannotUseIsRefused(string json) =>
        Assert.Throws<FormatException>(() => EventWorldDescription.Parse(json));

    // A level-7 player with an event running for two more days (the main world restores its countdown, the
    // event world counts it down), a main-world lot and an event-world lot of its own.
    private static GameSceneRig LevelSevenPlayer(string bundles)
    {
        var rig = new GameSceneRig();
        rig.Host.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The saves must be open before the values below are written, and the values must be
        // written before the scene starts and reads them.
        rig.OpenSaves();
        UplayerPrefs.SetInt(nameof(ENUM_prefsKeys.currentLevelIndex), 7);
        // Maps parking slots to car indexes: slots 1 and 2 hold car 6 and slot 3 holds car 4.
        UplayerPrefs.SetString(nameof(ENUM_prefsKeys.CarsInTheParkingLot), """{"1":6,"2":6,"3":4}""");
        UplayerPrefs.SetString(nameof(ENUM_prefsKeys.coinQuantity), "123456");
        UplayerPrefs.SetInt(nameof(ENUM_prefsKeys.LastFreeCar), 7);
        UplayerPrefs.SetInt(nameof(ENUM_prefsKeys.CurrentTutorialState), 40);
        // The event's values differ from the main world's throughout level, lot and coins (3
        // against 7, car 2 against car 6, 900 against 123456), so a mix-up shows at once.
        UplayerPrefs.SetInt(nameof(ENUM_eventPrefsKeys.currentLevelIndex_e), 3);
        UplayerPrefs.SetString(nameof(ENUM_eventPrefsKeys.CarsInTheParkingLot_e), """{"1":2}""");
        UplayerPrefs.SetString(nameof(ENUM_eventPrefsKeys.coinQuantity_e), "900");
        UplayerPrefs.SetInt(nameof(ENUM_eventPrefsKeys.LastFreeCar_e), 2);
        UplayerPrefs.SetInt(nameof(ENUM_eventPrefsKeys.CurrentTutorialState_e), 40);
        // Counted from the rig's own clock, since the countdown is measured against that clock and
        // not against real time.
        var end = new DateTimeOffset(rig.Host.Clock.UtcNow).AddDays(2).ToUnixTimeSeconds();
        UplayerPrefs.SetString(nameof(ENUM_prefsKeys.EventExpiredTime), end.ToString(System.Globalization.CultureInfo.InvariantCulture));
        rig.Start();
        // Set before EnterTheEvent starts the download, which takes its address from here.
        WebRequest.assetBundleBaseUrl = bundles;
        rig.WaitForSplashPage();
        return rig;
    }

    // The download as the level gate starts it, then a tap on the "NEW EVENT" window's way in once the content is ready.
    private static void EnterTheEvent(GameSceneRig rig)
    {
        var loader = AssetBundleNewLoader.ins!;
        loader.StartLoading();
        // The bundles arrive over real HTTP, so the loop sleeps between frames to let them come
        // in.
        rig.Host.RunUntil(() => loader.canLoadEvent, sleepBetweenFrames: true);
        var hub = HudEventHandler.ins!;
        hub.OpenUnlockTourItemPage();
        UnlockedIemGuiController.ins!.SetEventGui();
        loader.LoadEventScene();
        // The window does not stay over the loading page.
        Assert.False(hub.unlockTourItemWindow!.activeSelf);
        // Returns as soon as the event scene is active, while its splash page may still be up; a
        // caller that needs the finished world waits for that itself.
        rig.Host.RunUntil(() => rig.Host.Runtime.Scenes.ActiveScene.name == GameScenes.Event);
    }

    [Fact]
    public async Task ALevelSevenPlayerEntersTheShippedEventWorldPlaysItAndComesBackToAnUntouchedMainWorld()
    {
        using var folder = new TempFolder();
        await using var server = await ZelkorServerHost.StartAsync(new ServerOptions { DataDir = folder.File("data") });
        using var rig = LevelSevenPlayer(server.BundleBaseUrl);
        EnterTheEvent(rig);
        // The snapshot is taken before anything is played in the event world, so the later
        // comparison covers the play and the way back.
        var atEntry = MainWorldKeys.ToDictionary(k => k, k => UplayerPrefs.GetString(k, "-1"));
        // Makes sure the snapshot holds real values; two sets of fallbacks would also compare as
        // equal.
        Assert.Equal("""{"1":6,"2":6,"3":4}""", atEntry[nameof(ENUM_prefsKeys.CarsInTheParkingLot)]);

        // The event world: its own level, lot and coins from the twins, its tables and views from the bundles.
        rig.WaitForSplashPage();
        rig.Host.Advance(1);
        Assert.False(GameManager.IsMainWorld);
        Assert.Equal(3, LevelManager.ins!.currentLevel.index);
        Assert.Equal(900, CoinManager.quantity);
        Assert.Equal(2, ParkingLotManager.ins!.GetCarIndexBySlotIndex(1));
        // Slot 2 is empty here and reads -1, although the main world has a car in its own slot 2.
        Assert.Equal(-1, ParkingLotManager.ins.GetCarIndexBySlotIndex(2));
        Assert.NotNull(rig.Host.Runtime.Resources.LoadText(BundleAssets.Table("Jsons/REPO_level")));
        // Same compares references, so the car has to use the very template held by the resources
        // and not a look-alike.
        Assert.Same(rig.Host.Runtime.Resources.LoadTemplate("Prefabs/Motors/motor2/isometric"), CarRepository.GetCarByIndex(2).isometricView);
        Assert.Equal(Color.FromBytes(74, 86, 150), Camera.main!.backgroundColor);
        var safe = rig.Host.Runtime.Scenes.ActiveScene.GetRootGameObjects().Single(r => r.name == "HudCanvas").transform.Find("Hud/Safe")!;
        Assert.True(safe.Find(EventWorldView.TitleName)!.gameObject.activeInHierarchy);

        CoinManager.Add(5000);
        rig.Host.Advance(1);
        GameManager.ins!.ReturnToMain();
        rig.Host.RunUntil(() => rig.Host.Runtime.Scenes.ActiveScene.name == GameScenes.Main);
        // Compares the whole set of main-world keys, so one changed value is enough to fail.
        Assert.Equal(atEntry, MainWorldKeys.ToDictionary(k => k, k => UplayerPrefs.GetString(k, "-1")));
        // The 900 coins at entry plus the 5000 added must have been saved on leaving.
        Assert.Equal("5900", UplayerPrefs.GetString(nameof(ENUM_eventPrefsKeys.coinQuantity_e), "-1"));

        // Back home everything of the main world is as it was, and the event can be entered again.
        rig.WaitForSplashPage();
        rig.Host.Advance(1);
        Assert.True(GameManager.IsMainWorld);
        Assert.Equal(7, LevelManager.ins!.currentLevel.index);
        Assert.Equal(6, ParkingLotManager.ins!.GetCarIndexBySlotIndex(1));
        Assert.Equal(4, ParkingLotManager.ins.GetCarIndexBySlotIndex(3));
        // A second visit on the same rig runs the download and the scene change again, and must
        // find the event's level 3 still saved.
        EnterTheEvent(rig);
        rig.Host.Advance(1);
        Assert.Equal(3, LevelManager.ins!.currentLevel.index);
    }

    [Fact]
    public async Task WhenTheEventsTimeRunsOutTheEventWorldSavesItselfAndReturnsToTheMainWorld()
    {
        using var folder = new TempFolder();
        await using var server = await ZelkorServerHost.StartAsync(new ServerOptions { DataDir = folder.File("data") });
        using var rig = LevelSevenPlayer(server.BundleBaseUrl);
        EnterTheEvent(rig);
        rig.WaitForSplashPage();
        CoinManager.Add(100);
        // Shortens the running countdown to two seconds instead of playing through two days; the
        // saved end time is left alone.
        EventGameManager.remainingTime = new(0, 0, 2);

        rig.Host.RunUntil(() => rig.Host.Runtime.Scenes.ActiveScene.name == GameScenes.Main, maxGameSeconds: 5);
        Assert.Equal("-1", UplayerPrefs.GetString(nameof(ENUM_prefsKeys.EventExpiredTime), ""));
        // 900 plus 100, saved although the test never asked to return to the main world.
        Assert.Equal("1000", UplayerPrefs.GetString(nameof(ENUM_eventPrefsKeys.coinQuantity_e), ""));
        rig.WaitForSplashPage();
        Assert.True(GameManager.IsMainWorld);
        Assert.Equal(7, LevelManager.ins!.currentLevel.index);
        // The main world shows its own coins again, with none of the event's added.
        Assert.Equal(123456, CoinManager.quantity);
    }
}
