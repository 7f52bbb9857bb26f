namespace Vesk.Engine;

/// <summary>The engine's one random generator; seed it for reproducible runs.</summary>
public sealed class EngineRandom
{
    private Random _random;

    public EngineRandom(int? seed = null)
    {
        Seed = seed ?? System.Random.Shared.Next();
        _random = new Random(Seed);
    }

    public int Seed { get; private set; }

    public void SetSeed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

    /// <summary>min inclusive, max exclusive; min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>Uniform in [min, max); min when the range is empty.</summary>
    public float Range(float min, float max) => max <= min ? min : min + (max - min) * Value;

    /// <summary>Uniform in [0, 1).</summary>
    public float Value
    {
        get
        {
            // NextSingle can round up to 1 only through float rounding of a double; guard it.
            float v = _random.NextSingle();
            return v >= 1f ? 0.99999994f : v;
        }
    }

    public double NextDouble() => _random.NextDouble();
}
