
namespace Vesk.Engine.Particles;

/// <summary>
/// Runs every enabled particle system once a frame just before drawing;
/// the backend draws the systems it lists.
/// </summary>
public sealed class ParticleSimulation : IEngineSystem
{
    private readonly LiveList<ParticleSystem> _systems = new(LiveListKind.System);
    private uint _seed;

    internal ParticleSimulation(GameEngine engine) => _seed = (uint)engine.Random.Seed * 2654435761u + 1u;


    /// <summary>Enabled systems on active objects.</summary>
    public int Count => _systems.Count;

    /// <summary>Appends the enabled systems (in the order they were enabled) to <paramref name="results"/>; allocates nothing once the list is big enough.</summary>
    public void GetSystems(List<ParticleSystem> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        _systems.CopyTo(results);
    }

    public void Run(GameEngine engine, FrameSlot slot)
    {
        if (slot != FrameSlot.BeforeDraw) return;
        float dt = engine.Time.Delta;
        float real = engine.Time.UnscaledDelta;
        // With nothing drawing, sizes and colours wait for whoever reads the particles.
        bool looks = engine.Presenter != null;
        int n = _systems.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var ps = _systems[i];
                if (ps == null || !ps.IsActiveAndEnabled) continue;
                try { ps.Simulate(dt, real, looks); }
                catch (Exception ex) { engine.Log.Error($"[ParticleSystem] simulation failed on '{ps.Owner.Transform.Path}': {ex}", ps.Owner); }
            }
        }
        finally
        {
            _systems.EndWalk();
        }
    }

    internal void Track(ParticleSystem ps) => _systems.Add(ps);

    internal void Untrack(ParticleSystem ps) => _systems.Remove(ps);

    internal uint NextSeed()
    {
        _seed += 0x9E3779B9u;
        uint z = _seed;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        z ^= z >> 16;
        return z == 0 ? 1u : z;
    }
}
