using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zelkor.Engine.Audio;
using Zelkor.Engine.Diagnostics;
using Zelkor.Game.Core;

namespace Zelkor.Desktop.Audio;

/// <summary>
/// The engine's audio backend on the sound device: each clip's PCM becomes one raylib sound the first
/// time it plays, and every voice is an alias of it, so a clip can overlap itself. Loops restart when
/// they reach their end. Without a device the host keeps the engine's silent backend (one log line).
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly ConditionalWeakTable<AudioClip, SoundHolder> _sounds = new();
    private readonly List<SoundHolder> _loaded = [];
    private readonly Dictionary<int, (Sound Voice, bool Loop)> _voices = [];
    private readonly List<int> _finished = [];
    private int _next;
    private bool _paused;
    private bool _closed;

    private sealed class SoundHolder(Sound sound)
    {
        public Sound Sound { get; } = sound;
    }

    private RaylibAudio() { }

    /// <summary>Opens the device; null when there is none (the game then runs silent).</summary>
    public static RaylibAudio? Open(Log log)
    {
        AlsaQuiet.Install();
        // Without a device raylib warns as well; the line below says it once.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudio();
        log.Info("No sound device: the game runs silent.");
        return null;
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (_closed || clip.samples.Length == 0) return 0;
        var source = SoundOf(clip);
        if (source is null) return 0;
        var voice = Raylib.LoadSoundAlias(source.Value);
        Raylib.SetSoundVolume(voice, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(voice);
        if (_paused) Raylib.PauseSound(voice);
        _voices[++_next] = (voice, loop);
        return _next;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Voice);
        Raylib.UnloadSoundAlias(v.Voice);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetSoundVolume(v.Voice, Math.Clamp(volume, 0f, 1f));
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Loop || _paused || Raylib.IsSoundPlaying(v.Voice));

    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        foreach (var (voice, _) in _voices.Values)
            if (paused) Raylib.PauseSound(voice);
            else Raylib.ResumeSound(voice);
    }

    /// <summary>Restarts loops that reached their end and lets finished one-shots go; once a frame.</summary>
    public void Update()
    {
        if (_paused) return;
        foreach (var (id, (voice, loop)) in _voices)
        {
            if (Raylib.IsSoundPlaying(voice)) continue;
            if (loop) Raylib.PlaySound(voice);
            else _finished.Add(id);
        }
        foreach (var id in _finished) Stop(id);
        _finished.Clear();
    }

    private unsafe Sound? SoundOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var held)) return held.Sound;
        var frames = clip.samples.Length / clip.channels;
        if (frames == 0) return null;
        var data = (float*)NativeMemory.Alloc((nuint)(frames * clip.channels * sizeof(float)));
        try
        {
            for (var i = 0; i < frames * clip.channels; i++) data[i] = Math.Clamp(clip.samples[i], -1f, 1f);
            // 32-bit samples are floats to raylib; it names the frame count SampleCount.
            var wave = new Wave { SampleCount = (uint)frames, SampleRate = (uint)clip.frequency, SampleSize = 32, Channels = (uint)clip.channels, Data = data };
            var sound = Raylib.LoadSoundFromWave(wave);
            if (!Raylib.IsSoundValid(sound)) return null;
            var holder = new SoundHolder(sound);
            _sounds.Add(clip, holder);
            _loaded.Add(holder);
            return sound;
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var holder in _loaded) Raylib.UnloadSound(holder.Sound);
        _loaded.Clear();
        Raylib.CloseAudioDevice();
    }
}
