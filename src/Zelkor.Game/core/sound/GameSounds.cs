namespace Zelkor.Game.Core;

/// <summary>
/// The names of the game's sounds and how each is rendered. Clips are made once at start by
/// the sound manager and registered with the engine's audio under these names.
/// </summary>
public static class GameSounds
{
    public const string Click = "sfx_click";
    public const string Coin = "sfx_coin";
    public const string Purchase = "sfx_purchase";
    public const string LevelUp = "sfx_levelup";
    public const string Merge = "sfx_merge";
    public const string Swap = "sfx_swap";
    public const string DropToRace = "sfx_race_drop";
    public const string DropToRaceFast = "sfx_race_drop_fast";
    public const string Helicopter = "sfx_helicopter";
    /// <summary>A racer crossing the finish line.</summary>
    public const string EndPoint = "sfx_endpoint";
    /// <summary>A vehicle box starting to open.</summary>
    public const string OpenBox = "sfx_box_open";
    public const string MusicMain = "music_main";
    public const string MusicBoost = "music_boost";

    /// <summary>Every clip, in a fixed order; music loops last.</summary>
    public static readonly IReadOnlyList<string> All =
        [Click, Coin, Purchase, LevelUp, Merge, Swap, DropToRace, DropToRaceFast, Helicopter, EndPoint, OpenBox, MusicMain, MusicBoost];

    // Rendering is deterministic, so one process renders each clip once (tests build many scenes). A
    // caller that asks for a clip another thread is rendering waits for it instead of rendering it again.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<float[]>> Rendered = new(StringComparer.Ordinal);

    /// <summary>The samples of clip <paramref name="name"/> (mono, <see cref="SoundSynth.SampleRate"/>), rendered on first use.</summary>
    public static float[] Get(string name) =>
        Rendered.GetOrAdd(name, static n => new Lazy<float[]>(() => Render(n), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>Renders every clip not rendered yet. The desktop host runs it on a worker while the splash
    /// shows, so the main scene's sound manager finds the clips made (rendering them takes some 300 ms).</summary>
    public static void RenderAll()
    {
        foreach (var name in All) Get(name);
    }

    /// <summary>Renders the clip <paramref name="name"/> as mono samples at <see cref="SoundSynth.SampleRate"/>.</summary>
    public static float[] Render(string name) => name switch
    {
        Click => new SoundSynth(0.09f)
            .Note(0, 0.09, 1250, 0.8f, SoundSynth.Wave.Sine, 0.001, 45, glideTo: 700)
            .Noise(0, 0.02, 0.25f, 160, 0.2)
            .Finish(0.55f),
        Coin => new SoundSynth(0.45f)
            .Note(0, 0.12, SoundSynth.Hz(83), 0.7f, SoundSynth.Wave.Bell, 0.002, 18)
            .Note(0.07, 0.38, SoundSynth.Hz(88), 0.9f, SoundSynth.Wave.Bell, 0.002, 9)
            .Finish(0.6f),
        Purchase => Purchase0(),
        LevelUp => Fanfare(),
        Merge => new SoundSynth(0.7f)
            .Note(0, 0.3, SoundSynth.Hz(79), 0.7f, SoundSynth.Wave.Bell, 0.003, 8)
            .Note(0.09, 0.6, SoundSynth.Hz(86), 0.8f, SoundSynth.Wave.Bell, 0.003, 6)
            .Note(0.09, 0.6, SoundSynth.Hz(91), 0.35f, SoundSynth.Wave.Sine, 0.01, 7, vibrato: 6)
            .Noise(0, 0.25, 0.12f, 14, 0.85)
            .Finish(0.65f),
        Swap => new SoundSynth(0.2f)
            .Noise(0, 0.2, 0.6f, 18, 0.9)
            .Note(0, 0.15, 300, 0.4f, SoundSynth.Wave.Sine, 0.004, 25, glideTo: 180)
            .Finish(0.45f),
        DropToRace => Engine(0.55f, 90, 210),
        DropToRaceFast => Engine(0.45f, 130, 330),
        Helicopter => Rotor(),
        // A short whoosh with a bright two-note chime: frequent, so quiet and quick.
        EndPoint => new SoundSynth(0.32f)
            .Noise(0, 0.18, 0.35f, 22, 0.8)
            .Note(0.02, 0.12, SoundSynth.Hz(88), 0.45f, SoundSynth.Wave.Bell, 0.002, 22)
            .Note(0.08, 0.22, SoundSynth.Hz(93), 0.5f, SoundSynth.Wave.Bell, 0.002, 14)
            .Finish(0.45f),
        // Cardboard rattle, then a rising pop as the lid gives.
        OpenBox => new SoundSynth(0.55f)
            .Noise(0, 0.12, 0.5f, 30, 0.6)
            .Noise(0.12, 0.1, 0.4f, 35, 0.6)
            .Note(0.24, 0.28, 420, 0.6f, SoundSynth.Wave.Sine, 0.003, 12, glideTo: 900)
            .Note(0.3, 0.25, SoundSynth.Hz(84), 0.45f, SoundSynth.Wave.Bell, 0.002, 10)
            .Finish(0.6f),
        MusicMain => MainLoop(),
        MusicBoost => BoostLoop(),
        _ => throw new ArgumentException($"No sound is named '{name}'.", nameof(name)),
    };

    private static float[] Purchase0()
    {
        var s = new SoundSynth(0.6f);
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
            s.Note(i * 0.055, 0.45, SoundSynth.Hz(notes[i]), 0.6f, SoundSynth.Wave.Bell, 0.002, 9);
        return s.Noise(0.2, 0.3, 0.1f, 12, 0.3).Finish(0.6f);
    }

    private static float[] Fanfare()
    {
        var s = new SoundSynth(1.5f);
        (double at, int note, double len)[] line = [(0, 67, 0.14), (0.14, 72, 0.14), (0.28, 76, 0.14), (0.42, 79, 0.9)];
        foreach (var (at, note, len) in line)
        {
            s.Note(at, len + 0.1, SoundSynth.Hz(note), 0.5f, SoundSynth.Wave.Square, 0.01, len > 0.5 ? 2.2 : 6, vibrato: 5);
            s.Note(at, len + 0.1, SoundSynth.Hz(note + 12), 0.25f, SoundSynth.Wave.Bell, 0.005, 5);
        }
        foreach (var n in new[] { 60, 64, 67, 72 }) s.Note(0.42, 1.05, SoundSynth.Hz(n), 0.22f, SoundSynth.Wave.Triangle, 0.02, 1.8);
        s.Noise(0.42, 0.6, 0.12f, 6, 0.2);
        return s.Finish(0.7f);
    }

    private static float[] Engine(float seconds, double from, double to) => new SoundSynth(seconds)
        .Note(0, seconds, from, 0.7f, SoundSynth.Wave.Saw, 0.02, 2.5, glideTo: to)
        .Note(0, seconds, from / 2, 0.4f, SoundSynth.Wave.Square, 0.02, 3, glideTo: to / 2)
        .Noise(0, seconds, 0.2f, 4, 0.7)
        .Finish(0.5f);

    private static float[] Rotor()
    {
        // One second, twelve thumps: it loops seamlessly.
        var s = new SoundSynth(1f);
        for (var i = 0; i < 12; i++)
        {
            s.Noise(i / 12.0, 1 / 12.0, 0.8f, 40, 0.92);
            s.Note(i / 12.0, 1 / 12.0, 70, 0.5f, SoundSynth.Wave.Sine, 0.003, 35);
        }
        return s.Finish(0.4f, loop: true);
    }

    /// <summary>A bright, relaxed loop: C G Am F twice at 110 bpm, bass, arpeggio, a little tune and soft drums.</summary>
    private static float[] MainLoop()
    {
        const double beat = 60.0 / 110;
        int[][] chords = [[60, 64, 67], [55, 59, 62], [57, 60, 64], [53, 57, 60]];
        int[] tune = [76, 74, 72, 74, 76, 76, 76, -1, 74, 74, 74, -1, 76, 79, 79, -1,
                      76, 74, 72, 74, 76, 76, 76, 76, 74, 74, 76, 74, 72, -1, -1, -1];
        var s = new SoundSynth((float)(32 * beat));
        for (var bar = 0; bar < 8; bar++)
        {
            var chord = chords[bar % 4];
            var t0 = bar * 4 * beat;
            s.Note(t0, beat * 1.9, SoundSynth.Hz(chord[0] - 24), 0.55f, SoundSynth.Wave.Triangle, 0.01, 1.5);
            s.Note(t0 + 2 * beat, beat * 1.9, SoundSynth.Hz(chord[0] - 12), 0.45f, SoundSynth.Wave.Triangle, 0.01, 1.5);
            for (var e = 0; e < 8; e++)
                s.Note(t0 + e * beat / 2, beat * 0.6, SoundSynth.Hz(chord[e % 3] + (e >= 4 ? 12 : 0)), 0.16f, SoundSynth.Wave.Bell, 0.004, 5);
            for (var b = 0; b < 4; b++)
            {
                if (b % 2 == 0) s.Note(t0 + b * beat, 0.18, 110, 0.6f, SoundSynth.Wave.Sine, 0.002, 18, glideTo: 45);
                s.Noise(t0 + b * beat + beat / 2, 0.06, 0.12f, 60, 0.05);
            }
        }
        for (var i = 0; i < tune.Length; i++)
            if (tune[i] > 0) s.Note(i * beat, beat * 0.95, SoundSynth.Hz(tune[i]), 0.28f, SoundSynth.Wave.Square, 0.01, 3, vibrato: 5);
        return s.Finish(0.5f, loop: true);
    }

    /// <summary>The booster's loop: D A Bm G at 140 bpm with driving eighths and a saw lead.</summary>
    private static float[] BoostLoop()
    {
        const double beat = 60.0 / 140;
        int[][] chords = [[62, 66, 69], [57, 61, 64], [59, 62, 66], [55, 59, 62]];
        int[] lead = [74, 76, 78, 81, 78, 76, 74, 73, 71, 73, 74, 76, 74, 71, 67, 69];
        var s = new SoundSynth((float)(32 * beat));
        for (var bar = 0; bar < 8; bar++)
        {
            var chord = chords[bar % 4];
            var t0 = bar * 4 * beat;
            for (var e = 0; e < 8; e++)
            {
                s.Note(t0 + e * beat / 2, beat * 0.45, SoundSynth.Hz(chord[0] - 24 + (e % 2 == 1 ? 12 : 0)), 0.45f, SoundSynth.Wave.Square, 0.004, 6);
                s.Noise(t0 + e * beat / 2, 0.04, e % 2 == 1 ? 0.14f : 0.07f, 80, 0.05);
            }
            for (var b = 0; b < 4; b++)
            {
                s.Note(t0 + b * beat, 0.16, 120, 0.7f, SoundSynth.Wave.Sine, 0.002, 20, glideTo: 45);
                if (b % 2 == 1) s.Noise(t0 + b * beat, 0.15, 0.3f, 22, 0.4);
            }
            foreach (var n in chord) s.Note(t0, 4 * beat, SoundSynth.Hz(n), 0.08f, SoundSynth.Wave.Triangle, 0.05, 0.8);
        }
        for (var rep = 0; rep < 2; rep++)
            for (var i = 0; i < lead.Length; i++)
                s.Note(rep * 16 * beat + i * beat, beat * 0.9, SoundSynth.Hz(lead[i]), 0.22f, SoundSynth.Wave.Saw, 0.01, 3.5, vibrato: 6);
        return s.Finish(0.5f, loop: true);
    }
}
