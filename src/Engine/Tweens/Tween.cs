using System.Numerics;

namespace Vesk.Engine.Tweens;

internal enum TweenKind
{
    Position, LocalPosition, Anchored,
    Rotation, LocalRotation, RotationEuler, LocalRotationEuler,
    Scale, Shake, PunchScale,
    GraphicColor, GroupAlpha, Fill,
    Float, Vector,
}

/// <summary>What a tween writes; a new tween takes the overlapping part of the same channel of the same target.</summary>
internal enum TweenChannel { None, Position, Rotation, Scale, Color, GroupAlpha, Fill }

public enum LoopMode
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every other loop runs backwards.</summary>
    Yoyo,
}

public enum RotateMode
{
    /// <summary>The shortest way to the target orientation.</summary>
    Shortest,
    /// <summary>Each Euler angle on its own from the current reading to the target, so 0 → 720 turns twice.</summary>
    Euler,
}

/// <summary>One running tween; pooled, reached through <see cref="TweenHandle"/>.</summary>
internal sealed class Tween
{
    public TweenSystem System = null!;
    public int Version;
    public bool Dead;
    public bool Started;
    public TweenKind Kind;
    public TweenChannel Channel;
    public int Mask; // axes (x=1, y=2, z=4) or colour components (r g b = 1 2 4, a = 8)
    public object? Target;
    public Vesk.Engine.UI.RectTransform? Rect;
    public SceneObject? TargetObject;

    public Vector4 From, To;
    public Quaternion FromRotation, ToRotation;
    public float Duration, Delay;
    public Ease Ease;
    public bool RealTime;
    public int Loops;
    public LoopMode LoopMode;
    public double CreatedGame, CreatedReal, Start;
    public Action? OnComplete;
    public Action<float>? FloatSetter;
    public Action<Vector3>? VectorSetter;

    // Shake and punch.
    public Vector3 Strength;
    public int Vibrato;
    public float Randomness;
    public bool Snapping, FadeOut;
    public float Elasticity;
    public Vector3[] Points = new Vector3[16];
    public int PointCount;

    public void Reset()
    {
        Version++;
        Dead = false;
        Started = false;
        Target = null;
        Rect = null;
        TargetObject = null;
        OnComplete = null;
        FloatSetter = null;
        VectorSetter = null;
        Channel = TweenChannel.None;
        Mask = 0;
        Delay = 0f;
        Loops = 1;
        LoopMode = LoopMode.Restart;
        RealTime = false;
        PointCount = 0;
    }

    /// <summary>Progress 0..1 before easing at this elapsed time, and whether the tween is over.</summary>
    public float Progress(double elapsed, out bool finished)
    {
        finished = false;
        if (Duration <= 0f)
        {
            finished = true;
            return FinalProgress();
        }
        if (Loops > 0 && elapsed >= (double)Duration * Loops - 1e-6)
        {
            finished = true;
            return FinalProgress();
        }
        if (elapsed < 0) elapsed = 0;
        long loop = (long)(elapsed / Duration);
        float local = (float)((elapsed - loop * (double)Duration) / Duration);
        return LoopMode == LoopMode.Yoyo && (loop & 1) == 1 ? 1f - local : local;
    }

    public float FinalProgress() => LoopMode == LoopMode.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f;

    public override string ToString() => $"{Kind} tween on {Target}";
}
