/*
 * Builds small scenes in a headless engine, advances them by the engine's fixed physics step and
 * checks motion, contacts and allocation. Ground makes a collider without a body, which stays
 * static, and Ball makes a sphere with a body; tests adjust what these return before the first
 * step, since nothing moves until the host is stepped. Motion is read from the body afterwards,
 * and trigger contacts from the list that a TriggerLog on the object has gathered. Expected
 * positions and speeds are worked out from the step length, so they depend on it staying 0.02 s.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Hosting;
using Vesk.Engine.Physics;

namespace Vesk.Tests.Engine;

/// <summary>Counts the trigger contacts its object hears.</summary>
public class TriggerLog : Behaviour
{
    /// <summary>
    /// Kept in order of arrival with repeats, so comparing the whole list also catches a callback
    /// that comes twice.
    /// </summary>
    public List<string> Events { get; } = new();

    protected override void OnTriggerBegin(Collider other) => Events.Add("begin:" + other.Owner.Name);
    protected override void OnTriggerEnd(Collider other) => Events.Add("end:" + other.Owner.Name);
}

public class PhysicsTests
{
    /// <summary>
    /// Stepping the host by exactly this length gives one physics step per frame.
    /// </summary>
    private const float Step = EngineTime.PhysicsStep;

    private static SceneObject Ground(HeadlessHost host, Vector3 center, Vector3 size)
    {
        var ground = host.Engine.CreateObject("Ground");
        ground.Transform.Position = center;
        ground.AddComponent<BoxCollider>().Size = size;
        return ground;
    }

    /// <summary>
    /// Gravity is on and the body dynamic unless the caller changes that.
    /// </summary>
    private static PhysicsBody Ball(HeadlessHost host, Vector3 at, float radius = 0.5f)
    {
        var obj = host.Engine.CreateObject("Ball");
        obj.Transform.Position = at;
        obj.AddComponent<SphereCollider>().Radius = radius;
        return obj.AddComponent<PhysicsBody>();
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(false, true)]  // a box over flush tiles must not catch on their seams
    public void PushedBodyLandsSlidesAndFallsOnlyPastTheLedge(bool sphere, bool tiled)
    {
        // The ten tiles are 1 m wide and centred at x -4.5 to 4.5, so they cover the same -5 to 5
        // as the single slab, and the later checks hold for both.
        var host = Fixture.Host();
        // Top at y 0, edge at x 5.
        if (tiled)
            for (int i = 0; i < 10; i++) Ground(host, new Vector3(i - 4.5f, -0.5f, 0), new Vector3(1, 1, 4));
        else Ground(host, new Vector3(0, -0.5f, 0), new Vector3(10, 1, 4));
        PhysicsBody ball;
        if (sphere) ball = Ball(host, new Vector3(0, 3, 0));
        else
        {
            var crate = host.Engine.CreateObject("Crate");
            crate.Transform.Position = new Vector3(0, 3, 0);
            crate.AddComponent<BoxCollider>();
            ball = crate.AddComponent<PhysicsBody>();
        }

        // Time enough for the 2.5 m drop and for the body to come to rest.
        host.StepSeconds(2f, Step);
        Assert.True(ball.IsGrounded);
        // The sphere's radius and half the default box's height are both 0.5, so either shape
        // rests with its centre there.
        Assert.Equal(0.5f, ball.Position.Y, 1);
        Assert.Equal(0f, ball.Velocity.Length(), 1);

        ball.AddForce(new Vector3(8, 0, 0), ForceMode.Impulse);
        float lowestOnGround = float.MaxValue;
        float lastX = ball.Position.X;
        bool slowedDown = false;
        // Ends once the body has fallen 5 m, or after 300 steps, so a body that gets stuck fails
        // the assertions below instead of looping for ever.
        for (int i = 0; i < 300 && ball.Position.Y > -5f; i++)
        {
            float speedBefore = ball.Velocity.X;
            host.Step(1, Step);
            // Sampling stops 0.1 m short of the ledge, so the drop over the edge is not taken for
            // sinking into the ground.
            if (ball.Position.X < 4.9f)
            {
                lowestOnGround = MathF.Min(lowestOnGround, ball.Position.Y);
                Assert.True(ball.Position.X >= lastX, "slides one way");
                // One slowed step is enough; the speed need not fall in each of them.
                slowedDown |= ball.Velocity.X < speedBefore;
            }
            lastX = ball.Position.X;
        }
        Assert.True(lowestOnGround > 0.45f, $"stayed on the ground until the edge (lowest {lowestOnGround})");
        Assert.True(slowedDown, "ground friction slows the slide");
        Assert.True(ball.Position.X > 5f);
        Assert.True(ball.Position.Y < -5f, "fell off the ledge");
        Assert.False(ball.IsGrounded);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)] // contacts are solved in sweep order: both ways round must work
    public void BoxCrossingASeamByAHairIsNotStoppedByTheNextTilesSide(float direction)
    {
        var host = Fixture.Host();
        // The two tiles meet at x 0 with their tops level. All friction is zero, so any loss of
        // speed must come from the seam.
        foreach (var x in new[] { -0.5f, 0.5f })
            Ground(host, new Vector3(x, -0.5f, 0), Vector3.One).GetComponent<BoxCollider>()!.Friction = 0f;
        var crate = host.Engine.CreateObject("Crate");
        crate.Transform.Position = new Vector3(-0.501f * direction, 0.5f, 0); // 1 mm short of the seam at x 0
        var box = crate.AddComponent<BoxCollider>();
        box.Friction = 0f;
        var body = crate.AddComponent<PhysicsBody>();
        body.Velocity = new Vector3(0.1f * direction, 0, 0); // 2 mm a step: it sinks more than it crosses

        host.Step(3, Step);
        Assert.Equal(0.1f * direction, body.Velocity.X, 4);
        // Three steps of 2 mm bring the centre from -0.501 to -0.495, so the leading face goes
        // from 1 mm before the seam to 5 mm past it.
        Assert.Equal(-0.495f * direction, body.Position.X, 3);
        Assert.Equal(0.5f, body.Position.Y, 2);
    }

    [Theory]
    [InlineData(ForceMode.Force, 350f, 1f, 7f)]       // over one 0.02 s step
    [InlineData(ForceMode.Force, 350f, 2f, 3.5f)]
    [InlineData(ForceMode.Acceleration, 350f, 2f, 7f)]
    [InlineData(ForceMode.Impulse, 10f, 2f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 2f, 10f)]
    public void ForceModesChangeVelocityAsTheirUnitsSay(ForceMode mode, float force, float mass, float expected)
    {
        var host = Fixture.Host();
        var body = Ball(host, Vector3.Zero);
        body.UseGravity = false;
        body.Mass = mass;
        // Force is scaled by time and divided by mass: 350 × 0.02 / 2 = 3.5. Acceleration skips
        // the mass: 350 × 0.02 = 7. Impulse skips the time: 10 / 2 = 5. VelocityChange skips both
        // and gives 10.
        body.AddForce(new Vector3(0, force, 0), mode);
        host.Step(1, Step);
        Assert.Equal(expected, body.Velocity.Y, 3);
        // The body already moves at its new velocity in the step that changes it: 7 × 0.02 = 0.14.
        Assert.Equal(expected * Step, body.Position.Y, 3);
        host.Step(1, Step); // forces last one step, velocities stay
        Assert.Equal(expected, body.Velocity.Y, 3);
    }

    [Fact]
    public void KinematicBodiesIgnoreGravityAndForcesButPushDynamicOnes()
    {
        var host = Fixture.Host();
        var wall = Ball(host, Vector3.Zero);
        wall.IsKinematic = true;
        wall.AddForce(new Vector3(0, 100, 0), ForceMode.VelocityChange);
        // Two spheres of radius 0.5 with centres 0.8 apart overlap by 0.2. They clear at 1.0, and
        // since the kinematic one stays put, the dynamic one takes the whole correction.
        var ball = Ball(host, new Vector3(0.8f, 0, 0));
        ball.UseGravity = false;
        host.Step(10, Step);
        Assert.Equal(Vector3.Zero, wall.Position);
        Assert.True(ball.Position.X >= 0.99f, $"pushed clear, at {ball.Position.X}");

        wall.Velocity = new Vector3(5, 0, 0);
        // The round trip through dynamic makes the next line a real change of mode, and that
        // change must clear the velocity.
        wall.IsKinematic = false;
        wall.IsKinematic = true;
        Assert.Equal(Vector3.Zero, wall.Velocity);
    }

    [Fact]
    public void NonFiniteMotionFromGameCodeIsRefusedAndLogged()
    {
        var host = Fixture.Host();
        var body = Ball(host, new Vector3(0, 1, 0));
        body.AddForce(new Vector3(float.NaN, 0, 0));
        host.Step(1, Step);
        body.Velocity = new Vector3(0, float.PositiveInfinity, 0);
        host.Step(1, Step);
        Assert.True(float.IsFinite(body.Position.Y));
        // Gravity is left on, so exactly zero shows that the refused motion is replaced by rest,
        // with no pull from that step left over.
        Assert.Equal(Vector3.Zero, body.Velocity);
        // One error for the NaN force and one for the infinite velocity.
        Assert.Equal(2, host.Engine.Log.ErrorCount);
    }

    [Fact]
    public void TriggerBeginAndEndArriveOnceEachOnBothSidesAndOnTheBodysObject()
    {
        var host = Fixture.Host();
        var gate = host.Engine.CreateObject("Gate");
        gate.Transform.Position = new Vector3(0, 0, 5);
        gate.AddComponent<BoxCollider>().IsTrigger = true;
        var gateLog = gate.AddComponent<TriggerLog>();

        // The body sits on the hero while the collider sits on its child. The contact belongs to
        // the child's collider, so the gate hears "Model", yet the hero's own log must receive it
        // too.
        var hero = host.Engine.CreateObject("Hero");
        var body = hero.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
        var heroLog = hero.AddComponent<TriggerLog>();
        var model = host.Engine.CreateObject("Model", hero.Transform);
        model.AddComponent<BoxCollider>();
        var modelLog = model.AddComponent<TriggerLog>();

        // Moves from z 0 to 10 in steps of 0.1. The unit boxes overlap from about z 4 to 6, some
        // twenty steps, so a begin repeated on each step would show.
        for (int i = 0; i <= 100; i++)
        {
            hero.Transform.Position = new Vector3(0, 0, i * 0.1f);
            host.Step(1, Step);
        }
        Assert.Equal(["begin:Model", "end:Model"], gateLog.Events);
        Assert.Equal(["begin:Gate", "end:Gate"], modelLog.Events);
        Assert.Equal(["begin:Gate", "end:Gate"], heroLog.Events);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("disable")]
    public void ContactEndsWhenTheOtherSideGoesAway(string how)
    {
        var host = Fixture.Host();
        var pickup = host.Engine.CreateObject("Pickup");
        var trigger = pickup.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        var ball = Ball(host, Vector3.Zero);
        ball.UseGravity = false;
        var ballLog = ball.Owner.AddComponent<TriggerLog>();
        host.Step(2, Step);
        Assert.Equal(["begin:Pickup"], ballLog.Events);

        // In the destroy case the log still reads the name of the pickup's object when the end
        // arrives, so that must work after Destroy.
        switch (how)
        {
            case "destroy": pickup.Destroy(); break;
            case "deactivate": pickup.SetActive(false); break;
            default: trigger.Enabled = false; break;
        }
        // More than one step, so that a second end event would be caught.
        host.Step(3, Step);
        Assert.Equal(["begin:Pickup", "end:Pickup"], ballLog.Events);
    }

    [Fact]
    public void StaticCollidersAloneAndIgnoredLayersMakeNoContacts()
    {
        var host = Fixture.Host();
        var a = host.Engine.CreateObject("A");
        a.AddComponent<BoxCollider>().IsTrigger = true;
        var aLog = a.AddComponent<TriggerLog>();
        var b = host.Engine.CreateObject("B");
        b.AddComponent<BoxCollider>();
        b.Layer = 3;
        var ball = Ball(host, Vector3.Zero);
        ball.UseGravity = false;
        ball.Owner.Layer = 5;
        var world = host.Engine.Physics;
        // A stays on layer 0 and B is on 3, so both pairs with the ball on 5 are ignored. The
        // remaining pair, A with B, has no body on either side.
        world.IgnoreLayerCollision(0, 5);
        world.IgnoreLayerCollision(3, 5);
        host.Step(3, Step);
        Assert.Empty(aLog.Events);
        Assert.Equal(Vector3.Zero, ball.Position); // not pushed out of B either
    }

    [Fact]
    public void SteadyStepsOfARunSizedSceneAllocateNothing()
    {
        var host = Fixture.Host();
        for (int i = 0; i < 300; i++)
        {
            // A lane of ground tiles with a trigger pickup every tenth metre.
            var tile = host.Engine.CreateObject("Tile" + i);
            bool pickup = i % 10 == 0;
            // A pickup takes the place of its tile, which leaves a hole in the lane at z 0, 10, 20
            // and so on.
            tile.Transform.Position = pickup ? new Vector3(0, 1, i * 1.1f) : new Vector3(0, -0.5f, i);
            var box = tile.AddComponent<BoxCollider>();
            box.Size = new Vector3(3, 1, 1);
            box.IsTrigger = pickup;
        }
        var bodies = new List<PhysicsBody>();
        // These z values end in 2 or 7, so no ball starts over a hole. The ball at z 22 lands
        // inside the pickup made for i 20, so a live trigger contact is part of what is measured.
        for (int i = 0; i < 50; i++) bodies.Add(Ball(host, new Vector3(0, 1 + (i % 3), i * 5 + 2), 0.3f));
        host.StepSeconds(1f, Step);
        var world = host.Engine.Physics;
        // Steps the physics world directly, which keeps the rest of the frame out of the count.
        Assert.Equal(0, Allocations.Steady(() => { for (int i = 0; i < 60; i++) world.Step(Step); }));
        // Shows that the balls were resting on tiles during the measurement, with contacts to
        // solve, not falling freely.
        Assert.All(bodies, b => Assert.True(b.IsGrounded));
    }
}
