using System.Numerics;
using Zelkor.Engine.Audio;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Physics;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;
using Zelkor.Game.Core;

namespace Zelkor.Game.Lot;

/// <summary>
/// Puts the race into the main scene: the runway loop around the lot with its start line, the end point
/// with the finish flag and its lap effects, the lane signs beside the start point, the race and box
/// managers.
/// </summary>
public static class RaceSceneBuilder
{
    /// <summary>
    /// Where the sign stack stands relative to the start point (the manager's own place): inside the loop
    /// down its left side, between the runway and the widest lot, its top under the end point's flag.
    /// </summary>
    public static readonly Vector3 SignOffset = new(-1.02f, -0.85f, 0);
    /// <summary>The finish flag's place from the end point's centre and the top straight: standing on its outer shoulder.</summary>
    public static readonly Vector2 FlagOffset = new(-0.1f, 0.55f);
    /// <summary>The flag is drawn small: it stands in the strip between the runway and the HUD's coin panel.</summary>
    public const float FlagScale = 0.65f;
    /// <summary>A lane sign drawn a little under its picture's size so that the ten lanes of a member fit the loop's side above the quick-buy button.</summary>
    public const float SignScale = 0.9f;

    public static void Add(Scene scene) => Add(scene, RacePathLayout.Default);

    public static void Add(Scene scene, RacePathLayout layout)
    {
        RacerTemplates.Layout = layout;
        var root = scene.CreateObject("Race");
        Track(scene, root, layout);
        var flag = EndPoint(scene, root, layout);

        scene.CreateObject("RacePathManager").AddComponent<RacePathManager>();
        var anchor = scene.CreateObject("RaceStartAnchor", root.transform);
        anchor.transform.position = new Vector3(layout.StartPoint, 0);
        var signs = scene.CreateObject("RacePathLimitationManager");
        signs.transform.position = SignOffset;
        var statistic = scene.CreateObject("RacePathStatistic", root.transform);
        signs.AddComponent<RacePathLimitationManager>(m =>
        {
            m.singleSign = LaneSign;
            m.statisticPrefab = LaneCount;
            m.startPointTransform = anchor.transform;
            m.racePathStatistic = statistic.transform;
            m.endPointFlag = flag;
            m.allSprites = [.. SpriteNames.LaneSignTiers];
        });
        scene.CreateObject("BoxManager").AddComponent<BoxManager>();
    }

    // ---- the runway loop ----

    private static void Track(Scene scene, GameObject root, RacePathLayout l)
    {
        var track = scene.CreateObject("RaceTrack", root.transform);
        var r = l.cornerRadius;
        // Corner tiles turn about their bottom-right corner; a tile is one unit, so the bend's radius is half a tile.
        Tile(scene, track, SpriteNames.RunwayCorner, new Vector2(l.left, l.top), 0f);
        Tile(scene, track, SpriteNames.RunwayCorner, new Vector2(l.right, l.top), -90f);
        Tile(scene, track, SpriteNames.RunwayCorner, new Vector2(l.right, l.bottom), 180f);
        Tile(scene, track, SpriteNames.RunwayCorner, new Vector2(l.left, l.bottom), 90f);
        // The top straight: the start-line tile at the start point, the runway filled evenly on both sides of it.
        Straight(scene, track, new Vector2(l.left + r, l.top), new Vector2(l.startX - 0.5f, l.top));
        Tile(scene, track, SpriteNames.RunwayStart, new Vector2(l.startX, l.top), 90f);
        Straight(scene, track, new Vector2(l.startX + 0.5f, l.top), new Vector2(l.right - r, l.top));
        Straight(scene, track, new Vector2(l.left, l.bottom + r), new Vector2(l.left, l.top - r));
        Straight(scene, track, new Vector2(l.right, l.bottom + r), new Vector2(l.right, l.top - r));
        Straight(scene, track, new Vector2(l.left + r, l.bottom), new Vector2(l.right - r, l.bottom));
    }

    // Tiles fill the straight evenly, each stretched a little along it to fit.
    private static void Straight(Scene scene, GameObject track, Vector2 from, Vector2 to)
    {
        var length = Vector2.Distance(from, to);
        if (length < 0.05f) return;
        var n = Math.Max(1, (int)MathF.Round(length));
        var stretch = length / n;
        var vertical = MathF.Abs(to.X - from.X) < 1e-4f;
        for (var i = 0; i < n; i++)
        {
            var tile = Tile(scene, track, SpriteNames.RunwayStraight, Vector2.Lerp(from, to, (i + 0.5f) / n), vertical ? 0f : 90f);
            tile.transform.localScale = new Vector3(1, stretch, 1);
        }
    }

    private static GameObject Tile(Scene scene, GameObject track, string sprite, Vector2 at, float rotation)
    {
        var tile = scene.CreateObject(sprite, track.transform);
        tile.transform.position = new Vector3(at, 0.5f);
        tile.transform.rotation = rotation;
        tile.AddComponent<SpriteRenderer>(s => { s.sprite = sprite; s.sortingOrder = sprite == SpriteNames.RunwayStart ? RaceSorting.TrackMarks : RaceSorting.Track; });
        return tile;
    }

    // ---- the end point ----

    private static SpriteRenderer EndPoint(Scene scene, GameObject root, RacePathLayout l)
    {
        var end = scene.CreateObject("EndPoint", root.transform);
        end.tag = LotTags.EndPoint;
        end.transform.position = new Vector3(l.EndPointCenter, 0);
        end.AddComponent<BoxCollider2D>(c => { c.isTrigger = true; c.size = new Vector2(l.endPointLength, 0.8f); });
        end.AddComponent<AudioSource>(a => a.volume = 0.55f);
        var flagObject = scene.CreateObject("FinishFlag", end.transform);
        // Outside the loop at the end point, its pole on the runway's outer shoulder: the inside is the lot's,
        // and the HUD's coin panel stands just above.
        flagObject.transform.position = new Vector3(l.EndPointCenter.X + FlagOffset.X, l.top + FlagOffset.Y, 0);
        var rest = new Vector3(FlagScale, FlagScale, 1);
        flagObject.transform.localScale = rest;
        var flag = flagObject.AddComponent<SpriteRenderer>(s => { s.sprite = SpriteNames.FinishFlag; s.sortingOrder = RaceSorting.Flag; });
        var pulse = new AnimationClip(EndpointController.ChangingSizeState, 0.3f, loop: false)
            .Scale("FinishFlag",
                new Key<Vector3>(0f, rest, Ease.OutQuad),
                new Key<Vector3>(0.12f, new Vector3(1.18f * FlagScale, 1.18f * FlagScale, 1), Ease.InOutQuad),
                new Key<Vector3>(0.3f, rest));
        var idle = new AnimationClip("Idle", 1f).Scale("FinishFlag", new Key<Vector3>(0, rest));
        end.AddComponent<Animator>(a => a.controller = new AnimatorController("endpoint")
            .State("Idle", idle)
            .State(EndpointController.ChangingSizeState, pulse)
            .OnEnd(EndpointController.ChangingSizeState, "Idle"));
        end.AddComponent<EndpointController>(e => e.rewardAmountAfterRoundPrefab = RaceEffects.LapCoinLabel);
        return flag;
    }

    // ---- lane signs ----

    /// <summary>One lane sign, a unit tall.</summary>
    public static readonly ObjectTemplate LaneSign = new("LaneSign", go =>
    {
        go.transform.localScale = new Vector3(SignScale, SignScale, 1);
        go.AddComponent<SpriteRenderer>(s => { s.sprite = SpriteNames.LaneSignOff; s.sortingOrder = RaceSorting.Sign; });
    });

    /// <summary>The lane count "(lit/n)": placed from the first sign, its text shows just above the stack.</summary>
    public static readonly ObjectTemplate LaneCount = new("LaneCount", go =>
    {
        var lift = new Vector3(0.217f, SignHeight + 0.163f + 0.62f, 0);
        var shade = go.scene.CreateObject("shadow", go.transform);
        shade.transform.localPosition = lift + new Vector3(0.02f, -0.02f, 0);
        shade.AddComponent<WorldText>(t => { t.fontSize = 0.22f; t.bold = true; t.color = new Color(0.08f, 0.1f, 0.2f, 0.55f); t.sortingOrder = RaceSorting.Sign + 1; });
        var text = go.scene.CreateObject("text", go.transform);
        text.transform.localPosition = lift;
        text.AddComponent<WorldText>(t => { t.fontSize = 0.22f; t.bold = true; t.color = Color.white; t.sortingOrder = RaceSorting.Sign + 2; });
    });

    /// <summary>A lane sign's height in world units (its picture: 176 pixels, drawn at <see cref="SignScale"/>).</summary>
    public const float SignHeight = 176f / SpriteNames.WorldPixelsPerUnit * SignScale;
}
