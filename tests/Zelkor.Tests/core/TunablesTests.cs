/*
 * Checks where the tunable values and the development switches come from. LoadedConfig loads a
 * scene, stores the given preferences and has GameConfig read them, so each case shows what a
 * full, partial or missing saved copy turns into. The other tests build their own scenes to see
 * which instance survives when there are two, and which settings may turn on a test switch.
 * GameConfig keeps its older instance, DevelopmentManager its newer one.
 */
using Zelkor.Engine.Scenes;
using Zelkor.Tests.Support;
using Zelkor.Game.Core;
using Zelkor.Game.Platform;

namespace Zelkor.Tests.Core;

[Collection("Scene")]
public sealed class TunablesTests : IDisposable
{
    /// <summary>
    /// Set by LoadedConfig and released in Dispose, which xunit calls after each test. Tests that
    /// make their own host leave it null.
    /// </summary>
    private TestHost? _host;

    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// Values may be strings or ints; any other type fails at the cast. They are saved after the
    /// scene has loaded and before LoadConfigGame, which must run last to see them.
    /// </summary>
    private GameConfig LoadedConfig(params (ENUM_prefsKeys Key, object Value)[] saved)
    {
        var scenes = new SceneRegistry().Add("splash", s =>
        {
            s.CreateObject("prefs").AddComponent<UplayerPrefs>();
            s.CreateObject("config").AddComponent<GameConfig>();
        });
        var host = _host = new TestHost(scenes);
        // Put in place before Load so that components starting with the scene find the test
        // settings.
        GameSettings.Use(TestSaves.Settings());
        host.Load("splash");
        foreach (var (key, value) in saved)
        {
            if (value is string text) UplayerPrefs.SetString(key, text);
            else UplayerPrefs.SetInt(key, (int)value);
        }
        GameConfig.Ins!.LoadConfigGame();
        return GameConfig.Ins;
    }

    /// <summary>
    /// With nothing saved, the fields keep the values they start with.
    /// </summary>
    [Fact]
    public void AFreshInstallKeepsTheDefaults()
    {
        var c = LoadedConfig();
        Assert.Equal((300, 300, 120, 0, 1), (c.bigSaleTime, c.videoInShopTime, c.notificationFireTime, c.bonusOffer, c.offlineEarningBtnType));
        Assert.Equal("+ Extra 20% Offline Earnings", c.offlineEarningBtnMessage);
        Assert.False(c.isGetCarbuttonByGem || c.bigOffer || c.membershipBeforeOfflineEarning || c.localCustomNotification);
        Assert.True(c.isActiveDiamondButtonLuckySpine);
        Assert.Equal("", c.localNotificationImage);
    }

    /// <summary>
    /// A positive BigSaleTime marks the copy as present, and from then on every other key is read.
    /// A missing one gives -1, or the text "-1", in place of the default.
    /// </summary>
    [Fact]
    public void APartialCopyReadsAbsentKeysAsMinusOne()
    {
        var c = LoadedConfig((ENUM_prefsKeys.BigSaleTime, 600));
        Assert.Equal((600, -1, -1, -1, -1), (c.bigSaleTime, c.videoInShopTime, c.notificationFireTime, c.bonusOffer, c.offlineEarningBtnType));
        Assert.Equal("-1", c.offlineEarningBtnMessage);
        Assert.Equal("", c.localNotificationImage); // "-1" leaves the image alone
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void ACopyWithoutAPositiveBigSaleTimeCountsAsAbsent(int bigSaleTime)
    {
        // With BigSaleTime at 0 or -5, the saved 30 is ignored and the shop time stays 300. The
        // car button is the exception, read without regard to that mark.
        var c = LoadedConfig((ENUM_prefsKeys.BigSaleTime, bigSaleTime), (ENUM_prefsKeys.VideoInShopTime, 30),
            (ENUM_prefsKeys.BigOfferStatus, 1), (ENUM_prefsKeys.IsGetCarbuttonByGem, 1));
        Assert.Equal((300, 300), (c.bigSaleTime, c.videoInShopTime));
        Assert.False(c.bigOffer);
        Assert.True(c.isGetCarbuttonByGem); // read whatever the copy holds
    }

    [Fact]
    public void AFullCopyFillsEveryField()
    {
        var c = LoadedConfig(
            (ENUM_prefsKeys.BigSaleTime, 900), (ENUM_prefsKeys.VideoInShopTime, 60), (ENUM_prefsKeys.NotificationFireTime, 30),
            (ENUM_prefsKeys.BonusOffer, 2), (ENUM_prefsKeys.OfflineEarningBtnType, 0),
            (ENUM_prefsKeys.OfflineEarningBtnMessage, "Double it!"), (ENUM_prefsKeys.LocalNotificationImageUrl, "https://img/x.png"),
            (ENUM_prefsKeys.MembershipPageStatus, 1), (ENUM_prefsKeys.BigOfferStatus, 1), (ENUM_prefsKeys.LocalNotification, 0));
        // The saved 0 for the button type replaces its default of 1, so zero is a real value and
        // not a sign of a missing key.
        Assert.Equal((900, 60, 30, 2, 0), (c.bigSaleTime, c.videoInShopTime, c.notificationFireTime, c.bonusOffer, c.offlineEarningBtnType));
        Assert.Equal(("Double it!", "https://img/x.png"), (c.offlineEarningBtnMessage, c.localNotificationImage));
        Assert.True(c.membershipBeforeOfflineEarning && c.bigOffer);
        Assert.False(c.localCustomNotification);
    }

    [Fact]
    public void TheConfigSurvivesTheSceneChange()
    {
        var scenes = new SceneRegistry()
            .Add("splash", s => s.CreateObject("config").AddComponent<GameConfig>(c => c.bigSaleTime = 42))
            .Add("mainScene", s => s.CreateObject("config").AddComponent<GameConfig>());
        using var host = new TestHost(scenes);
        host.Load("splash");
        // Taken before the second load, so that the surviving object can be compared by reference.
        var splashConfig = GameConfig.Ins;
        host.Load("mainScene");
        Assert.Same(splashConfig, GameConfig.Ins);
        Assert.Equal(42, GameConfig.Ins!.bigSaleTime);
        // The main scene's own config must be gone and not merely ignored.
        Assert.Single(host.Runtime.Scenes.FindObjectsOfType<GameConfig>());
    }

    [Fact]
    public void TestSwitchesComeOnlyFromDevelopmentSettings()
    {
        var scenes = new SceneRegistry().Add("main", s => s.CreateObject("dev").AddComponent<DevelopmentManager>(d =>
        {
            d.EventGameTest = true; // a scene value cannot turn a test switch on
            d.ServerApiTest = true;
            d.DailyRewardStartLevel = 5;
        }));
        using var host = new TestHost(scenes);
        // The empty environment lookup keeps variables set on the machine from turning a switch
        // on.
        GameSettings.Use(GameSettings.Load(environment: _ => null)); // the shipped file
        host.Load("main");
        var dev = DevelopmentManager.ins!;
        Assert.False(dev.RewardBoxTest || dev.ServerApiTest || dev.MediationTestSuite || dev.EventGameTest || dev.TutorialManagerTest || dev.UfoManagerTest);
        // A level is not a switch, so the value from the scene stays.
        Assert.Equal(5, dev.DailyRewardStartLevel);
        Assert.True(dev.TimeIsCorrect);

        // Either source is enough: the JSON turns on one switch and the variable, with "1",
        // another. A switch named in neither stays off.
        dev.ApplyTestSwitches(GameSettings.FromJson("""{ "development": { "eventGameTest": true } }""",
            name => name == "ZELKOR_DEVELOPMENT_UFO_MANAGER_TEST" ? "1" : null));
        Assert.True(dev.EventGameTest && dev.UfoManagerTest);
        Assert.False(dev.ServerApiTest);
    }

    /// <summary>
    /// The objects are created in order, so dev2 is the later one. It takes over the static
    /// instance and the first component is removed.
    /// </summary>
    [Fact]
    public void ANewerDevelopmentManagerReplacesTheOlder()
    {
        var scenes = new SceneRegistry().Add("main", s =>
        {
            s.CreateObject("dev").AddComponent<DevelopmentManager>();
            s.CreateObject("dev2").AddComponent<DevelopmentManager>();
        });
        using var host = new TestHost(scenes);
        host.Load("main");
        Assert.Equal("dev2", DevelopmentManager.ins!.name);
        Assert.Single(host.Runtime.Scenes.FindObjectsOfType<DevelopmentManager>());
    }
}
