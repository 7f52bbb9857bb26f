using Vesk.Engine;
using Vesk.Engine.UI;

namespace Vesk.Game.Content;

/// <summary>Names the dragon on its health bar once its look has been drawn.</summary>
public sealed class BossNameLabel : Behaviour
{
    internal Text? _text;
    internal BossSkins? _skins;

    protected override void OnFrame()
    {
        if (_text == null || _skins == null || _skins.IsDestroyed || _skins.SkinID == null) return;
        _text.Value = _skins.DisplayName;
        Enabled = false;
    }
}
