/*
 * Times Runtime.Frame on a scene whose load stays level from one call to the next. Setup builds
 * the object tree, runs a frame, starts the routines on the RoutineHolder components and runs
 * another frame, so measuring begins with both in place. Every measured call then reuses the
 * runtime in _runtime, where the Mover components keep turning their transforms and none of the
 * routines is meant to finish.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zelkor.Engine;
using Zelkor.Engine.Diagnostics;
using Zelkor.Engine.Objects;
using Zelkor.Engine.Prefs;
using Zelkor.Engine.Routines;
using Zelkor.Engine.Scenes;
using Zelkor.Engine.Time;

namespace Zelkor.Bench;

/// <summary>
/// One engine frame of a busy scene: 300 objects, 150 of them with an update callback, and 1,000 routines
/// waiting (game seconds, real seconds, conditions, next-frame loops). Target: at most 0.25 ms a frame.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
[MedianColumn]
public class FrameBenchmarks
{
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new ManualClock(), new InMemoryPreferenceStore(), new SceneRegistry(), new Log(new MemoryLogSink()));
        var scene = _runtime.Scenes.ActiveScene;
        var holders = new List<RoutineHolder>();
        using (_runtime.WakeBatch())
        {
            for (var i = 0; i < 300; i++)
            {
                // Every tenth object is a root and the next nine hang under it: 10 is a root, 11
                // to 19 are its children, 30 roots in all. This needs the newest root to come last
                // in the array.
                var parent = i % 10 == 0 ? null : scene.GetRootGameObjects()[^1].transform;
                var go = scene.CreateObject("object" + i.ToString(CultureInfo.InvariantCulture), parent);
                go.transform.localPosition = new Vector3(i % 10, i / 10, 0);
                if (i % 2 == 0) go.AddComponent<Mover>();
                else holders.Add(go.AddComponent<RoutineHolder>());
            }
        }
        _runtime.Frame();
        for (var i = 0; i < 1000; i++)
        {
            // Holders take turns: 1,000 is 6 * 150 + 100, so the first 100 own seven routines and
            // the other 50 own six.
            var owner = holders[i % holders.Count];
            // Each kind gets 250 routines. A wait of a billion seconds is over 31 years, so no
            // timed routine ends mid-run.
            owner.StartRoutine((i % 4) switch
            {
                0 => RoutineHolder.GameSeconds(1e9f + i),
                1 => RoutineHolder.RealSeconds(1e9f + i),
                2 => owner.Until(),
                _ => RoutineHolder.EveryFrame(),
            });
        }
        _runtime.Frame();
        Console.WriteLine($"Components {_runtime.ComponentCount}, routines waiting {_runtime.Routines.ActiveCount}");
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void Frame() => _runtime.Frame();

    private sealed class Mover : Component
    {
        private float _phase;
        protected internal override void Update()
        {
            _phase += Runtime.Clock.DeltaTime;
            transform.localRotation = _phase;
        }
    }

    private sealed class RoutineHolder : Component
    {
        /// <summary>
        /// Shared by the Until routines of one holder; the first holder has three (i = 150, 450 and
        /// 750).
        /// </summary>
        private int _checks;
        // A condition that is asked every frame and never comes true.
        public IEnumerator Until() { yield return new WaitUntil(() => ++_checks < 0); }
        public static IEnumerator GameSeconds(float s) { yield return new WaitForSeconds(s); }
        public static IEnumerator RealSeconds(float s) { yield return new WaitForSecondsRealtime(s); }
        public static IEnumerator EveryFrame() { while (true) yield return null; }
    }
}
