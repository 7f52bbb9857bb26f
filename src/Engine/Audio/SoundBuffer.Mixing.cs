namespace Vesk.Engine.Audio;

public sealed partial class SoundBuffer
{
    /// <summary>Adds <paramref name="other"/> starting <paramref name="atSeconds"/> in, growing this buffer when it runs past the end.</summary>
    public SoundBuffer Mix(SoundBuffer other, float atSeconds = 0f, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.SampleRate != SampleRate) throw new ArgumentException($"cannot mix {other.SampleRate} Hz into {SampleRate} Hz", nameof(other));
        int offset = Frames(MathF.Max(0f, atSeconds), SampleRate);
        int end = offset + other._samples.Length;
        if (end > _samples.Length)
        {
            if (end > MaxSeconds * SampleRate) throw new ArgumentOutOfRangeException(nameof(atSeconds), "mixed sound would be too long");
            Array.Resize(ref _samples, end);
        }
        for (int i = 0; i < other._samples.Length; i++) _samples[offset + i] += other._samples[i] * gain;
        return this;
    }

    /// <summary>Puts <paramref name="other"/> right after the end.</summary>
    public SoundBuffer Append(SoundBuffer other) => Mix(other, Duration);

    /// <summary>One-pole low-pass: keeps what is under <paramref name="cutoffHz"/> (rumble, muffled thuds).</summary>
    public SoundBuffer LowPass(float cutoffHz)
    {
        float a = OnePole(cutoffHz);
        float y = 0f;
        for (int i = 0; i < _samples.Length; i++)
        {
            y += a * (_samples[i] - y);
            _samples[i] = y;
        }
        return this;
    }

    /// <summary>One-pole high-pass: keeps what is over <paramref name="cutoffHz"/> (hiss, air).</summary>
    public SoundBuffer HighPass(float cutoffHz)
    {
        float a = OnePole(cutoffHz);
        float low = 0f;
        for (int i = 0; i < _samples.Length; i++)
        {
            low += a * (_samples[i] - low);
            _samples[i] -= low;
        }
        return this;
    }

    /// <summary>Soft clipping for grit (a roar); <paramref name="drive"/> 1 is gentle, 10 is harsh.</summary>
    public SoundBuffer Distort(float drive)
    {
        float d = MathF.Max(0.01f, drive);
        float norm = 1f / MathF.Tanh(d);
        for (int i = 0; i < _samples.Length; i++) _samples[i] = MathF.Tanh(_samples[i] * d) * norm;
        return this;
    }

    /// <summary>Amplitude wobble (tremolo) at <paramref name="hz"/>; depth 0..1.</summary>
    public SoundBuffer Tremolo(float hz, float depth)
    {
        float dep = Math.Clamp(depth, 0f, 1f);
        for (int i = 0; i < _samples.Length; i++)
        {
            float lfo = 0.5f + 0.5f * MathF.Sin(MathF.Tau * hz * i / SampleRate);
            _samples[i] *= 1f - dep * lfo;
        }
        return this;
    }

    /// <summary>Short linear fades at both ends, so cuts do not click.</summary>
    public SoundBuffer Fade(float inSeconds, float outSeconds)
    {
        int fin = Math.Min(_samples.Length, (int)(MathF.Max(0f, inSeconds) * SampleRate));
        int fout = Math.Min(_samples.Length, (int)(MathF.Max(0f, outSeconds) * SampleRate));
        for (int i = 0; i < fin; i++) _samples[i] *= (float)i / fin;
        for (int i = 0; i < fout; i++) _samples[_samples.Length - 1 - i] *= (float)i / fout;
        return this;
    }

    public SoundBuffer Copy()
    {
        var copy = new SoundBuffer(0f, SampleRate) { _samples = (float[])_samples.Clone() };
        return copy;
    }

    /// <summary>The finished sound as a mono clip (samples beyond ±1 are clipped).</summary>
    public AudioClip ToClip(string name) => new(name, _samples, SampleRate, 1);

    private float OnePole(float cutoffHz)
    {
        if (!(cutoffHz > 0f)) throw new ArgumentOutOfRangeException(nameof(cutoffHz), cutoffHz, "cutoff must be positive");
        float rc = 1f / (MathF.Tau * cutoffHz);
        float dt = 1f / SampleRate;
        return dt / (rc + dt);
    }
}
