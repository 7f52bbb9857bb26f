using Quillfern.Framework.Core;
using Vesk.Engine;

namespace Quillfern.Framework.Misc;

/// <summary>An integer range edited on scene objects and data records; the maximum is excluded when drawing.</summary>
[Serializable]
public struct MinMaxInt
{
    public int Min;
    public int Max;

    public MinMaxInt(int min, int max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>Uniform from <see cref="Min"/> up to but excluding <see cref="Max"/>; <see cref="Min"/> when the range is empty.</summary>
    public readonly int GetRandomInRange() => GetRandomInRange(QfRuntime.Engine.Random);

    public readonly int GetRandomInRange(EngineRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return random.Range(Min, Max);
    }

    public override readonly string ToString() => $"[{Min}, {Max})";
}
