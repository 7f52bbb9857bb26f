using Quillfern.Framework.Numeric;

public class EnemyHP
{
    public BigDouble current;
    public BigDouble max;

    public EnemyHP(BigDouble value)
    {
        current = value;
        max = value;
    }

    /// <summary>current / max as a double, 0..1; 0 when max is not positive.</summary>
    public double Ratio
    {
        get
        {
            if (max <= BigDouble.Zero) return 0d;
            double r = (current / max).ToDouble();
            return double.IsFinite(r) ? Math.Clamp(r, 0d, 1d) : 0d;
        }
    }
}
