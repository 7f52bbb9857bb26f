using System.Numerics;
using Quillfern.Framework.Core;
using Quillfern.Framework.Events;
using Vesk.Engine;
using Vesk.Engine.Input;
using Vesk.Engine.UI;
using Vesk.Game.Progression;

// The timing wheel of a boss attack: 13 sections fanned under a pointer that swings in real time, so it
// keeps moving while the world is slowed to almost nothing. One tap resolves it.
public partial class UIWheelAction : QfMonoSingleton<UIWheelAction>
{
    public const int TOTAL_SECTIONS = 13;
    public const float FADE_IN_SECONDS = 0.15f;
    public const float FADE_OUT_DELAY = 1.5f;
    public const float FADE_OUT_SECONDS = 0.1f;

    // Shown at the first wheel of the process only; not stored.
    public static bool tutorialWasShown;

    public static readonly CustomEventT<ETapActionResult> onActionDone = new();

    static UIWheelAction() => QfRuntime.RegisterReset(() =>
    {
        tutorialWasShown = false;
        onActionDone.RemoveAllListeners();
    });

    internal float _initialSectionAngle;
    internal float _sectionSeparationAngle = 4.6f;
    internal Vector4 _colorFail;
    internal Vector4 _colorHit;
    internal Vector4 _colorCritical;
    internal Transform? _parentSections;
    internal float _pointerSpeed = 90f;
    internal float _pointerMinAngle;
    internal float _pointerMaxAngle;
    internal RectTransform? _pointerPivotRT;
    internal Text? _textNotif_Hit;
    internal Text? _textNotif_Critical;
    internal Text? _textNotif_Miss;
    internal CanvasGroup? _canvasGroup;
    internal SceneObject? _panelTutorial;

    // Catches the tap while a wheel waits, so it does not also press what lies under it; off otherwise, so
    // the hidden wheel never swallows presses meant for the attack area.
    internal Image? _tapBlocker;

    private int _pointerDirection = 1;
    private bool _doingAction;
    private readonly List<Image> _imageSections = new();
    private int[] _selectedConfig = new int[TOTAL_SECTIONS];
    private int _criticalIndex = -1;
    private Text? _currentNotifText;

    public bool IsDoingAction => _doingAction;
    public IReadOnlyList<Image> ImageSections => _imageSections;
    public IReadOnlyList<int> SelectedConfig => _selectedConfig;
    public int PointerDirection => _pointerDirection;

    /// <summary>The pointer's local z rotation in 0..360.</summary>
    public float PointerAngle
    {
        get => _pointerPivotRT?.Transform.LocalEulerAngles.Z ?? 0f;
        set
        {
            if (_pointerPivotRT == null) return;
            var e = _pointerPivotRT.Transform.LocalEulerAngles;
            _pointerPivotRT.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, value);
        }
    }

    protected override void CustomInitialize()
    {
        canTick = false;
        _doingAction = false;
        if (_canvasGroup != null) _canvasGroup.Alpha = 0f;
        SetBlocking(false);

        CollectSections();

        _textNotif_Hit?.Owner.SetActive(false);
        _textNotif_Critical?.Owner.SetActive(false);
        _textNotif_Miss?.Owner.SetActive(false);
        _currentNotifText = _textNotif_Hit;
        _panelTutorial?.SetActive(false);
    }

    // The images right under the sections parent, in hierarchy order: the bars (their marks and bands are
    // their own children).
    private void CollectSections()
    {
        _imageSections.Clear();
        if (_parentSections != null)
        {
            var children = _parentSections.Children;
            for (int i = 0; i < children.Count; i++)
                if (children[i].Owner.GetComponent<Image>() is { } image) _imageSections.Add(image);
        }
        if (_imageSections.Count != TOTAL_SECTIONS)
            Engine.Log.Error($"[UIWheelAction] {_imageSections.Count} section images under the sections parent; the wheel needs {TOTAL_SECTIONS}.", Owner);
    }

    public void StartAction()
    {
        if (_imageSections.Count == 0) CollectSections();
        if (!tutorialWasShown)
        {
            _panelTutorial?.SetActive(true);
            tutorialWasShown = true;
        }

        if (_canvasGroup != null)
        {
            Engine.Tweens.Kill(_canvasGroup);
            Engine.Tweens.Fade(_canvasGroup, 1f, FADE_IN_SECONDS).SetRealTime();
        }

        _doingAction = true;
        canTick = true;
        SetBlocking(true);

        int difficulty = StageManager.Require().GetDifficultyForStage();
        _selectedConfig = difficulty switch
        {
            DifficultyBag.EASY => SkillCheckConfigs.GetEasy(),
            DifficultyBag.MEDIUM => SkillCheckConfigs.GetMedium(),
            DifficultyBag.HARD => SkillCheckConfigs.GetHard(),
            _ => _selectedConfig,
        };
        PaintSections();
        _criticalIndex = -1;
    }

    /// <summary>Stops the wheel's tick for good (the hero died).</summary>
    public void EndActions() => canTick = false;

    protected override void OnUpdate()
    {
        // Under the pause menu the pointer stands and no tap reaches the wheel.
        if (!_doingAction || Engine.Time.Paused) return;

        float angle = PointerAngle + _pointerSpeed * _pointerDirection * Engine.Time.UnscaledDelta;
        PointerAngle = angle;
        angle = PointerAngle;
        if (_pointerDirection > 0 && angle >= _pointerMaxAngle) _pointerDirection = -1;
        else if (_pointerDirection < 0 && angle <= _pointerMinAngle) _pointerDirection = 1;

        if (TappedThisFrame()) ActionTapped();

        // The automatic tap only when no manual one resolved this wheel already.
        if (_doingAction && CheatsAutoPlay && CurrentPointingResult() != ETapActionResult.MISS) ActionTapped();
    }

    private bool TappedThisFrame()
    {
        var input = Engine.Input;
        if (input.WasPressedThisFrame(MouseButton.Left)) return true;
        // Space taps too, but only a press made while the wheel turns: one held from before is not a tap.
        if (input.TryConsumePress(Key.Space) || input.TryConsumePress(PadButton.A)) return true;
        return input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began;
    }

    public void ActionTapped()
    {
        // One resolution per wheel, however many taps reach it.
        if (!_doingAction) return;

        _panelTutorial?.SetActive(false);
        _currentNotifText?.Owner.SetActive(false);

        if (_canvasGroup != null)
        {
            Engine.Tweens.Kill(_canvasGroup);
            Engine.Tweens.Fade(_canvasGroup, 0f, FADE_OUT_SECONDS).SetDelay(FADE_OUT_DELAY).OnComplete(() =>
            {
                if (_currentNotifText != null && !_currentNotifText.IsDestroyed) _currentNotifText.Owner.SetActive(false);
            });
        }

        _doingAction = false;
        SetBlocking(false);

        var result = CurrentPointingResult();
        onActionDone.Dispatch(result);
        _currentNotifText = result switch
        {
            ETapActionResult.HIT => _textNotif_Hit,
            ETapActionResult.CRITICAL => _textNotif_Critical,
            _ => _textNotif_Miss,
        };
        if (!GameConfigs.NO_CRAZY_FLASHES) _currentNotifText?.Owner.SetActive(true);
    }

    private void SetBlocking(bool on)
    {
        if (_canvasGroup != null) _canvasGroup.BlocksRaycasts = on;
        if (_tapBlocker != null && !_tapBlocker.IsDestroyed) _tapBlocker.Owner.SetActive(on);
    }
}
