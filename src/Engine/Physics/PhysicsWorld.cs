using System.Numerics;

namespace Vesk.Engine.Physics;

/// <summary>
/// Steps the bodies and colliders of one engine in its physics step (0.02 s of scaled time): integrates
/// dynamic bodies, pushes them out of what they hit along the shallowest axis, and reports trigger
/// contacts that began or ended to the behaviours on both objects (and on the body's object when a
/// collider sits on a child).
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem
{
    private readonly GameEngine _engine;
    private readonly LiveList<PhysicsBody> _bodies = new(LiveListKind.System);
    private readonly LiveList<ShapeCollider> _colliders = new(LiveListKind.System);
    private readonly uint[] _layerMasks = new uint[32];
    private int _nextColliderId;

    internal PhysicsWorld(GameEngine engine)
    {
        _engine = engine;
        Array.Fill(_layerMasks, uint.MaxValue);
    }


    /// <summary>Acceleration on bodies that use gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Times contacts are resolved per step; more settles stacks better.</summary>
    public int SolverIterations { get; set; } = 3;

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Stops (or restarts) contacts between two layers, both ways.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (layerA is < 0 or > 31 || layerB is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layerA), "layers are 0..31");
        if (ignore)
        {
            _layerMasks[layerA] &= ~(1u << layerB);
            _layerMasks[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerMasks[layerA] |= 1u << layerB;
            _layerMasks[layerB] |= 1u << layerA;
        }
    }

    public bool LayersCollide(int layerA, int layerB) => (_layerMasks[layerA] & (1u << layerB)) != 0;

    public void Run(GameEngine engine, FrameSlot slot)
    {
        if (slot == FrameSlot.PhysicsStep) Step(EngineTime.PhysicsStep);
    }

    /// <summary>One step of <paramref name="dt"/> seconds; the engine calls it in every physics step.</summary>
    public void Step(float dt)
    {
        StepCount++;
        IntegrateBodies(dt);
        BuildProxies();
        FindPairs();
        ResolveContacts(dt);
        DeliverTriggers();
    }

    private void IntegrateBodies(float dt)
    {
        var g = Gravity;
        int n = _bodies.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var body = _bodies[i];
                if (body == null) continue;
                body.IsGrounded = false;
                body.GroundFriction = 0f;
                body.Correction = Vector3.Zero;
                if (!body.Owner.ActiveInHierarchy || body.IsDestroyed) continue;
                if (body.IsDynamic) body.Integrate(g, dt);
            }
        }
        finally
        {
            _bodies.EndWalk();
        }
    }

    internal void Add(PhysicsBody body) => _bodies.Add(body);

    internal void Remove(PhysicsBody body) => _bodies.Remove(body);

    internal void Add(ShapeCollider collider)
    {
        if (collider.Id == 0) collider.Id = ++_nextColliderId;
        _colliders.Add(collider);
    }

    internal void Remove(ShapeCollider collider) => _colliders.Remove(collider);

    /// <summary>The nearest body on the collider's object or a parent.</summary>
    private static PhysicsBody? FindBody(ShapeCollider collider)
    {
        for (var t = collider.Transform; t != null; t = t.Parent)
        {
            var comps = t.Owner.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is PhysicsBody body && !body.IsDestroyed) return body;
        }
        return null;
    }
}
