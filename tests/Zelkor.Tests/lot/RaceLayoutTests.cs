using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Physics;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Game.Lot;
using Zelkor.Game.Shop;

namespace Zelkor.Tests.Lot;

/// <summary>The race's world under the HUD: what the player must see of the race stays clear of the HUD's buttons and panels, and of the lot.</summary>
[Collection("Scene")]
public sealed class RaceLayoutTests
{
    private static readonly string[] HudParts =
        ["DailyButton", "SpinButton", "SpeedButton", "QuestButton", "WarpButton", "MemberButton", "CoinPanel", "CoinPanel/CoinIcon", "Income", "QuickBuyButton",
         "SpeedBoosterIcon", "EarningIncreaseIcon", "AutoMergeButton"];

    private static Rect OnScreen(Rect world)
    {
        var camera = Camera.main!;
        var a = camera.WorldToScreenPoint(new Vector3(world.min, 0));
        var b = camera.WorldToScreenPoint(new Vector3(world.max, 0));
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private static Rect Around(Vector3 at, float halfWidth, float halfHeight) =>
        new(at.X - halfWidth, at.Y - halfHeight, 2 * halfWidth, 2 * halfHeight);

    [Theory]
    [InlineData(1, false, 2)]     // the first level: the stack's two signs at its top
    [InlineData(8, true, 8)]      // a member's widest lot, three columns, with ten lanes
    public void TheFinishTheSignsAndTheStartPointStayClearOfTheHudAndTheLot(int level, bool member, int signs)
    {
        using var rig = new LotRig(level: level, slots: 13, signs: signs, cars: RaceSceneTests.Table(),
            beforeBuild: () => MemberShipManager.ins!.isMember = member, windowSprites: true);
        var stack = RacePathLimitationManager.ins!;
        Assert.Equal(signs + (member ? 2 : 0), stack.signs.Count);
        var end = EndpointController.ins!;
        var endBox = end.GetComponent<BoxCollider2D>()!;
        var count = stack.InstantiatedStatistic!.GetComponentsInChildren<WorldText>()[^1];
        var n = stack.signs.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        count.text = "(" + n + "/" + n + ")";           // the widest the count gets
        var race = new List<(string What, Rect World)>
        {
            ("the finish flag", stack.endPointFlag!.bounds),
            ("the start point", Around(ImportantPointsRepository.ins!.raceStartPoint!.position, 0.3f, 0.3f)),
            ("the end point", Around(end.transform.position, endBox.size.X / 2, endBox.size.Y / 2)),
            ("the lane count", count.bounds),
        };
        // A sign's board is the top 78 of its picture's 176 pixels; the rest is its post, which the board below hides.
        race.AddRange(stack.signs.Select((s, k) =>
        {
            var b = s.gameObject.GetComponent<SpriteRenderer>()!.bounds;
            return ($"lane sign {k}", new Rect(b.x, b.yMax - b.height * 78 / 176, b.width, b.height * 78 / 176));
        }));

        var safe = rig.Host.Runtime.Scenes.ActiveScene.GetRootGameObjects().Single(r => r.name == "HudCanvas").transform.Find("Hud/Safe")!;
        foreach (var part in HudParts)
        {
            var rect = safe.Find(part)!.gameObject.GetComponent<RectTransform>()!.screenRect;
            foreach (var (what, world) in race)
                Assert.False(rect.Overlaps(OnScreen(world)), $"The HUD's {part} covers {what}.");
        }
        foreach (var slot in rig.Lot.ShownSlots())
        {
            // The bay's picture keeps a clear margin of 14 of its 224 pixels on each side.
            var b = slot.gameObject.GetComponent<SpriteRenderer>()!.bounds;
            var bay = new Rect(b.x + b.width / 16, b.y + b.height / 16, b.width * 7 / 8, b.height * 7 / 8);
            foreach (var (what, world) in race)
                Assert.False(bay.Overlaps(world), $"Slot {slot.index} stands on {what}.");
        }
    }
}
