using Vesk.Engine;
using Vesk.Engine.Input;
using Vesk.Engine.UI;

namespace Quillfern.Framework.Components;

/// <summary>
/// A one-line text entry built on the UI toolkit: a click focuses it, typed keys edit it while focused, and Enter,
/// Escape, a press elsewhere or hiding it ends the edit (<see cref="OnEndEdit"/>). Put it on an element with a
/// graphic so the pointer can reach it; <see cref="TextComponent"/> shows the text (with a caret while focused).
/// </summary>
public sealed class InputField : Behaviour, IPointerClickReceiver
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private string _text = "";

    public RectTransform RectTransform { get; private set; } = null!;

    public Text? TextComponent { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool IsFocused { get; private set; }

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    public string Text
    {
        get => _text;
        set
        {
            var clipped = Clip(value);
            if (clipped == _text) return;
            SetTextWithoutNotify(clipped);
            OnValueChanged.Invoke(Engine, this, _text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        _text = Clip(value);
        Refresh();
    }

    public void Focus()
    {
        if (IsFocused || !ControlSupport.CanInteract(this, Interactable)) return;
        IsFocused = true;
        Refresh();
    }

    public void EndEdit()
    {
        if (!IsFocused) return;
        IsFocused = false;
        Refresh();
        OnEndEdit.Invoke(Engine, this, _text);
    }

    void IPointerClickReceiver.OnPointerClick(in UiPointer pointer) => Focus();

    protected override void OnAttached() => RectTransform = ControlSupport.EnsureRect(Owner);

    protected override void OnFrame()
    {
        if (!IsFocused) return;
        var input = Engine.Input;
        if (input.WasPressedThisFrame(Key.Enter) || input.WasPressedThisFrame(Key.Escape)
            || (input.WasPressedThisFrame(MouseButton.Left) && !RectTransform.ContainsScreenPoint(input.PointerPosition)))
        {
            EndEdit();
            return;
        }
        var edited = _text;
        if (input.WasPressedThisFrame(Key.Backspace) && edited.Length > 0) edited = edited[..^1];
        bool shift = input.IsHeld(Key.LeftShift) || input.IsHeld(Key.RightShift);
        foreach (var key in AllKeys)
        {
            if (input.WasPressedThisFrame(key) && CharOf(key, shift) is char c) edited += c;
        }
        Text = edited;
    }

    // Leaving the screen mid-edit still hands the text over.
    protected override void OnDisabled() => EndEdit();

    private string Clip(string? value)
    {
        value ??= "";
        return CharacterLimit > 0 && value.Length > CharacterLimit ? value[..CharacterLimit] : value;
    }

    private void Refresh()
    {
        if (TextComponent != null && !TextComponent.IsDestroyed) TextComponent.Value = IsFocused ? _text + "|" : _text;
    }

    private static char? CharOf(Key key, bool shift) => key switch
    {
        >= Key.A and <= Key.Z => (char)((shift ? 'A' : 'a') + (key - Key.A)),
        >= Key.D0 and <= Key.D9 => (char)('0' + (key - Key.D0)),
        Key.Space => ' ',
        Key.Minus => shift ? '_' : '-',
        Key.Equals => shift ? '+' : '=',
        Key.Comma => ',',
        Key.Period => '.',
        Key.Slash => '/',
        _ => null,
    };
}
