/*
 * Checks animation clips, the Animator's states and events, and tweens by advancing a TestHost by
 * set amounts of game time and reading the objects afterwards. Racer builds the usual scene: one
 * object with an EventSink and an Animator that plays the given controller. Clips move, scale or
 * fade their targets and call methods by name, which the sinks record and the host's log reports
 * when a call fails. The tests of path hints, the remainder and key order need no host and check
 * the calculations directly.
 */
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Engine.Ui;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Engine.Rendering;

/// <summary>
/// Receives animation events, which find these methods by name, so renaming one breaks the clips
/// that call it. Each call is noted in order with its argument: Scale(3f) becomes "Scale(3)".
/// </summary>
internal sealed class EventSink : Component
{
    public List<string> Calls = [];
    public void DeactiveBox() => Calls.Add("DeactiveBox");
    public void Pay(string who) => Calls.Add($"Pay({who})");
    public void Scale(float by) => Calls.Add($"Scale({by})");
    public void Fail() => throw new InvalidOperationException("event failed");
}

/// <summary>
/// Has a Fail method like EventSink, but one that records the call. On the same object, one event
/// must reach both even though the other throws.
/// </summary>
internal sealed class SecondSink : Component
{
    public List<string> Calls = [];
    public void Fail() => Calls.Add("Fail");
}

/// <summary>
/// xUnit runs the classes of one collection one after another, so this class never runs alongside
/// others in "Scene".
/// </summary>
[Collection("Scene")]
public sealed class AnimationTests
{
    // A 4 x 4 square, 16 units round: at 8 s per lap a racer covers 2 units per second at speed 1.
    private static readonly ClosedPath Square = new([new(0, 0), new(4, 0), new(4, 4), new(0, 4)]);

    /// <summary>
    /// The caller owns the host and must dispose it, hence the "using var _ = host" in the tests.
    /// </summary>
    private static (TestHost Host, Animator Animator) Racer(AnimatorController controller)
    {
        var host = new TestHost();
        var go = host.Runtime.Scenes.ActiveScene.CreateObject("racer");
        go.AddComponent<EventSink>();
        var animator = go.AddComponent<Animator>(a => a.controller = controller);
        return (host, animator);
    }

    /// <summary>
    /// Compares X and Y only and allows 0.01 units for the rounding that builds up over many steps.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector3 actual) =>
        Assert.True(Vector2.Distance(expected, new Vector2(actual.X, actual.Y)) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void PathLapFollowsTheSpeedChangedMidway()
    {
        var controller = new AnimatorController("car").State("Round", new AnimationClip("lap", 8f).Path(Square, orient: true));
        var (host, animator) = Racer(controller);
        using var _ = host;
        var t = animator.transform;

        // The position is checked before any time passes, so Play must pose the object at once. A
        // quarter of 16 units is 4, which is the corner at (4, 0).
        animator.Play("Round", 0, 0.25f);          // a quarter lap in: the second corner
        AssertNear(new Vector2(4, 0), t.position);
        host.Advance(1);                           // 2 units up the right side
        AssertNear(new Vector2(4, 2), t.position);
        Assert.Equal(90f, t.localRotation, 0.01f); // facing along the path
        animator.speed = 2;
        host.Advance(1);                           // 4 units more: round the corner
        AssertNear(new Vector2(2, 4), t.position);
        host.Advance(2.5);                         // 10 more units: past the start, laps wrap
        AssertNear(new Vector2(4, 0), t.position);
        // The distance adds up to 4 + 2 + 4 + 10 = 20 units, or 1.25 laps. The position wraps to 4
        // units into the lap, but normalizedTime keeps counting whole laps.
        Assert.Equal(1.25f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.01f);
    }

    // Tracks find their targets once and keep them: a child that turns up, is renamed, replaced by a UI
    // object or destroyed later is animated (or left) exactly as a lookup every frame would.
    [Fact]
    public void TracksFollowTheObjectsTheirPathsNameAsTheTreeChanges()
    {
        // Both keys of each track hold the same value, so the expected pose does not depend on
        // where the playhead stands.
        var clip = new AnimationClip("pose", 1f).Position("panel/icon", new Key<Vector3>(0, new Vector3(3, 4, 0)), new Key<Vector3>(1, new Vector3(3, 4, 0)))
            .Alpha("panel/icon", new Key<float>(0, 0.25f), new Key<float>(1, 0.25f));
        var (host, animator) = Racer(new AnimatorController("ui").State("Pose", clip));
        using var _ = host;
        var scene = host.Runtime.Scenes.ActiveScene;
        // This step must neither throw nor make the tracks give up on the path, since the objects
        // it names are created next.
        host.Step();                                // nothing at the path yet
        var panel = scene.CreateObject("panel", animator.transform);
        var icon = scene.CreateObject("icon", panel.transform);
        var sprite = icon.AddComponent<SpriteRenderer>();

        bool Posed(GameObject go)
        {
            // Clearing the position first means that true can only come from a pose written in
            // this step, not from one left by an earlier step.
            go.transform.localPosition = Vector3.Zero;
            host.Step();
            return go.transform.localPosition == new Vector3(3, 4, 0);
        }
        Assert.True(Posed(icon));
        Assert.Equal(0.25f, sprite.color.a);
        icon.name = "old icon";
        Assert.False(Posed(icon));
        var ui = scene.CreateObject("icon", panel.transform);
        var rect = ui.AddComponent<RectTransform>();
        host.Step();
        // For a UI object the position track writes X and Y to anchoredPosition.
        Assert.Equal(new Vector2(3, 4), rect.anchoredPosition);
        host.Runtime.Destroy(ui);
        // The first object takes its old name back, so the tracks must return to a target they had
        // already dropped.
        icon.name = "icon";
        Assert.True(Posed(icon));
    }

    // A racer's next point is searched from the segment of its last one: whatever that hint, the point
    // and segment are those of a search from scratch, at vertices, the lap's end, a zero-length
    // segment, a point past every vertex and phases out of range.
    [Fact]
    public void APathPointFoundFromAHintIsTheOneFoundWithout()
    {
        // The repeated (4, 0) makes the zero-length segment. With the closing side there are six
        // segments, numbered 0 to 5.
        var path = new ClosedPath([new(0, 0), new(4, 0), new(4, 0), new(4, 3), new(1, 3.5f), new(0, 2)]);
        var phases = new List<float> { 0f, 1f, -0.25f, 2.75f, 0.9999999f, float.BitDecrement(1f), float.NaN };
        for (var k = 0; k <= 40; k++) phases.Add(k / 40f);
        // These two phases land on corners inside the path: 4 units along is the doubled point,
        // and 7 units is (4, 3).
        phases.Add(4 / path.length);
        phases.Add(7 / path.length);
        foreach (var phase in phases)
        {
            // As -1 is no segment, the search starts without a hint. The call writes the segment
            // it found back into the variable, and that becomes the expected answer for the hints
            // below.
            var fresh = -1;
            var expected = path.EvaluateOnSegment(phase, ref fresh);
            Assert.Equal(path.Evaluate(phase), expected);
            // Covers each real segment, the neighbours of the right one, and numbers outside the
            // path, which must be tolerated and not used as an index.
            foreach (var hint in new[] { 0, 1, 2, 3, 4, 5, 6, fresh - 1, fresh, fresh + 1, 99, int.MinValue })
            {
                // The call overwrites its ref argument, so it gets a copy and the hint stays
                // intact for the failure message.
                var segment = hint;
                var point = path.EvaluateOnSegment(phase, ref segment);
                Assert.True(point.Equals(expected) && segment == fresh, $"phase {phase}, hint {hint}: {point} on {segment}, not {expected} on {fresh}");
            }
        }
    }

    // A looping playhead wraps without the library's remainder: the result is the same float, bit for
    // bit, for playheads laps in, near and on whole laps, below one lap, far past the quick way's range,
    // negative, zero, subnormal and not finite.
    [Fact]
    public void TheWrappedPlayheadIsTheRemaindersOwnFloat()
    {
        // In C# the remainder takes the sign of the dividend: -125.5 % 60 is -5.5, and -0 stays
        // -0. The two cases built on 536870912, which is 2 to the power 29, sit on and just below
        // that many laps.
        var cases = new List<(float X, float Y)>
        {
            (0f, 60f), (-0f, 60f), (59.99f, 60f), (60f, 60f), (120f, 60f), (float.BitDecrement(120f), 60f), (float.BitIncrement(180f), 60f),
            (7200.123f, 60f), (-5f, 60f), (-125.5f, 60f), (5f, -3f), (3f, 0f), (float.NaN, 1f), (1f, float.NaN),
            (float.PositiveInfinity, 2f), (2f, float.PositiveInfinity), (1e-44f, 3e-45f), (1e30f, 3f), (3f * 536870912f, 3f),
            (float.BitDecrement(3f * 536870912f), 3f), (0.3f, 0.1f), (1f, 0.1f), (float.MaxValue, 1e-3f), (float.MaxValue, float.Epsilon),
        };
        var random = new Random(26);
        for (var i = 0; i < 20_000; i++)
        {
            var y = (float)(random.NextDouble() * 100 + 1e-3);
            cases.Add((y * (float)(random.NextDouble() * 4000), y));
            // A whole number of laps is the delicate case: rounding the product can put x just
            // below or above the true multiple, where a quotient off by one gives a quite
            // different remainder.
            cases.Add((y * random.Next(1, 100_000), y));
        }
        foreach (var (x, y) in cases)
            Assert.True(BitConverter.SingleToInt32Bits(Animator.Remainder(x, y)) == BitConverter.SingleToInt32Bits(x % y), $"{x:R} % {y:R}: {Animator.Remainder(x, y):R}, not {x % y:R}");
    }

    [Fact]
    public void TrackKeysSortByTimeKeepingTiesInTheOrderGiven()
    {
        var clip = new AnimationClip("keys", 1f)
            .Position("a", new Key<Vector3>(0.5f, new Vector3(1, 2, 3), Ease.OutQuad), new Key<Vector3>(0f, Vector3.One), new Key<Vector3>(0.5f, Vector3.Zero))
            .Alpha("b", new Key<float>(1f, 0f), new Key<float>(0.25f, 0.5f), new Key<float>(0.25f, 1f))
            .Tint("c", new Key<Color>(0.9f, Color.red), new Key<Color>(0.1f, Color.blue))
            .Active("d", new Key<bool>(0.7f, true), new Key<bool>(0.3f, false))
            .Sprites("e", new Key<string>(0.6f, "late"), new Key<string>(0.2f, "first"), new Key<string>(0.6f, "later"));
        // Tracks store each kind of value in a Vector4: a position fills X, Y and Z, an alpha only
        // X, a colour all four, and a flag is 1 or 0 in X. Of the two keys at 0.5, the one given
        // first stays first and keeps its ease.
        Assert.Equal([new(0f, new Vector4(1, 1, 1, 0)), new(0.5f, new Vector4(1, 2, 3, 0), Ease.OutQuad), new(0.5f, Vector4.Zero)], clip.tracks[0].Keys);
        Assert.Equal([new(0.25f, new Vector4(0.5f, 0, 0, 0)), new(0.25f, new Vector4(1, 0, 0, 0)), new(1f, Vector4.Zero)], clip.tracks[1].Keys);
        Assert.Equal([new(0.1f, new Vector4(0, 0, 1, 1)), new(0.9f, new Vector4(1, 0, 0, 1))], clip.tracks[2].Keys);
        Assert.Equal([new(0.3f, Vector4.Zero), new(0.7f, new Vector4(1, 0, 0, 0))], clip.tracks[3].Keys);
        Assert.Equal([0.2f, 0.6f, 0.6f], clip.tracks[4].Keys.Select(k => k.time));
        // Sprite names are held apart from the keys, so they must be sorted in step with them:
        // "late" was given before "later" at the same 0.6.
        Assert.Equal(["first", "late", "later"], clip.tracks[4].Names.Select(n => n!));
    }

    [Fact]
    public void EventsCallNamedOperationsOncePerLapCrossed()
    {
        // No component has a method called "Missing". The event is expected to end up in the log
        // and not stop the animation.
        var clip = new AnimationClip("lap", 1f).Event(0.5f, "Pay", "lap").Event(0.9f, "Missing");
        var (host, animator) = Racer(new AnimatorController("c").State("Round", clip));
        using var _ = host;
        var sink = animator.GetComponent<EventSink>()!;

        // The clip loops, so 2.6 seconds pass the 0.5 mark at 0.5, 1.5 and 2.5, which makes three
        // calls.
        host.Advance(2.6);

        Assert.Equal(["Pay(lap)", "Pay(lap)", "Pay(lap)"], sink.Calls);
        Assert.True(host.LogSink.Contains("\"Missing\""));
    }

    [Fact]
    public void EventsReachEveryComponentWithTheirArgumentAndAThrowStopsNoOther()
    {
        // An int for a float parameter is widened as a reflective call would; the string for it is refused and logged.
        var clip = new AnimationClip("lap", 1f).Event(0.2f, "Scale", 3).Event(0.4f, "Scale", "big").Event(0.6f, "Fail");
        var (host, animator) = Racer(new AnimatorController("c").State("Round", clip));
        using var _ = host;
        var second = animator.gameObject.AddComponent<SecondSink>();

        // Stops short of the one-second lap, so each of the three events is passed once.
        host.Advance(0.9);

        Assert.Equal(["Scale(3)"], animator.GetComponent<EventSink>()!.Calls);
        Assert.Equal(["Fail"], second.Calls);
        Assert.True(host.LogSink.Contains("Animation event Scale of"));
        Assert.True(host.LogSink.Contains("event failed"));
    }

    [Fact]
    public void TriggersAndClipEndsMoveBetweenStates()
    {
        var controller = new AnimatorController("box")
            .State("UpAndDown", new AnimationClip("idle", 1f).Position(new Key<Vector3>(0, Vector3.Zero), new Key<Vector3>(1, Vector3.UnitY)))
            .State("ShakeBox", new AnimationClip("shake", 0.5f, loop: false).Scale(new Key<Vector3>(0, Vector3.One), new Key<Vector3>(0.5f, new Vector3(2, 2, 1))).Event(0.5f, "DeactiveBox"))
            .State("Open", new AnimationClip("open", 1f))
            .OnTrigger(AnimatorController.AnyState, "shake", "ShakeBox")
            .OnEnd("ShakeBox", "Open");
        var (host, animator) = Racer(controller);
        using var _ = host;

        // Nothing calls Play here: the Animator starts in the first state the controller was
        // given.
        host.Advance(0.5);
        Assert.Equal("UpAndDown", animator.currentState);
        Assert.Equal(0.5f, animator.transform.localPosition.Y, 0.02f);

        // The trigger takes effect within the call, before any time passes. It is bound to
        // AnyState, so it does not depend on the current state.
        animator.SetTrigger("shake");
        Assert.Equal("ShakeBox", animator.currentState);
        host.Advance(0.25);
        Assert.Equal(1.5f, animator.transform.localScale.X, 0.05f);
        // Passes the end of the half-second clip. The event sits on the clip's last instant and
        // must still fire, once, before "Open" takes over.
        host.Advance(0.5);
        Assert.Equal("Open", animator.currentState);
        // The "Open" clip has no scale track, so the last scale of the shake stays in place.
        Assert.Equal(2f, animator.transform.localScale.X);
        Assert.Equal(["DeactiveBox"], animator.GetComponent<EventSink>()!.Calls);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.SmoothStep, 0.5f)]
    public void TweensEaseAndCompleteOnce(Ease ease, float halfway)
    {
        using var host = new TestHost();
        var go = host.Runtime.Scenes.ActiveScene.CreateObject("coin");
        var done = 0;
        go.transform.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(ease).OnComplete(() => done++);

        host.Advance(0.5);
        Assert.Equal(halfway * 10, go.transform.position.X, 0.01f);
        // Runs half a second past the end, so the tween must stop exactly on its target, which is
        // why the check below has no tolerance.
        host.Advance(1);
        Assert.Equal(10f, go.transform.position.X);
        Assert.Equal(1, done);
    }

    [Fact]
    public void TweensOfADestroyedObjectEndWithoutCallbacks()
    {
        using var host = new TestHost();
        var go = host.Runtime.Scenes.ActiveScene.CreateObject("coin");
        go.AddComponent<SpriteRenderer>(r => r.sprite = "coin");
        var called = false;
        var fade = go.GetComponent<SpriteRenderer>()!.TweenFade(0f, 1f).SetEase(Ease.Linear).OnComplete(() => called = true);
        var scale = go.transform.TweenScale(2f, 0.2f).SetDelay(0.3f).SetEase(Ease.Linear);

        // After 0.4 seconds the fade has gone from 1 to 0.6. The scale waited 0.3 seconds and is
        // 0.1 into its 0.2, so it stands halfway between 1 and 2.
        host.Advance(0.4);
        Assert.Equal(0.6f, go.GetComponent<SpriteRenderer>()!.color.a, 0.02f);
        Assert.Equal(1.5f, go.transform.localScale.X, 0.05f);
        host.Runtime.Destroy(go);
        // Both tweens were unfinished when the object was destroyed, and this second would have
        // completed them. The missing callback is therefore due to the destruction.
        host.Advance(1);

        Assert.False(called);
        Assert.True(fade.isKilled && scale.isKilled);
    }

    [Fact]
    public void TweenPlayerRunsItsTweensByIndex()
    {
        using var host = new TestHost();
        var hand = host.Runtime.Scenes.ActiveScene.CreateObject("hand");
        var player = hand.AddComponent<TweenPlayer>(p =>
        {
            // Nothing may start by itself, because the end points of the second tween are filled
            // in after the component is added.
            p.playOnEnable = false;
            p.tweens.Add(new TweenSpec { property = TweenProperty.LocalScale, from = new Vector3(21), to = new Vector3(2), duration = 0.5f });
            p.tweens.Add(new TweenSpec { property = TweenProperty.LocalPosition, duration = 1f });
        });
        var finished = 0;
        player.onFinished.AddListener(() => finished++);

        // Changes a spec in place by its index; Play must use the values as they stand when it is
        // called.
        player.tweens[1].from = new Vector3(0, 0, 0);
        player.tweens[1].to = new Vector3(4, 0, 0);
        player.Play();
        // The tweens run side by side, not in turn: the 0.5 second scale is done while the one
        // second move is halfway.
        host.Advance(0.5);
        Assert.Equal(2f, hand.transform.localPosition.X, 0.05f);
        Assert.Equal(2f, hand.transform.localScale.X, 0.01f);
        host.Advance(0.6);
        Assert.Equal(4f, hand.transform.localPosition.X);
        // onFinished belongs to the player as a whole, so two tweens of different length still
        // raise it once.
        Assert.Equal(1, finished);
    }
}
