/*
 * Clicking one of these buttons shows or hides the panel in _targetPanel; with none set, the click
 * does nothing.
 */
using Vesk.Game.UI;

public class UIButton_OpenPanel : APanelButton
{
    protected override void OnClick() => _targetPanel?.Show();
}

public class UIButton_ClosePanel : APanelButton
{
    protected override void OnClick() => _targetPanel?.Hide();
}
