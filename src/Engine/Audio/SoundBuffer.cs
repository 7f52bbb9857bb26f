namespace Vesk.Engine.Audio;

public enum Oscillator { Sine, Square, Triangle, Saw }

/// <summary>
/// A mono sound being made in code: start from a tone, a sweep or noise, shape it (envelope, filters,
/// gain) and mix pieces together, then turn it into an <see cref="AudioClip"/>. Shaping methods work in
/// place and return this, so a recipe reads as one chain.
/// </summary>
public sealed partial class SoundBuffer
{
    public const int DefaultSampleRate = 44_100;
    private const float MaxSeconds = 30f;

    private float[] _samples;

    public SoundBuffer(float seconds, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate is < 1000 or > 192_000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate must be 1000..192000");
        SampleRate = sampleRate;
        _samples = new float[Frames(seconds, sampleRate)];
    }

    public int SampleRate { get; }
    public int Length => _samples.Length;
    public float Duration => (float)_samples.Length / SampleRate;
    public Span<float> Samples => _samples;

    public static SoundBuffer Silence(float seconds, int sampleRate = DefaultSampleRate) => new(seconds, sampleRate);

    /// <summary>A steady tone.</summary>
    public static SoundBuffer Tone(float hz, float seconds, Oscillator wave = Oscillator.Sine, float amplitude = 1f, int sampleRate = DefaultSampleRate) =>
        Sweep(hz, hz, seconds, wave, amplitude, sampleRate);

    /// <summary>A tone gliding from one pitch to another, exponentially (as the ear hears pitch).</summary>
    public static SoundBuffer Sweep(float fromHz, float toHz, float seconds, Oscillator wave = Oscillator.Sine, float amplitude = 1f, int sampleRate = DefaultSampleRate)
    {
        CheckHz(fromHz);
        CheckHz(toHz);
        var buffer = new SoundBuffer(seconds, sampleRate);
        var s = buffer._samples;
        double phase = 0;
        double ratio = toHz / (double)fromHz;
        for (int i = 0; i < s.Length; i++)
        {
            double t = s.Length > 1 ? i / (double)(s.Length - 1) : 0;
            double hz = fromHz * Math.Pow(ratio, t);
            s[i] = amplitude * Wave(wave, phase);
            phase += hz / sampleRate;
            phase -= Math.Floor(phase);
        }
        return buffer;
    }

    /// <summary>White noise from a seed (the same seed makes the same sound).</summary>
    public static SoundBuffer Noise(float seconds, float amplitude = 1f, int seed = 1, int sampleRate = DefaultSampleRate)
    {
        var buffer = new SoundBuffer(seconds, sampleRate);
        var s = buffer._samples;
        uint x = (uint)seed * 2654435761u | 1u;
        for (int i = 0; i < s.Length; i++)
        {
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            s[i] = amplitude * ((x >> 8) * (2f / 16777216f) - 1f);
        }
        return buffer;
    }

    /// <summary>
    /// Attack, decay to <paramref name="sustain"/>, hold, release to silence at the end (seconds; the
    /// phases are shortened proportionally when they do not fit).
    /// </summary>
    public SoundBuffer Envelope(float attack, float decay, float sustain, float release)
    {
        float total = Duration;
        attack = MathF.Max(0f, attack);
        decay = MathF.Max(0f, decay);
        release = MathF.Max(0f, release);
        float need = attack + decay + release;
        if (need > total && need > 0f)
        {
            float k = total / need;
            attack *= k; decay *= k; release *= k;
        }
        float releaseStart = total - release;
        for (int i = 0; i < _samples.Length; i++)
        {
            float t = (float)i / SampleRate;
            float g;
            if (t < attack) g = t / attack;
            else if (t < attack + decay) g = 1f - (1f - sustain) * ((t - attack) / decay);
            else g = sustain;
            if (t >= releaseStart && release > 0f) g *= MathF.Max(0f, (total - t) / release);
            _samples[i] *= g;
        }
        return this;
    }

    /// <summary>Exponential decay to about −60 dB after <paramref name="seconds"/>: plucks, hits, bells.</summary>
    public SoundBuffer Decay(float seconds)
    {
        if (!(seconds > 0f)) throw new ArgumentOutOfRangeException(nameof(seconds));
        float k = MathF.Log(1000f) / (seconds * SampleRate);
        for (int i = 0; i < _samples.Length; i++) _samples[i] *= MathF.Exp(-k * i);
        return this;
    }

    public SoundBuffer Gain(float gain)
    {
        for (int i = 0; i < _samples.Length; i++) _samples[i] *= gain;
        return this;
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>; silence stays silent.</summary>
    public SoundBuffer Normalize(float peak = 0.9f)
    {
        float max = 0f;
        foreach (var v in _samples) max = MathF.Max(max, MathF.Abs(v));
        return max > 1e-6f ? Gain(peak / max) : this;
    }

    private static int Frames(float seconds, int rate)
    {
        if (!float.IsFinite(seconds) || seconds < 0f || seconds > MaxSeconds)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"length must be 0..{MaxSeconds} seconds");
        return (int)MathF.Round(seconds * rate);
    }

    private static void CheckHz(float hz)
    {
        if (!float.IsFinite(hz) || hz <= 0f) throw new ArgumentOutOfRangeException(nameof(hz), hz, "frequency must be positive");
    }

    private static float Wave(Oscillator wave, double phase) => wave switch
    {
        Oscillator.Square => phase < 0.5 ? 1f : -1f,
        Oscillator.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        Oscillator.Saw => (float)(2 * phase - 1),
        _ => MathF.Sin((float)(phase * Math.Tau)),
    };
}
