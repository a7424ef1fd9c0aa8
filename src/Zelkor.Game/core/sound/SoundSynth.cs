namespace Zelkor.Game.Core;

/// <summary>
/// A tiny offline synthesiser: the game's clicks, chimes, fanfare and music loops are rendered as mono
/// PCM at start, so the game ships no audio files. Everything is deterministic (noise uses a fixed seed).
/// </summary>
internal sealed class SoundSynth
{
    public const int SampleRate = 44100;

    private readonly float[] _buffer;
    private uint _noise = 0x9E3779B9u;

    public SoundSynth(float seconds) => _buffer = new float[Math.Max(1, (int)(seconds * SampleRate))];

    public int Length => _buffer.Length;

    public static double Hz(int midiNote) => 440.0 * Math.Pow(2.0, (midiNote - 69) / 12.0);

    public enum Wave
    {
        Sine,
        Triangle,
        Square,
        Saw,
        /// <summary>Sine with two soft overtones: a small bell.</summary>
        Bell,
    }

    /// <summary>Adds one note with a plucked envelope (attack, then exponential decay).</summary>
    public SoundSynth Note(double start, double length, double freq, float gain, Wave wave = Wave.Sine,
        double attack = 0.005, double decay = 4.0, double glideTo = 0, double vibrato = 0)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var at = first + i;
            if (at < 0) continue;
            if (at >= _buffer.Length) break;
            var t = (double)i / SampleRate;
            var f = glideTo > 0 ? freq + (glideTo - freq) * (t / length) : freq;
            if (vibrato > 0) f *= 1 + 0.006 * Math.Sin(2 * Math.PI * vibrato * t);
            phase += f / SampleRate;
            var env = (t < attack ? t / attack : Math.Exp(-(t - attack) * decay)) * Release(length - t);
            _buffer[at] += (float)(Oscillate(wave, phase) * env * gain);
        }
        return this;
    }

    /// <summary>Adds filtered noise (hats, whooshes, rotor thumps).</summary>
    public SoundSynth Noise(double start, double length, float gain, double decay = 30, double smoothing = 0.5)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        var last = 0.0;
        for (var i = 0; i < count; i++)
        {
            var at = first + i;
            if (at < 0) continue;
            if (at >= _buffer.Length) break;
            var t = (double)i / SampleRate;
            last += (NextNoise() - last) * (1 - smoothing);
            _buffer[at] += (float)(last * Math.Exp(-t * decay) * Release(length - t) * gain);
        }
        return this;
    }

    /// <summary>Scales the peak to <paramref name="peak"/>, soft-clips, and returns the samples.</summary>
    public float[] Finish(float peak = 0.8f, bool loop = false)
    {
        var max = 0f;
        foreach (var s in _buffer) max = Math.Max(max, Math.Abs(s));
        var scale = max > 0 ? peak / max : 0f;
        for (var i = 0; i < _buffer.Length; i++) _buffer[i] = (float)Math.Tanh(_buffer[i] * scale * 1.2) / (float)Math.Tanh(1.2);
        if (!loop)
        {
            // A short fade so a clip never ends on a click.
            var fade = Math.Min(_buffer.Length, SampleRate / 200);
            for (var i = 0; i < fade; i++) _buffer[_buffer.Length - 1 - i] *= (float)i / fade;
        }
        return _buffer;
    }

    private static double Release(double remaining) => remaining < 0.01 ? Math.Max(0, remaining / 0.01) : 1;

    private static double Oscillate(Wave wave, double phase)
    {
        var p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Triangle => 4 * Math.Abs(p - 0.5) - 1,
            Wave.Square => (p < 0.5 ? 1 : -1) * 0.5,
            Wave.Saw => (2 * p - 1) * 0.6,
            Wave.Bell => Math.Sin(2 * Math.PI * p) + 0.35 * Math.Sin(2 * Math.PI * p * 2.76) + 0.15 * Math.Sin(2 * Math.PI * p * 5.4),
            _ => Math.Sin(2 * Math.PI * p),
        };
    }

    private double NextNoise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return _noise / (double)uint.MaxValue * 2 - 1;
    }
}
