using Zelkor.Engine.Objects;
using Zelkor.Engine.Scenes;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Online;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;

namespace Zelkor.Game.Scenes;

/// <summary>
/// Builds the game's scenes in code. Each scene has one builder, grouped by subsystem; a component joins
/// its scene by one line in its group. Managers that survive scene loads are placed in both scenes: the
/// first copy stays and a later one removes itself.
/// </summary>
public static class GameScenes
{
    public const string Splash = "splashScene";
    public const string Main = "mainScene";
    /// <summary>The event world: the main scene's groups on the event's own tables, lot and saved twins.</summary>
    public const string Event = EventWorldDescription.SceneName;
    public const int SplashBuildIndex = 0;
    public const int MainBuildIndex = 1;
    public const int EventBuildIndex = 2;

    public static void Register(SceneRegistry registry)
    {
        registry.Add(Splash, BuildSplash, SplashBuildIndex);
        registry.Add(Main, BuildMain, MainBuildIndex);
        registry.Add(Event, BuildEvent, EventBuildIndex);
    }

    private static void BuildSplash(Scene scene)
    {
        AddSaveStore(scene);
        Add<GameConfig>(scene, "GameConfig");
        AddKeptServices(scene);
        Add<CloudServicesGate>(scene, "CloudServicesGate");
        Add<RemoteVersionConfig>(scene, "RemoteVersionConfig");
        SplashPage.Build(scene, isExternal: true);
    }

    private static void BuildMain(Scene scene) => BuildWorld(scene, ENUM_raceType.central);

    private static void BuildEvent(Scene scene) => BuildWorld(scene, ENUM_raceType.thunder);

    // Both worlds are one scene shape; the race type, set before any table owner wakes, picks the tables,
    // views and saved keys. Only the main world downloads the event; only the event world is prepared from it.
    private static void BuildWorld(Scene scene, ENUM_raceType world)
    {
        var main = world == ENUM_raceType.central;
        AddSaveStore(scene);
        AddCore(scene, world);
        AddTables(scene);
        AddKeptServices(scene);
        AddRewards(scene);
        AddOnline(scene, main);
        AddShop(scene);
        AddInterface(scene);
        AddHudAndWindows(scene);
        AddSound(scene);
        AddLot(scene);
        AddRace(scene);
        // The banner's relayout moves parts of the HUD, the camera and the race.
        BannerLayout.Build(scene);
        SceneDecor.Build(scene);
        Add<SceneLinks>(scene, "SceneLinks");
        if (!main) EventWorldBuilder.Add(scene);
        // Over the game until the loading road has run; after the sound, whose start it takes over.
        SplashPage.Build(scene, isExternal: false);
    }

    // The race path, its lanes and the boxes that fill the lot.
    private static void AddRace(Scene scene) => RaceSceneBuilder.Add(scene);

    // The save API first: it sets the cipher before anything reads or writes.
    private static void AddSaveStore(Scene scene) => Add<UplayerPrefs>(scene, "UplayerPrefs");

    private static void AddCore(Scene scene, ENUM_raceType world)
    {
        Add<DevelopmentManager>(scene, "DevelopmentManager");
        Add<GameConfig>(scene, "GameConfig");
        Add<TimeManager>(scene, "TimeManager");
        scene.CreateObject("GameManager").AddComponent<GameManager>(g => g.enumRaceType = world);
        Add<NTPDate>(scene, "NTPDate");
    }

    // The table owners wake after the game manager, whose race type picks their source.
    private static void AddTables(Scene scene)
    {
        var repositories = scene.CreateObject("Repositories");
        repositories.AddComponent<CarRepository>();
        repositories.AddComponent<LevelRepository>();
        repositories.AddComponent<SpeedRewardRepository>();
        repositories.AddComponent<CountryRepository>();
        Add<LevelManager>(scene, "LevelManager");
        Add<CoinManager>(scene, "CoinManager");
        Add<DiamondManager>(scene, "DiamondManager");
        Add<GoldManager>(scene, "GoldManager");
    }

    private static void AddKeptServices(Scene scene)
    {
        Add<WebRequest>(scene, "WebRequest");
        Add<ServerApi>(scene, "ServerApi");
        Add<AdsGateway>(scene, "AdsGateway");
        Add<MemberShipManager>(scene, "MemberShipManager");
    }

    private static void AddRewards(Scene scene)
    {
        Add<RaceEarningIncreaseRepository>(scene, "RaceEarningIncreaseRepository");
        Add<CarDiscountRepository>(scene, "CarDiscountRepository");
        Add<RewardBoxManager>(scene, "RewardBoxManager");
        Add<TycoonBoosterManager>(scene, "TycoonBoosterManager");
        Add<SpeedBoosterManager>(scene, "SpeedBoosterManager");
        Add<EarningBoosterManager>(scene, "EarningBoosterManager");
        Add<SpeedRewardManager>(scene, "SpeedRewardManager");
        Add<ChargeLuckyChanceManager>(scene, "ChargeLuckyChanceManager");
        Add<QuestRepository>(scene, "QuestRepository");
        Add<AchievementsQuestManager>(scene, "AchievementsQuestManager");
        Add<DailyQuestManager>(scene, "DailyQuestManager");
        Add<GloryQuestManager>(scene, "GloryQuestManager");
        Add<DailyRewardsManager>(scene, "DailyRewardsManager");
        Add<FreeDeliveryManager>(scene, "FreeDeliveryManager");
        UfoSceneBuilder.Add(scene);
        Add<OfflineEarningManager>(scene, "OfflineEarningManager");
    }

    private static void AddOnline(Scene scene, bool main)
    {
        Add<CloudServicesGate>(scene, "CloudServicesGate");
        Add<RestoreGameDataManager>(scene, "RestoreGameDataManager");
        var notifications = scene.CreateObject("GameNotificationsManager");
        notifications.AddComponent<GameNotificationsManager>();
        notifications.AddComponent<LocalNotificationManager>();
        Add<PushMessageHandler>(scene, "PushMessageHandler");
        Add<CustomNotificationManager>(scene, "CustomNotificationManager");
        Add<EventGameManager>(scene, "EventGameManager");
        if (main) Add<AssetBundleNewLoader>(scene, "AssetBundleNewLoader");
        Add<GooglePlayServiceManager>(scene, "GooglePlayServiceManager");
        Add<GameCenterServiceManager>(scene, "GameCenterServiceManager");
        Add<GameServerController>(scene, "GameServerController");
    }

    private static void AddShop(Scene scene)
    {
        Add<AdsCounter>(scene, "AdsCounter");
        Add<BigSaleManager>(scene, "BigSaleManager");
        Add<CrossSellingManager>(scene, "CrossSellingManager");
        Add<IAP.BannerManager>(scene, "BannerManager");
        Add<ShopManager>(scene, "ShopManager");
        Add<MembershipEffects>(scene, "MembershipEffects");
        Add<OfferPrizes>(scene, "OfferPrizes");
        // The announcement would come with a push message, which this game never receives.
        Add<OneTimeNotificationManager>(scene, "OneTimeNotificationManager").announced = PushMessageHandler.OneTimeOfferCheck;
    }

    // The lot, its merges and the hooks its neighbours fill in (race, boxes, tour).
    private static void AddLot(Scene scene) => LotSceneBuilder.Add(scene);

    private static void AddInterface(Scene scene)
    {
        Add<UserManager>(scene, "UserManager");
        Add<InGameNotification>(scene, "InGameNotification");
    }

    // The HUD canvas with the window hub and its pop-ups, the world-touch gate, the page watchdog and
    // the back key, and the two buy buttons over the HUD; then the tour and page-order components the hub talks to.
    private static void AddHudAndWindows(Scene scene)
    {
        GameUi.Build(scene);
        BuyButtonsView.Build(scene);
        ShowRoomView.BuildButton(scene);
        Add<RateUsManager>(scene, "RateUsManager");
        Add<TutorialRepository>(scene, "TutorialRepository");
        TourView.Build(scene);
        Add<InGameTutorial>(scene, "InGameTutorial");
    }

    // The music and the effect players; each player carries its own audio source.
    private static void AddSound(Scene scene)
    {
        var sound = scene.CreateObject("SoundManager");
        var music = sound.AddComponent<Zelkor.Engine.Audio.AudioSource>();
        music.volume = 0.6f;
        sound.AddComponent<SoundManager>().backgroundMusicSource = music;
        Add<ClickSoundFxController>(scene, "ClickSoundFx");
        Add<ShoppingSoundFxController>(scene, "ShopingSoundFx");
        Add<LevelUpSoundFxController>(scene, "LevelUpSoundFx");
        Add<MergeSoundFxController>(scene, "MergeSoundFx");
        Add<DropToRaceFxController>(scene, "DropToRaceFx");
    }

    private static T Add<T>(Scene scene, string name) where T : Component, new() => scene.CreateObject(name).AddComponent<T>();
}
