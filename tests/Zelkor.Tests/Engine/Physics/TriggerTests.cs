/*
 * Places colliders in a live scene, steps frames and checks which trigger callbacks go out, to
 * whom and in what order, along with point and ray queries. World owns the host and one journal;
 * its Circle and Box methods give each object a TriggerJournal that writes to that journal.
 * Contacts are worked out during Step, so a test changes something, steps, and compares the
 * entries. Journals are compared in order, and a contact normally gives two entries, one for each
 * side.
 */
using System.Numerics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Physics;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Engine.Physics;

/// <summary>
/// An entry reads receiver, sign, other: + is enter, ~ is stay and - is exit. "car-gate" means the
/// car was told that the gate left. World sets each tag equal to the object's name, so both halves
/// can be read the same way.
/// </summary>
internal sealed class TriggerJournal : Component, ITriggerHandler
{
    public List<string> Journal = [];
    public void OnTriggerEnter2D(Collider2D other) => Journal.Add($"{name}+{other.tag}");
    public void OnTriggerStay2D(Collider2D other) => Journal.Add($"{name}~{other.tag}");
    public void OnTriggerExit2D(Collider2D other) => Journal.Add($"{name}-{other.tag}");
}

[Collection("Scene")]
public sealed class TriggerTests
{
    private sealed class World : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly List<string> Journal = [];

        /// <summary>
        /// Makes a trigger, with a body on request. The position is set before the collider is
        /// added, and the radius and trigger flag inside the callback, so the collider has its
        /// final place and shape from the outset.
        /// </summary>
        public GameObject Circle(string name, Vector2 at, bool body, float radius = 0.5f)
        {
            var go = Host.Runtime.Scenes.ActiveScene.CreateObject(name);
            go.tag = name;
            go.transform.position = new Vector3(at, 0);
            if (body) go.AddComponent<Rigidbody2D>();
            go.AddComponent<CircleCollider2D>(c => { c.radius = radius; c.isTrigger = true; });
            // Assigning the list after AddComponent is enough here, because this component writes
            // on contacts alone and those wait for a Step.
            go.AddComponent<TriggerJournal>().Journal = Journal;
            return go;
        }

        /// <summary>
        /// Makes a box with no body and no trigger flag, so it makes contact only with a partner
        /// that supplies what it lacks. Tests that need more set it on the returned object. The
        /// rotation is in degrees.
        /// </summary>
        public GameObject Box(string name, Vector2 at, Vector2 size, float rotation = 0)
        {
            var go = Host.Runtime.Scenes.ActiveScene.CreateObject(name);
            go.tag = name;
            go.transform.position = new Vector3(at, 0);
            go.transform.rotation = rotation;
            go.AddComponent<BoxCollider2D>(c => c.size = size);
            go.AddComponent<TriggerJournal>().Journal = Journal;
            return go;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void EnterStayExitAsARacerCrossesTheEndPoint()
    {
        using var w = new World();
        w.Box("EndPoint", Vector2.Zero, new Vector2(0.2f, 2f));
        var car = w.Circle("car", new Vector2(-2, 0), body: true, radius: 0.3f);

        // Nothing touches yet: the car reaches from -2.3 to -1.7 and the box starts at -0.1.
        w.Host.Step();
        // The car now spans -0.5 to 0.1 and overlaps the box. The next step enters and the one
        // after it stays.
        car.transform.position = new Vector3(-0.2f, 0, 0);
        w.Host.Step();
        w.Host.Step();
        // Jumps clear of the box, to 1.7 and beyond. The first step gives the exits and the second
        // adds nothing.
        car.transform.position = new Vector3(2, 0, 0);
        w.Host.Step();
        w.Host.Step();

        Assert.Equal(["EndPoint+car", "car+EndPoint", "EndPoint~car", "car~EndPoint", "EndPoint-car", "car-EndPoint"], w.Journal);
    }

    [Theory]
    [InlineData("created")]
    [InlineData("enabled")]
    [InlineData("activated")]
    public void EnterFiresForAnOverlapThatExistsWhenAColliderAppears(string how)
    {
        using var w = new World();
        w.Box("parkingLot", Vector2.Zero, Vector2.One);
        // Steps with the lot alone, so it is already known to the contacts when the car appears.
        w.Host.Step();
        GameObject car;
        switch (how)
        {
            case "created":
                car = w.Circle("car", Vector2.Zero, body: true);
                break;
            case "enabled":
                car = w.Circle("car", Vector2.Zero, body: true);
                // Switched off before any step has seen the car, so the step below settles with
                // the collider off and switching it on is what brings the overlap about.
                car.GetComponent<CircleCollider2D>()!.enabled = false;
                w.Host.Step();
                w.Journal.Clear();
                car.GetComponent<CircleCollider2D>()!.enabled = true;
                break;
            default:
                car = w.Circle("car", Vector2.Zero, body: true);
                car.SetActive(false);
                w.Host.Step();
                w.Journal.Clear();
                car.SetActive(true);
                break;
        }
        w.Host.Step();

        // The first frame of an overlap gives enters without stays, whichever way the collider
        // appeared.
        Assert.Equal(["parkingLot+car", "car+parkingLot"], w.Journal);
    }

    [Fact]
    public void DisablingAndDestroyingEndContactsWithoutCallingTheDead()
    {
        using var w = new World();
        var lot = w.Box("parkingLot", Vector2.Zero, Vector2.One);
        var car = w.Circle("car", Vector2.Zero, body: true);
        // Overlaps both the car and the lot, but neither it nor the lot has a body, so its one
        // contact is with the car.
        var other = w.Circle("other", new Vector2(0.2f, 0), body: false);
        w.Host.Step();
        w.Journal.Clear();

        // Disabled, not destroyed: the car's object lives on and still hears both of its contacts
        // end.
        car.GetComponent<CircleCollider2D>()!.enabled = false;
        w.Host.Runtime.Destroy(other);
        w.Host.Step();

        // The living side hears of the contact with the destroyed one; the destroyed one hears nothing.
        Assert.Equal(["parkingLot-car", "car-parkingLot", "car-other"], w.Journal);
        Assert.DoesNotContain(w.Journal, e => e.StartsWith("other", StringComparison.Ordinal));
        Assert.True(lot.IsAlive);
    }

    [Fact]
    public void NoContactWithoutATriggerOrWithoutABody()
    {
        using var w = new World();
        w.Box("a", Vector2.Zero, Vector2.One);
        w.Box("b", Vector2.Zero, Vector2.One);              // two static boxes
        // Stands at x = 5, clear of the boxes at the origin, so the two pairs cannot mix. This
        // pair has a body and lacks a trigger.
        var solid = w.Circle("c", new Vector2(5, 0), body: true);
        solid.GetComponent<CircleCollider2D>()!.isTrigger = false;
        var box = w.Box("d", new Vector2(5, 0), Vector2.One); // no trigger on either side
        w.Host.Step();
        Assert.Empty(w.Journal);
        Assert.NotNull(box);
    }

    // Contacts keep what they read of bodies, layers and trigger flags from frame to frame: each change
    // to one of them, made while nothing moves, ends the contact at the next contacts, and undoing it
    // starts the contact again.
    [Theory]
    [InlineData("body disabled")]
    [InlineData("body not simulated")]
    [InlineData("object deactivated")]
    [InlineData("layer ignored")]
    [InlineData("no trigger")]
    [InlineData("body destroyed")]
    public void AChangeToWhatContactsReadIsSeenAtTheNextContacts(string change)
    {
        using var w = new World();
        var car = w.Circle("car", Vector2.Zero, body: true, radius: 0.3f);
        var gate = w.Box("gate", Vector2.Zero, Vector2.One);
        // Both sides are triggers here, which is why the "no trigger" case has to clear both
        // flags: one alone would keep the contact.
        gate.GetComponent<BoxCollider2D>()!.isTrigger = true;
        // Has no effect at first, as both objects are on layer 0; the "layer ignored" case moves
        // the car to layer 4 to bring it into play.
        w.Host.Runtime.Physics.IgnoreLayerCollision(4, 0);
        w.Host.Step();
        w.Host.Step();
        Assert.Equal(["car+gate", "gate+car", "car~gate", "gate~car"], w.Journal);

        var body = car.GetComponent<Rigidbody2D>()!;
        // False makes the change under test and true undoes it.
        void Set(bool on)
        {
            switch (change)
            {
                case "body disabled": body.enabled = on; break;
                case "body not simulated": body.simulated = on; break;
                case "object deactivated": gate.SetActive(on); break;
                case "layer ignored": car.layer = on ? 0 : 4; break;
                case "no trigger": car.GetComponent<CircleCollider2D>()!.isTrigger = gate.GetComponent<BoxCollider2D>()!.isTrigger = on; break;
                case "body destroyed" when !on: w.Host.Runtime.Destroy(body); break;
                // A destroyed body cannot be switched on again, so undoing this case means adding
                // a new one.
                case "body destroyed": car.AddComponent<Rigidbody2D>(); break;
            }
        }
        w.Journal.Clear();
        Set(false);
        w.Host.Step();
        // The second step shows that the exit is told once and that no stay follows it.
        w.Host.Step();
        // A deactivated gate is not told of the exit, so that case has the car's entry alone; in
        // the others both sides are live and both hear.
        Assert.Equal(change == "object deactivated" ? ["car-gate"] : ["car-gate", "gate-car"], w.Journal);
        w.Journal.Clear();
        Set(true);
        w.Host.Step();
        Assert.Equal(["car+gate", "gate+car"], w.Journal);
    }

    [Fact]
    public void ContactsGoOutInEnableOrderWhereverTheCollidersStand()
    {
        using var w = new World();
        // Enabled right to left, so their order along x is the reverse of the enable order; one far
        // away touches nothing.
        w.Box("gate", new Vector2(2.5f, 0), new Vector2(9, 1));
        // The gate spans -2 to 7 and meets all three circles. Their centres lie 2 and 1.2 apart,
        // more than the two radii of 0.5 together, so they do not touch each other.
        w.Circle("a", new Vector2(2, 0), body: true);
        w.Circle("b", new Vector2(0, 0), body: true);
        w.Circle("c", new Vector2(-1.2f, 0), body: true);
        w.Circle("far", new Vector2(40, 0), body: true);
        w.Host.Step();

        Assert.Equal(["gate+a", "a+gate", "gate+b", "b+gate", "gate+c", "c+gate"], w.Journal);
    }

    [Fact]
    public void ContactsFollowAMoveAboveTheColliderAndAChangeOfItsShape()
    {
        using var w = new World();
        var holder = w.Host.Runtime.Scenes.ActiveScene.CreateObject("holder");
        var gate = w.Box("gate", Vector2.Zero, Vector2.One);
        gate.transform.SetParent(holder.transform);
        // Reaches from 0.4 to 1, just over the gate's right edge at 0.5.
        w.Circle("car", new Vector2(0.7f, 0), body: true, radius: 0.3f);
        w.Host.Step();
        Assert.Equal(["gate+car", "car+gate"], w.Journal);

        w.Journal.Clear();
        // Moves the parent only. The gate follows to -3.5 to -2.5 with no change to its own local
        // position.
        holder.transform.position = new Vector3(-3, 0, 0);
        w.Host.Step();
        Assert.Equal(["gate-car", "car-gate"], w.Journal);

        w.Journal.Clear();
        // Eight wide around -3, the gate reaches from -7 to 1 and covers the car's left edge
        // again.
        gate.GetComponent<BoxCollider2D>()!.size = new Vector2(8, 1);
        w.Host.Step();
        Assert.Equal(["gate+car", "car+gate"], w.Journal);

        w.Journal.Clear();
        // Shifted to the left and then narrowed through the parent's scale, the gate ends well
        // short of the car.
        gate.GetComponent<BoxCollider2D>()!.offset = new Vector2(-5, 0);
        holder.transform.localScale = new Vector3(0.5f, 1, 1);
        w.Host.Step();
        Assert.Equal(["gate-car", "car-gate"], w.Journal);
    }

    [Fact]
    public void LayersToldToIgnoreEachOtherMakeNoContactsUntilToldAgain()
    {
        using var w = new World();
        var a = w.Circle("a", Vector2.Zero, body: true);
        var b = w.Circle("b", new Vector2(0.3f, 0), body: true);
        var gate = w.Box("gate", Vector2.Zero, Vector2.One);
        a.layer = b.layer = 10;
        // A layer can be told to ignore itself, which parts a and b though their shapes overlap.
        w.Host.Runtime.Physics.IgnoreLayerCollision(10, 10);
        w.Host.Step();
        // The two on layer 10 miss each other; each still meets the gate on layer 0.
        Assert.Equal(["a+gate", "gate+a", "b+gate", "gate+b"], w.Journal);
        Assert.True(w.Host.Runtime.Physics.GetIgnoreLayerCollision(10, 10));
        Assert.False(w.Host.Runtime.Physics.GetIgnoreLayerCollision(10, 0));

        w.Journal.Clear();
        w.Host.Runtime.Physics.IgnoreLayerCollision(10, 10, ignore: false);
        // Falls in the same frame as the layer change, so one step has both new contacts and ended
        // ones to report.
        gate.SetActive(false);
        w.Host.Step();
        // Enters before exits; the switched-off gate hears nothing.
        Assert.Equal(["a+b", "b+a", "a-gate", "b-gate"], w.Journal);
    }

    // A crowd on three layers, two of which ignore each other and one itself, milling about: after
    // every frame the contacts held are exactly the pairs that touch, have a body and meet by layer.
    [Fact]
    public void ContactsAreEveryTouchingPairWhoseLayersMeetWhileACrowdMoves()
    {
        using var w = new World();
        // The fixed seed gives the same crowd and the same moves on each run.
        var random = new Random(5);
        var layers = new[] { 0, 3, 10 };
        var crowd = Enumerable.Range(0, 45).Select(i =>
        {
            var at = new Vector2(random.NextSingle() * 6, random.NextSingle() * 3);
            // Every third object is a box on layer 0, with neither body nor trigger. Of the
            // circles, even ones get a body and layer 3, odd ones no body and layer 10: o1 is on
            // layer 10, o2 on layer 3, o3 is a box.
            var go = i % 3 == 0 ? w.Box($"o{i}", at, new Vector2(0.4f + random.NextSingle(), 0.3f), random.NextSingle() * 90) : w.Circle($"o{i}", at, body: i % 2 == 0, radius: 0.2f + random.NextSingle() * 0.3f);
            go.layer = layers[i % 3 == 0 ? 0 : 1 + i % 2];
            return go;
        }).ToList();
        w.Host.Runtime.Physics.IgnoreLayerCollision(10, 10);
        w.Host.Runtime.Physics.IgnoreLayerCollision(3, 0);
        // Rebuilt from enter and exit entries alone and carried from frame to frame, so one lost
        // or surplus callback shows up as a difference.
        var held = new HashSet<string>();
        for (var frame = 0; frame < 12; frame++)
        {
            foreach (var go in crowd) go.transform.position += new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.5f, 0);
            w.Journal.Clear();
            w.Host.Step();
            foreach (var e in w.Journal.Where(e => !e.Contains('~')))
            {
                var parts = e.Split('+', '-');
                // Sorting the two names gives both sides' reports one key: "o2+o7" and "o7+o2"
                // both become "o2|o7".
                var key = string.Join("|", parts.Order());
                if (e.Contains('+')) held.Add(key); else held.Remove(key);
            }
            // The expected set is worked out afresh each frame by testing every pair, without
            // using the journal.
            var expected = new HashSet<string>();
            for (var i = 0; i < crowd.Count; i++)
                for (var j = i + 1; j < crowd.Count; j++)
                {
                    var (a, b) = (crowd[i], crowd[j]);
                    // Two objects without bodies make no contact even when they overlap. Each body
                    // here sits on the collider's own object, so no search up the tree is needed.
                    if (a.GetComponent<Rigidbody2D>() is null && b.GetComponent<Rigidbody2D>() is null) continue;
                    if (w.Host.Runtime.Physics.GetIgnoreLayerCollision(a.layer, b.layer)) continue;
                    var (ca, cb) = (a.GetComponent<Collider2D>()!, b.GetComponent<Collider2D>()!);
                    if (!ca.isTrigger && !cb.isTrigger) continue;
                    if (ca.IsTouching(cb)) expected.Add(string.Join("|", new[] { a.name, b.name }.Order()));
                }
            Assert.Equal(expected.Order(), held.Order());
            // Guards against a pass in which both sets are empty.
            Assert.NotEmpty(expected);
        }
    }

    [Fact]
    public void ABodyAddedOrLeftUpTheTreeIsSeenAtTheNextContacts()
    {
        using var w = new World();
        w.Box("lot", Vector2.Zero, Vector2.One);
        var racer = w.Host.Runtime.Scenes.ActiveScene.CreateObject("racer");
        var bodyless = w.Host.Runtime.Scenes.ActiveScene.CreateObject("bodyless");
        var wheel = w.Circle("wheel", Vector2.Zero, body: false);
        wheel.transform.SetParent(racer.transform);
        // The racer has a journal but no collider, so whatever it hears must come through the
        // wheel below it.
        racer.AddComponent<TriggerJournal>().Journal = w.Journal;
        w.Host.Step();
        Assert.Empty(w.Journal);

        racer.AddComponent<Rigidbody2D>();
        w.Host.Step();
        // The body's object hears its collider's contacts too.
        Assert.Equal(["lot+wheel", "wheel+lot", "racer+lot"], w.Journal);

        w.Journal.Clear();
        // Takes the wheel away from the racer's body. The contact ends for lot and wheel, and the
        // racer, no longer above the wheel, gets no exit.
        wheel.transform.SetParent(bodyless.transform);
        w.Host.Step();
        Assert.Equal(["lot-wheel", "wheel-lot"], w.Journal);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(0.9f, 0f, 0f, false)]       // outside the 1 x 1 box
    [InlineData(0.9f, 0f, 45f, false)]      // beyond the corner reach 0.707
    [InlineData(0.6f, 0f, 45f, true)]       // turned 45 degrees: the corner reaches 0.707
    [InlineData(0.45f, 0.45f, 45f, false)]
    public void PointHitsFollowTheShape(float x, float y, float rotation, bool hit)
    {
        using var w = new World();
        w.Box("box", Vector2.Zero, Vector2.One, rotation);
        // A miss gives null. In the last case the point lies 0.636 from the centre, inside the
        // upright square, but turned by 45 degrees it faces a flat side that reaches only 0.5.
        Assert.Equal(hit, w.Host.Runtime.Physics.OverlapPoint(new Vector2(x, y)) is not null);
    }

    [Fact]
    public void PointQueryFiltersByLayerMaskAndMinimumDepthNearestFirst()
    {
        using var w = new World();
        var physics = w.Host.Runtime.Physics;
        var dragged = w.Circle("dragged", Vector2.Zero, body: true);
        dragged.layer = 9;
        // A smaller z counts as nearer, so the order here is dragged at -1, parked at -0.3 and
        // slot at 0.
        dragged.transform.position = new Vector3(0, 0, -1);
        var parked = w.Circle("parked", Vector2.Zero, body: true);
        parked.layer = 9;
        parked.transform.position = new Vector3(0, 0, -0.3f);
        var slot = w.Box("slot", Vector2.Zero, Vector2.One);
        slot.layer = 9;
        // Overlaps the rest and passes the depth limit of -0.31 used below, but it stays on layer
        // 0, so the mask has to keep it out.
        w.Box("other layer", Vector2.Zero, Vector2.One).transform.position = new Vector3(0, 0, -0.31f);

        // The mask has one bit per layer, so 1 << 9 picks layer 9. With no minimum depth the
        // nearest object wins.
        Assert.Equal("dragged", physics.OverlapPoint(Vector2.Zero, 1 << 9)!.tag);
        // The limit drops what lies at a smaller z: dragged at -1 goes, and parked at -0.3 becomes
        // the nearest.
        Assert.Equal("parked", physics.OverlapPoint(Vector2.Zero, 1 << 9, minDepth: -0.31f)!.tag);
        Assert.Equal(["parked", "slot"], physics.OverlapPointAll(Vector2.Zero, 1 << 9, minDepth: -0.31f).Select(c => c.tag));
        // A ray with no direction acts as a point query at its origin and gives the same answer as
        // OverlapPoint.
        var hit = physics.Raycast(Vector2.Zero, Vector2.Zero, 1f, 1 << 9, -0.31f);
        Assert.True(hit);
        Assert.Equal("parked", hit.collider!.tag);
        // A limit of 0 still lets in the slot at z = 0, so the bound is inclusive, and it drops
        // both circles.
        Assert.Equal("slot", physics.Raycast(new Vector2(-3, 0), Vector2.UnitX, 10f, 1 << 9, minDepth: 0f).collider!.tag);
        // One unit takes the ray from -3 to -2, short of the nearest edge at -0.5.
        Assert.False(physics.Raycast(new Vector2(-3, 0), Vector2.UnitX, 1f, 1 << 9));
    }
}
