using System.Numerics;
using _0Game.Scripts.Game;
using Quillfern.Framework.Core;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.Hosting;
using Vesk.Engine.Storage;
using Vesk.Game;
using Vesk.Game.Desktop;
using Rl = Raylib_cs.Raylib;

namespace Vesk.Tests.EndToEnd;

/// <summary>
/// The timing wheel as drawn in a window, seen through red-green colour blindness: in both palettes the hit
/// and the miss sections must still part clearly by lightness alone. The pictures stay in the temp folder.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class WheelWindowTests : IDisposable
{
    public static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "vesk-wheel-shots");
    private readonly string _dataDir = Directory.CreateTempSubdirectory("vesk-wheel-").FullName;

    // Full dichromacy (severity 1) on linear RGB, from the physiologically based model of colour vision deficiency.
    private static readonly float[,] Deuteranopia = { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } };
    private static readonly float[,] Protanopia = { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } };
    private static readonly float[,] Normal = { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } };

    // Lightness points (CIE L*, 0..100) the darkest hit sample must stay above the lightest miss sample.
    private const float ClearLightnessGap = 25f;

    public void Dispose()
    {
        QfRuntime.ResetStatics();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    [ScreenWindowFact]
    public void UnderDeuteranopiaAndProtanopiaHitAndMissSectionsStillDifferInLightnessInBothPalettes()
    {
        QfRuntime.ResetStatics();
        Directory.CreateDirectory(ShotFolder);
        var engine = new GameEngine(new InMemoryKeyValueStore(), new HeadlessApplication("wheel-window", "test", _dataDir), seed: 5);
        using var host = WindowShots.OpenWindow(engine);
        GameEntry.Install(engine);
        engine.Scenes.LoadNow(GameEntry.FirstScene);
        bool FastForward(Func<bool> until, float seconds) => WindowShots.FastForward(engine, seconds, until);
        string? State() => Player.Get()?.CurrentStateID;

        Assert.True(FastForward(() => engine.Scenes.LoadedNames().Contains("Game") && State() == PlayerStates.STATE_RUNNING, 10f));
        engine.RunFrame(1f / 60f);
        EnemiesManager.Get()!.SpawnBoss();
        Assert.True(FastForward(() => State() == PlayerStates.STATE_BOSS_INTRO, 10f));
        EnemiesManager.Get()!.GetBoss()!.hp = new EnemyHP(new BigDouble(1e12));
        Assert.True(FastForward(() => State() == PlayerStates.STATE_BOSS_FIGHT, 30f));
        FastForward(() => false, 0.4f);
        var wheel = UIWheelAction.Get()!;
        Assert.True(wheel.IsDoingAction);
        // The needle held off the fan, so every bar shows whole.
        wheel._pointerSpeed = 0f;
        wheel.PointerAngle = 160f;
        // A pattern with hits and misses side by side across the whole fan.
        int[] pattern = [1, 0, 1, 1, 0, 0, 1, 0, 1, 1, 0, 1, 0];

        var report = new List<string>();
        foreach (bool safe in new[] { false, true })
        {
            GameSettings.Get().Change(d => d.colourSafeWheel = safe);
            wheel.UsePattern(pattern);
            string name = safe ? "wheel-colour-safe" : "wheel-standard";
            WindowShots.Shot(host, ShotFolder, name, 1, image =>
            {
                var (hit, miss) = (new List<Vector3>(), new List<Vector3>());
                for (int i = 0; i < pattern.Length; i++)
                {
                    var item = WindowShots.Drawn(wheel.ImageSections[i], "section " + i);
                    // Between the dark bands of a miss bar, clear of the dot at a hit bar's tip.
                    foreach (float along in new[] { 0.42f, 0.68f })
                    {
                        var c = WindowShots.PixelAt(host, image, item, new Vector2(0.5f, 1f - along));
                        (pattern[i] == 1 ? hit : miss).Add(new Vector3(c.R, c.G, c.B) / 255f);
                    }
                }
                foreach (var (vision, matrix) in new[] { ("normal", Normal), ("deuteranopia", Deuteranopia), ("protanopia", Protanopia) })
                {
                    float darkestHit = hit.Min(c => Lightness(c, matrix));
                    float lightestMiss = miss.Max(c => Lightness(c, matrix));
                    report.Add($"{name} {vision}: hit L* ≥ {darkestHit:0.0}, miss L* ≤ {lightestMiss:0.0}");
                    Assert.True(darkestHit - lightestMiss >= ClearLightnessGap,
                        $"{name} under {vision}: the darkest hit section (L* {darkestHit:0.0}) is not clearly lighter than the lightest miss (L* {lightestMiss:0.0})");
                }
            });
        }
        File.WriteAllLines(Path.Combine(ShotFolder, "lightness.txt"), report);

        // The look is not colour alone: a hit bar is wider and dotted, a miss bar narrower and banded.
        var sections = wheel.ImageSections;
        Assert.True(sections[0].RectTransform.SizeDelta.X > sections[1].RectTransform.SizeDelta.X);
        Assert.True(sections[0].Owner.Transform.Find(UIWheelAction.MARK_NAME)!.Owner.ActiveSelf);
        Assert.False(sections[1].Owner.Transform.Find(UIWheelAction.MARK_NAME)!.Owner.ActiveSelf);
    }

    // CIE L* of a picture colour as a viewer with the given vision would see it.
    private static float Lightness(Vector3 srgb, float[,] m)
    {
        var l = new Vector3(Linear(srgb.X), Linear(srgb.Y), Linear(srgb.Z));
        float r = Math.Clamp(m[0, 0] * l.X + m[0, 1] * l.Y + m[0, 2] * l.Z, 0f, 1f);
        float g = Math.Clamp(m[1, 0] * l.X + m[1, 1] * l.Y + m[1, 2] * l.Z, 0f, 1f);
        float b = Math.Clamp(m[2, 0] * l.X + m[2, 1] * l.Y + m[2, 2] * l.Z, 0f, 1f);
        float y = 0.2126f * r + 0.7152f * g + 0.0722f * b;
        float f = y > 0.008856f ? MathF.Cbrt(y) : 7.787f * y + 16f / 116f;
        return 116f * f - 16f;
    }

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
}
