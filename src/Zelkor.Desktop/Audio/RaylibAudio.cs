using System.Runtime.InteropServices;
using Raylib_cs;
using Zelkor.Engine.Diagnostics;

namespace Zelkor.Desktop.Audio;

/// <summary>
/// Plays the game's synthesised clips (16-bit PCM the game hands over by name) on the sound device.
/// Without a device everything is accepted and nothing sounds, with one log line at start.
/// </summary>
internal sealed class RaylibAudio : IDisposable
{
    private readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    private readonly HashSet<string> _looping = new(StringComparer.Ordinal);

    private bool _closed;

    private RaylibAudio(bool ready) => IsReady = ready;

    /// <summary>True when a sound device was opened.</summary>
    public bool IsReady { get; }

    public static RaylibAudio Open(Log log)
    {
        Raylib.InitAudioDevice();
        var ready = Raylib.IsAudioDeviceReady();
        if (!ready) log.Info("No sound device: the game runs silent.");
        return new RaylibAudio(ready);
    }

    /// <summary>Loads (or replaces) a clip from interleaved 16-bit samples.</summary>
    public unsafe void Load(string name, ReadOnlySpan<short> samples, int sampleRate, int channels)
    {
        if (!IsReady || samples.IsEmpty || channels < 1 || sampleRate < 1) return;
        Unload(name);
        var bytes = samples.Length * sizeof(short);
        var data = (short*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            samples.CopyTo(new Span<short>(data, samples.Length));
            // raylib names the frame count SampleCount.
            var wave = new Wave { SampleCount = (uint)(samples.Length / channels), SampleRate = (uint)sampleRate, SampleSize = 16, Channels = (uint)channels, Data = data };
            var sound = Raylib.LoadSoundFromWave(wave);
            if (Raylib.IsSoundValid(sound)) _sounds[name] = sound;
        }
        finally
        {
            NativeMemory.Free(data);
        }
    }

    public bool IsLoaded(string name) => _sounds.ContainsKey(name);

    public void Play(string name, float volume, bool loop)
    {
        if (!_sounds.TryGetValue(name, out var sound)) return;
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
        if (loop) _looping.Add(name);
        else _looping.Remove(name);
    }

    public void SetVolume(string name, float volume)
    {
        if (_sounds.TryGetValue(name, out var sound)) Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
    }

    public void Stop(string name)
    {
        _looping.Remove(name);
        if (_sounds.TryGetValue(name, out var sound)) Raylib.StopSound(sound);
    }

    public bool IsPlaying(string name) => _sounds.TryGetValue(name, out var sound) && Raylib.IsSoundPlaying(sound);

    /// <summary>Restarts looping clips that reached their end; called once a frame.</summary>
    public void Update()
    {
        foreach (var name in _looping)
            if (_sounds.TryGetValue(name, out var sound) && !Raylib.IsSoundPlaying(sound)) Raylib.PlaySound(sound);
    }

    private void Unload(string name)
    {
        if (!_sounds.Remove(name, out var sound)) return;
        Raylib.StopSound(sound);
        Raylib.UnloadSound(sound);
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        foreach (var name in _sounds.Keys.ToArray()) Unload(name);
        if (IsReady) Raylib.CloseAudioDevice();
    }
}
