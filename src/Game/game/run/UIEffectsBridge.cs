using System.Numerics;
using Quillfern.Framework.Numeric;

// Where the run asks for floating texts. Goes away once the run screen's effects singleton is in.
internal static class UIEffectsBridge
{
    public static void TextHitHP(Vector3 worldPosition, BigDouble dmg, bool isCritical) { }

    public static void MonsterGold(Vector3 worldPosition, BigDouble gold) { }
}
