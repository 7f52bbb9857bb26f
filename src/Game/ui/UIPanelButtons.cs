public class UIButton_OpenPanel : UIButton_PanelAction
{
    protected override void OnClick() => _targetPanel?.Show();
}

public class UIButton_ClosePanel : UIButton_PanelAction
{
    protected override void OnClick() => _targetPanel?.Hide();
}
