/*
 * Runs the start of the game from the splash scene into the main scene, with the loading bar, its
 * caption and the end of the loading road. GameSceneRig supplies the host and the preference
 * store, and the tests move time on by steps, by seconds or until a condition holds. Each scene
 * has a splash manager of its own, so the static instance must be read again after the change. The
 * end of loading is signalled by splashLoadingFinished.
 */
using Zelkor.Engine.App;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Prefs;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Platform;
using Zelkor.Game.Scenes;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Core;

/// <summary>The start as a player sees it: the splash scene, its loading bar, the main scene and the loading road.</summary>
[Collection("Scene")]
public sealed class SplashTests
{
    private static void RunFromSplash(GameSceneRig rig)
    {
        rig.Host.Load(GameScenes.Splash);
        // Offline, as tests are: the connectivity check says no and the main scene loads all the same.
        rig.Host.RunUntil(() => rig.Host.Runtime.Scenes.ActiveScene.name == GameScenes.Main && SplashManager.splashLoadingFinished);
    }

    [Fact]
    public void AFreshStartGoesThroughTheSplashToTheMainSceneAndWritesTheFirstRunDefaultsOnce()
    {
        // The store outlives both rigs, so the second one starts as a later run on the same
        // device.
        var store = new InMemoryPreferenceStore();
        using (var rig = new GameSceneRig(store))
        {
            rig.Host.Load(GameScenes.Splash);
            rig.Host.Step();
            // This is the splash scene's own manager, kept because the static instance is a
            // different one once the main scene is active.
            var splash = SplashManager.ins!;
            Assert.True(splash.isExternal);
            Assert.True(splash.loadSlider!.gameObject.activeInHierarchy);
            Assert.Contains("Start_SpalshScreen", ((DesktopAnalytics)rig.Host.Runtime.Get<IAnalytics>()).Recent);
            Assert.Equal(60, rig.Host.App.TargetFrameRate);
            Assert.True(rig.Host.App.ScreenNeverSleeps);
            rig.Host.Advance(0.5);
            // The bar stops at half in the splash scene while the main scene loads.
            rig.Host.RunUntil(() => rig.Host.Runtime.Scenes.ActiveScene.name == GameScenes.Main);
            Assert.Equal(0.5f, splash.loadSlider.value, 0.011f);

            // The caption's shadow says what the caption says in every frame, its last "Ready!" included.
            var caption = SplashManager.ins!.loadSlider!.transform.Find("Caption")!;
            // The shadow text sits on the caption itself and the visible text on its child, so
            // they are two components that must be updated together.
            var (shadow, face) = (caption.gameObject.GetComponent<Text>()!, caption.Find("Face")!.gameObject.GetComponent<Text>()!);
            var texts = new List<string>();
            // The page is followed frame by frame until it hides, since a mismatch lasting one
            // frame would slip past a check at the end.
            while (HudEventHandler.IsShowing(SplashManager.ins.splashScreenPage))
            {
                rig.Host.Step();
                Assert.Equal(face.text, shadow.text);
                texts.Add(face.text);
            }
            Assert.Contains("Ready!", texts);

            rig.Host.RunUntil(() => SplashManager.splashLoadingFinished);
            var main = SplashManager.ins!;
            Assert.False(main.isExternal);
            Assert.False(main.splashScreenPage!.activeInHierarchy);
            Assert.Equal(1f, main.loadSlider!.value, 0.011f);
            // The splash component starts after the game manager in the main scene: its 60 holds.
            Assert.Equal(60, rig.Host.App.TargetFrameRate);
            // The load steps must have run completely and in the order LoadBlock lists them.
            Assert.Equal(GameManager.ins!.LoadBlock().Select(s => s.Name), GameManager.ins.RanLoadSteps);
            // Reading with a default of -1 shows that the keys were really written, which matters
            // for BannerMain, where the expected value is 0.
            Assert.Equal((1, 0, 1, 1), (UplayerPrefs.GetInt(ENUM_prefsKeys.NotificationPermission, -1), UplayerPrefs.GetInt(ENUM_prefsKeys.BannerMain, -1),
                UplayerPrefs.GetInt(ENUM_prefsKeys.BannerSub, -1), UplayerPrefs.GetInt(ENUM_prefsKeys.BannerUser, -1)));
            Assert.Equal(1, ((DesktopLocalNotifications)rig.Host.Runtime.Get<ILocalNotifications>()).PermissionRequests);
            Assert.DoesNotContain(rig.Host.LogSink.Lines, l => l.Level == LogLevel.Error);
        }

        using (var again = new GameSceneRig(store))
        {
            UplayerPrefs.Open(store, Zelkor.Tests.Support.TestSaves.Settings());
            // The first run wrote 0 here. Changing it to 1 before the second start makes a
            // repeated write of the defaults visible.
            UplayerPrefs.SetInt(ENUM_prefsKeys.BannerMain, 1);
            RunFromSplash(again);
            // The count belongs to this rig's notification service, so zero means that the second
            // run did not ask.
            Assert.Equal(0, ((DesktopLocalNotifications)again.Host.Runtime.Get<ILocalNotifications>()).PermissionRequests);
            Assert.Equal(1, UplayerPrefs.GetInt(ENUM_prefsKeys.BannerMain, -1));
        }
    }

    /// <summary>
    /// Collects the sprite names drawn over the first 20 frames. A sprite missing from
    /// SplashPage.Sprites fails the test, while a listed one that is not drawn does not.
    /// </summary>
    [Fact]
    public void TheSplashDrawsOnlyTheSpritesItNamesForTheFirstPicture()
    {
        using var rig = new GameSceneRig(new InMemoryPreferenceStore());
        rig.Host.Load(GameScenes.Splash);
        var walker = new RenderWalker(rig.Host.Runtime);
        var drawn = new HashSet<string>();
        for (var frame = 0; frame < 20; frame++)
        {
            rig.Host.Step();
            foreach (var item in walker.Build().Items)
                if (item.Sprite is { } sprite) drawn.Add(sprite);
        }
        // An empty set is a subset of anything, so the next check would pass if nothing had been
        // drawn.
        Assert.NotEmpty(drawn);
        Assert.Subset(SplashPage.Sprites.ToHashSet(), drawn);
    }

    [Fact]
    public void TheLoadingRoadWaitsForTheOfflineWindowAndTwoSecondsMore()
    {
        using var rig = new GameSceneRig(clock: new Zelkor.Engine.Time.ManualClock(new DateTime(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc)));
        rig.OpenSaves();
        var now = TimeManager.SecondsSince2010(rig.Host.Clock.UtcNow);
        // Pretends the game was quit a minute ago. The saves must be open before this, and both
        // values must be in place before Start so that the offline page opens.
        UplayerPrefs.SetInt(ENUM_prefsKeys.TimeInSecondWhenQuitting, now - 60);
        UplayerPrefs.SetString(ENUM_prefsKeys.LatestCoinEstimation, "10");
        rig.Start();
        rig.Host.Advance(10);
        Assert.True(HudEventHandler.IsShowing(GameHudManager.ins!.offlineEarningPage));
        Assert.False(SplashManager.splashLoadingFinished);

        // The wait starts from this call: loading is unfinished after 3.9 seconds and finished
        // after 4.2, however long the page stood open.
        HudEventHandler.ins!.CloseOfflieEarning(600, false);
        rig.Host.Advance(3.9);
        Assert.False(SplashManager.splashLoadingFinished);
        rig.Host.Advance(0.3);
        Assert.True(SplashManager.splashLoadingFinished);
    }
}
