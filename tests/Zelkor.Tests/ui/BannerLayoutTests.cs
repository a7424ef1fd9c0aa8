using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Platform;
using Zelkor.Game.Shop;
using Zelkor.Game.Ui;
using Zelkor.Tests.Lot;

namespace Zelkor.Tests.Ui;

[Collection("Scene")]
public sealed class BannerLayoutTests
{
    [Fact]
    public void The_banner_raises_the_hud_and_refits_the_camera_and_leaves_the_lot_its_boxes_and_racers_alone()
    {
        var ads = new StandInAdMediation(StandInMode.StandIn);
        using var rig = new LotRig(savedRecords: "{\"1\":1,\"2\":1,\"3\":2}", cars: RaceSceneTests.Table(), windowSprites: true,
            platform: r => { r.Register<IAdMediation>(ads); r.Screen.Set(1080, 1920, 440); });
        // Keeps ordinary boxes from arriving during the test, since a new one would change the
        // records compared later.
        BoxManager.ins!.makingTime = 100000;
        rig.Host.RunUntil(() => !GameManager.ins!.isRunnningGame, 5);
        // One racer and some bonus boxes are added so that the later comparison covers vehicles on
        // the track and in boxes as well as parked ones.
        RacePathManager.ins!.AddToRace(1, 1);
        BoxManager.ins.MakingBonusBox(1, ENUM_boxMode._bonusBox, 3);
        rig.Host.Step();
        // Copies are needed here: comparing a live collection with itself would hide a change.
        var records = rig.Lot.usedParkingLot.ToArray();
        var boxed = rig.Lot.carInBoxByLotIdex.ToArray();
        Assert.NotEmpty(boxed);
        // Holds the vehicle objects themselves, so a vehicle destroyed and rebuilt with the same
        // level is still noticed.
        var cars = rig.Cars().ToHashSet();
        var racers = RacePathManager.ins.carsInRace.ToArray();
        var slots = rig.Lot.ShownSlots().Select(s => (s.index, s.transform.position)).ToArray();

        var roots = rig.Host.Runtime.Scenes.ActiveScene.GetRootGameObjects();
        var safe = roots.Single(r => r.name == "HudCanvas").transform.Find("Hud/Safe")!;
        RectTransform Part(string name) => safe.Find(name)!.gameObject.GetComponent<RectTransform>()!;
        var strip = roots.Single(r => r.name == "StandInCanvas").transform.Find("BannerStrip")!.gameObject;
        var camera = Camera.main!;
        // Edges without the banner, in screen pixels; the rise and the return are both measured
        // from them.
        var bottom = Part("BottomBar").screenRect.yMin;
        var quickBuy = Part("QuickBuyButton").screenRect.yMin;
        var (size, height) = (camera.orthographicSize, camera.transform.position.Y);
        var gate = IAP.BannerManager.ins!;
        // After this call the banner is allowed on sub pages and refused on the main page, which
        // is what lets the two requests below show it and then remove it.
        gate.SetFlags();
        Assert.True(gate.bannerInSubPage && !gate.bannerInMainPage);
        Assert.False(strip.activeSelf);

        gate.CheckForBanner(isItSubPage: true, destroyBanner: false);
        rig.Host.Step(2);
        var stripRect = strip.GetComponent<RectTransform>()!.screenRect;
        var rise = stripRect.height;
        Assert.True(ads.BannerVisible);
        Assert.True(strip.activeSelf);
        Assert.Equal(0f, stripRect.yMin, 0.5f);
        // The bar has to move up by exactly the strip's height, give or take half a pixel; a
        // smaller rise would leave the two overlapping.
        Assert.Equal(bottom + rise, Part("BottomBar").screenRect.yMin, 0.5f);
        Assert.Equal(quickBuy + rise, Part("QuickBuyButton").screenRect.yMin, 0.5f);
        Assert.True(Part("BottomBar").screenRect.yMin >= stripRect.yMax, "The bottom bar stays over the banner.");
        // 9 : 16 with a banner: 5.8 in the table's units, with the safe-area addition.
        Assert.Equal(OptimizationResolution.WorldSize(5.8f + OptimizationResolution.SafeAreaAddition, OptimizationResolution.DesignTableSize, Zelkor.Game.Scenes.LotSceneBuilder.OrthographicSize), camera.orthographicSize, 0.01f);
        Assert.NotEqual(height, camera.transform.position.Y);
        AssertLotKept();

        // Asking for the main page takes the banner down even with destroyBanner false, because
        // that page's flag is off.
        gate.CheckForBanner(isItSubPage: false, destroyBanner: false);
        rig.Host.Step(2);
        Assert.False(ads.BannerVisible);
        Assert.False(strip.activeSelf);
        Assert.Equal(bottom, Part("BottomBar").screenRect.yMin, 0.5f);
        // Compared without tolerance: the camera must return to its starting size and height, or
        // repeated banners would make it drift.
        Assert.Equal((size, height), (camera.orthographicSize, camera.transform.position.Y));
        AssertLotKept();

        // Run with the banner up and again after it goes. It compares records, boxes, racers and
        // slot positions by value, and the vehicles by identity.
        void AssertLotKept()
        {
            Assert.Equal(records, rig.Lot.usedParkingLot.ToArray());
            Assert.Equal(boxed, rig.Lot.carInBoxByLotIdex.ToArray());
            Assert.True(cars.SetEquals(rig.Cars()), "The lot's vehicles were made again.");
            Assert.All(cars, c => Assert.True(c.gameObject.IsAlive));
            Assert.Equal(racers, RacePathManager.ins!.carsInRace.ToArray());
            Assert.Equal(slots, rig.Lot.ShownSlots().Select(s => (s.index, s.transform.position)).ToArray());
        }
    }

    [Fact]
    public void A_screen_that_changes_shape_refits_the_camera_and_keeps_the_banner_layout()
    {
        var ads = new StandInAdMediation(StandInMode.StandIn);
        using var rig = new LotRig(windowSprites: true, platform: r => r.Register<IAdMediation>(ads));
        var camera = Camera.main!;
        // The size for the starting screen without a banner, put through the same conversion the
        // game uses from table units to world units.
        var fitting = OptimizationResolution.WorldSize(5.85f + OptimizationResolution.SafeAreaAddition, OptimizationResolution.DesignTableSize, Zelkor.Game.Scenes.LotSceneBuilder.OrthographicSize);
        Assert.Equal(fitting, camera.orthographicSize, 0.01f);

        // A desktop window dragged to a tablet's shape: the table's 3 : 4 size from the next frame.
        rig.Host.Runtime.Screen.Set(1536, 2048, 264);
        // No layout call is made; one frame has to be enough for the camera to notice the new
        // shape.
        rig.Host.Step();
        Assert.Equal(OptimizationResolution.WorldSize(5.6f + OptimizationResolution.SafeAreaAddition, OptimizationResolution.DesignTableSize, Zelkor.Game.Scenes.LotSceneBuilder.OrthographicSize), camera.orthographicSize, 0.01f);
        Assert.True(OptimizationResolution.IpadResolution());

        // With the banner up, a new shape takes the banner's size for it.
        IAP.BannerManager.ins!.CheckForBanner(isItSubPage: true, destroyBanner: false);
        // 1920 / 1080 is 1.78, the shape whose banner size is 5.8; without the banner the camera
        // would take another size.
        rig.Host.Runtime.Screen.Set(1080, 1920, 440);
        rig.Host.Step();
        Assert.Equal(OptimizationResolution.WorldSize(5.8f + OptimizationResolution.SafeAreaAddition, OptimizationResolution.DesignTableSize, Zelkor.Game.Scenes.LotSceneBuilder.OrthographicSize), camera.orthographicSize, 0.01f);
        Assert.False(OptimizationResolution.IpadResolution());
    }

    /// <summary>
    /// The aspect is height over width, so a 1536 by 2048 screen gives 1.33. A null size means the
    /// table has no banner value for that shape.
    /// </summary>
    [Theory]
    [InlineData(1.33f, 5.95f)]
    [InlineData(1.6f, 5.95f)]   // both tablet and medium: the first rule holds
    [InlineData(1.78f, 5.8f)]
    [InlineData(1.9f, null)]    // between the classes: the normal fitting
    [InlineData(2.0f, 6.13f)]
    [InlineData(2.17f, 6.4f)]
    public void The_banner_camera_size_follows_the_shape(float aspect, float? size) =>
        Assert.Equal(size, BannerLayout.BannerCameraSize(aspect));
}
