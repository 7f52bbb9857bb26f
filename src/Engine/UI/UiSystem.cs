using Vesk.Engine.Input;

namespace Vesk.Engine.UI;

/// <summary>
/// The engine's UI: keeps the canvases in sort order, routes the pointer right after input is read and
/// lays out and lists what to draw just before drawing. Nothing here reads
/// scaled time, so the UI keeps working at time scale 0.
/// </summary>
public sealed partial class UiSystem : IEngineSystem
{
    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Selectable> _selectables = new();
    private ITextMeasurer _measurer = AverageGlyphMeasurer.Instance;
    private int _registrations;
    private bool _listsStale;

    internal UiSystem(GameEngine engine)
    {
        _engine = engine;
        Focus = new UiFocus(this);
    }

    /// <summary>The pad's focus among the elements a click reaches.</summary>
    public UiFocus Focus { get; }

    internal IReadOnlyList<Selectable> Selectables => _selectables;


    /// <summary>Measures text for layout; the backend installs one that knows its fonts.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _measurer;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(_measurer, value)) return;
            _measurer = value;
            MeasurerVersion++;
        }
    }

    internal int MeasurerVersion { get; private set; }

    /// <summary>Every canvas, lowest sort order first (the order they draw in).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    public void Run(GameEngine engine, FrameSlot slot)
    {
        if (slot == FrameSlot.AfterInput)
        {
            RoutePointers();
            float dt = engine.Time.UnscaledDelta;
            for (int i = 0; i < _selectables.Count; i++)
                if (_selectables[i].IsActiveAndEnabled) _selectables[i].Animate(dt);
        }
        else if (slot == FrameSlot.BeforeDraw)
        {
            if (engine.Presenter != null) RebuildAll(drawLists: true);
            else
            {
                // Nothing draws this frame, so the walk waits until something needs its results: a hit
                // test (the lists are then as fresh as a drawn frame's), a press, a read of a draw list.
                // Every rectangle read through its element is brought up to date by the element itself.
                _listsStale = true;
                for (int i = 0; i < _canvases.Count; i++) _canvases[i].ItemsCurrent = false;
            }
        }
    }

    /// <summary>Lays out every canvas and rebuilds its draw and hit lists.</summary>
    public void RebuildAll() => RebuildAll(drawLists: true);

    private void RebuildAll(bool drawLists)
    {
        _listsStale = false;
        for (int i = 0; i < _canvases.Count; i++) UiBuilder.Build(_canvases[i], drawLists);
    }

    // The hit lists of the last walk, brought up to date first when a frame went by undrawn.
    private void EnsureHitLists()
    {
        if (_listsStale) RebuildAll(drawLists: false);
    }

    internal void Register(Canvas canvas)
    {
        canvas.Registration = _registrations++;
        _canvases.Add(canvas);
        SortCanvases();
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void SortCanvases()
    {
        // Insertion sort: few canvases, stable by registration.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.Registration < b.Registration);

    internal void Track(Selectable s) => _selectables.Add(s);

    internal void Untrack(Selectable s) => _selectables.Remove(s);

    private InputState Input => _engine.Input;
}
