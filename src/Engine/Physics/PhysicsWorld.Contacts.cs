/*
 * Finds overlapping colliders in a physics step and pushes dynamic bodies apart. BuildProxies
 * copies the world shape of each participating collider into a reused array; FindPairs sweeps
 * those copies and passes candidates to Consider, which files trigger pairs in _touchingNext and
 * solid pairs in _solid; ResolveContacts then solves the solid pairs. They must run in that order,
 * because _solid holds indices into _proxies. Proxy centres stay fixed while solving: movement
 * gathers in PhysicsBody.Correction and reaches the transforms once, at the end. Correction and
 * GroundFriction are only accumulated here, so both must start the step at zero.
 */
using System.Numerics;

namespace Vesk.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private struct Proxy
    {
        public ShapeCollider Collider;
        /// <summary>
        /// Null means the collider is static for this step.
        /// </summary>
        public PhysicsBody? Body;
        public Vector3 Center;
        public Vector3 Half;
        public float Radius;
        public bool Sphere;
        public bool Trigger;
        public int Layer;
    }

    /// <summary>
    /// These three arrays share one length and grow together; only the first _proxyCount entries
    /// belong to the current step.
    /// </summary>
    private Proxy[] _proxies = new Proxy[64];
    private float[] _keys = new float[64];
    private int[] _order = new int[64];
    private int _proxyCount;
    private (int A, int B)[] _solid = new (int, int)[32];
    private int _solidCount;

    /// <summary>Colliders that take part this step, with their world shapes.</summary>
    private void BuildProxies()
    {
        _proxyCount = 0;
        int n = _colliders.BeginWalk();
        try
        {
            // The old contents are dropped because the loop refills from index 0. With 64 slots,
            // 65 colliders give 128 and 200 give 200.
            if (_proxies.Length < n)
            {
                int size = Math.Max(n, _proxies.Length * 2);
                _proxies = new Proxy[size];
                _keys = new float[size];
                _order = new int[size];
            }
            for (int i = 0; i < n; i++)
            {
                var c = _colliders[i];
                // A skipped collider keeps the AttachedBody and Bounds of the last step it took
                // part in.
                if (c == null || !c.Enabled || c.IsDestroyed || !c.Owner.ActiveInHierarchy) continue;
                var body = FindBody(c);
                // A collider whose body is inactive still takes part, but as a static one.
                if (body != null && (!body.Owner.ActiveInHierarchy)) body = null;
                c.AttachedBody = body;
                c.ComputeShape(out var center, out var half, out var radius);
                c.Bounds = new Aabb(center - half, center + half);
                // The slot still holds an earlier step's data, so every field has to be assigned;
                // a field added to Proxy needs its line here too.
                ref var p = ref _proxies[_proxyCount++];
                p.Collider = c;
                p.Body = body;
                p.Center = center;
                p.Half = half;
                p.Radius = radius;
                p.Sphere = c.IsSphere;
                p.Trigger = c.IsTrigger;
                p.Layer = c.Owner.Layer;
            }
        }
        finally
        {
            _colliders.EndWalk();
        }
    }

    /// <summary>Sort and sweep along the axis the colliders spread most on; pairs that overlap become trigger contacts or solid contacts.</summary>
    private void FindPairs()
    {
        _solidCount = 0;
        int n = _proxyCount;
        if (n < 2) return;
        int axis = SpreadAxis();
        for (int i = 0; i < n; i++)
        {
            _order[i] = i;
            // The key is the lower edge of the bounds on the chosen axis.
            _keys[i] = Get(_proxies[i].Center, axis) - Get(_proxies[i].Half, axis);
        }
        Array.Sort(_keys, _order, 0, n);
        for (int oi = 0; oi < n; oi++)
        {
            int i = _order[oi];
            float max = Get(_proxies[i].Center, axis) + Get(_proxies[i].Half, axis);
            // Lower edges ascend, so the first one beyond max ends the scan, and looking only
            // forward meets each pair once. With spans 0..2, 1..3 and 5..6, the first is paired
            // with the second and stops at 5.
            for (int oj = oi + 1; oj < n && _keys[oj] <= max; oj++) Consider(i, _order[oj]);
        }
    }

    /// <summary>
    /// Compares the variance of the centres, mean of squares minus squared mean: X values 0 and 4
    /// give 8 - 4 = 4. The choice affects how many candidates are swept, not which pairs pass,
    /// since Consider checks all three axes. Needs at least one proxy for the division.
    /// </summary>
    private int SpreadAxis()
    {
        Vector3 sum = Vector3.Zero, sq = Vector3.Zero;
        for (int i = 0; i < _proxyCount; i++)
        {
            var c = _proxies[i].Center;
            sum += c;
            sq += c * c;
        }
        var mean = sum / _proxyCount;
        var variance = sq / _proxyCount - mean * mean;
        return variance.X >= variance.Y && variance.X >= variance.Z ? 0 : variance.Y >= variance.Z ? 1 : 2;
    }

    private void Consider(int i, int j)
    {
        ref readonly var a = ref _proxies[i];
        ref readonly var b = ref _proxies[j];
        if (a.Body == null && b.Body == null) return;
        if (a.Body != null && a.Body == b.Body) return;
        if (!LayersCollide(a.Layer, b.Layer)) return;
        if (!BoundsOverlap(a.Center, a.Half, b.Center, b.Half)) return;
        if (a.Trigger || b.Trigger)
        {
            // Bounds of two spheres can overlap at the corners while the spheres are apart, so the
            // real shapes decide.
            if (!Penetration(a, a.Center, b, b.Center, out _, out _)) return;
            // Ordering by Id gives a pair the same key whichever way round the sweep met it.
            var (first, second) = a.Collider.Id < b.Collider.Id ? (a.Collider, b.Collider) : (b.Collider, a.Collider);
            _touchingNext[PairKey(first, second)] = (first, second);
            return;
        }
        bool dynamicA = a.Body is { IsDynamic: true };
        bool dynamicB = b.Body is { IsDynamic: true };
        // Nothing could be moved between kinematic or static sides; this comes after the trigger
        // branch so that kinematic bodies still report triggers.
        if (!dynamicA && !dynamicB) return;
        if (_solidCount == _solid.Length) Array.Resize(ref _solid, _solid.Length * 2);
        _solid[_solidCount++] = (i, j);
    }

    /// <summary>
    /// Separating one pair can drive a body into another, so the list is solved repeatedly, each
    /// pair seeing the corrections made so far, until a pass finds no penetration or the iterations
    /// run out.
    /// </summary>
    private void ResolveContacts(float dt)
    {
        if (_solidCount == 0) return;
        for (int iteration = 0; iteration < Math.Max(1, SolverIterations); iteration++)
        {
            bool any = false;
            for (int s = 0; s < _solidCount; s++)
            {
                ref readonly var a = ref _proxies[_solid[s].A];
                ref readonly var b = ref _proxies[_solid[s].B];
                var bodyA = a.Body is { IsDynamic: true } ? a.Body : null;
                var bodyB = b.Body is { IsDynamic: true } ? b.Body : null;
                var centerA = a.Center + (bodyA?.Correction ?? Vector3.Zero);
                var centerB = b.Center + (bodyB?.Correction ?? Vector3.Zero);
                if (!Penetration(a, centerA, b, centerB, out var normal, out var depth)) continue;
                float invA = bodyA?.InverseMass ?? 0f;
                float invB = bodyB?.InverseMass ?? 0f;
                float inv = invA + invB;
                if (inv <= 0f) continue;
                any = true;

                // The lighter body moves more: with masses 1 and 3 and depth 0.4, a moves 0.3 and
                // b 0.1. A static or kinematic side has inverse mass 0 and stays put.
                if (bodyA != null) bodyA.Correction += normal * (depth * invA / inv);
                if (bodyB != null) bodyB.Correction -= normal * (depth * invB / inv);

                // Inelastic: only the approaching part of the relative velocity goes.
                var va = bodyA?.Velocity ?? Vector3.Zero;
                var vb = bodyB?.Velocity ?? Vector3.Zero;
                float vn = Vector3.Dot(va - vb, normal);
                // The normal points from b to a, so a negative value means they are closing. A
                // body falling at 5 m/s onto a static floor has vn = -5 and ends with no vertical
                // speed.
                if (vn < 0f)
                {
                    float j = -vn / inv;
                    if (bodyA != null) bodyA.Velocity = va + normal * (j * invA);
                    if (bodyB != null) bodyB.Velocity = vb - normal * (j * invB);
                }

                float friction = (a.Collider.Friction + b.Collider.Friction) * 0.5f;
                // Counts as ground when the normal is within about 45 degrees of vertical; the
                // sign tells which of the two is on top.
                if (bodyA != null && normal.Y > 0.7f) Ground(bodyA, friction);
                if (bodyB != null && normal.Y < -0.7f) Ground(bodyB, friction);
            }
            if (!any) break;
        }

        float g = Gravity.Length();
        int n = _bodies.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var body = _bodies[i];
                if (body == null) continue;
                if (body.Correction != Vector3.Zero) body.Transform.Position += body.Correction;
                // Friction 0.6 under gravity 9.81 with a step of 0.02 s takes off about 0.12 m/s.
                if (body.IsGrounded && body.GroundFriction > 0f) ApplyFriction(body, body.GroundFriction * g * dt);
            }
        }
        finally
        {
            _bodies.EndWalk();
        }
    }

    private static void Ground(PhysicsBody body, float friction)
    {
        body.IsGrounded = true;
        // Keeping the largest value, not a sum, means repeated iterations and several ground
        // contacts don't multiply the friction.
        if (friction > body.GroundFriction) body.GroundFriction = friction;
    }

    // Sliding on the ground loses up to this much horizontal speed per step, never reversing it.
    private static void ApplyFriction(PhysicsBody body, float loss)
    {
        var v = body.Velocity;
        var flat = new Vector2(v.X, v.Z);
        float speed = flat.Length();
        if (speed <= 0f) return;
        // Speed 2 with loss 0.5 keeps 0.75 of the velocity; a loss of 3 clamps to 0.
        float kept = MathF.Max(0f, speed - loss) / speed;
        body.Velocity = new Vector3(v.X * kept, v.Y, v.Z * kept);
    }

    /// <summary>How deep a (at <paramref name="ca"/>) sits in b (at <paramref name="cb"/>); the normal points from b towards a.</summary>
    private static bool Penetration(in Proxy a, Vector3 ca, in Proxy b, Vector3 cb, out Vector3 normal, out float depth)
    {
        if (a.Sphere && b.Sphere) return SphereSphere(ca, a.Radius, cb, b.Radius, out normal, out depth);
        if (a.Sphere) return SphereBox(ca, a.Radius, cb, b.Half, out normal, out depth);
        if (b.Sphere)
        {
            // SphereBox takes the sphere first, so the sides are swapped and the normal is turned
            // back to point from b to a.
            bool hit = SphereBox(cb, b.Radius, ca, a.Half, out normal, out depth);
            normal = -normal;
            return hit;
        }
        return BoxBox(ca, a.Half, cb, b.Half, out normal, out depth);
    }

    private static bool SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb, out Vector3 normal, out float depth)
    {
        var d = ca - cb;
        float dist = d.Length();
        depth = ra + rb - dist;
        // Coinciding centres give no direction to divide out, so a is pushed straight up.
        normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        return depth > 0f;
    }

    private static bool SphereBox(Vector3 sphere, float radius, Vector3 box, Vector3 half, out Vector3 normal, out float depth)
    {
        var min = box - half;
        var max = box + half;
        var closest = Vector3.Clamp(sphere, min, max);
        var d = sphere - closest;
        float dist = d.Length();
        if (dist > 1e-6f)
        {
            depth = radius - dist;
            normal = d / dist;
            return depth > 0f;
        }
        // Centre inside the box: out through the nearest face.
        var local = sphere - box;
        var gap = half - Vector3.Abs(local);
        int axis = gap.X <= gap.Y && gap.X <= gap.Z ? 0 : gap.Y <= gap.Z ? 1 : 2;
        normal = Axis(axis, Get(local, axis) >= 0f ? 1f : -1f);
        // The centre must reach the face and then go one radius further. At x = 0.9 in a box of
        // half size 1, with radius 0.5, the gap is 0.1 and the depth 0.6, leaving the sphere at
        // 1.5, just touching.
        depth = Get(gap, axis) + radius;
        return true;
    }

    private static bool BoxBox(Vector3 ca, Vector3 ha, Vector3 cb, Vector3 hb, out Vector3 normal, out float depth)
    {
        var d = ca - cb;
        var overlap = ha + hb - Vector3.Abs(d);
        normal = default;
        depth = 0f;
        if (overlap.X <= 0f || overlap.Y <= 0f || overlap.Z <= 0f) return false;
        // Pushes out along the axis of least overlap, the shortest way apart. X must be strictly
        // smallest, so Y wins its ties and an even corner hit resolves vertically.
        int axis = overlap.X < overlap.Y && overlap.X < overlap.Z ? 0 : overlap.Y <= overlap.Z ? 1 : 2;
        normal = Axis(axis, Get(d, axis) >= 0f ? 1f : -1f);
        depth = Get(overlap, axis);
        if (axis == 1) return true;
        // A box sliding over flush ground tiles meets each next tile's side by a hair; when the top it
        // touches is that close to its bottom, it goes up onto it instead of being stopped at the seam.
        float rise = d.Y >= 0f ? (cb.Y + hb.Y) - (ca.Y - ha.Y) : (ca.Y + ha.Y) - (cb.Y - hb.Y);
        // For a box whose bottom is at 0.98 against a top at 1.00, rise is 0.02, so it is lifted
        // by 0.02 and its sideways velocity is left alone.
        if (rise <= StepHeight)
        {
            normal = new Vector3(0f, d.Y >= 0f ? 1f : -1f, 0f);
            depth = rise;
        }
        return true;
    }

    /// <summary>Ledges up to this high are stepped onto rather than blocking a box sideways.</summary>
    private const float StepHeight = 0.05f;

    /// <summary>
    /// Edges that merely touch pass here, but Penetration needs a depth above zero, so they make no
    /// contact.
    /// </summary>
    private static bool BoundsOverlap(Vector3 ca, Vector3 ha, Vector3 cb, Vector3 hb)
    {
        var d = Vector3.Abs(ca - cb);
        var reach = ha + hb;
        return d.X <= reach.X && d.Y <= reach.Y && d.Z <= reach.Z;
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static Vector3 Axis(int axis, float sign) => axis == 0 ? new(sign, 0f, 0f) : axis == 1 ? new(0f, sign, 0f) : new(0f, 0f, sign);
}
