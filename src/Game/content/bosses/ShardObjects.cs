/*
 * Defines how a weapon shard is built: a root with a bobbing child, and under that a spinning
 * crystal with its halo. The template's callback runs for each instance and creates fresh objects
 * and a fresh mesh, while the controller is made once and shared by them. The clip finds its
 * targets by object name, so names and hierarchy must stay in step with it.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Animation;
using Vesk.Engine.Rendering;
using Vesk.Engine.Resources;
using static Vesk.Game.Content.ModelBits;

namespace Vesk.Game.Content;

/// <summary>The weapon shard the boss drops: a glowing crystal spinning over the lane.</summary>
public static class ShardObjects
{
    public static readonly Vector4 Crystal = Material.Hex("#63E6FF");
    public static readonly Vector4 CrystalDeep = Material.Hex("#3A7BFF");

    public static ObjectTemplate<VFX_WeaponShard> CreateTemplate()
    {
        // These paths must match the objects named below. Height swings between 0.85 and 1.15, and
        // the turn ends on 360 degrees, the same pose as 0, so the loop has no visible seam.
        var controller = new ControllerDefinition("Shard").AddState("Spin", new Clip("Shard-Spin", 2f, loop: true)
            .Procedural("Float", ClipChannel.Position, t => new Vector3(0f, 1.0f + 0.15f * MathF.Sin(MathF.Tau * t), 0f))
            .Procedural("Float/Crystal", ClipChannel.Rotation, t => new Vector3(0f, 360f * t, 10f)));
        return new ObjectTemplate<VFX_WeaponShard>("VFX_WeaponShard", (engine, parent) =>
        {
            var root = engine.CreateObject("VFX_WeaponShard", parent);
            var shard = root.AddComponent<VFX_WeaponShard>();
            var floating = engine.CreateObject("Float", root.Transform);
            // Equals the clip's height at t = 0, so there is no jump when the animation takes
            // over.
            floating.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            var crystal = engine.CreateObject("Crystal", floating.Transform);
            var renderer = Draw(crystal, CrystalMesh(), new Vector3(0.15f, 0.45f, 0.6f));
            shard._meshCrystal = renderer;
            var halo = engine.CreateObject("Halo", crystal.Transform);
            var glow = halo.AddComponent<MeshRenderer>();
            glow.Primitive = PrimitiveType.Sphere;
            glow.Material = new Material(new Vector4(0.5f, 0.95f, 1f, 0.16f), default, unlit: true);
            glow.CastShadows = false;
            halo.Transform.LocalScale = new Vector3(0.75f, 1.15f, 0.75f);
            // Parented to the floating object, not the crystal, so the glints bob without
            // spinning.
            Effects.ShardGlints(engine, floating.Transform, Vector3.Zero);
            var shadow = root.AddComponent<BlobShadow>();
            shadow.Radius = 0.45f;
            shadow.GroundHeight = 0f;
            root.AddComponent<Animator>().Controller = controller;
            return shard;
        });
    }

    // Two long cones base to base, with a smaller crystal growing from the side.
    private static Mesh CrystalMesh()
    {
        var mb = new MeshBuilder();
        mb.AddCone(At(0f, 0.3f, 0f, 0.42f, 0.6f, 0.42f), Crystal, 6);
        // Turned 180 degrees to point down. Its centre at -0.2 and height of 0.4 put its base at y
        // = 0, where the upper cone (centre 0.3, height 0.6) also starts.
        mb.AddCone(At(0f, -0.2f, 0f, 0.42f, 0.4f, 0.42f, 180f, 0f, 0f), CrystalDeep, 6);
        mb.AddCone(At(0.2f, 0.05f, 0f, 0.18f, 0.35f, 0.18f, 0f, 0f, -35f), Crystal, 6);
        mb.AddCone(At(0.2f, 0.05f, 0f, 0.18f, 0.2f, 0.18f, 0f, 0f, 145f), CrystalDeep, 6);
        return mb.Build("ShardCrystal");
    }
}
