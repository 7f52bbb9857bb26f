using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Animation;
using Vesk.Engine.Rendering;
using Vesk.Engine.Resources;

namespace Vesk.Game.Content.Art;

/// <summary>One piece of a model: a child object at a slash path ("Body", "Body/WingL") with its mesh, if any.</summary>
public sealed record ModelPart(string Path, Vector3 Position, Mesh? Mesh = null, Material? Material = null, Vector3 Euler = default)
{
    public Vector3 Scale { get; init; } = Vector3.One;
}

/// <summary>
/// What a model is made of, built once per template and shared by every copy: parts (parents before
/// children), where floating texts rise, the blob shadow, and the animation controller.
/// </summary>
public sealed class ModelDefinition
{
    public List<ModelPart> Parts { get; } = new();

    /// <summary>Local position of the <see cref="TextFloatPoint"/> child; none for props and weapons.</summary>
    public Vector3? TextPoint { get; set; }

    /// <summary>Radius of the ground shadow; 0 for none.</summary>
    public float ShadowRadius { get; set; }

    public ControllerDefinition? Controller { get; set; }

    /// <summary>What every renderer shows while the model flashes white on a hit.</summary>
    public Material? FlashMaterial { get; set; }

    public ModelDefinition Add(ModelPart part)
    {
        Parts.Add(part);
        return this;
    }
}

/// <summary>
/// A template that builds a model from a <see cref="ModelDefinition"/> made on first use, or ahead of it on a
/// worker (<see cref="Prepare"/>). The root is named after the model; meshes and
/// materials are shared by the copies so the backend draws look-alikes in one go.
/// </summary>
public sealed class ModelTemplate : ObjectTemplate<SceneObject>
{
    private readonly Lazy<ModelDefinition> _definition;
    private int _copies;

    public ModelTemplate(string name, Func<ModelDefinition> define) : base(name)
    {
        ArgumentNullException.ThrowIfNull(define);
        // A worker may build it ahead (see Prepare) while the main thread asks for it.
        _definition = new Lazy<ModelDefinition>(define, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>Builds the definition now, on the calling thread, unless it is built already.</summary>
    public void Prepare() => _ = _definition.Value;

    public ModelDefinition Definition => _definition.Value;

    protected override SceneObject Build(GameEngine engine, Transform? parent)
    {
        var def = _definition.Value;
        var root = engine.CreateObject(Name, parent);
        var byPath = new Dictionary<string, Transform>(StringComparer.Ordinal) { [""] = root.Transform };
        foreach (var part in def.Parts)
        {
            int slash = part.Path.LastIndexOf('/');
            string parentPath = slash < 0 ? "" : part.Path[..slash];
            if (!byPath.TryGetValue(parentPath, out var under))
                throw new InvalidOperationException($"model '{Name}': part '{part.Path}' comes before its parent '{parentPath}'");
            var obj = engine.CreateObject(slash < 0 ? part.Path : part.Path[(slash + 1)..], under);
            obj.Transform.LocalPosition = part.Position;
            obj.Transform.LocalEulerAngles = part.Euler;
            obj.Transform.LocalScale = part.Scale;
            if (part.Mesh != null)
            {
                var r = obj.AddComponent<MeshRenderer>();
                r.Mesh = part.Mesh;
                r.Material = part.Material ?? throw new InvalidOperationException($"model '{Name}': part '{part.Path}' has a mesh but no material");
            }
            byPath[part.Path] = obj.Transform;
        }
        if (def.TextPoint is { } tp)
        {
            var anchor = engine.CreateObject(nameof(TextFloatPoint), root.Transform);
            anchor.Transform.LocalPosition = tp;
            anchor.AddComponent<TextFloatPoint>();
        }
        if (def.ShadowRadius > 0f) root.AddComponent<BlobShadow>().Radius = def.ShadowRadius;
        if (def.FlashMaterial != null) root.AddComponent<CreatureLook>().FlashMaterial = def.FlashMaterial;
        if (def.Controller != null)
        {
            var animator = root.AddComponent<Animator>();
            animator.Controller = def.Controller;
            // Copies side by side must not bob in step: spread their idle phases evenly.
            if (animator.HasState(CreatureAnimation.STATE_IDLE))
                animator.Play(CreatureAnimation.STATE_IDLE, (_copies++ * 0.382f) % 1f);
        }
        return root;
    }
}
