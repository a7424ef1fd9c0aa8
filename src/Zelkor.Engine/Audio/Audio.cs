using Zelkor.Engine.Objects;

namespace Zelkor.Engine.Audio;

/// <summary>A sound by name: PCM samples in -1..1, interleaved when there is more than one channel.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (sampleRate <= 0 || channels <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip needs a positive rate and channel count.");
        this.name = name;
        this.samples = samples;
        frequency = sampleRate;
        this.channels = channels;
    }

    public string name { get; }
    public float[] samples { get; }
    public int frequency { get; }
    public int channels { get; }
    /// <summary>Seconds.</summary>
    public float length => samples.Length / (float)(frequency * channels);
}

/// <summary>What plays sounds: the host's device, or <see cref="SilentAudioBackend"/>.</summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice of <paramref name="clip"/>; returns its id.</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
    /// <summary>Pauses or resumes every voice (the app went to the background or came back).</summary>
    void SetPaused(bool paused);
}

/// <summary>
/// Plays nothing, for tests and machines without a sound device. It keeps time on the game's real-time
/// clock, so a one-shot counts as playing for its clip's length and a loop until stopped.
/// </summary>
public sealed class SilentAudioBackend(Func<double> now) : IAudioBackend
{
    private readonly Dictionary<int, (AudioClip Clip, double Start, bool Loop)> _voices = [];
    private int _next;
    private int _sweepAt = SweepFrom;
    private const int SweepFrom = 64;

    /// <summary>How many clips <see cref="Played"/> keeps: a long game without a sound device would otherwise keep every one.</summary>
    public const int PlayedKept = 1024;

    /// <summary>The clips started, in order, the latest <see cref="PlayedKept"/> (what a test checks).</summary>
    public List<string> Played { get; } = [];

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (Played.Count == PlayedKept) Played.RemoveRange(0, PlayedKept / 2);
        Played.Add(clip.name);
        // Finished one-shots nobody asks about again are forgotten now and then, so voices do not pile up.
        if (_voices.Count >= _sweepAt)
        {
            foreach (var (id, v) in _voices)
                if (!Playing(v)) _voices.Remove(id);
            _sweepAt = Math.Max(SweepFrom, _voices.Count * 2);
        }
        _voices[++_next] = (clip, now(), loop);
        return _next;
    }

    /// <summary>Voices still known (tests watch that finished ones go).</summary>
    internal int VoiceCount => _voices.Count;

    public void Stop(int voice) => _voices.Remove(voice);
    public void SetVolume(int voice, float volume) { }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && Playing(v);

    private bool Playing((AudioClip Clip, double Start, bool Loop) v) => v.Loop || now() - v.Start < v.Clip.length;

    public void SetPaused(bool paused) { }
}

/// <summary>
/// The game's sounds by name and the device they play on. Clips are registered once (<see cref="AddClip"/>);
/// <see cref="AudioSource"/> components play them. A missing clip is reported once and plays nothing.
/// </summary>
public sealed class AudioService
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private IAudioBackend _backend;
    private float _volume = 1f;

    public AudioService(Runtime runtime)
    {
        _runtime = runtime;
        _backend = new SilentAudioBackend(() => runtime.Clock.RealtimeSinceStartup);
    }

    /// <summary>The device; the host sets its own when a sound device opened.</summary>
    public IAudioBackend backend
    {
        get => _backend;
        set => _backend = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Multiplies every voice's volume (0..1).</summary>
    public float masterVolume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public IReadOnlyCollection<AudioClip> clips => _clips.Values;

    public void AddClip(AudioClip clip) => _clips[clip.name] = clip;

    public AudioClip? GetClip(string? clipName)
    {
        if (clipName is null) return null;
        if (_clips.TryGetValue(clipName, out var clip)) return clip;
        if (_reported.Add(clipName)) _runtime.Log.Warning($"No sound clip named \"{clipName}\" is registered.");
        return null;
    }

    /// <summary>Plays a clip once, not tied to any object.</summary>
    public int PlayOneShot(string clipName, float volume = 1f) =>
        GetClip(clipName) is { } clip ? _backend.Play(clip, Math.Clamp(volume, 0f, 1f) * _volume, loop: false) : 0;

    internal int Play(AudioClip clip, float volume, bool loop) => _backend.Play(clip, Math.Clamp(volume, 0f, 1f) * _volume, loop);
}

/// <summary>
/// Plays clips on an object, one clip at a time: <see cref="Play"/> plays <see cref="clip"/> (looping
/// when <see cref="loop"/>), restarting it; <see cref="PlayOneShot(string, float)"/> layers a clip once;
/// <see cref="Stop"/> stops both. Voices stop when the component is disabled or destroyed.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<int> _oneShots = [];
    private int _voice;
    private float _volume = 1f;

    /// <summary>The clip's name.</summary>
    public string? clip { get; set; }
    public bool loop { get; set; }
    public bool playOnAwake { get; set; }
    public bool mute { get; set; }

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0) Runtime.Audio.backend.SetVolume(_voice, Effective(1f) * Runtime.Audio.masterVolume);
        }
    }

    public bool isPlaying => _voice != 0 && Runtime.Audio.backend.IsPlaying(_voice);

    private float Effective(float scale) => mute ? 0f : _volume * scale;

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    public void Play()
    {
        StopMain();
        if (Runtime.Audio.GetClip(clip) is { } c) _voice = Runtime.Audio.Play(c, Effective(1f), loop);
    }

    public void PlayOneShot(string clipName, float volumeScale = 1f)
    {
        if (!isActiveAndEnabled) return;
        if (Runtime.Audio.GetClip(clipName) is not { } c) return;
        // Finished voices leave in place: a predicate here would be a new closure at every shot.
        var backend = Runtime.Audio.backend;
        var kept = 0;
        for (var i = 0; i < _oneShots.Count; i++)
            if (backend.IsPlaying(_oneShots[i])) _oneShots[kept++] = _oneShots[i];
        _oneShots.RemoveRange(kept, _oneShots.Count - kept);
        _oneShots.Add(Runtime.Audio.Play(c, Effective(volumeScale), loop: false));
    }

    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        if (!isActiveAndEnabled) return;
        Runtime.Audio.AddClip(oneShot);
        PlayOneShot(oneShot.name, volumeScale);
    }

    public void Stop()
    {
        StopMain();
        foreach (var v in _oneShots) Runtime.Audio.backend.Stop(v);
        _oneShots.Clear();
    }

    private void StopMain()
    {
        if (_voice != 0) Runtime.Audio.backend.Stop(_voice);
        _voice = 0;
    }

    protected override void OnDisable() => Stop();
}
