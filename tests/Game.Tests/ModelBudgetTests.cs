using Vesk.Engine;
using Vesk.Engine.Rendering;
using Vesk.Engine.Resources;
using Vesk.Game.Content;
using Vesk.Game.Content.Art;
using Vesk.Game.Content.Stage;
using Vesk.Game.Run;
using Xunit.Abstractions;

namespace Vesk.Tests.Game;

/// <summary>
/// Under software GL the main thread shades every vertex and sets up every triangle of the world, so
/// the world's frame time follows these counts. Budgets per kind of model, and for a whole fight frame,
/// keep them from creeping back up; the test prints the table it checked.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ModelBudgetTests(ITestOutputHelper output)
{
    private sealed record Budget(int Vertices, int Triangles);

    private static readonly Budget Scenery = new(3_300, 4_800);
    private static readonly Budget Lane = new(900, 1_400);
    private static readonly Budget Knight = new(2_200, 3_800);
    private static readonly Budget Weapon = new(600, 700);
    private static readonly Budget Dragon = new(3_500, 5_500);
    private static readonly Budget Minion = new(1_200, 2_000);

    // A fight frame draws three copies of the place's scenery and three lane blocks, the knight with his
    // weapon and the boss (a row of minions weighs less). The first place is the one a new player sees
    // longest; the densest (the jungle) may cost a little more.
    private static readonly Budget TutorialFrame = new(15_000, 22_000);
    private static readonly Budget DensestFrame = new(18_500, 27_000);

    private readonly List<string> _over = new();

    private (int Vertices, int Triangles) Measure(string what, SceneObject root, Budget budget)
    {
        int v = 0, t = 0;
        var meshes = new List<string>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh.IsPrimitive) continue;
            v += r.Mesh.Vertices.Length;
            t += r.Mesh.TriangleCount;
            meshes.Add($"{r.Mesh.Name} {r.Mesh.Vertices.Length}v/{r.Mesh.TriangleCount}t");
        }
        output.WriteLine($"{what,-24} {v,6}v {t,6}t  {string.Join(", ", meshes)}");
        if (v == 0) _over.Add(what + " draws nothing");
        if (v > budget.Vertices || t > budget.Triangles)
            _over.Add($"{what}: {v} vertices and {t} triangles, over {budget.Vertices} and {budget.Triangles}");
        return (v, t);
    }

    private static SceneObject Load(GameEngine e, string path) => e.Resources.Load<ObjectTemplate>(path)!.InstantiateObject(e);

    private void Frame(string what, (int V, int T) place, (int V, int T) rest, Budget budget)
    {
        int v = 3 * place.V + rest.V, t = 3 * place.T + rest.T;
        output.WriteLine($"fight frame in {what}: {v} vertices, {t} triangles");
        if (v > budget.Vertices || t > budget.Triangles)
            _over.Add($"a fight frame in {what} draws {v} vertices and {t} triangles, over {budget.Vertices} and {budget.Triangles}");
    }

    [Fact]
    public void EveryPlaceAndModelAndAFightFrameStayWithinTheirBudgets()
    {
        using var t = new GameTestHost();
        var e = t.Engine;

        var places = Backgrounds.All.ToDictionary(p => p.Key, p => Measure("scenery " + p.Key, Backgrounds.Template(p).InstantiateObject(e), Scenery));
        var lane = Measure("lane block", LaneBlock.Template(new LaneMaterials()).InstantiateObject(e), Lane);
        var knight = Measure("knight", HeroModel.Build(e, e.CreateObject("Holder").Transform).Root, Knight);
        var weapons = WeaponModels.All.Select(w => Measure("weapon " + w.ArtId, Load(e, global::Weapon.PATH_MESH_ASSET + w.ArtId), Weapon)).ToList();
        BossModels.Register(e);
        var dragons = DragonLook.All.Select(d => Measure("dragon " + d.ModelName, Load(e, BossSkins.ASSETS_PATH + d.ModelName), Dragon)).ToList();
        foreach (var (name, _) in MinionModels.All) Measure("minion " + name, Load(e, EnemySkins.ASSETS_PATH + name), Minion);

        // The heaviest weapon and dragon with the knight and three lane blocks.
        var rest = (V: 3 * lane.Vertices + knight.Vertices + weapons.Max(w => w.Vertices) + dragons.Max(d => d.Vertices),
            T: 3 * lane.Triangles + knight.Triangles + weapons.Max(w => w.Triangles) + dragons.Max(d => d.Triangles));
        Frame("the tutorial", places[Backgrounds.All[0].Key], rest, TutorialFrame);
        var densest = places.MaxBy(p => p.Value.Vertices);
        Frame(densest.Key, densest.Value, rest, DensestFrame);

        Assert.Empty(_over);
        Assert.Empty(t.Errors);
    }
}
