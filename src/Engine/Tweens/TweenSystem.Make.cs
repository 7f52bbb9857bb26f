using System.Numerics;
using Vesk.Engine.UI;

namespace Vesk.Engine.Tweens;

// The tweens one can make. Start values are read when a tween starts (after its delay); shakes and punches
// return to where they started and default to a linear ease, the rest to DefaultEase.
public sealed partial class TweenSystem
{
    private const int X = 1, Y = 2, Z = 4, Xyz = 7, Alpha = 8, Rgba = 15;

    public TweenHandle Move(Transform target, Vector3 to, float duration) => Position(TweenKind.Position, target, to, Xyz, duration);
    public TweenHandle MoveX(Transform target, float x, float duration) => Position(TweenKind.Position, target, new Vector3(x, 0f, 0f), X, duration);
    public TweenHandle MoveY(Transform target, float y, float duration) => Position(TweenKind.Position, target, new Vector3(0f, y, 0f), Y, duration);
    public TweenHandle MoveZ(Transform target, float z, float duration) => Position(TweenKind.Position, target, new Vector3(0f, 0f, z), Z, duration);

    public TweenHandle MoveLocal(Transform target, Vector3 to, float duration) => Position(TweenKind.LocalPosition, target, to, Xyz, duration);
    public TweenHandle MoveLocalX(Transform target, float x, float duration) => Position(TweenKind.LocalPosition, target, new Vector3(x, 0f, 0f), X, duration);
    public TweenHandle MoveLocalY(Transform target, float y, float duration) => Position(TweenKind.LocalPosition, target, new Vector3(0f, y, 0f), Y, duration);
    public TweenHandle MoveLocalZ(Transform target, float z, float duration) => Position(TweenKind.LocalPosition, target, new Vector3(0f, 0f, z), Z, duration);

    /// <summary>Moves a UI element's anchored position (canvas units).</summary>
    public TweenHandle MoveAnchored(RectTransform target, Vector2 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = Create(TweenKind.Anchored, target.Transform, TweenChannel.Position, X | Y, duration);
        t.Rect = target;
        t.To = new Vector4(to, 0f, 0f);
        return new TweenHandle(t);
    }

    /// <summary>Turns to world Euler angles (degrees).</summary>
    public TweenHandle Rotate(Transform target, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Rotation(mode == RotateMode.Shortest ? TweenKind.Rotation : TweenKind.RotationEuler, target, euler, duration);

    /// <summary>Turns to local Euler angles (degrees).</summary>
    public TweenHandle RotateLocal(Transform target, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Rotation(mode == RotateMode.Shortest ? TweenKind.LocalRotation : TweenKind.LocalRotationEuler, target, euler, duration);

    public TweenHandle Scale(Transform target, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = Create(TweenKind.Scale, target, TweenChannel.Scale, Xyz, duration);
        t.To = new Vector4(to, 0f);
        return new TweenHandle(t);
    }

    public TweenHandle Scale(Transform target, float to, float duration) => Scale(target, new Vector3(to), duration);

    /// <summary>
    /// Shakes the local position around where it is when the shake starts and ends exactly there.
    /// <paramref name="vibrato"/> is shakes per second, <paramref name="randomness"/> (0..180 degrees) how far
    /// each shake may turn away from straight back, <paramref name="snapping"/> rounds offsets to whole units,
    /// <paramref name="fadeOut"/> shrinks the shakes toward the end.
    /// </summary>
    public TweenHandle ShakePosition(Transform target, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f,
        bool snapping = false, bool fadeOut = true)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = Create(TweenKind.Shake, target, TweenChannel.Position, Xyz, duration);
        t.Strength = strength;
        t.Vibrato = Math.Max(1, vibrato);
        t.Randomness = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : 90f;
        t.Snapping = snapping;
        t.FadeOut = fadeOut;
        t.Ease = Ease.Linear;
        return new TweenHandle(t);
    }

    public TweenHandle ShakePosition(Transform target, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f,
        bool snapping = false, bool fadeOut = true) =>
        ShakePosition(target, duration, new Vector3(strength), vibrato, randomness, snapping, fadeOut);

    /// <summary>
    /// Bounces the local scale by <paramref name="punch"/> and back: <paramref name="vibrato"/> swings per
    /// second, <paramref name="elasticity"/> (0..1) how far the swings go past the start the other way.
    /// </summary>
    public TweenHandle PunchScale(Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = Create(TweenKind.PunchScale, target, TweenChannel.Scale, Xyz, duration);
        t.Strength = punch;
        t.Vibrato = Math.Max(1, vibrato);
        t.Elasticity = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f;
        t.Ease = Ease.Linear;
        return new TweenHandle(t);
    }

    public TweenHandle Fade(CanvasGroup target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = Create(TweenKind.GroupAlpha, target, TweenChannel.GroupAlpha, Alpha, duration);
        t.To = new Vector4(to);
        return new TweenHandle(t);
    }

    /// <summary>Fades an image's, raw image's or text's alpha.</summary>
    public TweenHandle Fade(Graphic target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = Create(TweenKind.GraphicColor, target, TweenChannel.Color, Alpha, duration);
        t.To = new Vector4(0f, 0f, 0f, to);
        return new TweenHandle(t);
    }

    public TweenHandle Color(Graphic target, Vector4 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = Create(TweenKind.GraphicColor, target, TweenChannel.Color, Rgba, duration);
        t.To = to;
        return new TweenHandle(t);
    }

    public TweenHandle Fill(Image target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = Create(TweenKind.Fill, target, TweenChannel.Fill, X, duration);
        t.To = new Vector4(to);
        return new TweenHandle(t);
    }

    /// <summary>Any float: the setter gets the eased value every frame. Use SetTarget to kill it with an object.</summary>
    public TweenHandle Float(float from, float to, float duration, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var t = Create(TweenKind.Float, null, TweenChannel.None, 0, duration);
        t.From = new Vector4(from);
        t.To = new Vector4(to);
        t.FloatSetter = setter;
        return new TweenHandle(t);
    }

    public TweenHandle Vector(Vector3 from, Vector3 to, float duration, Action<Vector3> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var t = Create(TweenKind.Vector, null, TweenChannel.None, 0, duration);
        t.From = new Vector4(from, 0f);
        t.To = new Vector4(to, 0f);
        t.VectorSetter = setter;
        return new TweenHandle(t);
    }

    private TweenHandle Position(TweenKind kind, Transform target, Vector3 to, int mask, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = Create(kind, target, TweenChannel.Position, mask, duration);
        t.To = new Vector4(to, 0f);
        return new TweenHandle(t);
    }

    private TweenHandle Rotation(TweenKind kind, Transform target, Vector3 euler, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = Create(kind, target, TweenChannel.Rotation, Xyz, duration);
        t.To = new Vector4(euler, 0f);
        t.ToRotation = EulerMath.ToQuaternion(euler);
        return new TweenHandle(t);
    }
}
