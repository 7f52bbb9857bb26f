/*
 * Measures physics, particles and animation one at a time and then together in a whole engine
 * frame. Setup puts all three loads into one engine, keeps references to its systems and runs 120
 * frames, two simulated seconds, so that start-up work is over. The single-system benchmarks call
 * their system directly, outside the frame loop, and the state keeps advancing from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vesk.Engine;
using Vesk.Engine.Animation;
using Vesk.Engine.Particles;
using Vesk.Engine.Physics;

namespace Vesk.Bench;

// The motion modules at the size of a run: a lane of 300 colliders with 50 bodies on it, 5 particle
// systems at full emission, 20 animated characters. Steady frames should allocate nothing.
[MemoryDiagnoser]
public class MotionBench
{
    private GameEngine _engine = null!;
    private PhysicsWorld _physics = null!;
    private ParticleSimulation _particles = null!;
    private AnimationSystem _animation = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(seed: 1);
        for (int i = 0; i < 300; i++)
        {
            var tile = _engine.CreateObject("Tile" + i);
            // Every tenth tile becomes a raised trigger, giving 30 triggers and 270 solid tiles.
            // Solid ones are 1 deep and 1 apart, so they meet, with a gap where a tenth tile would
            // lie.
            bool pickup = i % 10 == 0;
            tile.Transform.Position = pickup ? new Vector3(0, 1, i * 1.1f) : new Vector3(0, -0.5f, i);
            var box = tile.AddComponent<BoxCollider>();
            box.Size = new Vector3(3, 1, 1);
            box.IsTrigger = pickup;
        }
        for (int i = 0; i < 50; i++)
        {
            var obj = _engine.CreateObject("Body" + i);
            // Bodies start 1 to 3 high at z 2, 7, 12 and so on, which misses the gaps at multiples
            // of 10, so there is a solid tile beneath.
            obj.Transform.Position = new Vector3(0, 1 + i % 3, i * 5 + 2);
            obj.AddComponent<SphereCollider>().Radius = 0.3f;
            var body = obj.AddComponent<PhysicsBody>();
            // Leaves 10 kinematic bodies and 40 dynamic ones.
            body.IsKinematic = i % 5 == 0;
        }
        for (int i = 0; i < 5; i++)
        {
            var ps = _engine.CreateObject("Effect" + i).AddComponent<ParticleSystem>();
            // Casts 0 to 3 and then 0 again, so the fifth system repeats the first one's shape;
            // renumbering the enum would change the load.
            ps.Shape = (ParticleShape)(i % 4);
            ps.RateOverTime = 150f;
            ps.Bursts.Add(new Burst(0.5f, 30));
            ps.Duration = 1f;
            ps.SizeOverLife = new FloatCurve(1f, 1.5f, 0f);
            ps.ColorOverLife = ColorGradient.FadeOut();
            ps.Gravity = new Vector3(0, -9.81f, 0);
        }
        // The paths must match the object names created for the runners below. First and last keys
        // are equal, so the loop closes without a jump, and the arms swing in opposition.
        var run = new Clip("Run", 0.5f, loop: true)
            .Rotation("Body/ArmL", Keyframe.At(0, -40, 0, 0, Interpolation.Smooth), Keyframe.At(0.5f, 40, 0, 0, Interpolation.Smooth), Keyframe.At(1, -40, 0, 0))
            .Rotation("Body/ArmR", Keyframe.At(0, 40, 0, 0, Interpolation.Smooth), Keyframe.At(0.5f, -40, 0, 0, Interpolation.Smooth), Keyframe.At(1, 40, 0, 0))
            .Procedural("Body", ClipChannel.Position, t => new Vector3(0, 0.1f * MathF.Abs(MathF.Sin(t * MathF.Tau)), 0))
            .Event(0.25f, "Step").Event(0.75f, "Step");
        var controller = new ControllerDefinition("Runner").AddState("Run", run);
        for (int i = 0; i < 20; i++)
        {
            var root = _engine.CreateObject("Runner" + i);
            var body = _engine.CreateObject("Body", root.Transform);
            _engine.CreateObject("ArmL", body.Transform);
            _engine.CreateObject("ArmR", body.Transform);
            // All 20 animators share one controller and clip.
            root.AddComponent<Animator>().Controller = controller;
        }
        _physics = _engine.Physics;
        _particles = _engine.Particles;
        _animation = _engine.Animation;
        for (int i = 0; i < 120; i++) _engine.RunFrame(1f / 60f);
    }

    [Benchmark(Description = "physics step, 50 bodies on 300 colliders")]
    public void PhysicsStep() => _physics.Step(EngineTime.PhysicsStep);

    [Benchmark(Description = "particles, 5 systems, one frame")]
    public void Particles() => _particles.Run(_engine, FrameSlot.BeforeDraw);

    [Benchmark(Description = "animation, 20 animators, one frame")]
    public void Animation() => _animation.Run(_engine, FrameSlot.Animation);

    [Benchmark(Description = "whole engine frame with all of the above")]
    public void Frame() => _engine.RunFrame(1f / 60f);
}
