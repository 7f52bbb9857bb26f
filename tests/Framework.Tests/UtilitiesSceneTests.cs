/*
 * Exercises the scene helpers: checked component lookups, child creation, facing, reparenting,
 * deferred destruction, unique resources and null assertions. The tests share one pattern: build a
 * small hierarchy through Create in a host that lives for a single test case, call the helper,
 * then inspect transforms, components or the log. Destruction takes effect at the end of a frame,
 * so tests of it call Host.Step before checking that something is gone.
 */
using System.Numerics;
using Quillfern.Framework.Extensions;
using Quillfern.Framework.Misc;
using Vesk.Engine;

namespace Vesk.Tests.Framework;

/// <summary>
/// Being a record, it compares by value, which lets a test match a registered resource against a
/// newly built Tuning(0).
/// </summary>
public sealed record Tuning(int Speed);

[Collection(StaticsCollection.Name)]
public sealed class UtilitiesSceneTests : IDisposable
{
    private readonly CoreTestHost _t = new();

    public UtilitiesSceneTests() => _t.Load("S");

    public void Dispose() => _t.Dispose();

    private SceneObject Create(string name, SceneObject? parent = null, bool active = true) =>
        _t.Engine.CreateObject(name, parent?.Transform, active);

    public enum Where { ActiveChild, InactiveChild, InactiveParent, Nowhere }

    [Theory]
    [InlineData(true, Where.ActiveChild, null)]
    [InlineData(true, Where.InactiveChild, "Component of type <Vesk.Tests.Framework.Switched> not found in children of gameobject: <Middle>")]
    [InlineData(false, Where.InactiveParent, null)]
    [InlineData(false, Where.Nowhere, "Component of type <Vesk.Tests.Framework.Switched> not found in parents of gameobject: <Middle>")]
    public void CheckedLookupsInChildrenAndParentsLogThenThrow(bool inChildren, Where where, string? message)
    {
        // An inactive Top makes the whole branch inactive, yet the lookup from Middle must still
        // find the component on it. The inactive Leaf is the opposite case: the child lookup must
        // miss it.
        var top = Create("Top", active: where != Where.InactiveParent);
        var middle = Create("Middle", top);
        var leaf = Create("Leaf", middle, active: where != Where.InactiveChild);
        Switched? placed = where switch
        {
            Where.ActiveChild or Where.InactiveChild => leaf.AddComponent<Switched>(),
            Where.InactiveParent => top.AddComponent<Switched>(),
            _ => null,
        };

        // Both lookups start at Middle, which never carries the component itself, so a hit has to
        // come from Leaf below or Top above.
        Func<Switched> lookup = inChildren ? middle.GetComponentCheckedInChildren<Switched> : middle.GetComponentCheckedInParent<Switched>;
        if (message == null)
        {
            Assert.Same(placed, lookup());
            Assert.Empty(_t.Errors);
            return;
        }
        var failure = Assert.Throws<InvalidOperationException>(() => lookup());
        Assert.Equal(message, failure.Message);
        // The same text must reach the log exactly once as well as the exception, so a caller that
        // swallows the exception still leaves a trace.
        Assert.Equal([message], _t.Errors);
    }

    [Fact]
    public void GetOrAddChildFindsByNameOrPathAndOtherwiseAddsInPlace()
    {
        var parent = Create("Parent");
        parent.Transform.Position = new Vector3(4, 0, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var arm = Create("Arm", parent);
        var hand = Create("Hand", arm);

        // A plain name and a slash-separated path both resolve to existing objects here. The final
        // child count of 2, Arm and Leg, proves that these calls added nothing under Parent.
        Assert.Same(arm, parent.GetOrAddChild("Arm"));
        Assert.Same(hand, parent.GetOrAddChild("Arm/Hand"));
        Assert.Same(arm, parent.GetChild("Arm"));
        Assert.Null(parent.GetChild("arm"));
        Assert.Null(parent.GetChild("Hand")); // direct children only

        var added = parent.AddComponent<Switched>().GetOrAddChild("Leg");
        Assert.Same(parent.Transform, added.Transform.Parent);
        Assert.Equal(Vector3.Zero, added.Transform.Position); // created at the origin, and it stays there
        // The parent sits at x 4 with scale 2, so world x 0 becomes (0 - 4) / 2 = -2 in its local
        // space.
        Assert.Equal(new Vector3(-2, 0, 0), added.Transform.LocalPosition);
        Assert.Equal(2, parent.Transform.ChildCount);
    }

    [Theory]
    [InlineData(true, 1f, 0f, 0f)]
    [InlineData(false, 0.6f, 0.8f, 0f)]
    public void FaceTransformLooksAtTheOtherOrOnlyTurnsAboutTheVertical(bool lockY, float x, float y, float z)
    {
        var looker = Create("Looker");
        looker.Transform.Position = new Vector3(1, 1, 1);
        var target = Create("Target");
        target.Transform.Position = new Vector3(4, 5, 1);

        // The offset to the target is (3, 4, 0) with length 5, so looking straight at it gives
        // (0.6, 0.8, 0). With lockY the height difference is dropped, leaving (3, 0, 0), which
        // normalizes to (1, 0, 0).
        looker.FaceTransform(target.Transform, lockY);

        var forward = looker.Transform.Forward;
        Assert.True(Vector3.Distance(new Vector3(x, y, z), forward) < 1e-5f, $"forward was {forward}");
    }

    [Fact]
    public void ReparentingKeepsTheWorldPlacement()
    {
        var parent = Create("Parent");
        parent.Transform.Position = new Vector3(0, 3, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = Create("Child");
        child.SetTransform(new Vector3(1, 2, 3), new Vector3(0, 45, 0));
        // Taken before reparenting, because the parent's offset and quarter turn would show up in
        // the child's world matrix if its local values were kept instead.
        var before = child.Transform.WorldMatrix;

        child.AddComponent<Switched>().SetParent(parent);

        Assert.Same(parent.Transform, child.Transform.Parent);
        var after = child.Transform.WorldMatrix;
        Assert.True(Vector3.Distance(before.Translation, after.Translation) < 1e-5f);
        // A quaternion and its negation describe the same rotation, so the absolute value of the
        // dot product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.CreateFromRotationMatrix(before), child.Transform.Rotation)) > 0.99999f);
    }

    [Fact]
    public void HierarchyListsOwnComponentsTwiceAndInactiveDescendants()
    {
        var root = Create("Root");
        var own = root.AddComponent<Switched>();
        var hidden = Create("Hidden", root, active: false).AddComponent<Switched>();

        // Root's own component appears twice, followed by the one on the inactive child. Callers
        // that count or toggle the results must allow for the repeat.
        Assert.Equal([own, own, hidden], root.GetComponentsInHierarchy<Switched>());
    }

    [Fact]
    public void ChildrenAreDestroyedByNameCaseSensitivelyAtTheEndOfTheFrame()
    {
        var root = Create("Root");
        foreach (var name in new[] { "EnemyA", "enemyB", "Boss", "EnemyC" }) Create(name, root);

        ToolBox.DestroyAllChildrenThatContainsInName(root.Transform, "Enemy");
        // All four children are still attached right after the call, since destruction waits for
        // the end of the frame. After the step, enemyB remains because the match on "Enemy" is
        // case-sensitive.
        Assert.Equal(4, root.Transform.ChildCount);
        _t.Host.Step();
        Assert.Equal(["enemyB", "Boss"], root.Transform.Children.Select(c => c.Owner.Name));

        ToolBox.DestroyAllChildrenFromTransform(root.Transform);
        _t.Host.Step();
        Assert.Equal(0, root.Transform.ChildCount);
    }

    [Theory]
    [InlineData(0, "Resources of type Vesk.Tests.Framework.Tuning not found")]
    [InlineData(1, null)]
    [InlineData(2, "Resources of type Vesk.Tests.Framework.Tuning must be Unique, but we found 2")]
    public void UniqueResourceMustBeExactlyOne(int count, string? message)
    {
        // A resource of another type must not count towards the number found, so the case with
        // count 0 still reports "not found".
        _t.Engine.Resources.RegisterText("Notes/readme", "not a tuning");
        for (int i = 0; i < count; i++) _t.Engine.Resources.Register("Tuning/" + i, new Tuning(i));

        if (message == null)
        {
            Assert.Equal(new Tuning(0), ToolBox.GetUniqueResourceOfType<Tuning>());
            return;
        }
        var failure = Assert.Throws<InvalidOperationException>(() => ToolBox.GetUniqueResourceOfType<Tuning>());
        Assert.Equal(message, failure.Message);
    }

    [Theory]
    [InlineData(true, false, "(Owner) the HUD is missing")]
    [InlineData(false, false, null)]
    [InlineData(false, true, "(Owner) the HUD is missing")] // a destroyed object counts as missing
    public void AssertNotNullLogsWithTheOwnerAsContext(bool isNull, bool destroyed, string? message)
    {
        var owner = Create("Owner").AddComponent<Switched>();
        var value = Create("Hud");
        if (destroyed)
        {
            // After the step the variable still holds a reference to the object, so a plain
            // reference check would pass; the assertion has to recognise the destroyed state.
            value.Destroy();
            _t.Host.Step();
        }

        AppDebug.AssertNotNull(isNull ? null : value, owner, "the HUD is missing");

        // The log entries are read directly instead of through the host's error texts, because the
        // context object has to be compared too.
        var errors = _t.Engine.Log.Errors.ToList();
        if (message == null)
        {
            Assert.Empty(errors);
            return;
        }
        var error = Assert.Single(errors);
        Assert.Equal(message, error.Message);
        Assert.Same(owner.Owner, error.Context);
    }

    [Fact]
    public void RemoveComponentDestroysItAtTheEndOfTheFrame()
    {
        var obj = Create("Obj");
        var switched = obj.AddComponent<Switched>();
        var events = obj.AddComponent<Quillfern.Framework.Components.MonoEvents>();

        // The call is made on a sibling component, and the component removed is looked up on the
        // object they share.
        events.RemoveComponent<Switched>();
        events.RemoveComponent<PlainPart>(); // none there: nothing happens
        Assert.False(switched.IsDestroyed);
        _t.Host.Step();

        Assert.True(switched.IsDestroyed);
        // MonoEvents is the sole component left, so removing by type touched neither the caller
        // nor anything else.
        Assert.Equal([events], obj.Components);
    }
}
