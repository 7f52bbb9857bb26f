using System.Numerics;
using Quillfern.Framework.Core;
using Quillfern.Framework.Events;
using Vesk.Engine;
using Vesk.Engine.UI;

namespace Qf.Monetization;

/// <summary>
/// The boot's splash: on screen from the boot scene's first frame, kept across scene loads, removed when
/// <see cref="doHide"/> is invoked (the global set-up does it once "Game" is on its way). If the start fails
/// it stays and shows why. Its look is built by the boot scene.
/// </summary>
public sealed class QfSplashScreen : QfMonoSingleton<QfSplashScreen>
{
    /// <summary>Turns of the loading mark per real second.</summary>
    public const float MarkTurnsPerSecond = 0.8f;

    public static readonly EngineEvent doHide = new();

    // Set by the scene.
    internal RectTransform? _loadingMark;
    internal SceneObject? _goLoading;
    internal SceneObject? _goMessage;
    internal Text? _textMessage;

    static QfSplashScreen() => QfRuntime.RegisterReset(doHide.RemoveAllListeners);

    /// <summary>Why the game could not start, for the player; null while loading.</summary>
    public string? ErrorMessage { get; private set; }

    protected override void OnFirstFrame()
    {
        Owner.KeepAcrossLoads();
        doHide.AddListener(Hide);
    }

    // Real time: the mark keeps turning whatever the game's time scale.
    protected override void OnUpdate()
    {
        if (_loadingMark == null || ErrorMessage != null) return;
        float angle = (float)(Engine.Time.RealTime * MarkTurnsPerSecond % 1.0) * MathF.Tau;
        _loadingMark.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle); // clockwise, as the arc fills
    }

    // Destroyed some other way (a host tearing down), it must not stay on the shared event.
    protected override void DoOnDestroyed() => doHide.RemoveListener(Hide);

    public void Hide()
    {
        doHide.RemoveAllListeners();
        Owner.Destroy();
    }

    /// <summary>Stops the loading mark and shows <paramref name="message"/> in its place.</summary>
    public void ShowError(string message)
    {
        ArgumentException.ThrowIfNullOrEmpty(message);
        ErrorMessage = message;
        _goLoading?.SetActive(false);
        if (_textMessage != null) _textMessage.Value = message;
        _goMessage?.SetActive(true);
    }
}
