using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.Resources;

namespace Vesk.Game.Monetization.Simulated;

/// <summary>What the ads did this process: the headless report prints it.</summary>
public sealed class AdCounters
{
    private int _loadsRequested, _loadsFailed, _showsRequested, _shown, _showsFailed;

    public int LoadsRequested => Volatile.Read(ref _loadsRequested);
    public int LoadsFailed => Volatile.Read(ref _loadsFailed);
    public int ShowsRequested => Volatile.Read(ref _showsRequested);
    public int Shown => Volatile.Read(ref _shown);
    public int ShowsFailed => Volatile.Read(ref _showsFailed);

    internal void LoadRequested() => Interlocked.Increment(ref _loadsRequested);
    internal void LoadFailed() => Interlocked.Increment(ref _loadsFailed);
    internal void ShowRequested() => Interlocked.Increment(ref _showsRequested);
    internal void ShowSucceeded() => Interlocked.Increment(ref _shown);
    internal void ShowFailed() => Interlocked.Increment(ref _showsFailed);
}

/// <summary>
/// The two simulated ad networks of this process, their worker, their settings and the overlay that draws
/// their ads. Installed by the game's entry; a test installs one with a <see cref="SteppedAdScheduler"/>.
/// </summary>
public sealed class AdPlatform : IDisposable
{
    private static AdPlatform? _current;

    static AdPlatform() => QfRuntime.RegisterReset(() =>
    {
        var old = _current;
        _current = null;
        old?.Dispose();
    });

    public AdPlatform(GameEngine engine, AdSettings settings, IAdScheduler scheduler)
    {
        Engine = engine ?? throw new ArgumentNullException(nameof(engine));
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        Scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));
        int gameSeed = engine.Random.Seed == 0 ? 7919 : engine.Random.Seed; // not drawn: the game's own sequence stays as it is
        UnitNet = new UnitNetSdk(this, settings.unitNet, Seed(settings.unitNet.seed, gameSeed));
        PlacementNet = new PlacementNetSdk(this, settings.placementNet, Seed(settings.placementNet.seed, gameSeed ^ 0x5bd1e995));
    }

    /// <summary>The installed platform, or none (the ads manager then has nothing to show).</summary>
    public static AdPlatform? Current => _current;

    public static void Install(AdPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        if (ReferenceEquals(_current, platform)) return;
        var old = _current;
        _current = platform;
        old?.Dispose();
    }

    /// <summary>The shipped settings file (with <paramref name="overrides"/> applied), on a worker thread unless <paramref name="scheduler"/> says where.</summary>
    public static AdPlatform CreateDefault(GameEngine engine, string? overrides = null, IAdScheduler? scheduler = null)
    {
        var text = engine.Resources.Load<TextAsset>(AdSettings.ResourceName)?.Text;
        if (text == null) engine.Log.Warning($"[Ads] {AdSettings.FileLocation} is missing; the ad networks run with their default settings");
        var settings = AdSettings.Parse(text, engine.Log);
        if (!string.IsNullOrEmpty(overrides))
        {
            settings.ApplyOverrides(overrides);
            settings.Mend(engine.Log);
        }
        return new AdPlatform(engine, settings, scheduler ?? new ThreadedAdScheduler(engine.Log));
    }

    public GameEngine Engine { get; }
    public AdSettings Settings { get; }
    public IAdScheduler Scheduler { get; }
    public UnitNetSdk UnitNet { get; }
    public PlacementNetSdk PlacementNet { get; }
    public AdCounters Counters { get; } = new();

    private AdOverlay? _overlay;

    /// <summary>The kept overlay that draws banners and full-screen ads; made on first use (main thread).</summary>
    public AdOverlay Overlay
    {
        get
        {
            if (_overlay == null || _overlay.IsDestroyed) _overlay = AdOverlay.Create(this);
            return _overlay;
        }
    }

    internal bool HasOverlay => _overlay is { IsDestroyed: false };

    /// <summary>
    /// The installed platform's full-screen ad on <paramref name="engine"/>, if one is up. Asked every frame by
    /// the keys and the bot, so it never makes the overlay or searches the scenes.
    /// </summary>
    public static AdOverlay? FullScreenAdOn(GameEngine engine) =>
        Current is { HasOverlay: true } ads && ReferenceEquals(ads.Engine, engine)
        && ads.Overlay is { IsActiveAndEnabled: true, IsShowingFullScreen: true } overlay ? overlay : null;

    /// <summary>Says what leaving the next rewarded video loses, for the ask on Esc ("You will not be revived").</summary>
    public static void SetRewardAtStake(string loss)
    {
        if (Current != null) Current.Overlay.RewardAtStake = loss;
    }

    /// <summary>Hands <paramref name="action"/> to the main thread (the frame's queue).</summary>
    internal void ToMain(Action action) => Engine.MainThread.Post(action);

    public void Dispose() => Scheduler.Dispose();

    private static Random Seed(int seed, int fallback) => new(seed != 0 ? seed : fallback);
}
