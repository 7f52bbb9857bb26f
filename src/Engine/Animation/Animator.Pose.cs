/*
 * Turns the clocks of the current and fading states into local transforms. Rebind resolves each
 * path of the controller's binding table to a transform and stores its rest values; ApplyPose
 * samples into scratch arrays, blends during a fade and writes the result. The arrays are
 * parallel, indexed by binding, so they must be sized to the same table.
 */
using System.Numerics;

namespace Vesk.Engine.Animation;

public sealed partial class Animator
{
    private bool _bound;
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

    /// <summary>
    /// Finds the posed transforms again and takes their current local values as the rest pose. Runs on
    /// the first update after the controller is set; call it after swapping parts of the hierarchy.
    /// </summary>
    public void Rebind()
    {
        var table = _controller?.Bindings ?? BindingTable.Empty;
        int n = table.Count;
        // Arrays are reused when the count matches; the loop below overwrites the targets and rest
        // values, and Sample refills the others.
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
        }
        for (int b = 0; b < n; b++)
        {
            var path = table.Paths[b];
            var target = path.Length == 0 ? Transform : Transform.Find(path);
            if (target == null)
                Engine.Log.Warning($"[Animator] '{Owner.Transform.Path}' has no child '{path}' for controller {_controller!.Name}", Owner);
            // A missing child keeps its slot as null, so binding indices stay aligned and
            // ApplyPose passes over it.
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
        Sample(_current!, _time, _position, _rotation, _scale);
        if (_from != null && _fadeSeconds > 0f)
        {
            Sample(_from, _fromTime, _fadePosition, _fadeRotation, _fadeScale);
            // The weight of the incoming state: 0.1 s into a 0.4 s fade gives 0.25, so the
            // outgoing pose still counts for three quarters.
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
            // The mask covers what any state's clip poses; other channels are not written here, so
            // other code may drive them.
            var mask = table.Masks[b];
            // Only write what changed: an idle pose leaves the transforms (and their cached matrices) alone.
            if ((mask & ChannelMask.Position) != 0 && target.LocalPosition != _position[b]) target.LocalPosition = _position[b];
            if ((mask & ChannelMask.Rotation) != 0 && target.LocalRotation != _rotation[b]) target.LocalRotation = _rotation[b];
            if ((mask & ChannelMask.Scale) != 0 && target.LocalScale != _scale[b]) target.LocalScale = _scale[b];
        }
    }

    private void Sample(AnimatorState state, double passes, Vector3[] position, Quaternion[] rotation, Vector3[] scale)
    {
        // Starting from rest gives channels this clip lacks a defined value, instead of what the
        // previous sample left in the array.
        Array.Copy(_restPosition, position, position.Length);
        Array.Copy(_restRotation, rotation, rotation.Length);
        Array.Copy(_restScale, scale, scale.Length);
        var clip = state.Clip;
        if (clip == null) return;
        // Looping wraps, so 2.25 samples at 0.25 and exactly 1 at 0; otherwise the end of the clip
        // holds, with 1.3 sampled at 1.
        float t = clip.Loop ? (float)(passes - Math.Floor(passes)) : (float)Math.Clamp(passes, 0.0, 1.0);
        var tracks = clip.Tracks;
        // Entry i belongs to track i, and state.Index must be the state's position in the list the
        // table was built from.
        var bindings = _controller!.Bindings.TrackBindings[state.Index];
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            int b = bindings[i];
            var value = track.Sample(t);
            switch (track.Channel)
            {
                case ClipChannel.Position: position[b] = value; break;
                case ClipChannel.Rotation: rotation[b] = EulerMath.ToQuaternion(value); break;
                default: scale[b] = value; break;
            }
        }
    }
}
