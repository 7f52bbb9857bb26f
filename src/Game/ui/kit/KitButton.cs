using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.UI;

namespace Vesk.Game.UI.Kit;

public enum ButtonStyle
{
    /// <summary>Green: the one main action of a screen (Play, Play again).</summary>
    Primary,
    /// <summary>Yellow-orange: spends gold or shards (upgrades, draws).</summary>
    Spend,
    /// <summary>Blue: opens information (options, weapons, community).</summary>
    Info,
    /// <summary>Grey: not available now.</summary>
    Disabled,
    /// <summary>Red: closing, and the boss.</summary>
    Danger,
}

/// <summary>
/// The look of a kit button: a face over a darker base (depth), a gloss on the top half, an outlined
/// label. Changing <see cref="Style"/> recolours it; the button's press feedback scales the whole thing.
/// </summary>
public sealed class KitButton : Behaviour
{
    private ButtonStyle _style;

    public Button Button { get; internal set; } = null!;
    public Image Base { get; internal set; } = null!;
    public Image Face { get; internal set; } = null!;
    public Text? Label { get; internal set; }

    /// <summary>Where the caption, icon or price go (stretched over the face).</summary>
    public RectTransform Content { get; internal set; } = null!;

    public ButtonStyle Style
    {
        get => _style;
        set
        {
            _style = value;
            Apply();
        }
    }

    public static Vector4 FaceColor(ButtonStyle style) => style switch
    {
        ButtonStyle.Primary => UIPalette.Primary,
        ButtonStyle.Spend => UIPalette.Spend,
        ButtonStyle.Info => UIPalette.Info,
        ButtonStyle.Danger => UIPalette.Danger,
        _ => UIPalette.Disabled,
    };

    internal void Apply()
    {
        var face = FaceColor(_style);
        Face.Color = face;
        Base.Color = UIPalette.Shade(face, 0.62f);
    }
}
