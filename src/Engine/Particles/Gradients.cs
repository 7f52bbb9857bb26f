using System.Numerics;

namespace Vesk.Engine.Particles;

/// <summary>
/// Colour over normalized time through a few keys (usually two or three), linear in between and held
/// before the first and after the last. Evaluation allocates nothing.
/// </summary>
public sealed class ColorGradient
{
    private readonly float[] _times;
    private readonly Vector4[] _colors;

    public ColorGradient(params (float Time, Vector4 Color)[] keys)
    {
        if (keys == null || keys.Length == 0) throw new ArgumentException("a gradient needs at least one key", nameof(keys));
        (_times, _colors) = KeyOrder.Split(keys);
    }

    /// <summary>From <paramref name="start"/> at 0 to <paramref name="end"/> at 1.</summary>
    public ColorGradient(Vector4 start, Vector4 end) : this((0f, start), (1f, end)) { }

    /// <summary>Start, middle at <paramref name="middleTime"/>, end.</summary>
    public ColorGradient(Vector4 start, Vector4 middle, Vector4 end, float middleTime = 0.5f)
        : this((0f, start), (middleTime, middle), (1f, end)) { }

    public Vector4 Evaluate(float t)
    {
        if (t <= _times[0]) return _colors[0];
        int last = _times.Length - 1;
        if (t >= _times[last]) return _colors[last];
        for (int i = 1; i <= last; i++)
        {
            if (t > _times[i]) continue;
            float span = _times[i] - _times[i - 1];
            return span <= 0f ? _colors[i] : Vector4.Lerp(_colors[i - 1], _colors[i], (t - _times[i - 1]) / span);
        }
        return _colors[last];
    }

    /// <summary>Opaque white to transparent white: fade out.</summary>
    public static ColorGradient FadeOut() => new(Vector4.One, new Vector4(1f, 1f, 1f, 0f));
}

/// <summary>A value over normalized time through a few keys, linear in between; used as a size multiplier.</summary>
public sealed class FloatCurve
{
    private readonly float[] _times;
    private readonly float[] _values;

    public FloatCurve(params (float Time, float Value)[] keys)
    {
        if (keys == null || keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        (_times, _values) = KeyOrder.Split(keys);
    }

    public FloatCurve(float start, float end) : this((0f, start), (1f, end)) { }

    public FloatCurve(float start, float middle, float end, float middleTime = 0.5f)
        : this((0f, start), (middleTime, middle), (1f, end)) { }

    public float Evaluate(float t)
    {
        if (t <= _times[0]) return _values[0];
        int last = _times.Length - 1;
        if (t >= _times[last]) return _values[last];
        for (int i = 1; i <= last; i++)
        {
            if (t > _times[i]) continue;
            float span = _times[i] - _times[i - 1];
            return span <= 0f ? _values[i] : _values[i - 1] + (_values[i] - _values[i - 1]) * ((t - _times[i - 1]) / span);
        }
        return _values[last];
    }
}

// Curves and gradients are made with every effect spawned (a hit, a coin), usually from keys already in
// order: an insertion sort (stable, as keys at one time keep their order) instead of a query.
internal static class KeyOrder
{
    /// <summary>The keys' times (clamped to 0..1 once in order) and values, sorted by time.</summary>
    public static (float[] Times, T[] Values) Split<T>((float Time, T Value)[] keys)
    {
        var times = new float[keys.Length];
        var values = new T[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var (time, value) = keys[i];
            int j = i - 1;
            while (j >= 0 && times[j] > time)
            {
                times[j + 1] = times[j];
                values[j + 1] = values[j];
                j--;
            }
            times[j + 1] = time;
            values[j + 1] = value;
        }
        for (int i = 0; i < times.Length; i++) times[i] = Math.Clamp(times[i], 0f, 1f);
        return (times, values);
    }
}
