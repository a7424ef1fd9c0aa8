/*
 * Plays one scripted scene twice from the same seed, once restarting the middle of three effects
 * by destroying it and making a new copy, once by renewing it, and compares the two outcomes. Run
 * builds the scene, does the restart at the moment named by the test row and steps on. It then
 * turns the callback journal, the particles, the object tree and the next random number into an
 * Outcome. Another test covers the objects that Renew must refuse.
 */
using System.Text;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Rendering;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Engine;

/// <summary>
/// A renewed object restarts as a fresh copy from its template would: the same callbacks in the same order,
/// updates in the same place, the same random draws, so the same particles and the next random number.
/// </summary>
[Collection("Scene")]
public sealed class RenewTests
{
    // When the restart happens: between frames, from an update before or after the restarted object's place
    // in the walk, twice in one frame, or while its parent is hidden (shown again two frames later).
    [Theory]
    [InlineData("between frames")]
    [InlineData("update before it")]
    [InlineData("update after it")]
    [InlineData("twice")]
    [InlineData("hidden parent")]
    public void RenewedObjectRunsAsAFreshCopyWould(string when)
    {
        var fresh = Run(when, renew: false);
        var renewed = Run(when, renew: true);
        // The outcomes are compared field by field, since equality on the record would compare the
        // two journal lists by reference and fail.
        Assert.Equal(fresh.Journal, renewed.Journal);
        Assert.Equal(fresh.Particles, renewed.Particles);
        Assert.Equal(fresh.Tree, renewed.Tree);
        Assert.Equal(fresh.NextRandom, renewed.NextRandom);
        // The live count stays put throughout, the renewed components counted once.
        Assert.Single(renewed.Counts.Split(' ').Distinct());
    }

    [Fact]
    public void OnlyALiveObjectWithoutChildrenCanBeRenewed()
    {
        using var host = new TestHost();
        var scene = host.Runtime.Scenes.ActiveScene;
        var parent = scene.CreateObject("parent");
        scene.CreateObject("child", parent.transform);
        var gone = scene.CreateObject("gone");
        // No frame runs between Destroy and Renew, so the refusal has to work as soon as the
        // object is destroyed.
        host.Runtime.Destroy(gone);
        Assert.Throws<InvalidOperationException>(() => host.Runtime.Renew(parent));
        Assert.Throws<InvalidOperationException>(() => host.Runtime.Renew(gone));
    }

    private sealed record Outcome(List<string> Journal, string Particles, string Tree, int NextRandom, string Counts);

    private static Outcome Run(string when, bool renew)
    {
        using var host = new TestHost(seed: 99);
        var journal = new List<string>();
        var scene = host.Runtime.Scenes.ActiveScene;
        var fx = new ObjectTemplate("fx", go =>
        {
            go.AddComponent<ParticleEmitter>(e =>
            {
                e.emissionRate = 45;
                e.lifetime = 0.3f;
                e.spreadAngle = 90;
                e.speedRandomness = 0.5f;
                e.burstCount = 2;
            });
            // The tag comes from the parent's name, so the copy must already have its parent when
            // this runs. It tells the three effects apart in the journal.
            go.AddComponent<Recorder>(r => { r.Journal = journal; r.Tag = go.transform.parent!.name; });
        });
        // "early" is made before the effects and "late" after them, so their updates fall on
        // either side of the restarted object.
        var early = scene.CreateObject("early").AddComponent<Recorder>(r => { r.Journal = journal; r.Tag = "early"; });
        var parents = Enumerable.Range(0, 3).Select(i => scene.CreateObject($"p{i}")).ToList();
        var effects = parents.Select(p => fx.Instantiate(scene, p.transform)).ToList();
        var late = scene.CreateObject("late").AddComponent<Recorder>(r => { r.Journal = journal; r.Tag = "late"; });
        // A sibling made after the effect: a restart puts the effect behind it, where a new copy goes.
        scene.CreateObject("marker", parents[1].transform);
        // These frames give the emitters particles and age, so a renewal that kept some of the old
        // state would show up in the comparison.
        host.Step(10);

        // Taken before the restart, after each restart and at the end. For the renewed run the
        // numbers must all be equal.
        var counts = new List<int> { host.Runtime.ComponentCount };
        void Restart()
        {
            // Read afresh on each call: after destroying, the slot holds the new copy, and a
            // second restart must act on that one. Renewing keeps the same object in the slot.
            var old = effects[1];
            if (renew) host.Runtime.Renew(old);
            else
            {
                host.Runtime.Destroy(old);
                effects[1] = fx.Instantiate(scene, parents[1].transform);
            }
            counts.Add(host.Runtime.ComponentCount);
        }

        // Counts down to zero within the first call, so the hooked update does nothing in the
        // later frames. With "twice" both restarts happen in that one call.
        var pending = when == "twice" ? 2 : 1;
        void FromUpdate(Recorder _)
        {
            for (; pending > 0; pending--) Restart();
        }
        switch (when)
        {
            case "update before it": early.OnUpdate = FromUpdate; break;
            case "update after it": late.OnUpdate = FromUpdate; break;
            case "twice": FromUpdate(early); break;
            case "hidden parent":
                // One frame passes hidden before the restart and two after it, so the restarted
                // effect has to wait for its parent to be shown.
                parents[1].SetActive(false);
                host.Step();
                Restart();
                host.Step(2);
                parents[1].SetActive(true);
                break;
            default: Restart(); break;
        }
        host.Step(30);
        // OnDestroy entries are left out, because destroying the old copy is what the other run is
        // meant to avoid; the rest of the journal must match in order.
        journal.RemoveAll(e => e.EndsWith(".OnDestroy"));
        counts.Add(host.Runtime.ComponentCount);
        return new Outcome(journal, Particles(effects), Tree(scene.GetRootGameObjects()), host.Runtime.Random.Range(0, int.MaxValue), string.Join(" ", counts));
    }

    /// <summary>
    /// The R format writes floats so that they read back exactly, so equal text means equal values
    /// without a tolerance. The parent's name and the playing flag are there for an effect without
    /// particles.
    /// </summary>
    private static string Particles(IEnumerable<GameObject> effects)
    {
        var text = new StringBuilder();
        foreach (var go in effects)
        {
            var e = go.GetComponent<ParticleEmitter>()!;
            text.Append($"{go.transform.parent!.name} playing {e.isPlaying}:");
            foreach (var p in e.particles)
                text.Append($" {p.position.X:R},{p.position.Y:R} {p.velocity.X:R},{p.velocity.Y:R} {p.age:R}/{p.lifetime:R} {p.size:R} {p.color.a:R}");
            text.AppendLine();
        }
        return text.ToString();
    }

    /// <summary>
    /// Depth is shown by indentation and children keep their order, so the text also reveals a
    /// restarted effect on the wrong side of "marker". An object under a hidden parent is marked
    /// hidden as well.
    /// </summary>
    private static string Tree(IEnumerable<GameObject> roots)
    {
        var text = new StringBuilder();
        void Walk(GameObject go, int depth)
        {
            text.Append(' ', depth).Append(go.name).Append(go.activeInHierarchy ? "" : " (hidden)").AppendLine();
            foreach (var child in go.transform.Children) Walk(child.gameObject, depth + 1);
        }
        foreach (var root in roots) Walk(root, 0);
        return text.ToString();
    }
}
