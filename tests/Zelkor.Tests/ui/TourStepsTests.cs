/*
 * Checks the tour at three depths: the step arithmetic of TourSteps, the two step tables read from
 * JSON, and a running scene where steps are resumed, played or skipped. Scene tests build a rig,
 * bring the tour to a step, act through the lot or the HUD, then compare values such as the step
 * id, tutorialMode and the saved preference, which can change at different moments. Managers are
 * reached through static ins members, so a rig has to exist before Tour is read.
 */
using System.Text.Json;
using Zelkor.Engine.Prefs;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Ui;
using Zelkor.Tests.Core;
using Zelkor.Tests.Lot;

namespace Zelkor.Tests.Ui;

[Collection("Scene")]
public sealed class TourStepsTests
{
    /// <summary>
    /// Looked up on each use rather than kept, so a test with two rigs in turn reads the later
    /// one's manager.
    /// </summary>
    private static TutorialManager Tour => TutorialManager.ins!;

    /// <summary>
    /// The result can lie before or after the saved step: 16 goes back to 14, while 17 goes on to
    /// 18 and 32 to 34. Step 25 comes back unchanged at level 7.
    /// </summary>
    [Theory]
    [InlineData(16, 5, 14)]
    [InlineData(15, 5, 14)]
    [InlineData(17, 5, 18)]
    [InlineData(21, 5, 20)]
    [InlineData(22, 5, 20)]
    [InlineData(31, 10, 30)]
    [InlineData(32, 10, 34)]
    [InlineData(35, 10, 34)]
    [InlineData(36, 10, 34)]
    [InlineData(37, 10, 38)]
    [InlineData(25, 7, 25)]
    [InlineData(7, 1, 7)]
    [InlineData(25, 16, 43)]   // at level 16 the tour rests on its last row
    [InlineData(3, 20, 43)]
    [InlineData(0, 3, 0)]      // nothing saved: the caller decides
    [InlineData(-1, 3, 0)]
    [InlineData(-7, 3, 0)]     // a broken save reads as nothing saved
    public void ASavedStepResumesAtTheStartOfItsSequence(int saved, int level, int resumes) =>
        Assert.Equal(resumes, TourSteps.ResumeStep(saved, level, tableLength: 43));

    [Theory]
    [InlineData(6, 23, 24)]
    [InlineData(7, 25, 26)]
    [InlineData(8, 27, 28)]
    [InlineData(10, 30, 38)]
    [InlineData(16, 40, 41)]
    [InlineData(1, 20, 22)]
    [InlineData(9, 20, 22)]
    public void EachLevelHasItsChapter(int level, int first, int last) => Assert.Equal([first, last], TourSteps.Chapter(level));

    /// <summary>
    /// System.Text.Json skips public fields unless IncludeFields is set; without it the rows would
    /// still parse but hold default values, and the guide type checks would fail.
    /// </summary>
    private static STRUCT_tutorial[] Table(string path) =>
        JsonSerializer.Deserialize<STRUCT_tutorial[]>(TextAssets.Load(path)!, new JsonSerializerOptions { IncludeFields = true })!;

    [Fact]
    public void TheMainTableCarriesEveryNamedStepAtItsPlaceAndRestsOnItsLastRow()
    {
        var rows = Table(TutorialRepository.TablePath);
        Assert.True(rows.Length >= 43, $"{rows.Length} rows");
        // Step ids count from 1 and rows from 0, so Guide(6) reads rows[5]. Ids 5, 7, 14, 23, 28,
        // 38 and 43 are in none of the lists below, so their guide type is not pinned here.
        int Guide(int id) => rows[id - 1].guide_type;
        foreach (var id in new[] { 3, 4, 15, 16, 17, 22, 24, 25, 27, 31, 32, 33, 34, 35, 36, 37, 41, 42 }) Assert.True(Guide(id) == TourSteps.HudControl, $"step {id}");
        foreach (var id in new[] { 6, 8, 9, 11, 12, 13, 21 }) Assert.True(Guide(id) == TourSteps.WorldObject, $"step {id}");
        foreach (var id in new[] { 19, 29, 39, 40 }) Assert.True(Guide(id) == TourSteps.UnlockWindow, $"step {id}");
        foreach (var id in new[] { 1, 2, 10, 18, 20, 26, 30 }) Assert.True(Guide(id) == TourSteps.Dialog, $"step {id}");
        // Dialogs and the hints borrowed from unlock steps have something to say.
        foreach (var row in rows.Where(r => r.guide_type is TourSteps.Dialog or TourSteps.UnlockWindow)) Assert.False(string.IsNullOrWhiteSpace(row.dec));
        // The steps after the merges are reached through the new-vehicle page and through skip: they show at once.
        Assert.Equal(TourSteps.ShowAtOnce, rows[6].trigger_type);
        Assert.Equal(TourSteps.ShowAtOnce, rows[12].trigger_type);
        AssertRests(rows);
    }

    [Fact]
    public void TheEventTableUsesOnlyWhatAnEventWorldShowsCarriesItsHintsAndRests()
    {
        var rows = Table(TutorialRepository.EventTablePath);
        // The last row is left to AssertRests. HudControl is not among the allowed kinds, so an
        // event step of that kind fails here.
        Assert.All(rows[..^1], r => Assert.Contains(r.guide_type, new[] { TourSteps.Dialog, TourSteps.WorldObject, TourSteps.UnlockWindow, TourSteps.PassThrough }));
        // The quest and time-warp hints show in both worlds and read these rows of the world's own table.
        Assert.False(string.IsNullOrWhiteSpace(rows[28].dec));
        Assert.False(string.IsNullOrWhiteSpace(rows[38].dec));
        AssertRests(rows);
    }

    // The resting row never fires: not at once, not at a level, not at its own id (the merge path's test).
    private static void AssertRests(STRUCT_tutorial[] rows)
    {
        var last = rows[^1];
        Assert.NotEqual(TourSteps.ShowAtOnce, last.trigger_type);
        // Step ids start at 1, so zero or less can match none of them; a 43rd row with the value
        // 43 would fire at its own id.
        Assert.True(last.trigger_value <= 0, $"resting row fires at {last.trigger_value}");
        Assert.True(rows.Length > TourSteps.SecondRace, "the resting row lies past the steps that hold the lot");
    }

    [Fact]
    public void AFreshSaveStartsOnStepOneAndWritesEachHintKeyOnce()
    {
        var store = new InMemoryPreferenceStore();
        using (var rig = new GameSceneRig(store, tour: true))
        {
            rig.OpenSaves();
            // Has to come after OpenSaves and before Start: Start fills the hint keys, and the 0
            // must already be there to show that a stored value is kept.
            UplayerPrefs.SetInt(ENUM_prefsKeys.questTutorialState, 0);   // the quest hint was shown before
            rig.Start();
            Assert.Equal(1, Tour.GetCurrentTutorialId());
            // With -1 as the default, a missing key cannot pass for a written one. A 1 means the
            // hint is still to come, a 0 that it was shown.
            foreach (var key in TutorialManager.HintKeys.Where(k => k != ENUM_prefsKeys.questTutorialState)) Assert.Equal(1, UplayerPrefs.GetInt(key, -1));
            Assert.Equal(0, UplayerPrefs.GetInt(ENUM_prefsKeys.questTutorialState, -1));
        }
    }

    [Theory]
    [InlineData(-1, 17, 0)]    // nothing saved above level 16: no tour at all
    [InlineData(-1, 3, 1)]
    [InlineData(22, 5, 20)]    // the helicopter window reopens from the dialog that brings the helicopter
    [InlineData(7, 1, 7)]
    [InlineData(30, 16, 43)]
    public void ARestartResumesAtTheRightStep(int saved, int level, int resumes)
    {
        var store = new InMemoryPreferenceStore();
        // This block disposes the first rig before the second is built, so only what reached the
        // store carries over.
        using (var first = new GameSceneRig(store, tour: true))
        {
            first.OpenSaves();
            UplayerPrefs.SetInt(ENUM_prefsKeys.currentLevelIndex, level);
            first.Start();
            // With -1 no step is set here and the level decides: level 3 starts the tour at 1,
            // level 17 leaves it at 0.
            if (saved > 0)
            {
                Tour.SetCurrentTutorial(saved);
                GameManager.ins!.SaveToPrefab();
            }
        }
        using var second = new GameSceneRig(store, tour: true);
        second.OpenSaves();
        second.Start();
        Assert.Equal(resumes, Tour.GetCurrentTutorialId());
    }

    // The lot as the tour's two buy steps leave it: level-1 vehicles in slots 1 and 4.
    private static LotRig AtStep(int step, string records = "{\"1\":1,\"4\":1}")
    {
        var rig = new LotRig(savedRecords: records);
        rig.Host.Step();
        // The current id is the step reached, tutorialMode the step in play, and the two can part:
        // a merge moves the id to 7 while the mode stays at FirstMerge. The caller disposes the
        // rig.
        Tour.SetCurrentTutorial(step);
        Tour.tutorialMode = step;
        return rig;
    }

    private static int SavedStep() => UplayerPrefs.GetInt(ENUM_prefsKeys.CurrentTutorialState, -1);

    [Fact]
    public void AMergeAtTheMergeStepSavesTheNextStepAtOnceAndShowsItWhenTheNewVehiclePageCloses()
    {
        using var rig = AtStep(TourSteps.FirstMerge);
        // During the merge step only slot 4 onto slot 1 merges.
        rig.Drag(rig.CarPlace(1), rig.CarPlace(4));
        rig.Host.Advance(0.5);
        Assert.Equal(TourSteps.FirstMerge, Tour.GetCurrentTutorialId());

        rig.Drag(rig.CarPlace(4), rig.CarPlace(1));
        // No time passes between the drop and these checks: the id and its saved copy move with
        // the drop, not when the page closes.
        Assert.Equal(7, Tour.GetCurrentTutorialId());
        Assert.Equal(7, SavedStep());
        Assert.Equal(TourSteps.FirstMerge, Tour.tutorialMode);

        // A second merge before the page closes does not walk the tour on.
        rig.Host.Advance(1.2);
        // The merge of slots 2 and 3 is accepted although tutorialMode is still FirstMerge, so the
        // limit to slots 4 and 1 ends once the id has moved on.
        rig.Place(2, 1);
        rig.Place(3, 1);
        rig.Drag(rig.CarPlace(3), rig.CarPlace(2));
        rig.Host.Advance(1.2);
        Assert.Equal(2, rig.Lot.GetCarIndexBySlotIndex(2));
        Assert.Equal(7, Tour.GetCurrentTutorialId());

        HudEventHandler.ins!.CloseUnlockCarPage();
        Assert.Equal(-1, Tour.tutorialMode);
        Assert.False(Tour.lockObject);
        Assert.Equal(7, SavedStep());
    }

    [Fact]
    public void SkippingTheMergeStepLeavesOneLevelTwoVehicleInSlotOneAndOpensItsPage()
    {
        using var rig = AtStep(TourSteps.FirstMerge);
        // The field is static and may hold another test's value; starting from 1 makes the 2
        // checked below the work of the skip.
        CarRepository.lastFreeCar = 1;
        Tour.SkipTutorialStep();
        rig.Host.Step();
        Assert.Equal("{\"1\":2}", rig.Lot.model.RecordsText());
        Assert.Equal(2, Assert.Single(rig.Cars()).carIndex);
        Assert.Equal(2, CarRepository.lastFreeCar);
        Assert.True(GameHudManager.ins!.unlockedCarHudController!.gameObject.activeInHierarchy);
        Assert.Equal(7, Tour.GetCurrentTutorialId());
        // The mode is already cleared while the page still shows, unlike a merge by hand, where it
        // waits for the page to close.
        Assert.Equal(-1, Tour.tutorialMode);
        rig.AssertConsistent();
    }

    [Fact]
    public void SkippingTheRaceStepSendsTheVehicleOfSlotOneToTheRaceAndMovesOn()
    {
        using var rig = AtStep(TourSteps.FirstRace, records: "{\"1\":2}");
        Tour.SkipTutorialStep();
        rig.Host.Step();
        Assert.True(rig.Lot.model.IsRacing(1));
        Assert.False(rig.CarIn(1).isDraggable);
        Assert.Single(RacePathManager.ins!.carsInRace);
        Assert.Equal(TourSteps.FirstBox, Tour.GetCurrentTutorialId());
    }

    [Theory]
    [InlineData(1)]    // a dialog: skip is hidden there and does nothing
    [InlineData(43)]   // the resting row
    public void SkipLeavesOtherStepsAlone(int step)
    {
        using var rig = AtStep(step);
        Tour.SkipTutorialStep();
        rig.Host.Step();
        Assert.Equal(step, Tour.GetCurrentTutorialId());
        Assert.Equal("{\"1\":1,\"4\":1}", rig.Lot.model.RecordsText());
    }

    [Fact]
    public void ClosingTheSpeedWindowAtItsTourStepOpensTheRewardPageWhoseConfirmPaysExactlyThreeDiamonds()
    {
        using var rig = AtStep(TourSteps.CloseSpeedWindow, records: "{}");
        var hub = HudEventHandler.ins!;
        hub.OpenSpeedXTwo();
        hub.CloseSpeedXTwo();
        var page = RewardPage.ins!;
        Assert.True(page.IsShown);
        Tour.GoToNextTutorial();
        Assert.Equal(TourSteps.DiamondReward, Tour.GetCurrentTutorialId());
        // Taken after the page has opened, so the difference of 3 comes from the confirm; the half
        // second lets the payment arrive.
        var before = DiamondManager.quantity;
        ((Zelkor.Game.Rewards.CongratulationManager)page).ConfrimButton();
        rig.Host.Advance(0.5);
        Assert.Equal(before + 3, DiamondManager.quantity);
        Assert.False(page.IsShown);
    }

    [Theory]
    [InlineData("spin", 4, ENUM_prefsKeys.luckySpinTutorialState)]
    [InlineData("quest", 9, ENUM_prefsKeys.questTutorialState)]
    [InlineData("warp", 12, ENUM_prefsKeys.warpTutorialState)]
    [InlineData("tournament", 7, ENUM_prefsKeys.tournamentTutorialState)]
    public void AFeatureHintShowsAtItsLevelOnceAndNotBefore(string window, int level, ENUM_prefsKeys key)
    {
        // For spin the levels are 3 and 4: at 3 the key stays 1 and the flag false, at 4 the key
        // drops to 0 and the flag turns true.
        foreach (var at in new[] { level - 1, level })
        {
            using var rig = new LotRig(level: at);
            var hub = HudEventHandler.ins!;
            void Open()
            {
                switch (window)
                {
                    case "spin": hub.OpenLuckySpin(); hub.CloseLuckySpin(); break;
                    case "quest": hub.OpenQuestWindow(); hub.CloseQuestWindow(); break;
                    case "warp": hub.OpenBoostWindow(); hub.CloseBoostWindow(); break;
                    default: hub.LeaderboardTutorial(); break;
                }
            }
            // The flag is static and outlives the rig of the previous pass, so it is cleared
            // before each opening.
            TourElementHandler.unlockedItemState = false;
            Open();
            Assert.Equal(at == level ? 0 : 1, UplayerPrefs.GetInt(key, -1));
            Assert.Equal(at == level, TourElementHandler.unlockedItemState);
        }
    }
}
