/*
 * Checks how the car tables behave when they are loaded, queried, upgraded and saved in a running
 * scene. Most tests start a scene, write preferences or manager state, call LoadCarLatestCosts and
 * then read the static CarRepository tables. The order matters, because saved values and boosters
 * only reach the rows during a load. Those tables are static and the tests overwrite them, which
 * is why the class belongs to the "Scene" collection. Levels count from 1 while row indexes count
 * from 0, so level 7 is row 6.
 */
using Zelkor.Tests.Support;
using Zelkor.Game.Core;
using Zelkor.Game.Online;
using Zelkor.Game.Rewards;
using Zelkor.Game.Shop;

namespace Zelkor.Tests.Core;

[Collection("Scene")]
public sealed class CarRepositoryTests
{
    /// <summary>
    /// The enum member's name is itself the preference key, so renaming a member changes where the
    /// value is stored.
    /// </summary>
    private static string Key(ENUM_prefsKeys key) => key.ToString();

    [Fact]
    public void ANewPlayerHasLevelOneForCoinsAndEverythingElseLockedUnknown()
    {
        using var host = CoreScene.Start();
        CarRepository.ins!.LoadCarLatestCosts();

        Assert.Equal(1, CarRepository.lastFreeCar);
        Assert.True(CarRepository.carsLength >= 75);
        Assert.True(CarRepository.ins.checkedCarsState);
        Assert.Equal(ENUM_itemState.interactable, CarRepository.cars[0].enumItemState);
        Assert.All(CarRepository.cars.Skip(1), c => Assert.Equal(ENUM_itemState.lockedUnknown, c.enumItemState));
        Assert.All(CarRepository.cars, c => Assert.Equal(0, c.beingBoughtQuantity));
        // Each row's index must equal its position, since other tests use index to tell which row
        // a lookup returned.
        Assert.Equal(Enumerable.Range(0, CarRepository.carsLength), CarRepository.cars.Select(c => c.index));
        // No row is in the by-diamond state here, and the lookup reports that with a row whose
        // index is -1.
        Assert.Equal(-1, CarRepository.GetLastByDiamondCar().index);
    }

    /// <summary>
    /// Valid levels run from 1 to carsLength. Anything outside falls back to row 0 instead of
    /// throwing, and the last two asserts pin the upper edge: carsLength gives the last row,
    /// carsLength + 1 gives row 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(int.MaxValue)]
    public void ALevelOutsideTheTableGivesTheFirstRow(int level)
    {
        using var host = CoreScene.Start();
        Assert.Equal(0, CarRepository.GetCarByIndex(level).index);
        Assert.Equal(0, CarRepository.GetCarByIndex(CarRepository.carsLength + 1).index);
        Assert.Equal(CarRepository.carsLength - 1, CarRepository.GetCarByIndex(CarRepository.carsLength).index);
    }

    /// <summary>
    /// Templates are registered under car7 only, so level 7 finds both views and level 8 gets null.
    /// The last assert shows that the motors flag changes both the folder and the name prefix in
    /// the path.
    /// </summary>
    [Fact]
    public void BuiltInRowsTakeTheirViewsFromTheResourcePathsOfTheirLevel()
    {
        var topDown = new Zelkor.Engine.Objects.ObjectTemplate("car7 top-down", _ => { });
        var parked = new Zelkor.Engine.Objects.ObjectTemplate("car7 parked", _ => { });
        using var host = CoreScene.Start(beforeLoad: h =>
        {
            h.Runtime.Resources.AddTemplate("Prefabs/Cars/car7/topDown", topDown);
            h.Runtime.Resources.AddTemplate("Prefabs/Cars/car7/isometric", parked);
        });
        Assert.Same(topDown, CarRepository.GetCarByIndex(7).topDownView);
        Assert.Same(parked, CarRepository.GetCarByIndex(7).isometricView);
        Assert.Null(CarRepository.GetCarByIndex(8).topDownView);
        Assert.Equal("Prefabs/Motors/motor3/isometric", CarRepository.TemplatePath(3, motors: true, "isometric"));
    }

    /// <summary>
    /// Writing to a returned row must not reach the table, so a second lookup of the same level
    /// still shows the old earning.
    /// </summary>
    [Fact]
    public void RowsAreCopies()
    {
        using var host = CoreScene.Start();
        var row = CarRepository.GetCarByIndex(3);
        row.coinEarning = -1;
        Assert.NotEqual(-1, CarRepository.GetCarByIndex(3).coinEarning);
    }

    /// <summary>
    /// Three saved counts fill rows 0 to 2 and the rest stay 0. Buying level 4 then raises row 3
    /// from 0 to 1, which gives "[3,4,5,1,0,".
    /// </summary>
    [Fact]
    public void APartialCountArrayChangesOnlyTheRowsItReachesAndSavesBackInFull()
    {
        using var host = CoreScene.Start();
        UplayerPrefs.SetString(Key(ENUM_prefsKeys.carBeingBaughtQuantity), "[3,4,5]");
        UplayerPrefs.SetInt(Key(ENUM_prefsKeys.LastFreeCar), 6);
        CarRepository.ins!.LoadCarLatestCosts();

        Assert.Equal([3, 4, 5, 0, 0], CarRepository.cars.Take(5).Select(c => c.beingBoughtQuantity));
        CarRepository.AddToBeingBought(4);
        CarRepository.ins.SaveCarLatestCosts();
        var saved = UplayerPrefs.GetString(Key(ENUM_prefsKeys.carBeingBaughtQuantity), "");
        Assert.StartsWith("[3,4,5,1,0,", saved);
        // Splitting on commas yields one piece per element, so this proves that a count was
        // written for every row, not only for the rows the short array held.
        Assert.Equal(CarRepository.carsLength, saved.Split(',').Length);
        Assert.Equal(6, UplayerPrefs.GetInt(Key(ENUM_prefsKeys.LastFreeCar), -1));
    }

    /// <summary>
    /// The text breaks off after a readable 3, yet row 0 stays at 0 too: a damaged array is dropped
    /// whole, not applied up to the error.
    /// </summary>
    [Fact]
    public void DamagedCountsAreIgnoredWithAWarning()
    {
        using var host = CoreScene.Start();
        UplayerPrefs.SetString(Key(ENUM_prefsKeys.carBeingBaughtQuantity), "[3,x");
        CarRepository.ins!.LoadCarLatestCosts();
        Assert.All(CarRepository.cars, c => Assert.Equal(0, c.beingBoughtQuantity));
        Assert.True(host.LogSink.Contains("purchase counts are damaged"));
    }

    /// <summary>
    /// The table length is not a compile-time constant, so -1 in the expected column stands for
    /// carsLength. The three queries at the end have their results discarded; they only have to run
    /// without throwing on the clamped level.
    /// </summary>
    [Theory]
    [InlineData(999, -1)]   // clamped to the last level
    [InlineData(0, 1)]
    [InlineData(-7, 1)]
    public void ASavedLevelOutsideTheTablesIsClampedSoTheOrderQueriesHold(int saved, int expected)
    {
        using var host = CoreScene.Start();
        UplayerPrefs.SetInt(Key(ENUM_prefsKeys.LastFreeCar), saved);
        CarRepository.ins!.LoadCarLatestCosts();
        Assert.Equal(expected == -1 ? CarRepository.carsLength : expected, CarRepository.lastFreeCar);
        _ = CarRepository.GetGift();
        _ = CarRepository.GetButtonCar();
        _ = CarRepository.GetVideoButtonCar();
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(5, 3)]
    public void TheFreeCarButtonUsesTheOrderRowBeforeTheHighestLevel(int lastFreeCar, int orderRow)
    {
        using var host = CoreScene.Start();
        // Order row r points at level r + 1, so a returned car's index equals the order row it
        // came from. With level 5, the button car uses row 4 and the video car row 3; with level
        // 1, the video row would be -1 and is held at 0.
        CarRepository.carOrder = [.. Enumerable.Range(0, CarRepository.carsLength).Select(r => new STRUCT_order { gift = 1, button = r + 1 })];
        CarRepository.lastFreeCar = lastFreeCar;
        Assert.Equal(orderRow, CarRepository.GetVideoButtonCar().index);
        Assert.Equal(lastFreeCar - 1, CarRepository.GetButtonCar().index);
    }

    /// <summary>
    /// Two rates apply to speed level 2: a load adds 2 * 3 = 6 percent, an upgrade adds 2 * 2.1 +
    /// 2.1 = 6.3 percent, and membership multiplies either by 1.5. Both start from the table speed,
    /// so a table speed of 2.5 gives 3.975 after a load and 3.98625 after an upgrade, however often
    /// the load ran before.
    /// </summary>
    [Fact]
    public void SpeedsAfterLoadAndAfterAnUpgradeWithMembershipAndARepeatedLoadDoesNotCompound()
    {
        using var host = CoreScene.Start();
        TycoonBoosterManager.ins!.allJetsSpeedCurrentLevel = 2;
        MemberShipManager.ins!.isMember = true;
        // Read before the load below, which replaces movementSpeed with the boosted value and
        // keeps this one in initialSpeed.
        var table = CarRepository.GetCarByIndex(1).movementSpeed;

        CarRepository.ins!.LoadCarLatestCosts();
        var loaded = CarRepository.GetCarByIndex(1);
        // Repeats the float arithmetic in the same order so that exact equality can hold; the
        // decimal form at the end of the test needs a tolerance of 4 places.
        Assert.Equal((table + table * 2 * 3 / 100f) * 1.5f, loaded.movementSpeed);
        Assert.Equal(table, loaded.initialSpeed);

        // A restore runs the load again on the same tables.
        CarRepository.ins.LoadCarLatestCosts();
        Assert.Equal(loaded.movementSpeed, CarRepository.GetCarByIndex(1).movementSpeed);
        Assert.Equal(loaded.coinEarning, CarRepository.GetCarByIndex(1).coinEarning);

        CarRepository.UpdateCarsSpeed();
        var q = 2 * 2.1f + 2.1f;
        Assert.Equal((table + table * q / 100f) * 1.5f, CarRepository.GetCarByIndex(1).movementSpeed);
        Assert.Equal(table * 1.063 * 1.5, CarRepository.GetCarByIndex(1).movementSpeed, 4);
    }

    /// <summary>
    /// The table length comes from the supplied JSON, two cars here. The first car has an
    /// initialSpeed of 1.5 and a movementSpeed of 2 so that the step that sets initialSpeed is
    /// visible: it reads 1.5 after the start and 2 once LoadCarLatestCosts has copied the table
    /// speed over it.
    /// </summary>
    [Fact]
    public void TheEventWorldReadsItsTablesFromTheBundleAndItsOwnKeys()
    {
        var car = """[{"name":"Dune Buggy","movementSpeed":2,"initialSpeed":1.5,"coinEarning":5,"initialCoinEarning":5,"hexColor":"FA0"},{"name":"Sand Rover","movementSpeed":2.5,"coinEarning":12,"initialCoinEarning":12,"hexColor":"0AF"}]""";
        var order = """[{"gift":1,"button":1},{"gift":1,"button":1}]""";
        using var host = CoreScene.Start(ENUM_raceType.thunder, more: s =>
        {
            // Where the loader leaves the downloaded tables for the event world.
            s.Runtime.Resources.AddText(BundleAssets.Table("Jsons/REPO_car"), car);
            s.Runtime.Resources.AddText(BundleAssets.Table("Jsons/REPO_carOrder"), order);
            s.Runtime.Resources.AddText(BundleAssets.Table("Jsons/REPO_level"), """[{"parking_slots":4,"signs":2,"xpNeededToNewLevel":10}]""");
        });

        Assert.Equal(2, CarRepository.carsLength);
        Assert.Equal(1.5f, CarRepository.GetCarByIndex(1).initialSpeed); // left as read from a bundle
        UplayerPrefs.SetInt(ENUM_eventPrefsKeys.LastFreeCar_e.ToString(), 2);
        UplayerPrefs.SetInt(Key(ENUM_prefsKeys.LastFreeCar), 9);
        CarRepository.ins!.LoadCarLatestCosts();
        Assert.Equal(2, CarRepository.lastFreeCar);
        Assert.Equal(2f, CarRepository.GetCarByIndex(1).initialSpeed);
    }
}
