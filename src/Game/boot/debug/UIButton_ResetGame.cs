using Quillfern.Framework.Core;
using Vesk.Engine.UI;
using Vesk.Game.Debug;
using Vesk.Game;

/// <summary>A hidden reset: the eleventh click (and every one after) empties the store and reloads "Game".</summary>
public sealed class UIButton_ResetGame : QfBehaviour
{
    public const int CLICKS_TO_RESET = 10;

    /// <summary>Clicks so far; never cleared.</summary>
    public int qty;

    // Sits on a button, or on a plain label that becomes a button without press feedback (a hidden reset).
    protected override void OnFirstFrame()
    {
        var button = Owner.GetComponent<Button>();
        if (button == null)
        {
            button = Owner.AddComponent<Button>();
            button.Feedback = PressFeedback.None;
        }
        button.OnClick.AddListener(OnClick);
    }

    public void OnClick()
    {
        qty++;
        if (qty <= CLICKS_TO_RESET) return;
        DebugResets.WipeInPlace(Engine);
        Engine.Scenes.Load(SceneNames.GAME);
    }
}
