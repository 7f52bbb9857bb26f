namespace Vesk.Engine.Resources;

/// <summary>Any template, whatever it returns: for code that only needs the built object.</summary>
public abstract class ObjectTemplate
{
    protected ObjectTemplate(string name) => Name = name ?? throw new ArgumentNullException(nameof(name));

    public string Name { get; }

    /// <summary>Builds a fresh hierarchy and returns its root object.</summary>
    public abstract SceneObject InstantiateObject(GameEngine engine, Transform? parent = null);

    public override string ToString() => Name;
}

/// <summary>
/// A typed builder of a hierarchy. Behaviour hooks are held back while it builds, so the builder can set
/// fields after AddComponent; they run in creation order once the whole hierarchy exists.
/// T is the root <see cref="SceneObject"/> or a component on the hierarchy.
/// </summary>
public class ObjectTemplate<T> : ObjectTemplate where T : class
{
    private readonly Func<GameEngine, Transform?, T>? _build;

    public ObjectTemplate(string name, Func<GameEngine, Transform?, T> build) : base(name) =>
        _build = build ?? throw new ArgumentNullException(nameof(build));

    /// <summary>For subclasses that override <see cref="Build"/>.</summary>
    protected ObjectTemplate(string name) : base(name) { }

    /// <summary>Creates the hierarchy under <paramref name="parent"/> (create its root with engine.CreateObject(name, parent)).</summary>
    protected virtual T Build(GameEngine engine, Transform? parent) =>
        _build != null ? _build(engine, parent) : throw new InvalidOperationException($"template '{Name}' has no builder");

    public T Instantiate(GameEngine engine, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        using (engine.HoldHooks())
        {
            var result = Build(engine, parent) ?? throw new InvalidOperationException($"template '{Name}' built nothing");
            return result;
        }
    }

    public override SceneObject InstantiateObject(GameEngine engine, Transform? parent = null) => Instantiate(engine, parent) switch
    {
        SceneObject obj => obj,
        Component c => c.Owner,
        var other => throw new InvalidOperationException($"template '{Name}' returns {other.GetType().Name}, which is not a scene object or component"),
    };
}
