/*
 * Describes one place's light as init-only values, whose defaults stand for whatever a look leaves
 * unset. Apply writes them into the engine's shared render settings, then to the cameras and
 * directional lights the renderer lists at that moment. The lane colours are not applied here;
 * StageBackgroundMaker reads them when it tints the lane.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Rendering;

namespace Vesk.Game.Run;

// The light of a place: sky, fog, ambient and sun, and the lane colours it falls back on.
public sealed record StageLook
{
    public Vector4 Sky { get; init; } = new(0.55f, 0.78f, 0.98f, 1f);
    public Vector3 Fog { get; init; } = new(0.75f, 0.88f, 1f);
    public float FogStart { get; init; } = 30f;
    public float FogEnd { get; init; } = 62f;
    public Vector3 AmbientSky { get; init; } = new(0.56f, 0.62f, 0.74f);
    public Vector3 AmbientGround { get; init; } = new(0.42f, 0.38f, 0.3f);
    public Vector3 Sun { get; init; } = new(1f, 0.95f, 0.86f);
    public float SunIntensity { get; init; } = 1f;
    public Vector4 LaneA { get; init; } = new(0.85f, 0.8f, 0.62f, 1f);
    public Vector4 LaneB { get; init; } = new(0.75f, 0.7f, 0.52f, 1f);

    /// <summary>Height of the lane's top surface, where shadows fall.</summary>
    public const float GROUND_HEIGHT = 0.225f;

    public void Apply(GameEngine engine)
    {
        var render = engine.Render;
        var s = render.Settings;
        s.FogColor = Fog;
        s.FogStart = FogStart;
        s.FogEnd = FogEnd;
        s.AmbientColor = AmbientSky;
        s.AmbientGroundColor = AmbientGround;
        s.ShadowGroundHeight = GROUND_HEIGHT;
        var cameras = new List<Camera>();
        render.GetCameras(cameras);
        // A camera that draws into a texture keeps its own clear colour; the sky goes only to
        // those without a target.
        foreach (var c in cameras)
            if (c.TargetTexture == null) c.ClearColor = Sky;
        var lights = new List<DirectionalLight>();
        render.GetLights(lights);
        // Each listed directional light gets the same sun values, overwriting its own.
        foreach (var l in lights)
        {
            l.Color = Sun;
            l.Intensity = SunIntensity;
        }
    }
}
