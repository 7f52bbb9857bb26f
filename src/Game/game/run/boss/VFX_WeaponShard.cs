/*
 * Waits on the lane until the hero's Z reaches its own, pays one shard into the wallet, then lets
 * the crystal rise for a second before the object is destroyed.
 */
using Quillfern.Framework.Core;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.Rendering;
using Vesk.Engine.Tweens;

// The boss's shard on the lane: the hero running through it collects exactly one weapon shard.
public class VFX_WeaponShard : QfBehaviour
{
    internal MeshRenderer? _meshCrystal;
    private Transform? _playerTransform;
    private bool _collected;

    public bool Collected => _collected;

    protected override void OnFirstFrame() => _playerTransform = Player.Require().Transform;

    protected override void OnUpdate()
    {
        if (_collected || _playerTransform == null || _playerTransform.Owner.IsDestroyed) return;
        if (_playerTransform.Position.Z < Transform.Position.Z) return;

        // Set before the payment, because OnUpdate keeps running during the rise and would pay
        // again on each frame.
        _collected = true;
        PlayerWallet.Get().AddWeaponShards(BigDouble.One);
        VFXManager.Require().CountCollected();
        // Without a crystal there is no tween whose end could remove the object.
        if (_meshCrystal == null)
        {
            Owner.Destroy();
            return;
        }
        var crystal = _meshCrystal.Transform;
        Engine.Tweens.MoveY(crystal, crystal.Position.Y + 1f, 1f).SetEase(Ease.OutQuart).OnComplete(() =>
        {
            // Something else may have destroyed the object during the rise.
            if (!Owner.IsDestroyed) Owner.Destroy();
        });
    }
}
