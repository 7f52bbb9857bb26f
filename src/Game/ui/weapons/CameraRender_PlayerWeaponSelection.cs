using Quillfern.Framework.Core;
using Vesk.Engine.Rendering;

// The camera of the weapons pop-up's hero view: films the hero into a 512² texture, only while the
// pop-up is open. The view is at most 360 pixels wide in the 720-wide picture, so 512 keeps it sharp;
// a software GL pays for every texel it clears and fills, and keeps them (with depth) in the game's memory. The texture is made when the camera is created, so the pop-up finds it whatever order
// the first frames run in, and released when the camera goes.
public class CameraRender_PlayerWeaponSelection : QfMonoSingleton<CameraRender_PlayerWeaponSelection>
{
    public const int VIEW_SIZE = 512;

    internal Camera? _cameraRender;
    public RenderTexture? renderTexture;
    private bool _wantActive;

    public bool IsCameraActive => _cameraRender != null && _cameraRender.Owner.ActiveSelf;

    protected override void OnCreated() => EnsureTexture();

    protected override void OnFirstFrame()
    {
        EnsureTexture();
        // Off until the pop-up asks, unless it already has this frame.
        if (_cameraRender != null && !_wantActive) _cameraRender.Owner.SetActive(false);
    }

    /// <summary>The hero view's texture, made now if the creation hook has not run yet.</summary>
    public RenderTexture EnsureTexture()
    {
        if (renderTexture == null || renderTexture.IsReleased)
            renderTexture = new RenderTexture(VIEW_SIZE, VIEW_SIZE, depthBuffer: true, name: "HeroView");
        if (_cameraRender != null) _cameraRender.TargetTexture = renderTexture;
        return renderTexture;
    }

    public void SetCameraActive(bool active)
    {
        _wantActive = active;
        if (_cameraRender != null && !_cameraRender.IsDestroyed) _cameraRender.Owner.SetActive(active);
    }

    protected override void DoOnDestroyed()
    {
        if (_cameraRender != null && !_cameraRender.IsDestroyed) _cameraRender.TargetTexture = null;
        renderTexture?.Release();
    }
}
