using System.Numerics;

namespace Vesk.Engine.Animation;

/// <summary>What a clip track poses on its transform; rotation is in Euler degrees (see <see cref="EulerMath"/>).</summary>
public enum ClipChannel { Position, Rotation, Scale }

/// <summary>How a key moves on to the next one.</summary>
public enum Interpolation
{
    Linear,
    /// <summary>A curve through the neighbouring keys (no corners; may overshoot a little).</summary>
    Smooth,
    /// <summary>Holds the key's value until the next key.</summary>
    Step,
}

/// <summary>A value at a normalized time of a clip (0 = start, 1 = end).</summary>
public readonly record struct Keyframe(float Time, Vector3 Value, Interpolation Interpolation = Interpolation.Linear)
{
    public static Keyframe At(float time, float x, float y, float z, Interpolation interpolation = Interpolation.Linear) =>
        new(time, new Vector3(x, y, z), interpolation);
}

/// <summary>A named event at a normalized time of a clip.</summary>
public readonly record struct ClipEvent(float Time, string Name);

/// <summary>
/// A procedural animation: poses of named child transforms (slash paths from the animated object, ""
/// for the object itself) over normalized time, as keyframes, as functions of normalized time, or both
/// (the function's value is then added to the keyframes'). Plus events at set times. Built once in code,
/// then shared by every animator that plays it.
/// </summary>
public sealed class Clip
{
    private readonly List<ClipTrack> _tracks = new();
    private readonly List<(string Path, Action<Transform, float> Apply)> _custom = new();
    private readonly List<ClipEvent> _events = new();

    public Clip(string name, float duration, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(duration) || duration <= 0f) throw new ArgumentOutOfRangeException(nameof(duration), duration, "a clip lasts more than 0 seconds");
        Name = name;
        Duration = duration;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Duration { get; }

    public bool Loop { get; }

    /// <summary>Events sorted by time.</summary>
    public IReadOnlyList<ClipEvent> Events => _events;

    // The lists themselves, not read-only views: the animator walks them every frame, and a call through the
    // interface costs a dispatch per element.
    internal List<ClipTrack> Tracks => _tracks;

    internal List<(string Path, Action<Transform, float> Apply)> CustomTracks => _custom;

    internal List<ClipEvent> EventList => _events;

    public Clip Position(string path, params Keyframe[] keys) => Keys(path, ClipChannel.Position, keys);

    /// <summary>Rotation keys in Euler degrees; values beyond 360 spin further, they are not wrapped.</summary>
    public Clip Rotation(string path, params Keyframe[] keys) => Keys(path, ClipChannel.Rotation, keys);

    public Clip Scale(string path, params Keyframe[] keys) => Keys(path, ClipChannel.Scale, keys);

    /// <summary>A channel as a function of normalized time (0..1), for motion that keys describe badly (bobbing, shaking, spinning).</summary>
    public Clip Procedural(string path, ClipChannel channel, Func<float, Vector3> valueAt)
    {
        ArgumentNullException.ThrowIfNull(valueAt);
        var track = Track(path, channel);
        if (track.Function != null) throw new InvalidOperationException($"clip '{Name}' already has a function for {channel} of '{path}'");
        track.Function = valueAt;
        return this;
    }

    /// <summary>
    /// Anything else the clip drives on a transform (an image's alpha, a light's switch): called with the
    /// target and the normalized time on every update while this clip's state plays. Not blended in fades.
    /// </summary>
    public Clip Custom(string path, Action<Transform, float> apply)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(apply);
        _custom.Add((path.Trim('/'), apply));
        return this;
    }

    public Clip Event(float normalizedTime, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f || normalizedTime > 1f)
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "event times are 0..1");
        int at = _events.Count;
        while (at > 0 && _events[at - 1].Time > normalizedTime) at--;
        _events.Insert(at, new ClipEvent(normalizedTime, name));
        return this;
    }

    private Clip Keys(string path, ClipChannel channel, Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("a track needs at least one key", nameof(keys));
        foreach (var k in keys)
        {
            if (!float.IsFinite(k.Time) || k.Time < 0f || k.Time > 1f)
                throw new ArgumentOutOfRangeException(nameof(keys), k.Time, $"key times of clip '{Name}' are 0..1");
        }
        var track = Track(path, channel);
        if (track.Keys.Length > 0) throw new InvalidOperationException($"clip '{Name}' already has keys for {channel} of '{path}'");
        track.Keys = SortedByTime(keys);
        track.Loop = Loop;
        return this;
    }

    // A stable insertion sort (keys at one time keep their order): a handful of keys, and no sorter of the
    // library's to compile for this struct at every launch.
    private static Keyframe[] SortedByTime(Keyframe[] keys)
    {
        var sorted = (Keyframe[])keys.Clone();
        for (int i = 1; i < sorted.Length; i++)
        {
            var key = sorted[i];
            int j = i - 1;
            while (j >= 0 && sorted[j].Time > key.Time)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = key;
        }
        return sorted;
    }

    private ClipTrack Track(string path, ClipChannel channel)
    {
        ArgumentNullException.ThrowIfNull(path);
        path = path.Trim('/');
        foreach (var t in _tracks)
            if (t.Channel == channel && t.Path == path) return t;
        var track = new ClipTrack(path, channel);
        _tracks.Add(track);
        return track;
    }

    public override string ToString() => $"{Name} ({Duration} s{(Loop ? ", loop" : "")})";
}

/// <summary>One channel of one transform in a clip.</summary>
internal sealed class ClipTrack(string path, ClipChannel channel)
{
    public string Path { get; } = path;
    public ClipChannel Channel { get; } = channel;
    public Keyframe[] Keys = [];
    public Func<float, Vector3>? Function;
    public bool Loop;

    public Vector3 Sample(float t)
    {
        var value = Keys.Length > 0 ? SampleKeys(t) : Vector3.Zero;
        if (Function != null) value += Function(t);
        return value;
    }

    private Vector3 SampleKeys(float t)
    {
        var keys = Keys;
        if (keys.Length == 1 || t <= keys[0].Time) return keys[0].Value;
        int last = keys.Length - 1;
        if (t >= keys[last].Time) return keys[last].Value;
        int i = 1;
        while (keys[i].Time < t) i++;
        ref readonly var a = ref keys[i - 1];
        ref readonly var b = ref keys[i];
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        float u = (t - a.Time) / span;
        return a.Interpolation switch
        {
            Interpolation.Step => a.Value,
            Interpolation.Smooth => Hermite(a.Value, b.Value, Tangent(i - 1) * span, Tangent(i) * span, u),
            _ => Vector3.Lerp(a.Value, b.Value, u),
        };
    }

    // Catmull-Rom slope at a key; a looping clip whose keys span 0..1 wraps around, so the seam has no kink.
    private Vector3 Tangent(int i)
    {
        var keys = Keys;
        int last = keys.Length - 1;
        bool wraps = Loop && last >= 2 && keys[0].Time == 0f && keys[last].Time == 1f;
        float tPrev, tNext;
        Vector3 vPrev, vNext;
        if (i > 0) { tPrev = keys[i - 1].Time; vPrev = keys[i - 1].Value; }
        else if (wraps) { tPrev = keys[last - 1].Time - 1f; vPrev = keys[last - 1].Value; }
        else { tPrev = keys[i].Time; vPrev = keys[i].Value; }
        if (i < last) { tNext = keys[i + 1].Time; vNext = keys[i + 1].Value; }
        else if (wraps) { tNext = keys[1].Time + 1f; vNext = keys[1].Value; }
        else { tNext = keys[i].Time; vNext = keys[i].Value; }
        float dt = tNext - tPrev;
        return dt > 0f ? (vNext - vPrev) / dt : Vector3.Zero;
    }

    private static Vector3 Hermite(Vector3 p0, Vector3 p1, Vector3 m0, Vector3 m1, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return (2f * u3 - 3f * u2 + 1f) * p0 + (u3 - 2f * u2 + u) * m0 + (-2f * u3 + 3f * u2) * p1 + (u3 - u2) * m1;
    }
}
