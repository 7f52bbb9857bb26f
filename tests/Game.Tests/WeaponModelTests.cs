/*
 * Loads the shipped weapon list and takes each entry through the same path: load its model
 * template, instantiate it, measure its combined bounds, compare its glow with its rarity, then
 * destroy it. The meshes met on the way are collected in one set across the loop and counted at
 * the end.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Json;
using Vesk.Engine.Rendering;
using Vesk.Engine.Resources;

namespace Vesk.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class WeaponModelTests
{
    [Fact]
    public void EveryShippedWeaponHasAModelHeldAtItsGripAndTheMagicOnesGlow()
    {
        using var t = new GameTestHost();
        var list = t.Engine.Resources.Load<TextAsset>(WeaponsManager.RESOURCE_PATH)!;
        var configs = Json.Read<List<WeaponConfig>>(list.Text, "weapon list", caseInsensitive: true)!;
        Assert.Equal(16, configs.Count);
        var meshes = new HashSet<Mesh>();
        foreach (var config in configs)
        {
            var path = Weapon.PATH_MESH_ASSET + config.artID;
            var template = t.Engine.Resources.Load<ObjectTemplate>(path);
            Assert.True(template != null, "no model at " + path);
            var root = template.InstantiateObject(t.Engine);
            var renderers = root.GetComponentsInChildren<MeshRenderer>();
            Assert.NotEmpty(renderers);
            foreach (var r in renderers) meshes.Add(r.Mesh);

            // Starting from the opposite extremes lets the first renderer's bounds replace both
            // corners; the result is one box around all parts of the model.
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var r in renderers)
            {
                min = Vector3.Min(min, r.Bounds.Min);
                max = Vector3.Max(max, r.Bounds.Max);
            }
            // The hand holds the origin; the weapon reaches up from it, not off to one side.
            Assert.True(min.Y < 0f && max.Y > 0.6f && max.Y < 2f, $"{config.artID}: y {min.Y}..{max.Y}");
            // Both sides must stay within one unit of the origin, where the hand is.
            Assert.True(MathF.Abs(min.X) < 1f && MathF.Abs(max.X) < 1f, $"{config.artID}: x {min.X}..{max.X}");
            // One unlit material is enough to count as glowing. The equality works both ways:
            // rarity 0 must have none, rarity 1 and up at least one.
            bool glows = renderers.Any(r => r.Material.Unlit);
            Assert.True(glows == (config.rarity > 0), $"{config.artID} (rarity {config.rarity}) glows: {glows}");
            root.Destroy();
        }
        // Sixteen shapes, not one mesh shared under different names.
        Assert.True(meshes.Count >= 16, $"{meshes.Count} distinct meshes");
        Assert.Empty(t.Errors);
    }
}
