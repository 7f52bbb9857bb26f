/*
 * Exercises parenting, world and local placement, Euler angles, sibling order and active state of
 * scene transforms. Each test builds its own GameEngine without a host and steps no frame, so
 * every value and hook it checks has to be up to date as soon as a setter or SetParent returns.
 * Positions and rotations go through the two tolerance helpers, because composed floats rarely
 * match exactly.
 */
using System.Numerics;
using Vesk.Engine;

namespace Vesk.Tests.Engine;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation describe the same rotation, hence the absolute dot product.
    /// The 0.9999 limit lets through a difference of about 1.6 degrees.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");

    public static TheoryData<Vector3, Vector3, Vector3> Parents => new()
    {
        { new Vector3(1, 2, 3), new Vector3(0, 90, 0), Vector3.One },
        { new Vector3(-4, 0, 2), new Vector3(30, 45, 60), new Vector3(2, 2, 2) },
        { new Vector3(0, 5, 0), new Vector3(0, 0, 180), new Vector3(1, 3, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Parents))]
    public void ReparentingKeepsWorldPlacementUnlessAskedNotTo(Vector3 pos, Vector3 euler, Vector3 scale)
    {
        var engine = new GameEngine();
        var parent = engine.CreateObject("parent").Transform;
        parent.LocalPosition = pos;
        parent.LocalEulerAngles = euler;
        parent.LocalScale = scale;
        // System.Numerics transforms row vectors, so the leftmost matrix acts first: scale, then
        // rotation, then translation. TransformPoint has to agree with that order.
        var composed = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(parent.LocalRotation) * Matrix4x4.CreateTranslation(pos);
        Near(Vector3.Transform(new Vector3(1, 2, 3), composed), parent.TransformPoint(new Vector3(1, 2, 3)));
        var child = engine.CreateObject("child").Transform;
        child.LocalPosition = new Vector3(3, -1, 7);
        child.LocalEulerAngles = new Vector3(10, 20, 0);

        var worldPos = child.Position;
        var worldRot = child.Rotation;
        // Without the keepWorld argument the child stays put in the world, so its local position
        // is recomputed as the old world position seen from the parent.
        child.SetParent(parent);
        Near(worldPos, child.Position);
        SameRotation(worldRot, child.Rotation);
        Near(parent.InverseTransformPoint(worldPos), child.LocalPosition);
        Near(worldPos, parent.TransformPoint(child.LocalPosition));

        // With keepWorld false the local values stay as they are. With no parent left, the former
        // local position becomes the world position.
        child.SetParent(null, keepWorld: false);
        Near(parent.InverseTransformPoint(worldPos), child.Position);
    }

    [Fact]
    public void WorldCacheFollowsChangesUpTheChain()
    {
        var engine = new GameEngine();
        var a = engine.CreateObject("a").Transform;
        var b = engine.CreateObject("b", a).Transform;
        var c = engine.CreateObject("c", b).Transform;
        c.LocalPosition = new Vector3(1, 0, 0);
        // Reading the position before the ancestors change makes a world value kept from this read
        // show up as a failure below.
        Near(new Vector3(1, 0, 0), c.Position);
        a.LocalPosition = new Vector3(0, 10, 0);
        b.LocalEulerAngles = new Vector3(0, 0, 90);
        // b turns c's offset (1,0,0) into (0,1,0), and a adds 10 upwards, giving 11. Doubling a's
        // scale then stretches only the offset, giving 10 + 2 = 12.
        Near(new Vector3(0, 11, 0), c.Position);
        a.LocalScale = new Vector3(2, 2, 2);
        Near(new Vector3(0, 12, 0), c.Position);
        Near(new Vector3(2, 2, 2), c.LossyScale);
        c.Position = Vector3.Zero;
        Near(Vector3.Zero, c.Position);
        // World zero is (0,-10,0) from a, halved by its scale to (0,-5,0). Undoing b's quarter
        // turn leaves (-5,0,0).
        Near(new Vector3(-5, 0, 0), c.LocalPosition);
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(-90, 0, 0, 270, 0, 0)]
    [InlineData(0, -45, 0, 0, 315, 0)]
    [InlineData(0, 450, 0, 0, 90, 0)]
    [InlineData(30, 200, -10, 30, 200, 350)]
    [InlineData(0, 0, 720.5f, 0, 0, 0.5f)]
    public void EulerAnglesReadBackNormalized(float x, float y, float z, float ex, float ey, float ez)
    {
        var t = new GameEngine().CreateObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        Assert.All(new[] { back.X, back.Y, back.Z }, v => Assert.InRange(v, 0f, 359.9999f));
        Near(new Vector3(ex, ey, ez), back, 1e-2f);
    }

    [Fact]
    public void EulerOrderIsRollThenPitchThenYawAndSurvivesGimbalLock()
    {
        var t = new GameEngine().CreateObject("t").Transform;
        t.LocalEulerAngles = new Vector3(20, 30, 40);
        // In a quaternion product the right factor acts first, so this rolls about Z, then pitches
        // about X, then yaws about Y.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 30 * MathF.PI / 180)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20 * MathF.PI / 180)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 40 * MathF.PI / 180);
        SameRotation(expected, t.LocalRotation);

        // At a pitch of 90 degrees yaw and roll turn about the same axis, so many angle triples
        // fit one rotation. Only the rotation is compared after the round trip, not the angles.
        t.LocalEulerAngles = new Vector3(90, 10, 25);
        var q = t.LocalRotation;
        t.LocalEulerAngles = t.LocalEulerAngles;
        SameRotation(q, t.LocalRotation);
    }

    [Fact]
    public void ChildrenKeepSiblingOrderAndPathsFindThem()
    {
        var engine = new GameEngine();
        var body = engine.CreateObject("Body").Transform;
        var arm = engine.CreateObject("Arm", body).Transform;
        var leg = engine.CreateObject("Leg", body).Transform;
        var hand = engine.CreateObject("Hand", arm).Transform;
        Assert.Same(hand, body.Find("Arm/Hand"));
        // Empty path segments are ignored, and the search starts below the transform it is called
        // on, so Body is not named. Path does include the root's name.
        Assert.Same(hand, body.Root.Find("/Arm//Hand/"));
        Assert.Null(body.Find("Arm/Foot"));
        Assert.Equal("Body/Arm/Hand", hand.Path);

        leg.SiblingIndex = 0;
        Assert.Equal([leg, arm], Enumerable.Range(0, body.ChildCount).Select(body.GetChild));
        Assert.Equal(1, arm.SiblingIndex);
        // Parenting to a descendant or to itself would close a loop in the hierarchy, so both
        // throw.
        Assert.Throws<InvalidOperationException>(() => body.SetParent(hand));
        Assert.Throws<InvalidOperationException>(() => body.SetParent(body));
    }

    [Fact]
    public void ParentingUnderAnInactiveObjectDeactivatesInHierarchy()
    {
        var engine = new GameEngine();
        var off = engine.CreateObject("off", active: false);
        var obj = engine.CreateObject("obj");
        var probe = obj.AddComponent<Probe>();
        obj.Transform.SetParent(off.Transform);
        Assert.False(obj.ActiveInHierarchy);
        Assert.Equal(["p:created", "p:enabled", "p:disabled"], probe.Journal);
        Assert.Equal(1, obj.Layer = 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.Layer = 32);
    }
}
