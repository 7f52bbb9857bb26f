using System.Numerics;

namespace Vesk.Engine.Rendering;

/// <summary>
/// How a mesh is shaded. Materials are plain objects shared by reference: changing one changes every
/// renderer that uses it (give a renderer its own copy with <see cref="Clone"/> to flash one monster).
/// </summary>
public sealed class Material
{
    public Material() { }

    public Material(Vector4 color, Vector3 emissive = default, bool unlit = false)
    {
        Color = color;
        Emissive = emissive;
        Unlit = unlit;
    }

    public string Name { get; set; } = "Material";

    /// <summary>Base colour, RGBA 0..1; alpha below 1 draws the mesh blended, after the opaque ones.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Light the surface gives off by itself, RGB 0..1 and above; added after lighting.</summary>
    public Vector3 Emissive { get; set; }

    /// <summary>Colour as is, no light or shade (glows, sky, effects).</summary>
    public bool Unlit { get; set; }

    /// <summary>Multiplies the mesh's vertex colours when it has them.</summary>
    public bool UseVertexColors { get; set; } = true;

    public bool IsTransparent => Color.W < 0.999f;

    public Material Clone() => new(Color, Emissive, Unlit) { Name = Name, UseVertexColors = UseVertexColors };

    public static Vector4 Rgb(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Vector4 Hex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var s = hex.StartsWith('#') ? hex[1..] : hex;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out uint v))
            throw new FormatException($"\"{hex}\" is not a colour like #RRGGBB or #RRGGBBAA");
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return Rgb((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }
}
