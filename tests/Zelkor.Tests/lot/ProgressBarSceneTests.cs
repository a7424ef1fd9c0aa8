/*
 * Runs the next-level bar in a built lot, with CarProgressManager holding the progress and
 * CarProgressGuiController showing it. Placing a vehicle refreshes the bar, while an upgrade is a
 * timed sequence that the tests start themselves and move on with the host's clock.
 * CarRepository.lastFreeCar, a static, sets the level the shares are measured against and the pair
 * shown.
 */
using Zelkor.Engine.Objects;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Ui;

namespace Zelkor.Tests.Lot;

[Collection("Scene")]
public sealed class ProgressBarSceneTests
{
    private static CarProgressManager Bar => CarProgressManager.ins!;
    private static CarProgressGuiController View => Bar.ProgressBar!.GetComponent<CarProgressGuiController>()!;

    private static (float Slider, string Text, string Next, string? Left, bool Shine) Shown() =>
        (View.carProgressBar!.value, View.progressText!.text, View.nextCarIndex!.text, View.lastCar!.sprite, View.shineParticle!.activeSelf);

    /// <summary>
    /// With upgrade true this only begins the sequence; the caller must advance the host until
    /// inProcess is false.
    /// </summary>
    private static void Refresh(bool upgrade) => Bar.StartRoutine(Bar.SetProgressBar(upgrade));

    /// <summary>
    /// With last level 2, a level 2 adds 0.5, a level 1 adds 0.25 and a level 3 nothing.
    /// </summary>
    [Theory]
    [InlineData("{\"1\":2,\"2\":1,\"3\":1}", 1f, "100%", true)]
    [InlineData("{\"1\":2,\"2\":3}", 0.5f, "50%", false)]
    [InlineData("{}", 0f, "0%", false)]
    public void TheBarShowsTheLotsShareWithItsTextAndShineHalfASecondLater(string records, float value, string text, bool full)
    {
        using var rig = new LotRig(savedRecords: records);
        rig.Host.Advance(0.6);
        Assert.True(Bar.ProgressBar!.activeSelf);
        Assert.Equal((value, text, "Lv.3", SpriteNames.Car(2), full), Shown());
        Assert.Equal(full, Bar.isProgressComplate);

        rig.Place(4, 2);
        // The text still shows the old share here; it follows after the delay, which the 0.55 s
        // step covers.
        Assert.Equal(text, View.progressText!.text);
        rig.Host.Advance(0.55);
        Assert.Equal(CarProgressRules.WholePercent(value + 0.5f) + "%", View.progressText.text);
        Assert.True(View.shineParticle!.activeSelf == value + 0.5f >= 1f);
    }

    [Fact]
    public void AnUpgradePulsesSwitchesToTheNewPairAtZeroAndFillsAgain()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":2,\"2\":2,\"3\":1}");
        rig.Host.Advance(0.6);
        Assert.Equal(1f, View.carProgressBar!.value);
        CarRepository.lastFreeCar = 3;
        Refresh(upgrade: true);
        Assert.True(Bar.inProcess);
        // Measured against level 3, the vehicles 2, 2, 1 give 0.25 + 0.25 + 0.125, down from a
        // full bar.
        Assert.Equal(0.625f, Bar.progressPercent);

        // The first pulse plays on the old pair.
        rig.Host.Advance(0.5);
        Assert.Equal(("Lv.3", 1f), (View.nextCarIndex!.text, View.carProgressBar.value));
        // Changes of the lot meanwhile wait for the end of the sequence.
        rig.Place(4, 1);
        rig.Host.Advance(0.1);
        Assert.Equal((0f, "0%", "Lv.4", SpriteNames.Car(3)), (View.carProgressBar.value, View.progressText!.text, View.nextCarIndex.text, View.lastCar!.sprite));
        Assert.True(View.confetti!.activeSelf);

        // The second pulse, then the fill in steps of 0.01.
        rig.Host.Advance(0.75);
        var during = View.carProgressBar.value;
        Assert.InRange(during, 0.001f, 0.3f);
        rig.Host.RunUntil(() => !Bar.inProcess, 5);
        Assert.False(View.animationIsEnd);
        // The vehicle placed during the sequence counts as soon as it ended.
        Assert.Equal(0.75f, Bar.progressPercent);
        Assert.Equal(Bar.progressPercent, View.carProgressBar.value);
        rig.Host.Advance(0.55);
        Assert.Equal("75%", View.progressText.text);
    }

    [Fact]
    public void ANewLevelReachedUnderItsPageKeepsTheOldPairForTheUpgrade()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":2}");
        rig.Host.Advance(0.6);
        CarRepository.lastFreeCar = 3;
        // While this flag is set, a refresh keeps the old pair even though lastFreeCar has risen,
        // so the upgrade can still start from it.
        UIPagePriorityManager.isUnlockedCar = true;
        rig.Place(2, 1);
        Assert.Equal("Lv.3", View.nextCarIndex!.text);

        UIPagePriorityManager.isUnlockedCar = false;
        Refresh(upgrade: true);
        rig.Host.RunUntil(() => !Bar.inProcess, 5);
        Assert.Equal("Lv.4", View.nextCarIndex.text);
    }

    [Fact]
    public void WithTheLastLevelUnlockedTheBarHidesForGood()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":2}");
        rig.Host.Advance(0.6);
        CarRepository.lastFreeCar = LotRig.Levels;
        rig.Place(2, 1);
        Assert.False(Bar.ProgressBar!.activeSelf);
        // Even with a lower last level the bar must not come back, so hiding is not worked out
        // anew at each refresh.
        CarRepository.lastFreeCar = 2;
        rig.Place(3, 1);
        Assert.False(Bar.ProgressBar.activeSelf);
    }

    [Fact]
    public void FromLevelIndexNinePastSeventyPercentTheShowRoomOfferIsPreparedOncePerUnlockedLevel()
    {
        using var rig = new LotRig(savedRecords: "{\"1\":2,\"2\":1}", level: 9);
        Assert.Equal(0.75f, Bar.progressPercent);
        // The build itself passed the threshold at 0.75 and stored level 2, before the handler
        // below is attached. Filling the bar to 1 at the same level therefore raises nothing.
        Assert.Equal("2", UplayerPrefs.Plain.GetString(PlainPrefsKeys.CarSaleShowedLevel, "-1"));
        var due = 0;
        Bar.ShowRoomOfferDue += () => due++;
        rig.Place(3, 1);
        Assert.Equal(1f, Bar.progressPercent);
        Assert.Equal(0, due);

        CarRepository.lastFreeCar = 3;
        // Against level 3 the lot gives 0.25 + 0.125 + 0.125 + 0.5 = 1, and level 3 is not stored
        // yet, so the offer comes once.
        rig.Place(4, 3);
        Assert.Equal(1, due);
        Assert.Equal("3", UplayerPrefs.Plain.GetString(PlainPrefsKeys.CarSaleShowedLevel, "-1"));
    }
}
