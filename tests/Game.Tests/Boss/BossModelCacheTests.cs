using Vesk.Engine;
using Vesk.Engine.Rendering;
using Vesk.Engine.Resources;
using Vesk.Game.Content;
using Vesk.Game.Content.Art;

namespace Vesk.Tests.Game.Boss;

// A boss call and a weapon screen put models together from meshes built once: the GPU keeps one copy and
// nothing is built again in a frame of play. Each dragon still has its own materials, so its hit flash
// never shows on another copy (weapons share theirs, to be drawn in one go).
[Collection(GameStaticsCollection.Name)]
public sealed class BossModelCacheTests
{
    private static List<MeshRenderer> Renderers(GameEngine e, string path) =>
        e.Resources.Load<ObjectTemplate>(path)!.InstantiateObject(e).GetComponentsInChildren<MeshRenderer>();

    [Fact]
    public void EveryCallOfADragonOrAWeaponSharesTheMeshesOfTheFirst()
    {
        using var t = new GameTestHost();
        var e = t.Engine;
        BossModels.Register(e);
        var paths = DragonLook.All.Select(d => BossSkins.ASSETS_PATH + d.ModelName).Append(Weapon.PATH_MESH_ASSET + WeaponModels.All[0].ArtId);
        foreach (var path in paths)
        {
            var first = Renderers(e, path);
            var second = Renderers(e, path);
            Assert.NotEmpty(first);
            Assert.Equal(first.Select(r => r.Mesh), second.Select(r => r.Mesh), ReferenceEqualityComparer.Instance);
            if (path.StartsWith(BossSkins.ASSETS_PATH, StringComparison.Ordinal))
                Assert.All(first.Zip(second), p => Assert.NotSame(p.First.Material, p.Second.Material));
        }
        // The three dragons are three different models.
        var bodies = DragonLook.All.Select(d => Renderers(e, BossSkins.ASSETS_PATH + d.ModelName)[0].Mesh).ToList();
        Assert.Equal(bodies.Count, bodies.Distinct(ReferenceEqualityComparer.Instance).Count());
    }
}
