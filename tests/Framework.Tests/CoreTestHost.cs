using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Hosting;

namespace Vesk.Tests.Framework;

/// <summary>Tests that touch the framework's statics run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticsCollection
{
    public const string Name = "Framework statics";
}

/// <summary>
/// A headless engine attached to the framework, with the statics reset before and after. Scenes are built
/// from lambdas; <see cref="Load"/> registers and loads one at once.
/// </summary>
public sealed class CoreTestHost : IDisposable
{
    public CoreTestHost()
    {
        QfRuntime.ResetStatics();
        Host = new HeadlessHost(new GameEngine(seed: 1));
        QfRuntime.Attach(Engine);
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;

    public IEnumerable<string> Errors => Engine.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    /// <summary>Registers <paramref name="name"/> with <paramref name="build"/> (once) and loads it now.</summary>
    public Scene Load(string name, Action<Scene>? build = null)
    {
        if (!Engine.Scenes.IsRegistered(name)) Engine.Scenes.Register(name, build ?? (_ => { }));
        Engine.Scenes.LoadNow(name);
        return Engine.Scenes.ActiveScene;
    }

    public void Dispose() => QfRuntime.ResetStatics();
}
