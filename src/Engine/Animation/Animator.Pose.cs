/*
 * Turns the playing states and their times into local transform values. The parallel arrays are
 * indexed by the controller's binding table; Rebind sizes them and fills in targets and rest
 * values, and ApplyPose calls it when _bound is false. Sample fills one set of arrays per state,
 * starting from the rest pose. ApplyPose blends the two sets during a fade, writes the changed
 * channels and finally runs the current clip's custom tracks.
 */
using System.Numerics;

namespace Vesk.Engine.Animation;

public sealed partial class Animator
{
    private bool _bound;
    /// <summary>
    /// Null where the path was not found; such a binding is still sampled but never written.
    /// </summary>
    private Transform?[] _targets = [];
    private Vector3[] _restPosition = [];
    private Quaternion[] _restRotation = [];
    private Vector3[] _restScale = [];
    private Vector3[] _position = [];
    private Quaternion[] _rotation = [];
    private Vector3[] _scale = [];
    private Vector3[] _fadePosition = [];
    private Quaternion[] _fadeRotation = [];
    private Vector3[] _fadeScale = [];
    // The last Euler value turned into a quaternion on each binding (one set per sampled state), so a rotation
    // that holds still costs no trigonometry.
    private Vector3[] _euler = [];
    private Quaternion[] _eulerRotation = [];
    private Vector3[] _fadeEuler = [];
    private Quaternion[] _fadeEulerRotation = [];

    /// <summary>
    /// Finds the posed transforms again and takes their current local values as the rest pose. Runs on
    /// the first update after the controller is set; call it after swapping parts of the hierarchy.
    /// </summary>
    public void Rebind()
    {
        var table = _controller?.Bindings ?? BindingTable.Empty;
        int n = table.Count;
        // Arrays of the right size are reused even for another controller. The Euler caches stay
        // valid, since each quaternion depends only on the Euler value beside it.
        if (_targets.Length != n)
        {
            _targets = new Transform?[n];
            _restPosition = new Vector3[n];
            _restRotation = new Quaternion[n];
            _restScale = new Vector3[n];
            _position = new Vector3[n];
            _rotation = new Quaternion[n];
            _scale = new Vector3[n];
            _fadePosition = new Vector3[n];
            _fadeRotation = new Quaternion[n];
            _fadeScale = new Vector3[n];
            _euler = new Vector3[n];
            _eulerRotation = new Quaternion[n];
            _fadeEuler = new Vector3[n];
            _fadeEulerRotation = new Quaternion[n];
            // New Euler caches hold zero vectors, so their quaternions must match: a first sample
            // of exactly zero hits the cache and would otherwise return a default quaternion with
            // W 0.
            var zero = EulerMath.ToQuaternion(Vector3.Zero);
            Array.Fill(_eulerRotation, zero);
            Array.Fill(_fadeEulerRotation, zero);
        }
        for (int b = 0; b < n; b++)
        {
            var path = table.Paths[b];
            var target = path.Length == 0 ? Transform : Transform.Find(path);
            if (target == null)
                Engine.Log.Warning($"[Animator] '{Owner.Transform.Path}' has no child '{path}' for controller {_controller!.Name}", Owner);
            _targets[b] = target;
            _restPosition[b] = target?.LocalPosition ?? Vector3.Zero;
            _restRotation[b] = target?.LocalRotation ?? Quaternion.Identity;
            _restScale[b] = target?.LocalScale ?? Vector3.One;
        }
        _bound = true;
    }

    private void ApplyPose()
    {
        if (!_bound) Rebind();
        var table = _controller!.Bindings;
        if (table.Count == 0) return;
        Sample(_current!, _time, _position, _rotation, _scale, _euler, _eulerRotation);
        if (_from != null && _fadeSeconds > 0f)
        {
            Sample(_from, _fromTime, _fadePosition, _fadeRotation, _fadeScale, _fadeEuler, _fadeEulerRotation);
            // The weight of the current state: 0.1 s into a 0.4 s fade gives 0.25, so three
            // quarters still come from _from. A fade that an event handler has just begun gives 0.
            float w = Math.Clamp(_fadeElapsed / _fadeSeconds, 0f, 1f);
            for (int b = 0; b < table.Count; b++)
            {
                _position[b] = Vector3.Lerp(_fadePosition[b], _position[b], w);
                _rotation[b] = Quaternion.Slerp(_fadeRotation[b], _rotation[b], w);
                _scale[b] = Vector3.Lerp(_fadeScale[b], _scale[b], w);
            }
        }
        for (int b = 0; b < table.Count; b++)
        {
            var target = _targets[b];
            if (target == null || target.Owner.IsDestroyed) continue;
            // The mask joins the channels posed by any state of the controller. Other channels are
            // left alone, and one that only another state poses is written back to rest.
            var mask = table.Masks[b];
            // Only write what changed: an idle pose leaves the transforms (and their cached matrices) alone.
            if ((mask & ChannelMask.Position) != 0 && target.LocalPosition != _position[b]) target.LocalPosition = _position[b];
            // The transform keeps rotations normalized, so a held one differs from the sample in its last bits:
            // writing it again would store the very same value and only make every child recompute its matrix.
            if ((mask & ChannelMask.Rotation) != 0 && target.LocalRotation != _rotation[b]
                && !SameBits(Quaternion.Normalize(_rotation[b]), target.LocalRotation)) target.LocalRotation = _rotation[b];
            if ((mask & ChannelMask.Scale) != 0 && target.LocalScale != _scale[b]) target.LocalScale = _scale[b];
        }
        // Runs after the pose writes, so a custom track sees the posed transform and can override
        // it.
        ApplyCustom(_current!, _time);
    }

    private void ApplyCustom(AnimatorState state, double passes)
    {
        var clip = state.Clip;
        if (clip == null || clip.CustomTracks.Count == 0) return;
        // A looping clip uses the fraction of the pass: 2.25 gives 0.25 and exactly 1 gives 0.
        // Subtracting before the cast to float keeps the fraction precise after many passes.
        float t = clip.Loop ? (float)(passes - Math.Floor(passes)) : (float)Math.Clamp(passes, 0.0, 1.0);
        var bindings = _controller!.Bindings.CustomBindings[state.Index];
        var custom = clip.CustomTracks;
        for (int i = 0; i < custom.Count; i++)
        {
            var target = _targets[bindings[i]];
            if (target == null || target.Owner.IsDestroyed) continue;
            custom[i].Apply(target, t);
        }
    }

    private void Sample(AnimatorState state, double passes, Vector3[] position, Quaternion[] rotation, Vector3[] scale,
        Vector3[] euler, Quaternion[] eulerRotation)
    {
        // Channels without a track keep these rest values, and a state without a clip is the rest
        // pose itself.
        _restPosition.AsSpan().CopyTo(position);
        _restRotation.AsSpan().CopyTo(rotation);
        _restScale.AsSpan().CopyTo(scale);
        var clip = state.Clip;
        if (clip == null) return;
        float t = clip.Loop ? (float)(passes - Math.Floor(passes)) : (float)Math.Clamp(passes, 0.0, 1.0);
        var tracks = clip.Tracks;
        // Entry i is the binding of track i, so the clip's track list must keep the order it had
        // when the table was built.
        var bindings = _controller!.Bindings.TrackBindings[state.Index];
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            int b = bindings[i];
            var value = track.Sample(t);
            switch (track.Channel)
            {
                case ClipChannel.Position: position[b] = value; break;
                case ClipChannel.Rotation:
                    // The cache belongs to the binding, not to the clip, so states that share a
                    // path share it and any differing value recomputes it.
                    if (!SameBits(euler[b], value))
                    {
                        euler[b] = value;
                        eulerRotation[b] = EulerMath.ToQuaternion(value);
                    }
                    rotation[b] = eulerRotation[b];
                    break;
                default: scale[b] = value; break;
            }
        }
    }

    // Bit for bit: -0 equals 0 as a number, yet is another value to carry on.
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>
    /// A quaternion and its negation are the same rotation but count as different here, which costs
    /// a write at most.
    /// </summary>
    private static bool SameBits(Quaternion a, Quaternion b) =>
        SameBits(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z)) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
}
