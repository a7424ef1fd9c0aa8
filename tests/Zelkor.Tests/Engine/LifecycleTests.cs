/*
 * Steps small scenes frame by frame and checks which callbacks the engine makes on components, and
 * in what order. Recorder turns each callback into a "tag.callback" string; a test hands one list
 * to its recorders, and to frame services where phases matter, then compares that list with the
 * expected sequence. The usual path is to build objects, clear the list, act, call Step and
 * assert, so the place of each Clear decides which frames an assertion covers. The waker classes
 * differ in their wake-order attribute, and MessageListener counts calls made by method name.
 */
using System.Collections;
using Zelkor.Engine;
using Zelkor.Engine.App;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Scenes;
using Zelkor.Tests.Support;
using Zelkor.Game.Core;

namespace Zelkor.Tests.Engine;

/// <summary>Records every callback of the frame into one shared journal.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Replace this list inside the AddComponent callback: on a live scene Awake and OnEnable run
    /// before AddComponent returns, so a list assigned afterwards would miss both entries.
    /// </summary>
    public List<string> Journal = [];
    /// <summary>
    /// Stands before the dot in each entry. Some tests split entries at the dot to get the tag
    /// back, and one parses it as a number, so the tags used there must be plain digits.
    /// </summary>
    public string Tag = "r";
    /// <summary>
    /// Invoked after the Update entry is written, so a recorder that hides itself from here still
    /// counts as updated in that frame.
    /// </summary>
    public Action<Recorder>? OnUpdate;
    protected override void Awake() => Journal.Add($"{Tag}.Awake");
    protected override void OnEnable() => Journal.Add($"{Tag}.OnEnable");
    protected override void Start()
    {
        // The routines begin here and not in OnEnable, so switching the object off and on again
        // does not by itself start a second pair.
        Journal.Add($"{Tag}.Start");
        StartRoutine(Frames());
        StartRoutine(EndOfFrame());
    }
    protected internal override void Update() { Journal.Add($"{Tag}.Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() => Journal.Add($"{Tag}.LateUpdate");
    protected override void OnDisable() => Journal.Add($"{Tag}.OnDisable");
    protected override void OnDestroy() => Journal.Add($"{Tag}.OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Journal.Add($"{Tag}.Pause({paused})");
    protected internal override void OnApplicationQuit() => Journal.Add($"{Tag}.Quit");

    private IEnumerator Frames()
    {
        while (true)
        {
            // Yielding before writing delays the first entry by a frame: Start runs in frame 1,
            // and r.Routine first shows in frame 2, after that frame's r.Update.
            yield return null;
            Journal.Add($"{Tag}.Routine");
        }
    }

    private IEnumerator EndOfFrame()
    {
        while (true)
        {
            // Resumes after drawing in the same frame, so unlike Frames this routine already
            // writes in the frame that ran Start.
            yield return WaitForEndOfFrame.Instance;
            Journal.Add($"{Tag}.EndOfFrame");
        }
    }
}

/// <summary>
/// Journal has no default, so Awake throws if it runs before the list is assigned. A scene builder
/// may assign it after AddComponent returns, because waking waits until the build is over; on a
/// live scene it has to be set in the AddComponent callback.
/// </summary>
[WakeOrder(WakeOrders.SaveStore)] internal sealed class FirstWaker : Component { public List<string>? Journal; protected override void Awake() => Journal!.Add("first"); }
[WakeOrder(WakeOrders.ClockAndDevelopment)] internal sealed class ClockWaker : Component { public List<string>? Journal; protected override void Awake() => Journal!.Add("clock"); }
[WakeOrder(WakeOrders.GameManager)] internal sealed class ManagerWaker : Component { public List<string>? Journal; protected override void Awake() => Journal!.Add("manager"); }
[WakeOrder(WakeOrders.Tables)] internal sealed class TableWaker : Component { public List<string>? Journal; protected override void Awake() => Journal!.Add("table"); }
/// <summary>
/// Carries no wake-order attribute; the scene-build test expects it to wake after the four classes
/// that do.
/// </summary>
internal sealed class PlainWaker : Component { public List<string>? Journal; protected override void Awake() => Journal!.Add("plain"); }

/// <summary>
/// Test classes that name the same xunit collection do not run in parallel with each other.
/// </summary>
[Collection("Scene")]
public sealed class LifecycleTests
{
    [Fact]
    public void FrameRunsItsPhasesInTheDocumentedOrder()
    {
        var scenes = new SceneRegistry().Add("first", _ => { }).Add("second", _ => { });
        using var host = new TestHost(scenes);
        host.Load("first");
        var journal = new List<string>();
        // Adds one service for each enum value, so a new FramePhase member adds an entry per frame
        // and the expected list below has to grow with it.
        foreach (var phase in Enum.GetValues<FramePhase>()) host.Runtime.AddFrameService(new PhaseRecorder(phase, journal));
        host.Runtime.Scenes.SceneLoaded += s => journal.Add($"loaded {s.name}");
        var go = host.Runtime.Scenes.ActiveScene.CreateObject("a");
        // Without this the load of "second" would destroy the object, and the second frame would
        // hold no r entries.
        host.Runtime.Scenes.DontDestroyOnLoad(go);
        go.AddComponent<Recorder>(r => r.Journal = journal);
        Assert.Equal(["r.Awake", "r.OnEnable"], journal);

        journal.Clear();
        host.Step();
        // The load is only requested here. It takes effect at the start of the next Step, which is
        // why "loaded second" comes before "posted" and "Input" in the second frame.
        host.Runtime.Scenes.LoadScene("second");
        host.Runtime.MainThread.Post(() => journal.Add("posted"));
        host.Step();
        // The first row is frame 1, with r.Start and no r.Routine. The second row is frame 2,
        // where the pending load and the posted action go ahead of the input phase, and the
        // routine that yielded null resumes between Update and Contacts.
        Assert.Equal(
            [
                "Input", "r.Start", "r.Update", "Contacts", "r.LateUpdate", "Draw", "r.EndOfFrame",
                "loaded second", "posted", "Input", "r.Update", "r.Routine", "Contacts", "r.LateUpdate", "Draw", "r.EndOfFrame",
            ],
            journal);
    }

    /// <summary>
    /// Writes the enum member's name, so renaming a phase changes the expected strings.
    /// </summary>
    private sealed class PhaseRecorder(FramePhase phase, List<string> journal) : IFrameService
    {
        public FramePhase Phase => phase;
        public void OnFrame() => journal.Add(phase.ToString());
    }

    [Fact]
    public void DeactivationStopsRoutinesAndDestroyMakesObjectsNotLive()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var parent = host.Runtime.Scenes.ActiveScene.CreateObject("parent");
        var child = host.Runtime.Scenes.ActiveScene.CreateObject("child", parent.transform);
        var rec = child.AddComponent<Recorder>(r => r.Journal = journal);
        // The first step runs Start, which begins the two routines that the count below relies on.
        host.Step(2);
        Assert.True(host.Runtime.Routines.ActiveCount >= 2);

        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.Contains("r.OnDisable", journal);
        // The count is read after a further step, so the test does not fix whether stopped
        // routines leave it at once or during the next frame.
        host.Step();
        Assert.Equal(0, host.Runtime.Routines.ActiveCount);

        journal.Clear();
        parent.SetActive(true);
        Assert.Equal(["r.OnEnable"], journal); // woken and started once only

        host.Runtime.Destroy(parent);
        // No step lies between Destroy and these checks: destroying takes effect at once, reaches
        // the child through its parent, and calls OnDisable before OnDestroy.
        Assert.False(rec.IsAlive);
        Assert.False(child.IsLive());
        Assert.Equal(["r.OnEnable", "r.OnDisable", "r.OnDestroy"], journal);
        journal.Clear();
        host.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void SceneBuildWakesInDeclaredOrderWhateverTheCreationOrder()
    {
        var journal = new List<string>();
        var scenes = new SceneRegistry().Add("main", s =>
        {
            // Objects are created in exactly the reverse of the expected wake order, so waking
            // them as created could not pass.
            s.CreateObject("plain").AddComponent<PlainWaker>().Journal = journal;
            s.CreateObject("table").AddComponent<TableWaker>().Journal = journal;
            s.CreateObject("manager").AddComponent<ManagerWaker>().Journal = journal;
            s.CreateObject("clock").AddComponent<ClockWaker>().Journal = journal;
            s.CreateObject("save").AddComponent<FirstWaker>().Journal = journal;
        });
        using var host = new TestHost(scenes);
        host.Load("main");
        Assert.Equal(["first", "clock", "manager", "table", "plain"], journal);
    }

    [Fact]
    public void KeptObjectsSurviveSceneLoadsAndOthersAreDestroyed()
    {
        var journal = new List<string>();
        // Filled in by the scene builder, which runs during Load, hence the null-forgiving use
        // further down.
        Recorder? keptRec = null;
        var scenes = new SceneRegistry()
            .Add("splash", s =>
            {
                var kept = s.CreateObject("kept");
                keptRec = kept.AddComponent<Recorder>(r => { r.Journal = journal; r.Tag = "kept"; });
                s.Runtime.Scenes.DontDestroyOnLoad(kept);
                s.CreateObject("local").AddComponent<Recorder>(r => { r.Journal = journal; r.Tag = "local"; });
            })
            .Add("mainScene", s => s.CreateObject("m"));
        using var host = new TestHost(scenes);
        host.Load("splash");
        host.Step();
        host.Runtime.Scenes.LoadScene("mainScene");
        // LoadScene waits for the next frame, so the local object is destroyed during this step.
        host.Step();
        Assert.Equal("mainScene", host.Runtime.Scenes.ActiveScene.name);
        Assert.True(keptRec!.IsAlive);
        Assert.Contains("local.OnDestroy", journal);
        Assert.DoesNotContain("kept.OnDestroy", journal);
        // The local recorder is gone and mainScene adds none, which leaves the kept one as the
        // sole match.
        Assert.Same(keptRec, host.Runtime.Scenes.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void AsyncLoadReportsProgressAndWaitsForActivation()
    {
        var scenes = new SceneRegistry().Add("splash", _ => { }).Add("mainScene", s => s.CreateObject("m"));
        using var host = new TestHost(scenes);
        host.Load("splash");
        var op = host.Runtime.Scenes.LoadSceneAsync("mainScene");
        // Has to be set before the next Step, since an allowed load would activate there.
        op.allowSceneActivation = false;
        host.Step(10);
        // A load that is held back stops at 0.9, however many frames pass, and reaches 1 on
        // activation. The last argument compares to three decimals.
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.Equal("splash", host.Runtime.Scenes.ActiveScene.name);
        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("mainScene", host.Runtime.Scenes.ActiveScene.name);

        // Nothing loads in the background: an allowed load activates at the very next frame.
        var back = host.Runtime.Scenes.LoadSceneAsync("splash");
        host.Step();
        Assert.True(back.isDone);
        Assert.Equal("splash", host.Runtime.Scenes.ActiveScene.name);
    }

    [Fact]
    public void PauseAndQuitReachWokenComponents()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        host.Runtime.Scenes.ActiveScene.CreateObject("a").AddComponent<Recorder>(r => r.Journal = journal);
        // Drops Awake and OnEnable. No Step has run, so the component is woken but not started,
        // and pause and quit must reach it all the same.
        journal.Clear();
        host.Runtime.Pause(true);
        // Repeating the current pause state, like the second Quit below, adds no entry: five calls
        // give three.
        host.Runtime.Pause(true);
        host.Runtime.Pause(false);
        host.Runtime.Quit();
        host.Runtime.Quit();
        Assert.Equal(["r.Pause(True)", "r.Pause(False)", "r.Quit"], journal);
    }

    [Fact]
    public void DestroyedComponentsNeverUpdateAndLeaveTheCountWhetherOrNotTheListsAreSweptYet()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var scene = host.Runtime.Scenes.ActiveScene;
        var objects = Enumerable.Range(0, 40).Select(i => scene.CreateObject($"o{i}")).ToList();
        // The tag is the object's index, which lets the update entries be parsed back into
        // indices.
        foreach (var (go, i) in objects.Select((g, i) => (g, i))) go.AddComponent<Recorder>(r => { r.Journal = journal; r.Tag = $"{i}"; });
        host.Step();
        var count = host.Runtime.ComponentCount;
        // Taken from the object itself, so the arithmetic holds whatever components an object has
        // besides the Recorder.
        var perObject = objects[0].Components.Count;

        // One destroyed (too few to sweep the lists), then over an eighth more.
        foreach (var doomed in new[] { new[] { 3 }, Enumerable.Range(10, 12).ToArray() })
        {
            foreach (var i in doomed) host.Runtime.Destroy(objects[i]);
            // Lowers the expected total batch by batch: 39 objects remain after the first and 27
            // after the second.
            count -= doomed.Length * perObject;
            journal.Clear();
            host.Step();
            // The dot in ".Update" keeps LateUpdate entries out. The order is kept too, so the
            // comparison also checks that survivors update in creation order.
            var updated = journal.Where(e => e.EndsWith(".Update")).Select(e => int.Parse(e.Split('.')[0])).ToList();
            var alive = Enumerable.Range(0, 40).Where(i => objects[i].IsLive()).ToList();
            Assert.Equal(alive, updated);
            Assert.Equal(count, host.Runtime.ComponentCount);
        }
    }

    // An update that changes who is due (activation, enabled flag, destroy) before or after its own
    // place: the rest of that frame's walk and the next frame's follow the change at once.
    [Theory]
    [InlineData("hide", 4, 2, "", "0 1 2 3 5", "0 1 2 3 5")]
    [InlineData("show", 4, 2, "4", "0 1 2 3 4 5", "0 1 2 3 4 5")]
    [InlineData("disable", 4, 2, "", "0 1 2 3 5", "0 1 2 3 5")]
    [InlineData("enable", 4, 2, "4", "0 1 2 3 4 5", "0 1 2 3 4 5")]
    [InlineData("destroy", 4, 2, "", "0 1 2 3 5", "0 1 2 3 5")]
    [InlineData("hide", 0, 2, "", "0 1 2 3 4 5", "1 2 3 4 5")]
    [InlineData("show", 0, 2, "0", "1 2 3 4 5", "0 1 2 3 4 5")]
    [InlineData("show", 4, 3, "4 5", "0 1 2 3 4", "0 1 2 3 4")]
    [InlineData("hide", 5, 5, "", "0 1 2 3 4 5", "0 1 2 3 4")]
    public void AChangeMadeByAnUpdateDecidesTheRestOfTheWalk(string action, int target, int by, string before, string thisFrame, string nextFrame)
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var scene = host.Runtime.Scenes.ActiveScene;
        // The index serves as tag and as place in the update walk, so "by" smaller than "target"
        // means the change comes before the target's turn.
        var r = Enumerable.Range(0, 6).Select(i => scene.CreateObject($"o{i}").AddComponent<Recorder>(c => { c.Journal = journal; c.Tag = $"{i}"; })).ToList();
        host.Step();
        // An empty "before" gives no entries, since RemoveEmptyEntries drops the blank that
        // int.Parse would reject.
        foreach (var i in before.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse))
            if (action == "enable") r[i].enabled = false;
            else r[i].gameObject.SetActive(false);
        // A settled frame first, so the next walk works from the due ones kept from this one.
        host.Step();
        // Limits the change to one frame, so the second result shows its after-effects and not a
        // repeat.
        var done = false;
        // With by = 2, hiding 4 drops it from this frame, while hiding 0 shows only in the next
        // because 0 has already run. Showing 0 likewise waits a frame, as its place in the walk
        // has passed.
        r[by].OnUpdate = _ =>
        {
            if (done) return;
            done = true;
            var t = r[target];
            switch (action)
            {
                case "hide": t.gameObject.SetActive(false); break;
                case "show": t.gameObject.SetActive(true); break;
                case "disable": t.enabled = false; break;
                case "enable": t.enabled = true; break;
                default: host.Runtime.Destroy(t.gameObject); break;
            }
        };

        // Each call runs exactly one frame, so the order of the two assertions below matters.
        string Updated()
        {
            journal.Clear();
            host.Step();
            return string.Join(" ", journal.Where(e => e.EndsWith(".Update")).Select(e => e.Split('.')[0]));
        }
        Assert.Equal(thisFrame, Updated());
        Assert.Equal(nextFrame, Updated());
    }

    [Fact]
    public void ComponentAddedDuringUpdateWakesAtOnceAndUpdatesFromTheNextFrame()
    {
        using var host = new TestHost();
        var journal = new List<string>();
        var go = host.Runtime.Scenes.ActiveScene.CreateObject("a");
        var added = false;
        go.AddComponent<Recorder>(r =>
        {
            r.Journal = journal;
            r.OnUpdate = self =>
            {
                // Without the flag this recorder would add another component on every update.
                if (added) return;
                added = true;
                self.gameObject.AddComponent<Recorder>(n => { n.Journal = journal; n.Tag = "n"; });
            };
        });
        host.Step();
        Assert.Contains("n.Awake", journal);
        Assert.DoesNotContain("n.Update", journal);
        host.Step();
        // The journal spans both frames. IndexOf gives -1 for an absent entry, so this also fails
        // if n.Update never came.
        Assert.True(journal.IndexOf("n.Start") < journal.IndexOf("n.Update"));
    }

    [Fact]
    public void NamedMessageReachesRootsThatHaveIt()
    {
        using var host = new TestHost();
        var s = host.Runtime.Scenes.ActiveScene;
        var listener = s.CreateObject("l").AddComponent<MessageListener>();
        // A root without the named method must be passed over without an error.
        s.CreateObject("other").AddComponent<PlainWaker>(p => p.Journal = []);
        var inactive = s.CreateObject("off").AddComponent<MessageListener>();
        inactive.gameObject.SetActive(false);
        host.Runtime.Scenes.SendMessageToRoots("OnChangeSoundState");
        Assert.Equal(1, listener.Count);
        Assert.Equal(0, inactive.Count);
    }
}

internal sealed class MessageListener : Component
{
    public int Count;
    /// <summary>
    /// Found by its name as a string, though private and without a direct caller; renaming it
    /// breaks the message test.
    /// </summary>
    private void OnChangeSoundState() => Count++;
}
