using Vesk.Engine.UI;

namespace Vesk.Game.Desktop;

/// <summary>
/// Esc on the main screen asks before the game closes: "Quit?", with Quit and Stay. Nothing is lost either
/// way: every change is stored when it happens.
/// </summary>
public sealed class UIPopUp_Quit : UIPanel
{
    public const string TITLE = "QUIT?";

    internal Button? _btnQuit;
    internal Button? _btnStay;
    private bool _wired;

    protected override void BeforeShow()
    {
        if (_wired) return;
        _wired = true;
        _btnQuit?.OnClick.AddListener(Engine.Application.Quit);
        _btnStay?.OnClick.AddListener(Hide);
    }
}
