/*
 * Runs the scene and object model frame by frame through a TestHost and checks what wakes, loads,
 * copies and dies, and when. Scene builders registered in a SceneRegistry, or calls on the active
 * scene, create objects whose components write to a journal list handed in by the test. The order
 * of entries in that list then shows the order of the lifecycle calls. Loads, reloads and timed
 * destruction take effect only as the host steps or advances, so the tests look at the state on
 * both sides of such a call. The last two tests need no host and draw from a seeded RandomSource.
 */
using Zelkor.Engine;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Scenes;
using Zelkor.Tests.Support;

namespace Zelkor.Tests.Engine;

/// <summary>Adds a recorder to its own object while it wakes.</summary>
internal sealed class AddsInAwake : Component
{
    /// <summary>
    /// The configuring callback replaces this list before Awake runs, so the first entry already
    /// lands in the test's own list.
    /// </summary>
    public List<string> Journal = [];
    protected override void Awake()
    {
        Journal.Add("outer.Awake");
        // Adds a component while this one is still waking. The callback passes on the same list,
        // so outer and inner entries share one sequence.
        gameObject.AddComponent<Recorder>(r => { r.Journal = Journal; r.Tag = "inner"; });
    }
}

[Collection("Scene")]
public sealed class SceneTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AComponentAddedDuringAwakeWakesStartsAndUpdates(bool inSceneBuild)
    {
        var journal = new List<string>();
        var scenes = new SceneRegistry().Add("main", s =>
        {
            // First case: the component is added while the scene is being built. The other case
            // leaves the scene empty and adds it once the scene is active.
            if (inSceneBuild) s.CreateObject("a").AddComponent<AddsInAwake>(c => c.Journal = journal);
        });
        using var host = new TestHost(scenes);
        host.Load("main");
        if (!inSceneBuild) host.Runtime.Scenes.ActiveScene.CreateObject("a").AddComponent<AddsInAwake>(c => c.Journal = journal);
        // Read before the next step: waking and enabling are done, while Start is still to come.
        Assert.Equal(["outer.Awake", "inner.Awake", "inner.OnEnable"], journal);
        // One frame gives the inner recorder its Start and then the whole update sequence, with no
        // frame lost for having been added late.
        host.Step();
        Assert.Equal(["outer.Awake", "inner.Awake", "inner.OnEnable", "inner.Start", "inner.Update", "inner.LateUpdate", "inner.EndOfFrame"], journal);
    }

    [Fact]
    public void ScenesLoadByNameOrBuildIndexAtTheNextFrameAndReloadBuildsAnew()
    {
        var builds = new List<string>();
        // Without a buildIndex a scene is numbered by its place, here 0 and 1, while the third
        // takes the explicit 7 and leaves a gap.
        var scenes = new SceneRegistry()
            .Add("splashScene", s => { builds.Add(s.name); s.CreateObject("splash"); })
            .Add("mainScene", s => { builds.Add(s.name); s.CreateObject("main").AddComponent<PlainWaker>(p => p.Journal = []); })
            .Add("eventScene", s => builds.Add(s.name), buildIndex: 7);
        using var host = new TestHost(scenes);
        host.Load("splashScene");
        Assert.Equal(0, host.Runtime.Scenes.ActiveScene.buildIndex);

        host.Runtime.Scenes.LoadScene(1);
        Assert.Equal("splashScene", host.Runtime.Scenes.ActiveScene.name); // not before the next frame
        host.Step();
        Assert.Equal(("mainScene", 1), (host.Runtime.Scenes.ActiveScene.name, host.Runtime.Scenes.ActiveScene.buildIndex));

        // Held across the reload to show that the old component dies and a different instance
        // takes its place.
        var before = host.Runtime.Scenes.FindObjectOfType<PlainWaker>()!;
        host.Runtime.Scenes.ReloadActiveScene();
        host.Step();
        var after = host.Runtime.Scenes.FindObjectOfType<PlainWaker>()!;
        Assert.False(before.IsLive());
        Assert.True(after.IsLive());
        Assert.NotSame(before, after);

        host.Runtime.Scenes.LoadScene(7);
        host.Step();
        // The builder of mainScene ran twice, once for the load and once for the reload.
        Assert.Equal(["splashScene", "mainScene", "mainScene", "eventScene"], builds);
        // The eventScene builder creates nothing, so zero roots also proves that the objects of
        // mainScene went with their scene.
        Assert.Equal(0, host.Runtime.Scenes.ActiveScene.rootCount);

        // An unknown name or index throws at the call itself, not at the next frame when the load
        // would happen. Index 3 lies in the gap between 1 and 7.
        Assert.Contains("'nowhere'", Assert.Throws<KeyNotFoundException>(() => host.Runtime.Scenes.LoadScene("nowhere")).Message);
        Assert.Contains("index 3", Assert.Throws<KeyNotFoundException>(() => host.Runtime.Scenes.LoadScene(3)).Message);
        // Names and build indexes must both be unique: the first call repeats a name, the second a
        // taken index under a new name.
        Assert.Throws<InvalidOperationException>(() => scenes.Add("mainScene", _ => { }));
        Assert.Throws<InvalidOperationException>(() => scenes.Add("other", _ => { }, buildIndex: 7));
    }

    [Fact]
    public void TemplatesBuildUnderTheParentAndWakeInDeclaredOrderWithTheirFieldsSet()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var template = new ObjectTemplate("car", go =>
        {
            // Setting the field after AddComponent returns works only because waking is held back
            // until the template has been built.
            go.AddComponent<PlainWaker>().Journal = journal;
            go.scene.CreateObject("wheel", go.transform).AddComponent<TableWaker>().Journal = journal;
            go.AddComponent<FirstWaker>().Journal = journal; // fields are set before anything wakes
        });
        var lot = host.Runtime.Scenes.ActiveScene.CreateObject("lot");
        // Has a list of its own, so its waking leaves no entry in the journal under test.
        var owner = lot.AddComponent<PlainWaker>(p => p.Journal = []);

        var first = owner.Instantiate(template, lot.transform);
        var second = owner.Instantiate(template, lot.transform);

        // Components were added as plain, table, first but wake as first, table, plain. The order
        // spans the child wheel too, and each copy finishes before the next begins.
        Assert.Equal(["first", "table", "plain", "first", "table", "plain"], journal);
        Assert.Equal([first.transform, second.transform], lot.transform.Children);
        Assert.Equal("car", first.name);
        Assert.NotNull(second.transform.Find("wheel")?.gameObject.GetComponent<TableWaker>());
        Assert.NotSame(first.GetComponent<FirstWaker>(), second.GetComponent<FirstWaker>());
    }

    [Fact]
    public void DelayedDestroyWaitsItsGameSecondsAndFindSkipsInactiveObjectsUnlessAsked()
    {
        using var host = new TestHost();
        var scene = host.Runtime.Scenes.ActiveScene;
        var doomed = scene.CreateObject("doomed").AddComponent<PlainWaker>(p => p.Journal = []);
        var hidden = scene.CreateObject("hidden").AddComponent<PlainWaker>(p => p.Journal = []);
        hidden.gameObject.SetActive(false);
        var kept = scene.CreateObject("kept");
        kept.AddComponent<PlainWaker>(p => p.Journal = []);
        host.Runtime.Scenes.DontDestroyOnLoad(kept);

        // Counts doomed and kept; hidden is inactive and appears only in the search below. Moving
        // kept out of the scene's lifetime does not hide it from searches.
        Assert.Equal(2, host.Runtime.Scenes.FindObjectsOfType<PlainWaker>().Count);
        Assert.Equal(3, host.Runtime.Scenes.FindObjectsOfType<PlainWaker>(includeInactive: true).Count);

        doomed.Destroy(doomed.gameObject, 1f);
        // 0.9 s is short of the 1 s delay; the further 0.2 s makes 1.1 s and passes it.
        host.Advance(0.9);
        Assert.True(doomed.IsLive());
        host.Advance(0.2);
        Assert.False(doomed.IsLive());
        // With doomed gone and hidden inactive, kept is the only match left.
        Assert.Same(kept.GetComponent<PlainWaker>(), host.Runtime.Scenes.FindObjectOfType<PlainWaker>());
    }

    [Theory]
    [InlineData(0, 4, new[] { 0, 1, 2, 3 })]
    [InlineData(-2, 0, new[] { -2, -1 })]
    [InlineData(5, 6, new[] { 5 })]
    [InlineData(3, 3, new[] { 3 })]   // an empty range gives its minimum
    [InlineData(5, 2, new[] { 5 })]
    public void IntRangesNeverReachTheirMaximum(int min, int max, int[] seen)
    {
        var random = new RandomSource(42);
        // The maximum is exclusive. With at most four possible values, 2000 draws reach each of
        // them, so comparing sets catches both a value out of range and one that never comes up.
        var drawn = Enumerable.Range(0, 2000).Select(_ => random.Range(min, max)).ToHashSet();
        Assert.Equal(seen, drawn.Order());
    }

    [Fact]
    public void FloatRangesStayInsideBothEnds()
    {
        var random = new RandomSource(42);
        var drawn = Enumerable.Range(0, 5000).Select(_ => random.Range(-1f, 1f)).ToList();
        Assert.All(drawn, v => Assert.InRange(v, -1f, 1f));
        // Guards against a range that is too narrow: each outer 0.01 is 0.5% of the width 2, about
        // 25 of the 5000 draws.
        Assert.True(drawn.Min() < -0.99f && drawn.Max() > 0.99f);
        Assert.Equal(2.5f, random.Range(2.5f, 2.5f));
        Assert.InRange(random.value, 0f, 1f);
    }
}
