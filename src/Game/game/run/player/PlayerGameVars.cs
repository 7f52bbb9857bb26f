// The special attack's per-scene variables; a scene load starts them afresh, a revival keeps them.
public class PlayerGameVars
{
    /// <summary>The bar's full, ready value.</summary>
    public const float SPECIAL_READY = 1.25f;

    public bool isDoingSpecial;

    /// <summary>0 to 1.25; 1.25 is full and ready.</summary>
    public float specialFillRatio;
}
