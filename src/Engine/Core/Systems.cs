namespace Vesk.Engine;

/// <summary>Where a frame system runs inside the frame; see the order at the top of GameEngine.</summary>
public enum FrameSlot
{
    /// <summary>After the main-thread queue and input are applied (UI pointer routing).</summary>
    AfterInput,
    /// <summary>Once per physics step, after the behaviours' step hooks (integration, trigger contacts).</summary>
    PhysicsStep,
    /// <summary>After routines resumed.</summary>
    Tweens,
    /// <summary>After tweens (animation controllers, clip events).</summary>
    Animation,
    /// <summary>After the after-frame hooks, just before drawing (particles, layout).</summary>
    BeforeDraw,
    /// <summary>After destroys and the scene load at the end of the frame.</summary>
    EndOfFrame,
}

/// <summary>A module that plugs into the frame at one or more slots without touching the loop.</summary>
public interface IEngineSystem
{
    void Run(GameEngine engine, FrameSlot slot);
}

/// <summary>Draws the frame; the desktop backend sets one, headless runs go without.</summary>
public interface IFramePresenter
{
    void Present(GameEngine engine);
}

/// <summary>The fixed portrait picture the game draws into; pointer positions are in its pixels, origin top-left, y down.</summary>
public sealed class ScreenInfo
{
    private int _width = 1080;
    private int _height = 1920;

    public int Width
    {
        get => _width;
        set => _width = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public int Height
    {
        get => _height;
        set => _height = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }
}
