/*
 * Checks the floating damage and gold numbers, the combo counter and the button that reduces
 * flashes. Scene builds a small scene with a camera, the effects canvas and the wheel, and returns
 * the UIEffects_GameRun on which the tests call the DoEffect methods. Live then finds the spawned
 * texts in the engine, and stepping frames shows how they rise, fade and remove themselves.
 * GameConfigs.NO_CRAZY_FLASHES is static state shared by the whole process, which two of the tests
 * set.
 */
using System.Numerics;
using Quillfern.Framework.Numeric;
using Vesk.Engine;
using Vesk.Engine.Rendering;
using Vesk.Engine.UI;
using Vesk.Game.Content;

namespace Vesk.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class FloatingEffectsTests
{
    // A camera at the origin looking down +Z, the run's floating-effects canvas and the timing wheel it sets up.
    private static UIEffects_GameRun Scene(GameTestHost t)
    {
        // Filled by the scene's build callback during LoadNow, so it is set by the time it is
        // returned.
        UIEffects_GameRun? effects = null;
        t.Engine.Scenes.Register("Fx", scene =>
        {
            var cam = scene.CreateObject("Main Camera");
            cam.AddComponent<Camera>();
            effects = FloatingEffectsObjects.Build(scene);
            WheelObjects.Build(scene.Engine);
        });
        t.Engine.Scenes.LoadNow("Fx");
        // One frame lets the new objects start before a test asks for effects.
        t.Step();
        return effects!;
    }

    private static List<T> Live<T>(GameTestHost t) where T : class => t.Engine.FindAll<T>();

    /// <summary>
    /// The large value also covers shortened numbers. The expected text comes from the same
    /// formatter with no decimals, so only the bang and the colour are fixed here.
    /// </summary>
    [Theory]
    [InlineData(1500, true)]
    [InlineData(1500, false)]
    [InlineData(2.5e7, true)]
    public void ADamageNumberShowsTheValueWithABangOnCriticalsInTheirColour(double value, bool critical)
    {
        using var t = new GameTestHost();
        var fx = Scene(t);
        fx.DoEffect_TextHitHP(new Vector3(0, 0, 10), new BigDouble(value), critical);
        var hit = Assert.Single(Live<UIEffect_TextHitHP>(t));
        Assert.Equal((critical ? "!" : "") + BigDoubleTools.ToScreenString(new BigDouble(value), 0), hit._text!.Value);
        var expected = critical ? FloatingEffectsObjects.CriticalColor : FloatingEffectsObjects.HitColor;
        Assert.Equal(expected, hit._text.Color);
        Assert.Equal(expected, hit._imgIcon!.Color);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void AGoldNumberReadsPlusTheValueWithTwoDecimals()
    {
        using var t = new GameTestHost();
        var fx = Scene(t);
        fx.DoEffect_MonsterGold(new Vector3(0, 0, 10), new BigDouble(12345));
        Assert.Equal("+" + BigDoubleTools.ToScreenString(new BigDouble(12345), 2), Assert.Single(Live<UIEffect_TextMonsterGold>(t))._text!.Value);
    }

    // Damage lives 0.9 s (fade 0.6 s after 0.3 s) and rises 50; gold lives 1 s and rises 200.
    [Theory]
    [InlineData(false, 0.9f, 50f)]
    [InlineData(true, 1.0f, 200f)]
    public void FloatingTextsRiseFadeAndRemoveThemselvesAtTheEndOfTheirLifetime(bool gold, float lifetime, float rise)
    {
        using var t = new GameTestHost();
        var fx = Scene(t);
        var anchor = new Vector3(0, 0, 10);
        if (gold) fx.DoEffect_MonsterGold(anchor, new BigDouble(10));
        else fx.DoEffect_TextHitHP(anchor, new BigDouble(10), false);
        var obj = gold ? Live<UIEffect_TextMonsterGold>(t)[0].Owner : Live<UIEffect_TextHitHP>(t)[0].Owner;
        var text = obj.GetComponentInChildren<Text>()!;
        float startY = obj.Transform.Position.Y;

        float lastY = startY, lastAlpha = 1f, time = 0f;
        // Stops as soon as removal is requested; the limit of 2 seconds keeps a text that never
        // goes from hanging the test.
        while (!obj.IsDestroyPending && !obj.IsDestroyed && time < 2f)
        {
            // Sampled before the step, so after the loop both values belong to the last frame in
            // which the text was alive.
            lastY = obj.Transform.Position.Y;
            lastAlpha = text.Color.W;
            t.Step();
            time += GameTestHost.Dt;
        }
        // Time is counted in whole frames, hence the margin of 0.05 on both sides.
        Assert.InRange(time, lifetime - 0.05f, lifetime + 0.05f);
        Assert.InRange(lastAlpha, 0f, 0.1f);
        // Its rise is (almost) done by the time it goes.
        Assert.InRange(lastY - startY, rise * 0.9f, rise + 0.01f);
        // Removal is only pending when the loop ends; one more frame carries it out.
        t.Step();
        Assert.True(obj.IsDestroyed);
        Assert.Empty(Live<UIEffect_TextHitHP>(t));
        Assert.Empty(Live<UIEffect_TextMonsterGold>(t));
    }

    [Fact]
    public void TwoHitsInOneFrameLandAtDifferentOffsetsAroundTheEnemy()
    {
        using var t = new GameTestHost();
        var fx = Scene(t);
        var anchor = new Vector3(0, 0, 10);
        // No frame is stepped between the two calls, so both numbers belong to the same frame and
        // the same anchor.
        fx.DoEffect_TextHitHP(anchor, new BigDouble(5), false);
        fx.DoEffect_TextHitHP(anchor, new BigDouble(5), false);
        var hits = Live<UIEffect_TextHitHP>(t);
        Assert.Equal(2, hits.Count);
        var a = hits[0].Transform.Position;
        var b = hits[1].Transform.Position;
        Assert.NotEqual(a, b);
        // Both within the ±40 box around the projected anchor (the picture's centre).
        var canvas = hits[0]._text!.Canvas!;
        // The anchor lies straight ahead of the camera, so it projects to the middle of the
        // picture. That point is converted to canvas units to match the texts' positions.
        var centre = canvas.ScreenToCanvas(new Vector2(t.Engine.Screen.Width, t.Engine.Screen.Height) / 2f);
        foreach (var p in new[] { a, b })
        {
            Assert.InRange(p.X - centre.X, -40.01f, 40.01f);
            Assert.InRange(p.Y - centre.Y, -40.01f, 40.01f);
        }
    }

    [Fact]
    public void WithFewerFlashesNoDamageGoldOrComboTextAppears()
    {
        using var t = new GameTestHost();
        var fx = Scene(t);
        GameConfigs.NO_CRAZY_FLASHES = true;
        // Counting transforms catches an effect object of whatever kind, even one that the two
        // type searches below would not find.
        int before = t.Engine.FindAll<Transform>().Count;
        fx.DoEffect_TextHitHP(Vector3.UnitZ * 10, new BigDouble(1), true);
        fx.DoEffect_MonsterGold(Vector3.UnitZ * 10, new BigDouble(1));
        fx.DoEffectCombo_Hit(3);
        Assert.Empty(Live<UIEffect_TextHitHP>(t));
        Assert.Empty(Live<UIEffect_TextMonsterGold>(t));
        // The combo text exists from the start, so it is its alpha that must stay at 0.
        Assert.Equal(0f, fx._textCombo!.Color.W);
        Assert.Equal(before, t.Engine.FindAll<Transform>().Count);
    }

    [Fact]
    public void TheComboCounterStartsInvisibleThenShowsAndFadesAfterASecond()
    {
        using var t = new GameTestHost();
        var fx = Scene(t);
        var combo = fx._textCombo!;
        Assert.Equal(0f, combo.Color.W);
        fx.DoEffectCombo_Hit(7);
        Assert.Equal("COMBO x7", combo.Value);
        Assert.Equal(1f, combo.Color.W);
        // Still fully visible at 0.9 seconds and gone at 1.6, so the fade falls between those two
        // moments.
        t.Host.StepSeconds(0.9f);
        Assert.Equal(1f, combo.Color.W);
        t.Host.StepSeconds(0.7f);
        Assert.Equal(0f, combo.Color.W);
    }

    [Fact]
    public void TheFewerFlashesButtonSetsTheSwitchWhenClickedAndSaysSo()
    {
        using var t = new GameTestHost();
        Scene(t);
        var canvas = UiObjects.CreateCanvas(t.Engine);
        var button = FloatingEffectsObjects.BuildFewerFlashesButton(canvas.Transform, new Vector2(600, 150), Vector2.Zero);
        // A frame passes before the button's screen rectangle is used as the place to click.
        t.Step();
        Assert.False(GameConfigs.NO_CRAZY_FLASHES);
        Assert.Equal(UIButtonRemoveFlashes.CAPTION_OFF, button._textCaption!.Value);
        // A real click at the button's centre, so the hit test and the listener are covered along
        // with the switch.
        t.Host.Click(button.Owner.GetComponent<RectTransform>()!.ScreenBounds.Center);
        Assert.True(GameConfigs.NO_CRAZY_FLASHES);
        Assert.Equal(UIButtonRemoveFlashes.CAPTION_ON, button._textCaption.Value);
        // A second press keeps it off: only the debug switch turns flashes back on.
        t.Host.Click(button.Owner.GetComponent<RectTransform>()!.ScreenBounds.Center);
        Assert.True(GameConfigs.NO_CRAZY_FLASHES);
    }
}
