using System.Numerics;
using Vesk.Engine.Rendering;

namespace Vesk.Engine.UI;

/// <summary>
/// A picture for an image: part of a texture, or a named picture the backend draws itself (icons made in
/// code). <see cref="Name"/> is for logs and for the backend's procedural pictures.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, Texture? texture, UiRect source)
    {
        Name = name;
        Texture = texture;
        Source = source;
    }

    public string Name { get; }

    /// <summary>Null for a procedural sprite.</summary>
    public Texture? Texture { get; }

    /// <summary>Texture pixels (x, y = top-left, rows down); for a procedural sprite 0..1 of its picture.</summary>
    public UiRect Source { get; }

    public bool IsProcedural => Texture == null;

    /// <summary>Aspect of the source rectangle (width / height).</summary>
    public float Aspect => Source.Height > 0f ? Source.Width / Source.Height : 1f;

    public static Sprite FromTexture(Texture texture, UiRect? source = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var rect = source ?? new UiRect(0f, 0f, texture.Width, texture.Height);
        if (rect.Width <= 0f || rect.Height <= 0f || rect.X < 0f || rect.Y < 0f || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(source), rect, $"sprite rectangle must lie inside {texture}");
        return new Sprite(name ?? texture.Name, texture, rect);
    }

    /// <summary>A picture the backend draws by name.</summary>
    public static Sprite Procedural(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        return new Sprite(name, null, new UiRect(0f, 0f, 1f, 1f));
    }

    /// <summary>UV rectangle 0..1 of the texture (x, y = top-left), for drawing.</summary>
    public Vector4 Uv => Texture == null
        ? new Vector4(0f, 0f, 1f, 1f)
        : new Vector4(Source.X / Texture.Width, Source.Y / Texture.Height, Source.Width / Texture.Width, Source.Height / Texture.Height);

    public override string ToString() => Name;
}
