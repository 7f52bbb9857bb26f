using System.Numerics;
using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.Particles;
using Vesk.Engine.Resources;

// The hero's effects, set in the scene: dust trail, the two slash arcs, the special aura and the hit spark.
public class PlayerVFXReferences : QfMonoSingleton<PlayerVFXReferences>
{
    public ParticleSystem? particleDustTrail;
    public ParticleSystem? vfxAttackSlash1;
    public ParticleSystem? vfxAttackSlash2;
    internal ObjectTemplate<ParticleSystem>? _templateVFXAttackHit;
    internal ParticleSystem? _vfxSpecialAura;

    protected override void OnFirstFrame() => Stop_AuraVFX();

    public void Start_AuraVFX() => _vfxSpecialAura?.Play();

    public void Stop_AuraVFX() => _vfxSpecialAura?.Stop();

    /// <summary>A spark where an enemy takes a hit; the template stops and removes itself once played.</summary>
    public void Play_HitVFX(Vector3 position)
    {
        if (_templateVFXAttackHit == null) return;
        var spark = _templateVFXAttackHit.Instantiate(Engine);
        spark.Transform.Position = position;
        spark.Transform.Rotation = Quaternion.Identity;
        // Whatever the template says, a spark must never outlive its burst.
        spark.Looping = false;
        spark.StopAction = ParticleStopAction.Destroy;
        spark.Play();
    }
}
