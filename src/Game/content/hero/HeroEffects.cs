using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Particles;
using Vesk.Engine.Rendering;
using Vesk.Engine.Resources;

namespace Vesk.Game.Content;

/// <summary>The hero's effects: dust trail, the two slash arcs, the special aura and the hit spark.</summary>
public static class HeroEffects
{
    public static readonly ObjectTemplate<ParticleSystem> HitSpark = new("VFX_AttackHit", (engine, parent) =>
    {
        var ps = System(engine, "VFX_AttackHit", parent);
        ps.Looping = false;
        ps.Duration = 0.35f;
        ps.StopAction = ParticleStopAction.Destroy;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new Burst(0f, 14, 18));
        ps.Shape = ParticleShape.Sphere;
        ps.Radius = 0.1f;
        ps.RenderMode = ParticleRenderMode.Spark;
        ps.StartLifetime = new MinMax(0.15f, 0.3f);
        ps.StartSpeed = new MinMax(4f, 8f);
        ps.StartSize = new MinMax(0.06f, 0.12f);
        ps.Drag = 4f;
        ps.StartColor = new ColorRange(Material.Hex("#FFFFFF"), Material.Hex("#FFE066"));
        ps.ColorOverLife = new ColorGradient(Vector4.One, Material.Hex("#FF9A2B") with { W = 0f });
        ps.SizeOverLife = new FloatCurve(1f, 0.2f);
        return ps;
    });

    public static ParticleSystem DustTrail(GameEngine engine, Transform parent)
    {
        var ps = System(engine, "DustTrail", parent);
        ps.Transform.LocalPosition = new Vector3(0f, 0.05f, -0.2f);
        ps.Transform.LocalEulerAngles = new Vector3(-60f, 0f, 0f);
        ps.PlayOnEnable = false;
        ps.RateOverTime = 90f;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 35f;
        ps.Radius = 0.25f;
        ps.StartLifetime = new MinMax(0.3f, 0.6f);
        ps.StartSpeed = new MinMax(0.6f, 1.6f);
        ps.StartSize = new MinMax(0.1f, 0.22f);
        ps.Gravity = new Vector3(0f, 0.6f, 0f);
        ps.Drag = 2f;
        ps.StartColor = new ColorRange(Material.Hex("#E8D8B8"), Material.Hex("#C9B48F"));
        ps.ColorOverLife = new ColorGradient(Vector4.One with { W = 0.65f }, Vector4.One with { W = 0f });
        ps.SizeOverLife = new FloatCurve(0.6f, 1.5f);
        return ps;
    }

    /// <summary>A few bright streaks flying off the blade's path (the crescent itself is a <see cref="SlashArc"/>): vertical for the chop, level for the sweep.</summary>
    public static ParticleSystem Slash(GameEngine engine, Transform parent, bool vertical)
    {
        var ps = System(engine, vertical ? "VFX_Slash1" : "VFX_Slash2", parent);
        ps.Transform.LocalPosition = new Vector3(0.1f, 0.75f, 0.55f);
        ps.Transform.LocalEulerAngles = vertical ? new Vector3(60f, 0f, 0f) : new Vector3(80f, 0f, 90f);
        ps.PlayOnEnable = false;
        ps.Looping = false;
        ps.Duration = 0.2f;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new Burst(0f, 9));
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 70f;
        ps.Radius = 0.05f;
        ps.SimulationSpace = SimulationSpace.Local;
        ps.RenderMode = ParticleRenderMode.Spark;
        ps.StartLifetime = new MinMax(0.1f, 0.16f);
        ps.StartSpeed = new MinMax(5f, 7f);
        ps.StartSize = new MinMax(0.04f, 0.07f);
        ps.Drag = 10f;
        ps.StartColor = new ColorRange(Material.Hex("#FFFFFF"), Material.Hex("#BDF3FF"));
        ps.ColorOverLife = new ColorGradient(Vector4.One, Material.Hex("#7FDBFF") with { W = 0f });
        return ps;
    }

    // The crescents of the two blows: the chop falls from over the shoulder to the front, the sweep runs
    // from right to left at chest height.
    public static readonly Vector4 ArcColor = new(0.9f, 0.97f, 1f, 1f);

    public static void Arcs(GameEngine engine, Transform parent, ParticleSystem chop, ParticleSystem sweep)
    {
        // Both face the follow camera behind the hero enough to read: the chop a diagonal from the upper
        // right down to the lower left, leaning forward; the sweep a flat ring tipped up toward the camera.
        SlashArc.Attach(engine, parent, chop, new Vector3(0.05f, 0.95f, 0.55f), new Vector3(25f, 0f, 0f), 45f, 0.95f, ArcColor);
        SlashArc.Attach(engine, parent, sweep, new Vector3(0f, 0.85f, 0.3f), new Vector3(65f, 0f, 0f), 15f, 1.05f, ArcColor);
    }

    /// <summary>
    /// The special's aura: a warm glow hugging the knight, flames licking up round it and sparks streaming
    /// up; all in the hero's space, so it runs and dashes with the hero. The glow and sparks are children of
    /// the flames, so they start and stop together.
    /// </summary>
    public static ParticleSystem SpecialAura(GameEngine engine, Transform parent)
    {
        var ps = System(engine, "VFX_SpecialAura", parent);
        ps.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        ps.Transform.LocalEulerAngles = Vector3.Zero;
        ps.PlayOnEnable = false;
        ps.SimulationSpace = SimulationSpace.Local;
        ps.RateOverTime = 60f;
        ps.MaxParticles = 120;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 4f;
        ps.Radius = 0.5f;
        ps.StartLifetime = new MinMax(0.45f, 0.75f);
        ps.StartSpeed = new MinMax(1.4f, 2.4f);
        ps.StartSize = new MinMax(0.22f, 0.36f);
        ps.StartColor = new ColorRange(Material.Hex("#FFE066"), Material.Hex("#FFB23F"));
        ps.ColorOverLife = new ColorGradient((0f, Vector4.One with { W = 0f }), (0.2f, Vector4.One with { W = 0.85f }), (1f, Material.Hex("#FF7A1A") with { W = 0f }));
        ps.SizeOverLife = new FloatCurve((0f, 0.6f), (0.3f, 1f), (1f, 0.2f));

        var glow = System(engine, "AuraGlow", ps.Transform);
        glow.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        glow.PlayOnEnable = false;
        glow.SimulationSpace = SimulationSpace.Local;
        glow.RateOverTime = 8f;
        glow.MaxParticles = 16;
        glow.Shape = ParticleShape.Sphere;
        glow.Radius = 0.1f;
        glow.StartLifetime = new MinMax(0.6f, 0.8f);
        glow.StartSpeed = new MinMax(0f, 0.1f);
        glow.StartSize = new MinMax(1.9f, 2.3f);
        glow.StartColor = new ColorRange(Material.Hex("#FFD84A"), Material.Hex("#FFC030"));
        glow.ColorOverLife = new ColorGradient((0f, Vector4.One with { W = 0f }), (0.4f, Vector4.One with { W = 0.32f }), (1f, Vector4.One with { W = 0f }));

        var sparks = System(engine, "AuraSparks", ps.Transform);
        sparks.PlayOnEnable = false;
        sparks.SimulationSpace = SimulationSpace.Local;
        sparks.RateOverTime = 30f;
        sparks.MaxParticles = 60;
        sparks.Shape = ParticleShape.Cone;
        sparks.ConeAngle = 10f;
        sparks.Radius = 0.6f;
        sparks.RenderMode = ParticleRenderMode.Spark;
        sparks.StartLifetime = new MinMax(0.5f, 0.9f);
        sparks.StartSpeed = new MinMax(2.5f, 4f);
        sparks.StartSize = new MinMax(0.05f, 0.09f);
        sparks.StartColor = new ColorRange(Material.Hex("#FFFFFF"), Material.Hex("#FFE066"));
        sparks.ColorOverLife = ColorGradient.FadeOut();
        return ps;
    }

    /// <summary>Coins bursting from a dying chest monster.</summary>
    public static readonly ObjectTemplate<ParticleSystem> GoldBurst = new("VFX_GoldBurst", (engine, parent) =>
    {
        var ps = System(engine, "VFX_GoldBurst", parent);
        ps.PlayOnEnable = false;
        ps.Looping = false;
        ps.Duration = 1.2f;
        ps.StopAction = ParticleStopAction.Destroy;
        ps.RateOverTime = 0f;
        ps.Bursts.Add(new Burst(0f, 24, 30));
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 40f;
        ps.Radius = 0.2f;
        ps.RenderMode = ParticleRenderMode.Cube;
        ps.StartLifetime = new MinMax(0.8f, 1.2f);
        ps.StartSpeed = new MinMax(3f, 5.5f);
        ps.StartSize = new MinMax(0.08f, 0.14f);
        ps.AngularVelocity = new MinMax(-360f, 360f);
        ps.Gravity = new Vector3(0f, -12f, 0f);
        ps.StartColor = new ColorRange(Material.Hex("#FFD23F"), Material.Hex("#FFB000"));
        ps.ColorOverLife = new ColorGradient(Vector4.One, Vector4.One, Vector4.One with { W = 0f }, 0.75f);
        return ps;
    });

    private static ParticleSystem System(GameEngine engine, string name, Transform? parent) =>
        engine.CreateObject(name, parent).AddComponent<ParticleSystem>();
}
