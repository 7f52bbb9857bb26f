using Vesk.Engine;
using Vesk.Engine.UI;
using Vesk.Game.Desktop;

namespace Vesk.Game.Content;

/// <summary>
/// The pad's controls and focus ring: one of each for the process, kept across scene loads, so the boot's
/// notices, the game and the ad test screen all take the pad alike.
/// </summary>
internal static class PadObjects
{
    // Over everything, ads included: the focus may be on an ad's close button.
    public const int FocusSortOrder = 6000;

    public static PadControls Ensure(GameEngine engine)
    {
        if (engine.Find<PadControls>() is { IsDestroyPending: false } kept) return kept;
        var canvas = UiObjects.CreateCanvas(engine, "PadFocusCanvas", FocusSortOrder);
        canvas.Owner.KeepAcrossLoads();
        var pad = canvas.Owner.AddComponent<PadControls>();
        pad._ringCanvas = canvas;
        return pad;
    }
}
