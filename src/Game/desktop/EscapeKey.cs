using Vesk.Game.Monetization.Simulated;
using Vesk.Engine;
using Vesk.Engine.Input;
using Vesk.Engine.UI;

namespace Vesk.Game.Desktop;

/// <summary>
/// Esc (or the pad's B) closes the newest open pop-up (a full-screen ad over everything handles them
/// itself). With nothing open it does what the screen leads to: pauses a run, asks "Quit?" on the main
/// screen, and on the end screens goes on (the new rank's accept, else Play again). Start opens and closes
/// the pause menu.
/// </summary>
public sealed class EscapeKey : Behaviour
{
    internal readonly List<UIPanel> _popups = new();
    internal readonly List<Button> _continueButtons = new();
    internal UIPopUp_Pause? _pause;
    internal UIPanel? _quit;
    internal SceneObject? _runRoot;
    internal SceneObject? _mainRoot;
    private readonly List<UIPanel> _openOrder = new();

    protected override void OnFrame()
    {
        // Newest last: a pop-up joins when it is seen open and leaves when it is seen closed.
        for (int i = _openOrder.Count - 1; i >= 0; i--)
            if (_openOrder[i].IsDestroyPending || !_openOrder[i].Owner.ActiveInHierarchy) _openOrder.RemoveAt(i);
        foreach (var p in _popups)
            if (!p.IsDestroyPending && p.Owner.ActiveInHierarchy && !_openOrder.Contains(p)) _openOrder.Add(p);

        // A full-screen ad answers Esc itself (closed once it may be, else asked or left early).
        if (AdPlatform.FullScreenAdOn(Engine) != null) return;
        var input = Engine.Input;
        if (input.TryConsumePress(PadButton.Start))
        {
            if (_pause == null) return;
            if (_pause.Owner.ActiveInHierarchy) _pause.Hide();
            else if (_runRoot is { ActiveInHierarchy: true } && _openOrder.Count == 0) _pause.Show();
            return;
        }
        if (!input.TryConsumePress(Key.Escape) && !input.TryConsumePress(PadButton.B)) return;
        if (_openOrder.Count > 0)
        {
            var top = _openOrder[^1];
            _openOrder.RemoveAt(_openOrder.Count - 1);
            top.Hide();
            return;
        }
        if (_pause != null && _runRoot is { ActiveInHierarchy: true }) _pause.Show();
        else if (_quit != null && _mainRoot is { ActiveInHierarchy: true }) _quit.Show();
        else
        {
            foreach (var button in _continueButtons)
                if (KeyShortcut.CanPress(Engine, button))
                {
                    button.Click();
                    return;
                }
        }
    }
}
