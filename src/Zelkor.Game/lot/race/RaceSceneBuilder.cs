using System.Numerics;
using Zelkor.Engine.Audio;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Physics;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Scenes;

namespace Zelkor.Game;

/// <summary>
/// Puts the race into the main scene: the runway loop around the lot with its start line, the end point
/// with the finish flag and its lap effects, the lane signs beside the start point, the race and box
/// managers.
/// </summary>
public static class RaceSceneBuilder
{
    /// <summary>Where the sign stack stands relative to the start point (the manager's own place): inside the loop, left of the lot.</summary>
    public static readonly Vector3 SignOffset = new(0.75f, 0.4f, 0);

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
        // The left straight: the start-line tile at the start point, the runway filled evenly on both sides of it.
        Straight(scene, track, new Vector2(l.left, l.bottom + r), new Vector2(l.left, l.startY - 0.5f));
        Tile(scene, track, SpriteNames.RunwayStart, new Vector2(l.left, l.startY), 0f);
        Straight(scene, track, new Vector2(l.left, l.startY + 0.5f), new Vector2(l.left, l.top - r));
        Straight(scene, track, new Vector2(l.right, l.bottom + r), new Vector2(l.right, l.top - r));
        Straight(scene, track, new Vector2(l.left + r, l.top), new Vector2(l.right - r, l.top));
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
        end.AddComponent<BoxCollider2D>(c => { c.isTrigger = true; c.size = new Vector2(0.9f, l.endPointLength); });
        end.AddComponent<AudioSource>(a => a.volume = 0.55f);
        var flagObject = scene.CreateObject("FinishFlag", end.transform);
        // The pole on the runway's outer edge, the cloth over the shoulder.
        flagObject.transform.position = new Vector3(l.left - 0.33f, l.startY + 0.42f, 0);
        var flag = flagObject.AddComponent<SpriteRenderer>(s => { s.sprite = SpriteNames.FinishFlag; s.sortingOrder = RaceSorting.Flag; });
        var pulse = new AnimationClip(EndpointController.ChangingSizeState, 0.3f, loop: false)
            .Scale("FinishFlag",
                new Key<Vector3>(0f, Vector3.One, Ease.OutQuad),
                new Key<Vector3>(0.12f, new Vector3(1.18f, 1.18f, 1), Ease.InOutQuad),
                new Key<Vector3>(0.3f, Vector3.One));
        var idle = new AnimationClip("Idle", 1f).Scale("FinishFlag", new Key<Vector3>(0, Vector3.One));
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
        go.AddComponent<SpriteRenderer>(s => { s.sprite = SpriteNames.LaneSignOff; s.sortingOrder = RaceSorting.Sign; });
    });

    /// <summary>The lane count "(lit/n)": placed from the first sign, its text shows just above the stack.</summary>
    public static readonly ObjectTemplate LaneCount = new("LaneCount", go =>
    {
        var lift = new Vector3(0.217f, SignHeight + 0.163f + 0.62f, 0);
        var shade = go.scene.CreateObject("shadow", go.transform);
        shade.transform.localPosition = lift + new Vector3(0.02f, -0.02f, 0);
        shade.AddComponent<WorldText>(t => { t.fontSize = 0.26f; t.bold = true; t.color = new Color(0.08f, 0.1f, 0.2f, 0.55f); t.sortingOrder = RaceSorting.Sign + 1; });
        var text = go.scene.CreateObject("text", go.transform);
        text.transform.localPosition = lift;
        text.AddComponent<WorldText>(t => { t.fontSize = 0.26f; t.bold = true; t.color = Color.white; t.sortingOrder = RaceSorting.Sign + 2; });
    });

    /// <summary>A lane sign's height in world units (its picture: 176 pixels).</summary>
    public const float SignHeight = 176f / SpriteNames.WorldPixelsPerUnit;
}
