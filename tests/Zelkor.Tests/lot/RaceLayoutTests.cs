using System.Globalization;
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Physics;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Game.Core;
using Zelkor.Game.Lot;
using Zelkor.Game.Platform;
using Zelkor.Game.Shop;

namespace Zelkor.Tests.Lot;

/// <summary>
/// The world under the HUD on each screen shape: no HUD control covers the race loop, the lot, the start and
/// end points, the lane signs or the lap labels, none is cut off by the screen's edge or its safe area, and
/// the controls keep clear of one another.
/// </summary>
[Collection("Scene")]
public sealed class RaceLayoutTests
{
    /// <summary>The HUD's controls under its safe panel, and the next-level bar over the world.</summary>
    private static readonly string[] Controls =
        ["DailyButton", "SpinButton", "SpeedButton", "ShowRoomButton", "EventButton", "QuestButton", "WarpButton", "MemberButton", "AutoMergeButton",
         "QuickBuyButton", "VideoCarButton", "TopStatistic", "CoinPanel", "Income", "RankButton", "SpeedBoosterIcon", "EarningIncreaseIcon", "BottomBar"];

    /// <summary>Each control with its caption: what the player sees of it.</summary>
    private static Rect Seen(Transform control)
    {
        var rect = control.gameObject.GetComponent<RectTransform>()!.screenRect;
        foreach (var part in new[] { "Caption", "Countdown", "LoadingText" })
            if (control.Find(part)?.gameObject.GetComponent<RectTransform>() is { } below)
                rect = Rect.MinMax(MathF.Min(rect.xMin, below.screenRect.xMin), MathF.Min(rect.yMin, below.screenRect.yMin),
                    MathF.Max(rect.xMax, below.screenRect.xMax), MathF.Max(rect.yMax, below.screenRect.yMax));
        return rect;
    }

    private static Rect OnScreen(Rect world)
    {
        var camera = Camera.main!;
        var a = camera.WorldToScreenPoint(new Vector3(world.min, 0));
        var b = camera.WorldToScreenPoint(new Vector3(world.max, 0));
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private static Rect Around(Vector3 at, float halfWidth, float halfHeight) =>
        new(at.X - halfWidth, at.Y - halfHeight, 2 * halfWidth, 2 * halfHeight);

    public static TheoryData<int, int, float, int, bool, int, bool> Shapes()
    {
        var data = new TheoryData<int, int, float, int, bool, int, bool>();
        // 9:16, 1:2, 9:19, 9:20, 9:19.5 with a notch, 5:8 and 3:4 tablets.
        (int W, int H, float Top)[] screens = [(1080, 1920, 0), (1080, 2160, 0), (1080, 2280, 0), (1080, 2400, 0), (1080, 2340, 44), (1200, 1920, 0), (1536, 2048, 0)];
        foreach (var (w, h, top) in screens)
        {
            data.Add(w, h, top, 1, false, 2, false);   // the first level: the stack's two signs at its top
            data.Add(w, h, top, 8, true, 8, false);    // a member's widest lot, three columns, with ten lanes
        }
        // The banner's strip raises the bottom of the HUD and changes the camera.
        foreach (var (w, h, top) in new[] { screens[0], screens[2], screens[4], screens[6] }) data.Add(w, h, top, 8, true, 8, true);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void No_hud_control_covers_the_race_or_the_lot_or_leaves_the_screen(int width, int height, float topInset, int level, bool member, int signs, bool banner)
    {
        using var rig = new LotRig(level: level, slots: 13, signs: signs, cars: RaceSceneTests.Table(),
            beforeBuild: () => MemberShipManager.ins!.isMember = member, windowSprites: true,
            platform: r =>
            {
                r.Register<IAdMediation>(new StandInAdMediation(StandInMode.StandIn));
                r.Screen.Set(width, height, 440, topInset > 0 ? SafeAreaControl.ScreenArea(width, height, topInset, 0, width / 540f) : null);
            });
        if (banner) IAP.BannerManager.ins!.CheckForBanner(isItSubPage: true, destroyBanner: false);
        rig.Host.Step(2);
        var stack = RacePathLimitationManager.ins!;
        Assert.Equal(signs + (member ? 2 : 0), stack.signs.Count);
        var end = EndpointController.ins!;
        var endBox = end.GetComponent<BoxCollider2D>()!;
        var count = stack.InstantiatedStatistic!.GetComponentsInChildren<WorldText>()[^1];
        var n = stack.signs.Count.ToString(CultureInfo.InvariantCulture);
        count.text = "(" + n + "/" + n + ")";           // the widest the count gets
        var loop = RacePathLayout.Default;
        var (left, right, bottom, top) = loop.Outer;
        var w = 2 * RacePathLayout.HalfWidth;
        // A lap's label rises from under the top straight at the finish, coin and "+1.25K" wide.
        var lap = end.transform.position + new Vector3(0, 1, 0) + RaceEffects.LapLabelOffset;
        var race = new List<(string What, Rect World)>
        {
            ("the top straight", Rect.MinMax(left, top - w, right, top)),
            ("the bottom straight", Rect.MinMax(left, bottom, right, bottom + w)),
            ("the left straight", Rect.MinMax(left, bottom, left + w, top)),
            ("the right straight", Rect.MinMax(right - w, bottom, right, top)),
            ("the finish flag", stack.endPointFlag!.bounds),
            ("the start point", Around(ImportantPointsRepository.ins!.raceStartPoint!.position, 0.3f, 0.3f)),
            ("the end point", Around(end.transform.position, endBox.size.X / 2, endBox.size.Y / 2)),
            ("the lane count", count.bounds),
            ("a lap's label", Rect.MinMax(lap.X - 0.2f, lap.Y - 0.25f, lap.X + 1.9f, lap.Y + 0.9f + 0.25f)),
        };
        // A sign's board is the top 78 of its picture's 176 pixels; the rest is its post, which the board below hides.
        race.AddRange(stack.signs.Select((s, k) =>
        {
            var b = s.gameObject.GetComponent<SpriteRenderer>()!.bounds;
            return ($"lane sign {k}", new Rect(b.x, b.yMax - b.height * 78 / 176, b.width, b.height * 78 / 176));
        }));
        var bays = rig.Lot.ShownSlots().Select(slot =>
        {
            // The bay's picture keeps a clear margin of 14 of its 224 pixels on each side.
            var b = slot.gameObject.GetComponent<SpriteRenderer>()!.bounds;
            return ($"slot {slot.index}", new Rect(b.x + b.width / 16, b.y + b.height / 16, b.width * 7 / 8, b.height * 7 / 8));
        }).ToList();

        var roots = rig.Host.Runtime.Scenes.ActiveScene.GetRootGameObjects();
        var hud = roots.Single(r => r.name == "HudCanvas").transform.Find("Hud")!;
        var safe = hud.Find("Safe")!;
        var controls = Controls.Select(c => (c, Seen(safe.Find(c)!))).ToList();
        controls.Add(("NextLevelBar", Seen(hud.Find("NextLevelBar")!)));
        var strip = roots.Single(r => r.name == "StandInCanvas").transform.Find("BannerStrip")!;
        Assert.Equal(banner, strip.gameObject.activeSelf);
        if (banner) controls.Add(("banner strip", Seen(strip)));
        var screen = rig.Host.Runtime.Screen;
        var safeArea = screen.safeArea;
        foreach (var (control, rect) in controls)
        {
            Assert.True(rect.xMin >= -0.5f && rect.xMax <= screen.width + 0.5f && rect.yMin >= safeArea.yMin - 0.5f && rect.yMax <= safeArea.yMax + 0.5f,
                $"The HUD's {control} ({rect}) is cut off by the screen's safe area ({safeArea}).");
            foreach (var (what, world) in race.Concat(bays))
                Assert.False(rect.Overlaps(OnScreen(world)), $"The HUD's {control} covers {what} ({rect} over {OnScreen(world)}).");
        }
        for (var i = 0; i < controls.Count; i++)
            for (var j = i + 1; j < controls.Count; j++)
                Assert.False(controls[i].Item2.Overlaps(controls[j].Item2), $"The HUD's {controls[i].Item1} and {controls[j].Item1} overlap.");
        foreach (var (slot, bay) in bays)
            foreach (var (what, world) in race)
                Assert.False(bay.Overlaps(world), $"{slot} stands on {what}.");
    }
}
