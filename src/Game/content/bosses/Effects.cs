/*
 * Builds the particle systems for the fire, the intro, the chest and the shard, each on its own
 * new object under a parent the caller passes in. The methods that return a system go through
 * Make, which creates the object and switches off play-on-enable; they then set shape, rate, life
 * and colour and hand the system back, so that the caller decides when it plays. FireBreath nests
 * two further systems under its main one, and ShardGlints turns play-on-enable back on. No state
 * is kept between calls, so calling a method twice gives two independent effects.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Particles;
using Vesk.Engine.Rendering;

namespace Vesk.Game.Content;

/// <summary>The particle looks of the boss fight, the chest and the shard.</summary>
internal static class Effects
{
    /// <summary>
    /// The position is local to the parent, so the effect follows whatever it is attached to.
    /// Play-on-enable is off by default here; a method whose effect should run unprompted must set
    /// it again afterwards.
    /// </summary>
    private static ParticleSystem Make(GameEngine engine, Transform parent, string name, Vector3 localPosition)
    {
        var obj = engine.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        var ps = obj.AddComponent<ParticleSystem>();
        ps.PlayOnEnable = false;
        return ps;
    }

    /// <summary>Aims a system's emission axis (+Y) along <paramref name="direction"/>.</summary>
    public static void Aim(ParticleSystem ps, Vector3 direction) => ps.Transform.LocalRotation = ModelBits.UpTo(direction);

    /// <summary>The dragon's breath: a roaring cone of flame, white-hot at the mouth, smoke at the end.</summary>
    public static ParticleSystem FireBreath(GameEngine engine, Transform parent, Vector3 localPosition, Vector3 direction)
    {
        var ps = Make(engine, parent, "ParticlesFire", localPosition);
        // The direction is read in the parent's space, because Aim sets the local rotation. It
        // need not be unit length, since UpTo normalises it, but it must not be zero: a zero
        // vector has no direction to normalise.
        Aim(ps, direction);
        ps.Looping = true;
        ps.Duration = 1f;
        // Rate times longest life bounds the live count under steady emission: 220 × 0.65 = 143,
        // well below this cap. Raise the cap too if the rate or the lifetime grows past it.
        ps.MaxParticles = 400;
        ps.RateOverTime = 220f;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 11f;
        ps.Radius = 0.15f;
        ps.StartLifetime = new MinMax(0.45f, 0.65f);
        ps.StartSpeed = new MinMax(8f, 11f);
        ps.StartSize = new MinMax(0.35f, 0.6f);
        // The curve rises from 0.5 to 2.1, a little over four times, while the colour below falls
        // to alpha 0, so the flame widens as it thins out.
        ps.SizeOverLife = new FloatCurve((0f, 0.5f), (0.35f, 1.4f), (1f, 2.1f));
        ps.ColorOverLife = new ColorGradient(
            (0f, new Vector4(1f, 0.97f, 0.7f, 1f)),
            (0.35f, new Vector4(1f, 0.72f, 0.2f, 0.95f)),
            (0.7f, new Vector4(1f, 0.42f, 0.1f, 0.55f)),
            (1f, new Vector4(0.85f, 0.25f, 0.1f, 0f)));
        ps.Drag = 0.8f;
        ps.Gravity = new Vector3(0f, 1.5f, 0f);
        ps.StartRotation = new MinMax(0f, 360f);
        ps.AngularVelocity = new MinMax(-120f, 120f);

        // A white-hot core that keeps the jet bright where it leaves the mouth, and embers flying out of it;
        // both start and stop with the breath (children of its system).
        var core = Make(engine, ps.Transform, "FireCore", Vector3.Zero);
        // The core sits at the main system's origin with no rotation of its own, so it inherits
        // the aim. Before drag, flame puffs travel 3.6 to 7.15 units (8 × 0.45 to 11 × 0.65); the
        // core's travel 2 to 3.6, which keeps the white heat in the near part of the jet.
        core.Looping = true;
        core.MaxParticles = 200;
        core.RateOverTime = 160f;
        core.Shape = ParticleShape.Cone;
        core.ConeAngle = 5f;
        core.Radius = 0.08f;
        core.StartLifetime = new MinMax(0.2f, 0.3f);
        core.StartSpeed = new MinMax(10f, 12f);
        core.StartSize = new MinMax(0.25f, 0.4f);
        core.SizeOverLife = new FloatCurve((0f, 0.6f), (1f, 1.6f));
        core.ColorOverLife = new ColorGradient(
            (0f, new Vector4(1f, 1f, 0.92f, 1f)),
            (0.5f, new Vector4(1f, 0.9f, 0.45f, 0.9f)),
            (1f, new Vector4(1f, 0.6f, 0.15f, 0f)));
        var embers = Make(engine, ps.Transform, "FireEmbers", Vector3.Zero);
        embers.Looping = true;
        embers.MaxParticles = 200;
        embers.RateOverTime = 70f;
        embers.Shape = ParticleShape.Cone;
        // Twice the flame's 11 degrees, so embers leave the body of the jet instead of being lost
        // inside it.
        embers.ConeAngle = 22f;
        embers.Radius = 0.2f;
        embers.StartLifetime = new MinMax(0.4f, 0.8f);
        embers.StartSpeed = new MinMax(7f, 12f);
        embers.StartSize = new MinMax(0.06f, 0.14f);
        embers.RenderMode = ParticleRenderMode.Spark;
        embers.StartColor = new ColorRange(new Vector4(1f, 0.95f, 0.5f, 1f), new Vector4(1f, 0.5f, 0.15f, 1f));
        embers.ColorOverLife = ColorGradient.FadeOut();
        embers.Gravity = new Vector3(0f, 2.5f, 0f);
        // Only the outer system is returned; the core and the embers are reached as its children.
        return ps;
    }

    /// <summary>Power gathering round the dragon in its intro: embers and sparks rising from the ground.</summary>
    public static ParticleSystem IntroPower(GameEngine engine, Transform parent, Vector3 localPosition)
    {
        var ps = Make(engine, parent, "ParticlesIntroPower", localPosition);
        ps.Looping = true;
        ps.Duration = 1f;
        // Leaves room for the burst on top of the steady flow: 90 × 1.5 = 135 particles at the
        // longest life, plus 60 from the burst, makes 195.
        ps.MaxParticles = 300;
        ps.RateOverTime = 90f;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 35f;
        ps.Radius = 2.2f;
        ps.StartLifetime = new MinMax(0.8f, 1.5f);
        ps.StartSpeed = new MinMax(1.5f, 4f);
        ps.StartSize = new MinMax(0.08f, 0.22f);
        ps.RenderMode = ParticleRenderMode.Spark;
        ps.StartColor = new ColorRange(new Vector4(1f, 0.85f, 0.3f, 1f), new Vector4(1f, 0.35f, 0.15f, 1f));
        ps.ColorOverLife = ColorGradient.FadeOut();
        ps.SizeOverLife = new FloatCurve(1f, 0.2f);
        ps.Bursts.Add(new Burst(0f, 60));
        return ps;
    }

    /// <summary>Gold sparkles bursting out of the opened chest.</summary>
    public static ParticleSystem ChestSparks(GameEngine engine, Transform parent, Vector3 localPosition)
    {
        var ps = Make(engine, parent, "ParticlesSparks", localPosition);
        ps.Looping = true;
        ps.Duration = 1.5f;
        ps.MaxParticles = 300;
        ps.RateOverTime = 45f;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 30f;
        ps.Radius = 0.45f;
        ps.StartLifetime = new MinMax(0.7f, 1.3f);
        ps.StartSpeed = new MinMax(2.5f, 5.5f);
        ps.StartSize = new MinMax(0.08f, 0.2f);
        // The pull is downward, unlike in the fire, so sparks arc over: one sent straight up at 4
        // stops rising after 4 / 6 ≈ 0.67 s and then falls for the rest of its life.
        ps.Gravity = new Vector3(0f, -6f, 0f);
        ps.RenderMode = ParticleRenderMode.Spark;
        ps.StartColor = new ColorRange(new Vector4(1f, 0.92f, 0.4f, 1f), new Vector4(1f, 1f, 0.85f, 1f));
        ps.ColorOverLife = ColorGradient.FadeOut();
        ps.Bursts.Add(new Burst(0f, 80));
        return ps;
    }

    /// <summary>Glints floating round the shard crystal.</summary>
    public static ParticleSystem ShardGlints(GameEngine engine, Transform parent, Vector3 localPosition)
    {
        var ps = Make(engine, parent, "Glints", localPosition);
        // Undoes Make's setting. The shard template drops the returned system, so it keeps no
        // reference through which to start the glints later.
        ps.PlayOnEnable = true;
        ps.Looping = true;
        ps.RateOverTime = 14f;
        ps.Shape = ParticleShape.Sphere;
        ps.Radius = 0.5f;
        ps.StartLifetime = new MinMax(0.5f, 1f);
        ps.StartSpeed = new MinMax(0.2f, 0.6f);
        ps.StartSize = new MinMax(0.05f, 0.12f);
        ps.StartColor = new ColorRange(new Vector4(0.7f, 1f, 1f, 1f), new Vector4(1f, 1f, 1f, 1f));
        // Alpha starts at 0, peaks at 0.3 of the life and returns to 0, so a glint neither pops in
        // nor cuts out.
        ps.ColorOverLife = new ColorGradient((0f, new Vector4(1, 1, 1, 0)), (0.3f, Vector4.One), (1f, new Vector4(1, 1, 1, 0)));
        ps.Gravity = new Vector3(0f, 0.4f, 0f);
        return ps;
    }

    /// <summary>
    /// The emissive part is the colour's RGB times the strength; alpha stays in the base colour
    /// only. For example (1, 0.5, 0, 0.3) with strength 2 emits (2, 1, 0).
    /// </summary>
    public static Material Glow(Vector4 color, float strength = 1f) =>
        new(color, new Vector3(color.X, color.Y, color.Z) * strength) { Name = "Glow" };
}
