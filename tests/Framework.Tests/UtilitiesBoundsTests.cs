/*
 * Checks the helpers that measure, hide and centre renderers against small scenes whose box
 * positions give exact expected numbers. The constructor loads scene "S" into a new engine host
 * and Dispose releases it; xUnit builds a new instance per test case, so no objects carry over.
 * Box supplies most of the objects, and the tests read results back from transforms and Enabled
 * flags.
 */
using System.Numerics;
using Quillfern.Framework.Extensions;
using Quillfern.Framework.Misc;
using Vesk.Engine;
using Vesk.Engine.Rendering;

namespace Vesk.Tests.Framework;

[Collection(StaticsCollection.Name)]
public sealed class UtilitiesBoundsTests : IDisposable
{
    private readonly CoreTestHost _t = new();

    public UtilitiesBoundsTests() => _t.Load("S");

    public void Dispose() => _t.Dispose();

    private MeshRenderer Box(string name, Vector3 position, SceneObject? parent = null, bool active = true)
    {
        var obj = _t.Engine.CreateObject(name, parent?.Transform, active);
        // Position is set after parenting and is a world position, so children are placed
        // independently of where their parent stands.
        obj.Transform.Position = position;
        return obj.AddComponent<MeshRenderer>();
    }

    [Fact]
    public void BoundsEncloseLiveRenderersAndOnlyGetBoundsAlsoTheOrigin()
    {
        var root = Box("Root", new Vector3(10, 0, 0)).Owner;
        Box("Right", new Vector3(12, 0, 0), root);
        Box("Hidden", new Vector3(50, 0, 0), root, active: false);
        Box("Off", new Vector3(-50, 0, 0), root).Enabled = false;

        // Root spans x 9.5 to 10.5 and Right 11.5 to 12.5, giving 9.5 to 12.5. Counting the
        // inactive or the disabled box would stretch that to 50 or -50.
        var tight = ToolBox.GetBoundsForSceneObject(root);
        var loose = root.GetBounds();

        Assert.Equal(new Vector3(9.5f, -0.5f, -0.5f), tight.Min);
        Assert.Equal(new Vector3(12.5f, 0.5f, 0.5f), tight.Max);
        Assert.Equal(new Vector3(0, -0.5f, -0.5f), loose.Min);
        Assert.Equal(tight.Max, loose.Max);
    }

    [Fact]
    public void NoRenderersFailsOrGivesAnEmptyBoxAsAsked()
    {
        var empty = _t.Engine.CreateObject("Empty");

        var failure = Assert.Throws<InvalidOperationException>(() => ToolBox.GetBoundsForSceneObject(empty));
        Assert.Equal("No Renderers Founds", failure.Message);
        Assert.Equal(default, ToolBox.GetBoundsForSceneObject(empty, throwIfNoRenderers: false));
        Assert.Throws<ArgumentException>(() => ToolBox.GetBoundsForRenderers([]));
    }

    [Fact]
    public void SetVisibleReachesInactiveDescendants()
    {
        var root = Box("Root", Vector3.Zero);
        var hidden = Box("Hidden", Vector3.One, root.Owner, active: false);

        root.SetVisible(false);
        Assert.False(root.Enabled);
        Assert.False(hidden.Enabled);
        root.Owner.SetVisible(true);
        Assert.True(hidden.Enabled);
    }

    [Fact]
    public void CenterToParentSetsTheMeshCentreOnTheParentsPlane()
    {
        var renderer = Box("Plate", new Vector3(3, 3, 3));
        // The mesh centre lies at z 4, so the expected local z is -4. The x and y offsets of 1 and
        // 2 are not compensated: both coordinates simply become 0.
        renderer.Mesh = new MeshBuilder().AddBox(MeshBuilder.Place(new Vector3(1, 2, 4), new Vector3(2)), Vector4.One).Build();

        renderer.CenterToParent();

        Assert.Equal(new Vector3(0, 0, -4), renderer.Transform.LocalPosition);
    }
}
