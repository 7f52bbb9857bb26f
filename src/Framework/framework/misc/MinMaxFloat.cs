using Quillfern.Framework.Core;
using Vesk.Engine;

namespace Quillfern.Framework.Misc;

/// <summary>A range edited on scene objects and data records.</summary>
[Serializable]
public struct MinMaxFloat
{
    // 2^24 + 1 evenly spaced fractions of [0, 1], so Max itself can come out.
    private const int Steps = 1 << 24;

    public float Min;
    public float Max;

    public MinMaxFloat(float min, float max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>Uniform between <see cref="Min"/> and <see cref="Max"/>, both included, from the attached engine's generator.</summary>
    public readonly float GetRandomInRange() => GetRandomInRange(QfRuntime.Engine.Random);

    public readonly float GetRandomInRange(EngineRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        float t = random.Range(0, Steps + 1) / (float)Steps;
        return t >= 1f ? Max : Min + (Max - Min) * t;
    }

    public override readonly string ToString() => $"[{Min}, {Max}]";
}
