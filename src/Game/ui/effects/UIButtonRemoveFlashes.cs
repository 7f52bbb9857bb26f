using Quillfern.Framework.Core;
using Vesk.Engine.UI;
using Vesk.Game.Desktop;
using Vesk.Game.UI.Kit;

// The reduced-flashes button of the options: switches off floating texts, knock-backs and screen flashes.
// The setting it sets is the player's one reduced-flashes setting (kept with the other settings, which show
// it as "Reduced flashes"), so its caption says the same thing in the same words, and follows a change
// made in the settings while it is on screen.
public class UIButtonRemoveFlashes : QfBehaviour
{
    public const string CAPTION_OFF = "REDUCED FLASHES: OFF";
    public const string CAPTION_ON = "REDUCED FLASHES: ON";

    internal Text? _textCaption;
    internal KitButton? _kitButton;
    private Button? _btn;
    private bool? _shown;

    protected override void OnEnableFirstTime()
    {
        _btn = GetComponent<Button>();
        _btn?.OnClick.AddListener(OnClick);
    }

    protected override void OnEnableRuntime() => ShowState();

    protected override void OnUpdate() => ShowState();

    public void OnClick()
    {
        GameSettings.Get().Change(d => d.reducedFlashes = true);
        ShowState();
    }

    private void ShowState()
    {
        bool on = GameSettings.Get().Data.reducedFlashes;
        if (_shown == on) return;
        _shown = on;
        if (_textCaption != null) _textCaption.Value = on ? CAPTION_ON : CAPTION_OFF;
        if (_kitButton != null)
        {
            var style = on ? ButtonStyle.Primary : ButtonStyle.Info;
            if (_kitButton.Style != style) _kitButton.Style = style;
        }
    }
}
