/*
 * Builds each model of MinionModels.All from its resource path in a headless engine and checks its
 * parts, its size and its answer to animator triggers. Both theories take their names from Models,
 * so a model added to that list is tested without a change here. WorldBox joins the bounds of the
 * mesh renderers into the one box that the size limits are held against.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Animation;
using Vesk.Engine.Rendering;
using Vesk.Engine.Resources;
using Vesk.Game.Content.Art;

namespace Vesk.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class MinionModelTests
{
    public static TheoryData<string> Models => new(MinionModels.All.Select(m => m.Name));

    [Theory]
    [MemberData(nameof(Models))]
    public void ModelBuildsWithTextAnchorControllerAndFitsTheLane(string model)
    {
        using var t = new GameTestHost();
        var template = t.Engine.Resources.Load<ObjectTemplate>(EnemySkins.ASSETS_PATH + model);
        Assert.NotNull(template);
        var root = template.InstantiateObject(t.Engine);
        t.Step();

        var anchor = root.GetComponentInChildren<TextFloatPoint>();
        Assert.NotNull(anchor);
        var animator = root.GetComponentInChildren<Animator>();
        Assert.NotNull(animator);
        Assert.True(animator.HasParameter("GetHit") && animator.HasParameter("Die"));

        var box = WorldBox(root);
        // Minions stand 2 apart along the lane; across it there is more room.
        Assert.InRange(box.Max.X - box.Min.X, 0.5f, 2.2f);
        Assert.InRange(box.Max.Z - box.Min.Z, 0.3f, 1.9f);
        Assert.InRange(box.Max.Y - box.Min.Y, 0.4f, 2.3f);
        // The lowest point may dip 0.05 below height zero or hang up to 0.8 above it, so a
        // hovering model passes and a sunken one fails.
        Assert.InRange(box.Min.Y, -0.05f, 0.8f);
        // The anchor floats above the model, not inside it.
        Assert.True(anchor.Transform.Position.Y >= box.Max.Y - 0.2f, $"anchor at {anchor.Transform.Position.Y}, model top {box.Max.Y}");
        Assert.Empty(t.Errors);
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void HitFlashesWhiteThenReturnsToItsOwnMaterialsAndDieHolds(string model)
    {
        using var t = new GameTestHost();
        var root = t.Engine.Resources.Load<ObjectTemplate>(EnemySkins.ASSETS_PATH + model)!.InstantiateObject(t.Engine);
        var look = root.GetComponent<CreatureLook>()!;
        var animator = root.GetComponent<Animator>()!;
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        // ToList takes the materials now, before the hit; a lazy query would read them again after
        // the flash and compare the renderers with themselves.
        var own = renderers.Select(r => r.Material).ToList();
        t.Step();

        animator.SetTrigger("GetHit");
        t.Step();
        Assert.Equal("GetHit", animator.CurrentStateName);
        Assert.True(look.IsFlashing);
        Assert.All(renderers, r => Assert.Same(look.FlashMaterial, r.Material));

        // One second of frames, enough for both the GetHit state and the flash to end.
        t.Step((int)(1f / GameTestHost.Dt));
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.False(look.IsFlashing);
        Assert.Equal(own, renderers.Select(r => r.Material));

        animator.SetTrigger("Die");
        // Three seconds on, the state must still be Die: unlike GetHit, it does not fall back to
        // Idle.
        t.Step((int)(3f / GameTestHost.Dt));
        Assert.Equal("Die", animator.CurrentStateName);
        Assert.False(look.IsFlashing);
    }

    private static Bounds WorldBox(SceneObject root)
    {
        var rs = root.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(rs);
        // The corners start inside out, so the first renderer's bounds replace both; the check for
        // an empty list keeps that inverted box from being returned.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in rs)
        {
            var b = r.Bounds;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        return Bounds.FromMinMax(min, max);
    }
}
