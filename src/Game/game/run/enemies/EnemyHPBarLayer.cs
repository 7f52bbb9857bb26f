using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Rendering;
using Vesk.Engine.UI;

namespace Vesk.Game.Run;

// The screen canvas the enemies' health bars are drawn on, under the HUD.
public class EnemyHPBarLayer : Behaviour
{
    internal Canvas? _canvas;
    internal Camera? _camera;

    public Transform BarParent => (_canvas ?? throw new InvalidOperationException("[EnemyHPBarLayer] No canvas")).Transform;

    public static EnemyHPBarLayer? Find(GameEngine engine) => engine.Find<EnemyHPBarLayer>();

    /// <summary>
    /// The canvas point over <paramref name="world"/>, bottom-left origin, and its depth in front of the camera;
    /// false when it is behind the camera.
    /// </summary>
    public bool TryPlace(Vector3 world, out Vector2 canvasPoint, out float depth)
    {
        canvasPoint = default;
        depth = 0f;
        var cam = _camera;
        if (cam == null || _canvas == null || !cam.IsActiveAndEnabled) return false;
        var screen = cam.WorldToScreenPoint(world);
        if (screen.Z <= 0f) return false;
        depth = screen.Z;
        canvasPoint = _canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
        return true;
    }
}
