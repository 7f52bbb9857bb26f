/*
 * Turns a tween's progress into a value on its target. Begin captures the start value, and Apply
 * then blends from it to the end value and writes the result, so Begin has to run first. All state
 * lives in the Tween itself; for a shake that includes a path of random offsets, which Begin
 * builds once and each later Apply samples. Masked kinds re-read the target on each write, so axes
 * or colour components outside the mask keep what other code or another tween gave them.
 */
using System.Numerics;
using Vesk.Engine.UI;

namespace Vesk.Engine.Tweens;

public sealed partial class TweenSystem
{
    /// <summary>
    /// Caps the path at 254 shakes plus the two zero points at its ends, however large vibrato
    /// times duration gets.
    /// </summary>
    private const int MaxShakePoints = 256;

    /// <summary>Reads the start value when the tween starts.</summary>
    private void Begin(Tween t)
    {
        // From here on the handle ignores SetDelay and SetRealTime. Float and Vector have no case
        // below: they have no property to read, so From stays as it was set.
        t.Started = true;
        switch (t.Kind)
        {
            case TweenKind.Position: t.From = new Vector4(((Transform)t.Target!).Position, 0f); break;
            case TweenKind.LocalPosition: t.From = new Vector4(((Transform)t.Target!).LocalPosition, 0f); break;
            case TweenKind.Anchored: t.From = new Vector4(t.Rect!.AnchoredPosition, 0f, 0f); break;
            case TweenKind.Rotation: t.FromRotation = ((Transform)t.Target!).Rotation; break;
            case TweenKind.LocalRotation: t.FromRotation = ((Transform)t.Target!).LocalRotation; break;
            case TweenKind.RotationEuler: t.From = new Vector4(((Transform)t.Target!).EulerAngles, 0f); break;
            case TweenKind.LocalRotationEuler: t.From = new Vector4(((Transform)t.Target!).LocalEulerAngles, 0f); break;
            case TweenKind.Scale:
            case TweenKind.PunchScale: t.From = new Vector4(((Transform)t.Target!).LocalScale, 0f); break;
            case TweenKind.Shake:
                t.From = new Vector4(((Transform)t.Target!).LocalPosition, 0f);
                BuildShake(t);
                break;
            case TweenKind.GraphicColor: t.From = ((Graphic)t.Target!).Color; break;
            case TweenKind.GroupAlpha: t.From = new Vector4(((CanvasGroup)t.Target!).Alpha); break;
            case TweenKind.Fill: t.From = new Vector4(((Image)t.Target!).FillAmount); break;
        }
    }

    /// <summary>
    /// Setters and value callbacks can throw. The exception stops here instead of reaching the
    /// caller: the tween is marked dead, which also makes its handle inactive, and its completion
    /// is dropped because the end was not reached.
    /// </summary>
    private void Apply(Tween t, float eased, float progress)
    {
        try { ApplyUnguarded(t, eased, progress); }
        catch (Exception ex)
        {
            _engine.Log.Error($"[Tweens] {t} failed and was stopped: {ex}", t.TargetObject);
            t.Dead = true;
            t.OnComplete = null;
        }
    }

    private static void ApplyUnguarded(Tween t, float e, float progress)
    {
        switch (t.Kind)
        {
            case TweenKind.Position:
            {
                var tr = (Transform)t.Target!;
                tr.Position = Masked(tr.Position, Lerp3(t.From, t.To, e), t.Mask);
                break;
            }
            case TweenKind.LocalPosition:
            {
                var tr = (Transform)t.Target!;
                tr.LocalPosition = Masked(tr.LocalPosition, Lerp3(t.From, t.To, e), t.Mask);
                break;
            }
            case TweenKind.Anchored:
            {
                var now = t.Rect!.AnchoredPosition;
                var v = Masked(new Vector3(now, 0f), Lerp3(t.From, t.To, e), t.Mask);
                t.Rect.AnchoredPosition = new Vector2(v.X, v.Y);
                break;
            }
            // Slerp takes the shorter way round, whereas the Euler kinds below blend the raw
            // angles: 0 to 720 stands at 360 halfway and so makes two full turns. Neither looks at
            // the mask.
            case TweenKind.Rotation: ((Transform)t.Target!).Rotation = Quaternion.Slerp(t.FromRotation, t.ToRotation, e); break;
            case TweenKind.LocalRotation: ((Transform)t.Target!).LocalRotation = Quaternion.Slerp(t.FromRotation, t.ToRotation, e); break;
            case TweenKind.RotationEuler: ((Transform)t.Target!).EulerAngles = Lerp3(t.From, t.To, e); break;
            case TweenKind.LocalRotationEuler: ((Transform)t.Target!).LocalEulerAngles = Lerp3(t.From, t.To, e); break;
            case TweenKind.Scale:
            {
                var tr = (Transform)t.Target!;
                tr.LocalScale = Masked(tr.LocalScale, Lerp3(t.From, t.To, e), t.Mask);
                break;
            }
            case TweenKind.Shake:
            {
                var tr = (Transform)t.Target!;
                var origin = new Vector3(t.From.X, t.From.Y, t.From.Z);
                // The offset is added to the captured origin, not to the current position, so
                // offsets do not pile up from one write to the next.
                tr.LocalPosition = Masked(tr.LocalPosition, origin + SampleShake(t, e), t.Mask);
                break;
            }
            case TweenKind.PunchScale:
            {
                var tr = (Transform)t.Target!;
                var start = new Vector3(t.From.X, t.From.Y, t.From.Z);
                tr.LocalScale = Masked(tr.LocalScale, start + t.Strength * Punch(t, e), t.Mask);
                break;
            }
            case TweenKind.GraphicColor:
            {
                var g = (Graphic)t.Target!;
                g.Color = Masked4(g.Color, Vector4.Lerp(t.From, t.To, e), t.Mask);
                break;
            }
            case TweenKind.GroupAlpha: ((CanvasGroup)t.Target!).Alpha = Lerp(t.From.X, t.To.X, e); break;
            case TweenKind.Fill: ((Image)t.Target!).FillAmount = Lerp(t.From.X, t.To.X, e); break;
            case TweenKind.Float: t.FloatSetter!(Lerp(t.From.X, t.To.X, e)); break;
            case TweenKind.Vector: t.VectorSetter!(Lerp3(t.From, t.To, e)); break;
        }
    }

    /// <summary>
    /// Lays out the offsets as zero, the shakes, then zero, so the target leaves from its origin
    /// and returns to it. Vibrato 10 over 0.5 seconds gives 5 shakes and 7 points.
    /// </summary>
    private void BuildShake(Tween t)
    {
        var random = _engine.Random;
        int shakes = (int)Math.Clamp(MathF.Round(t.Vibrato * t.Duration), 2, MaxShakePoints - 2);
        int needed = shakes + 2;
        // The array stays with the pooled tween and may be longer than this shake needs, so
        // readers must go by PointCount, not by its length.
        if (t.Points.Length < needed) t.Points = new Vector3[Math.Max(needed, t.Points.Length * 2)];
        var axes = new Vector3(t.Strength.X != 0f ? 1f : 0f, t.Strength.Y != 0f ? 1f : 0f, t.Strength.Z != 0f ? 1f : 0f);
        // A flat shake (one axis without strength) turns about that axis, so it stays in its plane.
        Vector3? turnAxis = axes.X + axes.Y + axes.Z == 2f ? Vector3.One - axes : null;

        t.Points[0] = Vector3.Zero;
        var dir = RandomDirection(random, axes);
        for (int i = 1; i <= shakes; i++)
        {
            if (i > 1) dir = TurnBack(random, dir, t.Randomness, axes, turnAxis);
            // With 5 shakes the factors are 1, 0.8, 0.6, 0.4 and 0.2; the closing zero point
            // finishes the fade.
            float fade = t.FadeOut ? 1f - (i - 1) / (float)shakes : 1f;
            var offset = dir * t.Strength * fade;
            // Rounds the points only; positions sampled between two points can still be
            // fractional.
            if (t.Snapping) offset = new Vector3(MathF.Round(offset.X), MathF.Round(offset.Y), MathF.Round(offset.Z));
            t.Points[i] = offset;
        }
        t.Points[shakes + 1] = Vector3.Zero;
        t.PointCount = needed;
    }

    private static Vector3 SampleShake(Tween t, float e)
    {
        if (t.PointCount < 2) return Vector3.Zero;
        int segments = t.PointCount - 1;
        // The clamp keeps an overshooting ease inside the path. With 7 points there are 6
        // segments, so e = 0.25 gives 1.5, halfway between points 1 and 2. At e = 1 the index is
        // held at the last segment, which yields the final zero point.
        float f = Math.Clamp(e, 0f, 1f) * segments;
        int i = Math.Min((int)f, segments - 1);
        return Vector3.Lerp(t.Points[i], t.Points[i + 1], f - i);
    }

    /// <summary>
    /// Very short vectors are drawn again, as dividing by a tiny length is unstable. After eight
    /// tries the diagonal of the allowed axes is used; with no axes the result is UnitX, which zero
    /// strength then cancels.
    /// </summary>
    private static Vector3 RandomDirection(EngineRandom random, Vector3 axes)
    {
        for (int attempt = 0; attempt < 8; attempt++)
        {
            var v = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f)) * axes;
            float len = v.Length();
            if (len > 0.05f) return v / len;
        }
        return axes.Length() > 0f ? Vector3.Normalize(axes) : Vector3.UnitX;
    }

    /// <summary>Roughly the opposite of the last direction, turned by up to <paramref name="randomness"/> degrees.</summary>
    private static Vector3 TurnBack(EngineRandom random, Vector3 previous, float randomness, Vector3 axes, Vector3? turnAxis)
    {
        var back = -previous;
        var axis = turnAxis ?? Vector3.Cross(back, RandomDirection(random, Vector3.One));
        // A cross product near zero means the random direction was almost parallel to the last
        // one, leaving no usable axis, so the plain opposite is returned.
        if (axis.LengthSquared() < 1e-6f) return back;
        float angle = random.Range(-randomness, randomness) * (MathF.PI / 180f);
        // Multiplying by the axes removes any part on an axis without strength. With a single axis
        // only its sign survives normalising, so the shake flips from side to side.
        var turned = Vector3.Transform(back, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)) * axes;
        float len = turned.Length();
        return len > 1e-4f ? turned / len : back;
    }

    /// <summary>
    /// A decaying sine whose half-waves are counted by swings, and zero at both ends so the scale
    /// finishes at its start value. With 3 swings, e = 0.5 gives sin(1.5π) × 0.5 = -0.5; elasticity
    /// 0.5 reduces that to -0.25, and elasticity 0 removes the inward swings.
    /// </summary>
    private static float Punch(Tween t, float e)
    {
        if (e <= 0f || e >= 1f) return 0f;
        float swings = MathF.Max(1f, MathF.Round(t.Vibrato * t.Duration));
        float wave = MathF.Sin(e * MathF.PI * swings) * (1f - e);
        return wave < 0f ? wave * t.Elasticity : wave;
    }

    /// <summary>
    /// Not clamped, so an ease may overshoot: from 0 to 10 at e = 1.1 gives 11.
    /// </summary>
    private static float Lerp(float a, float b, float e) => a + (b - a) * e;

    private static Vector3 Lerp3(Vector4 a, Vector4 b, float e) =>
        new(a.X + (b.X - a.X) * e, a.Y + (b.Y - a.Y) * e, a.Z + (b.Z - a.Z) * e);

    private static Vector3 Masked(Vector3 current, Vector3 value, int mask) => new(
        (mask & X) != 0 ? value.X : current.X,
        (mask & Y) != 0 ? value.Y : current.Y,
        (mask & Z) != 0 ? value.Z : current.Z);

    /// <summary>
    /// Mask 8 alone fades alpha and leaves red, green and blue as they currently are.
    /// </summary>
    private static Vector4 Masked4(Vector4 current, Vector4 value, int mask) => new(
        (mask & 1) != 0 ? value.X : current.X,
        (mask & 2) != 0 ? value.Y : current.Y,
        (mask & 4) != 0 ? value.Z : current.Z,
        (mask & 8) != 0 ? value.W : current.W);
}
