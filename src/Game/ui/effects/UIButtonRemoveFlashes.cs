using Quillfern.Framework.Core;
using Vesk.Engine.UI;
using Vesk.Game.UI.Kit;

// The "fewer flashes" button: switches off floating texts, knock-backs and screen flashes for this session.
// Its caption says which way it stands, so the player sees the switch took.
public class UIButtonRemoveFlashes : QfBehaviour
{
    public const string CAPTION_ON = "FEWER FLASHES";
    public const string CAPTION_DONE = "FLASHES OFF";

    internal Text? _textCaption;
    internal KitButton? _kitButton;
    private Button? _btn;

    protected override void OnEnableFirstTime()
    {
        _btn = GetComponent<Button>();
        _btn?.OnClick.AddListener(OnClick);
    }

    protected override void OnEnableRuntime() => ShowState();

    public void OnClick()
    {
        GameConfigs.NO_CRAZY_FLASHES = true;
        ShowState();
    }

    private void ShowState()
    {
        bool off = GameConfigs.NO_CRAZY_FLASHES;
        if (_textCaption != null) _textCaption.Value = off ? CAPTION_DONE : CAPTION_ON;
        if (_kitButton != null)
        {
            var style = off ? ButtonStyle.Disabled : ButtonStyle.Info;
            if (_kitButton.Style != style) _kitButton.Style = style;
        }
    }
}
