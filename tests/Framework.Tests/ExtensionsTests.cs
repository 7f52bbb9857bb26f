/*
 * Tests the extension methods on objects, components and strings, together with ToolBox's material
 * helper. Objects are created straight in the host's engine without loading a scene, and no frames
 * are stepped, since the effects checked here are immediate. Where a method can be called on an
 * object or on one of its components, the tests make sure that both act on the same object.
 */
using System.Numerics;
using Quillfern.Framework.Extensions;
using Quillfern.Framework.Misc;
using Vesk.Engine;
using Vesk.Engine.Rendering;

namespace Vesk.Tests.Framework;

public sealed class Marker : Behaviour;

[Collection(StaticsCollection.Name)]
public sealed class ExtensionsTests : IDisposable
{
    private readonly CoreTestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The child starts with an offset, a rotation and a scale of 2. Position and rotation are
    /// cleared in each case, but the scale goes to 1 only when resetScale is true.
    /// </summary>
    [Theory]
    [InlineData(false, false, 2f)]
    [InlineData(true, false, 1f)]
    [InlineData(false, true, 2f)]
    [InlineData(true, true, 1f)]
    public void ResetLocalTransformKeepsTheScaleUnlessAsked(bool resetScale, bool throughComponent, float scale)
    {
        var parent = _t.Engine.CreateObject("Parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var child = _t.Engine.CreateObject("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        child.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        child.Transform.LocalScale = new Vector3(2);

        // Called on a component, the method must reset the transform of the object that holds it.
        if (throughComponent) child.AddComponent<Marker>().ResetLocalTransform(resetScale);
        else child.ResetLocalTransform(resetScale);

        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
        Assert.Equal(Quaternion.Identity, child.Transform.LocalRotation);
        Assert.Equal(new Vector3(scale), child.Transform.LocalScale);
        // With a zero local position the child sits exactly on its parent, which shows that the
        // reset is local and not to the world's origin.
        Assert.Equal(new Vector3(5, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void GetOrAddComponentAddsExactlyOne()
    {
        var obj = _t.Engine.CreateObject("Obj");
        var first = obj.GetOrAddComponent<Marker>();
        var second = obj.GetOrAddComponent<Marker>();

        Assert.Same(first, second);
        Assert.Single(obj.GetComponents<Marker>());
    }

    [Theory]
    [InlineData(false, true, false)] // the child's is not looked at
    [InlineData(true, true, true)]
    [InlineData(true, false, false)] // inactive descendants are skipped
    public void GetOrAddComponentLooksIntoActiveChildrenOnlyWhenAsked(bool findInChildren, bool childActive, bool usesChilds)
    {
        var obj = _t.Engine.CreateObject("Obj");
        var child = _t.Engine.CreateObject("Child", obj.Transform, active: childActive);
        var childs = child.AddComponent<Marker>();

        var got = obj.GetOrAddComponent<Marker>(findInChildren);

        Assert.Equal(usesChilds, ReferenceEquals(got, childs));
        // A count of 0 means the child's component was returned and nothing was added; otherwise a
        // new one was added to the object itself, as happens when the only match is on an inactive
        // child.
        Assert.Equal(usesChilds ? 0 : 1, obj.GetComponents<Marker>().Count);
    }

    [Fact]
    public void GetComponentCheckedLogsTheTypeAndObjectThenThrows()
    {
        var obj = _t.Engine.CreateObject("ButtonPlay");
        var marker = obj.AddComponent<Marker>();
        Assert.Same(marker, obj.GetComponentChecked<Marker>());

        // CoreTestHost is not a component, so the lookup cannot succeed. The call goes through
        // marker, yet the message and the log entry's context must point to the object that owns
        // it.
        var ex = Assert.Throws<InvalidOperationException>(() => marker.GetComponentChecked<CoreTestHost>());
        var expected = "Component of type <Vesk.Tests.Framework.CoreTestHost> not found in gameobject: <ButtonPlay>";
        Assert.Equal(expected, ex.Message);
        var entry = Assert.Single(_t.Engine.Log.Errors);
        Assert.Equal(expected, entry.Message);
        Assert.Same(obj, entry.Context);
    }

    /// <summary>
    /// An extension method can be called on null, so the first case returns true instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData(" ", false)]
    [InlineData("{}", false)]
    public void IsNullOrEmptyCountsWhitespaceAsText(string? text, bool expected) => Assert.Equal(expected, text.IsNullOrEmpty());

    [Fact]
    public void ApplyMaterialToAllSubMeshesSetsEveryRendererAndSkipsGaps()
    {
        var a = _t.Engine.CreateObject("A").AddComponent<MeshRenderer>();
        var b = _t.Engine.CreateObject("B").AddComponent<MeshRenderer>();
        var shared = new Material(Material.Hex("#FF0000"));

        // The list holds a gap and a repeated renderer. The null entry must be stepped over, so
        // that b behind it still gets the material, and a null list in the next call is accepted
        // without effect.
        ToolBox.ApplyMaterialToAllSubMeshes([a, null, b, a], shared);
        ToolBox.ApplyMaterialToAllSubMeshes(null, shared);

        Assert.Same(shared, a.Material);
        Assert.Same(shared, b.Material);
    }
}
