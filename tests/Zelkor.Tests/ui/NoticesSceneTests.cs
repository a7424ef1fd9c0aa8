/*
 * Covers three notices of the main scene: the consent pop-up, the warning about a clock set back,
 * and sharing a screenshot. The first two run two rigs in turn over one preference store, which
 * stands for closing the game and starting it again with the same saves. The share test plays the
 * host itself: it takes the screenshot request, writes the file and reports completion.
 */
using System.Globalization;
using Zelkor.Engine.Prefs;
using Zelkor.Engine.Time;
using Zelkor.Tests.Core;
using Zelkor.Game.Core;
using Zelkor.Game.Platform;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Ui;

[Collection("Scene")]
public sealed class NoticesSceneTests
{
    /// <summary>
    /// A manual clock at a fixed UTC time gives the scene and the test the same number of seconds,
    /// so saved times can be compared exactly.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void TheConsentPopUpShowsUntilAcceptedAndNeverAfter()
    {
        var store = new InMemoryPreferenceStore();
        using (var rig = new GameSceneRig(store, consented: false))
        {
            rig.OpenSaves();
            rig.Start();
            Assert.True(ConsentMenu.staticMenu!.activeSelf);
            // The key must be absent, not merely zero, until the player accepts.
            Assert.False(store.HasKey(PlainPrefsKeys.PrivacyPolicy));
            ConsentMenu.staticMenu.transform.Find("Panel/Content/Accept")!.gameObject.GetComponent<Zelkor.Engine.Ui.Button>()!.Click();
            Assert.False(ConsentMenu.staticMenu.activeSelf);
            Assert.Equal(1, store.GetInt(PlainPrefsKeys.PrivacyPolicy, 0));
        }
        using (var again = new GameSceneRig(store, consented: false))
        {
            again.OpenSaves();
            again.Start();
            // A few frames give the pop-up the chance to open late before its absence is checked.
            again.Host.Step(3);
            Assert.False(ConsentMenu.staticMenu!.activeSelf);
        }
    }

    [Fact]
    public void AClockSetBackShowsTheWarningAndAFirstOffencePinsTheQuitTimeBeforeQuitting()
    {
        var store = new InMemoryPreferenceStore();
        var now = TimeManager.SecondsSince2010(Start);
        using (var rig = new GameSceneRig(store, new ManualClock(Start)))
        {
            rig.OpenSaves();
            // The saved quit time lies 3600 seconds ahead of the clock, as if the clock had been
            // set back an hour since. It is written before Start, which makes the check.
            UplayerPrefs.SetString(ENUM_prefsKeys.TimeInSecondWhenQuitting, (now + 3600).ToString(CultureInfo.InvariantCulture));
            rig.Start();
            var hub = HudEventHandler.ins!;
            Assert.True(hub.TimeWarningWindow!.activeSelf);
            Assert.False(EventHandleManager.IsOpen);

            hub.TimeWarningWindow.transform.Find("Panel/Content/Ok")!.gameObject.GetComponent<Zelkor.Engine.Ui.Button>()!.Click();
            Assert.False(hub.TimeWarningWindow.activeSelf);
            Assert.Equal(1, UplayerPrefs.GetInt(ENUM_prefsKeys.CheatingFlag, -1));
            // The first offence replaces the time that lay ahead with the present one and sets the
            // flag, both before the quit is requested.
            Assert.Equal(now, UplayerPrefs.GetInt(ENUM_prefsKeys.TimeInSecondWhenQuitting, 0));
            Assert.True(rig.Host.Runtime.QuitRequested);
        }
        // A later offence quits and leaves the save as it was.
        using (var again = new GameSceneRig(store, new ManualClock(Start.AddHours(-2))))
        {
            // The clock is now two hours behind the quit time saved above, so the warning returns.
            // CheatingFlag is already 1 from the first run, and the saved time must stay as it is.
            again.OpenSaves();
            again.Start();
            var hub = HudEventHandler.ins!;
            Assert.True(hub.TimeWarningWindow!.activeSelf);
            var before = UplayerPrefs.GetString(ENUM_prefsKeys.TimeInSecondWhenQuitting, "");
            hub.CloseTimeWarningWindow();
            Assert.Equal(before, UplayerPrefs.GetString(ENUM_prefsKeys.TimeInSecondWhenQuitting, ""));
            Assert.True(again.Host.Runtime.QuitRequested);
        }
    }

    [Fact]
    public void TwoQuickPressesShareOneScreenshotFromTheCacheFolder()
    {
        // Registering this instance as the platform's share sheet lets the test read which file
        // was shared last.
        var sheet = new DesktopShareSheet();
        using var rig = new GameSceneRig(platform: r => r.Register<IShareSheet>(sheet));
        rig.OpenSaves();
        rig.Start();
        var shots = rig.Host.Runtime.Screenshots;
        shots.hostCanCapture = true;
        var manager = HudEventHandler.ins!.FindObjectOfType<ShotManager>()!;

        // Both presses come before a frame runs, so the second meets a share already under way;
        // the queue must then hold one request and no more.
        manager.ShareBtnPress();
        manager.ShareBtnPress();
        rig.Host.Step();
        Assert.True(manager.isProcessing);
        Assert.True(HudEventHandler.ins!.LoadingWindow!.activeSelf);
        Assert.True(shots.TryTake(out var request));
        Assert.False(shots.TryTake(out _));
        Assert.Equal(Path.Combine(rig.Host.App.CacheFolder, ShotManager.FileName), request.path);

        // The file has to exist before completion is reported, since that call hands its path to
        // the share sheet and ends the processing state.
        File.WriteAllBytes(request.path, [0x89, 0x50, 0x4E, 0x47]);
        shots.Complete(request, true);
        Assert.Equal(request.path, sheet.lastShared);
        Assert.False(manager.isProcessing);
        Assert.False(HudEventHandler.ins.LoadingWindow.activeSelf);

        // Without a screen to read the share ends at once, and the button works again.
        shots.hostCanCapture = false;
        manager.ShareBtnPress();
        rig.Host.Step();
        Assert.False(manager.isProcessing);
        Assert.False(HudEventHandler.ins.LoadingWindow.activeSelf);
    }
}
