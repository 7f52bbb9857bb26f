using System.Numerics;
using Quillfern.Framework.Core;
using Vesk.Engine.Resources;

// Drops the weapon shard a killed boss leaves, a few units ahead on the lane.
public class VFXManager : QfMonoSingleton<VFXManager>
{
    public static readonly Vector3 SHARD_OFFSET = new(0f, 0f, 4f);

    internal ObjectTemplate<VFX_WeaponShard>? _templateWeaponShardDrop;

    /// <summary>Weapon shards the hero picked up in this scene; the victory screen shows them won.</summary>
    public int ShardsCollected { get; private set; }

    internal void CountCollected() => ShardsCollected++;

    public VFX_WeaponShard? CreateWeaponShardDrop(Vector3 position)
    {
        if (_templateWeaponShardDrop == null)
        {
            Engine.Log.Error("[VFXManager] No weapon shard template is set; the boss drops no shard.", Owner);
            return null;
        }
        var shard = _templateWeaponShardDrop.Instantiate(Engine);
        shard.Transform.Position = position + SHARD_OFFSET;
        shard.Transform.Rotation = Quaternion.Identity;
        return shard;
    }
}
