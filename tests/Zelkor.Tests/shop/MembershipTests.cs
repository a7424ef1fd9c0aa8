/*
 * Runs the membership through a real scene on a manual clock: buying it, cancelling, loading a
 * saved end, running out and collecting the daily diamonds. MainScene seeds the saves, loads the
 * membership and waits for the splash page; AskForVip then leads to the store dialog, where Press
 * taps a button. Results are read from the static managers, chiefly the slot count, which is 9 for
 * the plain lot at this level and 11 for a member.
 */
using System.Globalization;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Time;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Platform;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;
using Zelkor.Tests.Core;

namespace Zelkor.Tests.Shop;

/// <summary>The membership taken through the store stand-in, its effects on the lot and the race, and its end.</summary>
[Collection("Scene")]
public sealed class MembershipTests
{
    private static readonly DateTime Start = new(2026, 3, 10, 9, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Drops fractions, since the saved end of the term is held in whole seconds.
    /// </summary>
    private static long Unix(DateTime t) => (long)(t - DateTime.UnixEpoch).TotalSeconds;

    // Level index 6 (9 slots, 4 lanes) with the lot full and slot 1 racing.
    private const string FullLot = """{"1":3,"2":2,"3":2,"4":1,"5":1,"6":4,"7":2,"8":1,"9":3}""";

    /// <summary>
    /// The seeding has to sit between OpenSaves and Start, because the scene builds its lot from
    /// these keys. The save callback runs last, so a test can add to or replace the defaults.
    /// </summary>
    private static GameSceneRig MainScene(string lot, StandInMode store = StandInMode.StandIn, Action? save = null)
    {
        var rig = new GameSceneRig(clock: new ManualClock(Start), platform: r => r.Register<IStore>(new StandInStore(store)));
        rig.OpenSaves();
        UplayerPrefs.SetInt(ENUM_prefsKeys.currentLevelIndex, 6);
        UplayerPrefs.SetString(ENUM_prefsKeys.CarsInTheParkingLot, lot);
        UplayerPrefs.SetString(ENUM_prefsKeys.UndraggableCarsInParkingLotIndex, """{"1":true}""");
        save?.Invoke();
        // As the splash scene does when it closes, before the main scene builds its lot.
        rig.Start(() => MemberShipManager.ins!.LoadMemberShipData());
        rig.Host.Advance(0.6);
        rig.WaitForSplashPage();
        return rig;
    }

    private static int Slots() => ParkingLotManager.ins!.ShownSlots().Count;

    /// <summary>
    /// Inactive objects are searched too, so a test can get hold of the dialog and assert that it
    /// is not showing.
    /// </summary>
    private static GameObject StoreDialog(GameSceneRig rig) =>
        rig.Host.Runtime.Scenes.FindObjectOfType<StoreStandInDialogView>(includeInactive: true)!.gameObject;

    /// <summary>
    /// The path is relative to root and must lead to an object with a Button; otherwise the test
    /// fails here with a null reference.
    /// </summary>
    private static void Press(GameObject root, string path) => root.transform.Find(path)!.gameObject.GetComponent<Button>()!.Click();

    private static GameObject MemberWindow => HudEventHandler.ins!.MemberWindow!;

    private static void AskForVip(GameSceneRig rig)
    {
        HudEventHandler.ins!.OpenMemberWindow();
        rig.Host.Step();
        Press(MemberWindow, "Panel/Content/MemberShipButton");
        rig.Host.Step();
    }

    [Fact]
    public void TakenThroughTheStoreTheLotGrowsByTwoFreeSlotsAndTheRaceByTwoFasterLanes()
    {
        using var rig = MainScene(FullLot);
        var lot = ParkingLotManager.ins!;
        // The lot's records, the racer's speed and the diamonds are taken before the purchase, as
        // the later checks compare against them.
        var records = lot.model.RecordsText();
        // Single holds because only slot 1 is marked as racing in the seeded saves.
        var racer = RacePathManager.ins!.carsInRace.Single().Value;
        var speed = racer.movementSpeed;
        var diamonds = DiamondManager.quantity;
        Assert.Equal((9, 4), (Slots(), RacePathLimitationManager.ins!.SignCount));
        Assert.True(lot.IsParkingFull());

        AskForVip(rig);
        var dialog = StoreDialog(rig);
        Assert.True(dialog.activeInHierarchy);
        Assert.Equal("VIP Membership (7 days)", dialog.GetComponent<StoreStandInDialogView>()!.itemText!.text);
        Assert.Equal("$4.99", dialog.GetComponent<StoreStandInDialogView>()!.priceText!.text);
        // Asking opens the dialog and nothing more; the membership begins with the Buy tap.
        Assert.False(MemberShipManager.ins!.isMember);
        Press(dialog, "Panel/Content/Buy");
        rig.Host.Advance(0.5);

        Assert.True(MemberShipManager.ins.isMember);
        Assert.False(dialog.activeSelf);
        Assert.False(MemberWindow.activeSelf);
        Assert.Equal((11, 6), (Slots(), RacePathLimitationManager.ins.SignCount));
        // The two new slots come empty: the records are unchanged, and so a lot that was full no
        // longer is.
        Assert.Equal(records, lot.model.RecordsText());
        Assert.False(lot.IsParkingFull());
        Assert.Equal(speed * 1.5f, racer.movementSpeed, 3);
        Assert.Equal(diamonds + MemberShipManager.StartDiamonds, DiamondManager.quantity);
        // The term is 7 * 86400 = 604800 seconds from Start, saved as invariant text and not as a
        // float, which would lose seconds at this size.
        Assert.Equal((Unix(Start) + 7 * 86400).ToString(CultureInfo.InvariantCulture), UplayerPrefs.GetString(ENUM_prefsKeys.ExpiredTime, ""));
        Assert.Equal(0, UplayerPrefs.GetInt(ENUM_prefsKeys.BannerUser, -1));

        // The window is opened again to see its member state: another button text, a button that
        // can't be pressed and no info button.
        HudEventHandler.ins!.OpenMemberWindow();
        rig.Host.Step();
        var gui = MemberWindow.GetComponent<MemberShipGuiController>()!;
        Assert.Equal(MemberShipGuiController.MemberText, gui.memberShipButtonText!.text);
        Assert.False(gui.memberShipButton!.interactable);
        Assert.False(gui.infoButton!.activeSelf);
    }

    /// <summary>
    /// Both rows carry the same message, and the last argument says whether it must appear. In
    /// StandIn mode the dialog opens and is cancelled; in None mode no dialog opens and the message
    /// is shown instead.
    /// </summary>
    [Theory]
    [InlineData(StandInMode.StandIn, Purchases.UnavailableMessage, false)]
    [InlineData(StandInMode.None, Purchases.UnavailableMessage, true)]
    public void ACancelledOrUnavailablePurchaseChangesNothing(StandInMode mode, string message, bool saysUnavailable)
    {
        using var rig = MainScene(FullLot, mode);
        AskForVip(rig);
        var dialog = StoreDialog(rig);
        Assert.Equal(mode == StandInMode.StandIn, dialog.activeInHierarchy);
        if (dialog.activeInHierarchy) Press(dialog, "Panel/Content/Cancel");
        rig.Host.Advance(0.5);

        Assert.False(MemberShipManager.ins!.isMember);
        Assert.Equal(9, Slots());
        // Compares two booleans, so after a cancel the check is that the unavailable message was
        // not the last one shown.
        Assert.Equal(saysUnavailable, HudMessages.Last == message);
        Assert.True(MemberWindow.activeSelf);
    }

    [Theory]
    // The older saves hold the end as a single-precision float; newer ones whole seconds.
    [InlineData("float", 3600, true)]
    [InlineData("whole", 3600, true)]
    [InlineData("whole", -60, false)]
    [InlineData("damaged", 3600, false)]
    public void AtStartTheSavedEndDecides(string form, int secondsLeft, bool member)
    {
        var end = Unix(Start) + secondsLeft;
        using var rig = MainScene("{}", save: () =>
        {
            // The three forms are a float, whole seconds as text, and a text that is no number,
            // which must load as no membership.
            if (form == "float") UplayerPrefs.SetFloat(ENUM_prefsKeys.ExpiredTime, end);
            else UplayerPrefs.SetString(ENUM_prefsKeys.ExpiredTime, form == "whole" ? end.ToString(CultureInfo.InvariantCulture) : "soon");
        });
        var membership = MemberShipManager.ins!;
        Assert.Equal(member, membership.isMember);
        if (form == "whole") Assert.Equal(secondsLeft, membership.remainingTime, 1);
        // Near 1.77 billion, neighbouring floats lie 128 apart, so the stored end can be off by up
        // to 64 seconds. The range of 130 allows for that, while whole seconds are checked to a
        // decimal.
        if (form == "float") Assert.InRange(membership.remainingTime, secondsLeft - 130, secondsLeft + 130);
    }

    [Fact]
    public void AnEndedTermBringsBackThePlainLotAndTheVehiclesThatNoLongerFitWaitInTheQueue()
    {
        // Slots 10 and 11 exist only for members. The term ended 10 seconds before Start, so the
        // vehicles in them, of levels 5 and 1, lose their places while the lot loads.
        const string memberLot = """{"1":3,"2":2,"3":2,"4":1,"5":1,"6":4,"7":2,"8":1,"9":3,"10":5,"11":1}""";
        using var rig = MainScene(memberLot, save: () =>
            UplayerPrefs.SetString(ENUM_prefsKeys.ExpiredTime, (Unix(Start) - 10).ToString(CultureInfo.InvariantCulture)));
        var lot = ParkingLotManager.ins!;
        Assert.False(MemberShipManager.ins!.isMember);
        Assert.Equal(9, Slots());
        Assert.True(lot.usedParkingLot.Keys.All(s => s <= 9));
        // The level-5 took the place of a level-1; that one and the other level-1 wait for a free slot.
        Assert.Contains(lot.usedParkingLot, r => r.Value == 5);
        Assert.Equal([1, 1], BoxManager.ins!.bonusBoxQueue.Select(b => b.carIndex));
        // Nine parked and two queued make the eleven that were saved, so no vehicle is lost.
        Assert.Equal(11, lot.usedParkingLot.Count + BoxManager.ins.bonusBoxQueue.Count);
    }

    [Fact]
    public void TheDailyDiamondsComeFromTheDayAfterTheGrantOncePerDay()
    {
        using var rig = MainScene("{}");
        var membership = MemberShipManager.ins!;
        // The sign-in pays its own diamonds and counts as that day's payment, which is why the
        // daily call right after it adds nothing.
        membership.StartMemberSignIn();
        var afterGrant = DiamondManager.quantity;
        membership.AddDailyDiamond();
        Assert.Equal(afterGrant, DiamondManager.quantity);

        rig.Host.Clock.ShiftWallClock(TimeSpan.FromDays(1));
        membership.AddDailyDiamond();
        // A second call on the same day must not pay again; the total below holds one daily
        // amount.
        membership.AddDailyDiamond();
        Assert.Equal(afterGrant + DiamondManager.MemberDailyDiamonds, DiamondManager.quantity);

        // Taking it again while a member records the new term and nothing else.
        membership.StartMemberSignIn();
        Assert.Equal(afterGrant + DiamondManager.MemberDailyDiamonds, DiamondManager.quantity);
        // Still 9 + 2 slots: repeating the sign-in does not add the extra pair a second time.
        Assert.Equal(11, Slots());
    }
}
