using System.Numerics;

namespace Vesk.Game.UI;

// The colour each rarity's name is written in.
public static class WeaponRarityLook
{
    public static Vector4 TextColor(int rarity) => rarity switch
    {
        WeaponConfig.RARITY_COMMON => new Vector4(0.80f, 0.85f, 0.92f, 1f),
        WeaponConfig.RARITY_RARE => new Vector4(0.45f, 0.75f, 1f, 1f),
        _ => new Vector4(1f, 0.76f, 0.23f, 1f),
    };
}
