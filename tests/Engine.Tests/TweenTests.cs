/*
 * Runs tweens on a headless host and checks the values they write, their callbacks and how they
 * end. A test makes tweens through the engine's TweenSystem, tunes them through the returned
 * handle, steps the host for a known time and then reads the target. Tweens only advance when the
 * host that owns their engine steps. A UiTestScene brings its own host and engine, so UI tweens
 * need that scene's host to be stepped. Readings in mid-flight are compared with a tolerance,
 * while end values are mostly compared exactly.
 */
using System.Numerics;
using Vesk.Engine;
using Vesk.Engine.Hosting;
using Vesk.Engine.Tweens;
using Vesk.Engine.UI;

namespace Vesk.Tests.Engine;

public class TweenTests
{
    private static (HeadlessHost host, TweenSystem tweens, Transform t) Setup(int seed = 1)
    {
        // The seed goes to the engine, so a test that depends on random numbers, such as the shake
        // test, can fix its own.
        var host = Fixture.Host(seed);
        var t = host.Engine.CreateObject("target").Transform;
        return (host, host.Engine.Tweens, t);
    }

    [Fact]
    public void GameTimeTweensCrawlUnderSlowMotionWhileRealTimeOnesKeepGoing()
    {
        var (host, tweens, a) = Setup();
        var b = host.Engine.CreateObject("b").Transform;
        var done = new List<string>();
        tweens.MoveX(a, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => done.Add("game"));
        tweens.MoveX(b, 10f, 1f).SetEase(Ease.Linear).SetRealTime().OnComplete(() => done.Add("real"));
        // Both tweens already exist when the scale changes, so the slowdown has to reach running
        // tweens. Half a real second is now 0.005 s of game time, which moves a by 10 × 0.005 =
        // 0.05.
        host.Engine.Time.TimeScale = 0.01f;

        host.StepSeconds(0.5f, 0.02f);
        Assert.Equal(5f, b.Position.X, 2);
        Assert.Equal(0.05f, a.Position.X, 2);

        host.StepSeconds(0.5f, 0.02f);
        // No tolerance here: the last update has to write the end value itself, not an
        // interpolation close to it.
        Assert.Equal(10f, b.Position.X);
        Assert.Equal(["real"], done);
        Assert.Equal(0.1f, a.Position.X, 2);

        host.Engine.Time.TimeScale = 0f;
        host.StepSeconds(1f);
        Assert.Equal(0.1f, a.Position.X, 2); // frozen, not lost
        host.Engine.Time.TimeScale = 1f;
        // About 0.01 s of game time was used up before the freeze, so one full second at normal
        // speed is enough to finish the remaining 0.99 s.
        host.StepSeconds(1f);
        Assert.Equal(["real", "game"], done);
        Assert.Equal(10f, a.Position.X);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 7f)]
    [InlineData(0.25f)]
    public void ValuesFollowAbsoluteTimesWhateverTheFrameRate(float dt)
    {
        var (host, tweens, t) = Setup();
        // One frame passes first, so the tween is made at a time other than zero and its progress
        // must count from there.
        host.Step(1, dt);
        double madeAt = host.Engine.Time.ScaledTime;
        tweens.MoveLocal(t, new Vector3(0, 8, 0), 2f).SetEase(Ease.Linear);
        host.StepSeconds(1f, dt);
        // Whole frames need not add up to exactly one second, so the expected value comes from the
        // clock: 8 units over 2 s, times the time that really passed. The 0.25 s case is the
        // longest delta the engine lets through uncut.
        double elapsed = host.Engine.Time.ScaledTime - madeAt;
        Assert.Equal((float)(8.0 * elapsed / 2.0), t.LocalPosition.Y, 3);
    }

    [Fact]
    public void ADelayWaitsAndTheStartValueIsReadWhenTheTweenStarts()
    {
        var (host, tweens, t) = Setup();
        tweens.Scale(t, 1f, 0.5f).SetDelay(1f).SetEase(Ease.Linear);
        t.LocalScale = new Vector3(2.5f); // set after the tween was made, before it starts

        host.StepSeconds(0.9f);
        Assert.Equal(new Vector3(2.5f), t.LocalScale);
        host.StepSeconds(0.35f);
        // At 1.25 s the tween is halfway through its 0.5 s, near 1.75 on the way from 2.5 to 1.
        // Had the start been read when the tween was made, the scale would be 1 here and miss the
        // range. The width of the range allows for frame rounding.
        Assert.InRange(t.LocalScale.X, 1.5f, 2.0f);
        host.StepSeconds(0.3f);
        Assert.Equal(new Vector3(1f), t.LocalScale);
    }

    [Fact]
    public void KillingStopsWhereItIsOrCompletesAtTheEndValue()
    {
        var (host, tweens, t) = Setup();
        var image = new UiTestScene().Box("img", new Vector2(10, 10));
        int completions = 0;
        var handle = tweens.MoveX(t, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        host.StepSeconds(0.5f);
        // Kill returns how many tweens it ended. Without complete, the value stays where the last
        // frame left it and OnComplete does not run.
        Assert.Equal(1, tweens.Kill(t));
        float stopped = t.Position.X;
        host.StepSeconds(1f);
        Assert.Equal(stopped, t.Position.X);
        Assert.False(handle.IsActive);
        handle.SetEase(Ease.InBack).Kill(complete: true); // a stale handle does nothing
        Assert.Equal(0, completions);

        tweens.MoveY(t, 4f, 1f).OnComplete(() => completions++);
        tweens.Scale(t, 3f, 1f);
        Assert.Equal(2, tweens.Kill(t.Owner, complete: true)); // by scene object: every tween of its components
        // Completing jumps both properties to their end values without another frame. Only the
        // MoveY tween has a callback, so the count goes from 0 to 1.
        Assert.Equal((4f, 3f, 1), (t.Position.Y, t.LocalScale.X, completions));
        Assert.False(tweens.IsTweening(t));

        // A value tween tied to an object dies with that object's tweens.
        float value = 0f;
        // A Float tween only calls a setter, so SetTarget is what lets IsTweening and Kill find
        // it. It is killed before its first step, which leaves value at 0.
        tweens.Float(0f, 1f, 1f, v => value = v).SetTarget(image);
        Assert.True(tweens.IsTweening(image));
        tweens.Kill(image.Owner);
        host.StepSeconds(1f);
        Assert.Equal(0f, value);
    }

    [Fact]
    public void ANewTweenTakesOverTheSamePropertyAndLeavesTheRestRunning()
    {
        var (host, tweens, t) = Setup();
        var log = new List<string>();
        tweens.Move(t, new Vector3(10, 10, 10), 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("move"));
        host.StepSeconds(0.5f);
        tweens.MoveY(t, -5f, 0.4f).SetEase(Ease.Linear).OnComplete(() => log.Add("y"));
        // The y tween ends 0.9 s after the start and the move at 1 s, so both are over by 1.1 s.
        // The move still completes although its y axis was taken from it, which fixes the order of
        // the log.
        host.StepSeconds(0.6f);

        Assert.Equal(new Vector3(10, -5, 10), t.Position); // x and z finished by the first, y by the second
        Assert.Equal(["y", "move"], log);

        tweens.Scale(t, 5f, 1f).OnComplete(() => log.Add("scale 5"));
        tweens.Scale(t, 2f, 0.1f);
        // The wait outlasts the first scale tween's full second, so if it were still alive it
        // would have ended at 5 and logged its completion.
        host.StepSeconds(1.1f);
        Assert.Equal(new Vector3(2f), t.LocalScale);
        Assert.DoesNotContain("scale 5", log); // replaced tweens never complete

        // A fade takes only the alpha of an earlier colour tween on the same image.
        var scene = new UiTestScene();
        var image = scene.Box("img", new Vector2(10, 10));
        var imageTweens = image.Engine.Tweens;
        imageTweens.Color(image, new Vector4(0, 0, 1, 1), 0.5f);
        imageTweens.Fade(image, 0f, 0.5f);
        scene.Host.StepSeconds(0.6f);
        Assert.Equal(new Vector4(0, 0, 1, 0), image.Color);
    }

    [Theory]
    [InlineData(0.5f, 1f, 10, 90f, false, true)]
    [InlineData(1.3f, 0.2f, 25, 180f, false, false)]
    [InlineData(0.2f, 40f, 30, 0f, true, true)]
    public void ShakeStaysWithinItsStrengthAndReturnsToItsOrigin(float duration, float strength, int vibrato, float randomness, bool snapping, bool fadeOut)
    {
        // A fixed seed keeps the offsets the same from run to run, so the lower bound on the
        // farthest offset does not pass or fail by chance.
        var (host, tweens, t) = Setup(seed: 7);
        var origin = new Vector3(3, 4, 0);
        t.LocalPosition = origin;
        bool completed = false;
        tweens.ShakePosition(t, duration, new Vector3(strength, strength, 0), vibrato, randomness, snapping, fadeOut).OnComplete(() => completed = true);

        float farthest = 0f;
        var seen = new HashSet<Vector3>();
        // 200 frames of 1/120 s are about 1.67 s, enough for the longest case of 1.3 s. The limit
        // keeps a shake that never completes from hanging the test.
        for (int i = 0; i < 200 && !completed; i++)
        {
            host.Step(1, 1f / 120f);
            var offset = t.LocalPosition - origin;
            farthest = MathF.Max(farthest, MathF.Max(MathF.Abs(offset.X), MathF.Abs(offset.Y)));
            Assert.Equal(0f, offset.Z);
            if (snapping) Assert.Equal(MathF.Round(offset.X), offset.X);
            seen.Add(t.LocalPosition);
        }

        Assert.True(completed);
        Assert.Equal(origin, t.LocalPosition);
        // The lower bound proves the target really moved, and the upper one applies to each axis
        // on its own, with 0.1% of slack for rounding.
        Assert.InRange(farthest, strength * 0.2f, strength * 1.001f);
        Assert.True(seen.Count > 3);
    }

    [Fact]
    public void PunchScaleBouncesAndSettlesOnTheStartScale()
    {
        var (host, tweens, t) = Setup();
        tweens.PunchScale(t, new Vector3(0.3f), 0.4f);
        host.Step(3, 1f / 60f);
        // Three frames are 0.05 s into the punch, when the first swing must already be outward,
        // towards 1.3.
        Assert.True(t.LocalScale.X > 1.05f);
        host.StepSeconds(0.5f);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void TweensOnADestroyedTargetStopQuietly()
    {
        var (host, tweens, t) = Setup();
        bool completed = false;
        tweens.Move(t, Vector3.One, 1f).OnComplete(() => completed = true);
        host.Step();
        t.Owner.Destroy();
        // The wait goes past the tween's one second, so a tween that outlived its target would
        // have completed or put an error in the host's list by then.
        host.StepSeconds(1.2f);

        Assert.False(completed);
        Assert.Equal(0, tweens.ActiveCount);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void LoopsRestartOrGoBackAndForth()
    {
        var (host, tweens, t) = Setup();
        var other = host.Engine.CreateObject("o").Transform;
        int completions = 0;
        tweens.MoveLocalX(t, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopMode.Yoyo).OnComplete(() => completions++);
        tweens.MoveLocalX(other, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1);

        host.StepSeconds(0.75f);
        // At 0.75 s the yoyo is halfway back from 1 to 0, and the endless tween is halfway through
        // its second pass.
        Assert.Equal(0.5f, t.LocalPosition.X, 2);
        Assert.Equal(0.5f, other.LocalPosition.X, 2);
        host.StepSeconds(0.5f);
        Assert.Equal(0f, t.LocalPosition.X);
        // OnComplete runs once after the last loop, not after each pass. A loop count of -1 never
        // finishes, so the other tween is still active after more than 11 s.
        Assert.Equal(1, completions);
        host.StepSeconds(10f);
        Assert.True(tweens.IsTweening(other));
    }

    [Fact]
    public void UiPropertiesTweenFillAlphaAndAnchoredPosition()
    {
        var ui = new UiTestScene();
        var tweens = ui.Engine.Tweens;
        var image = ui.Box("bar", new Vector2(100, 20));
        image.FillAmount = 0f;
        var group = image.Owner.AddComponent<CanvasGroup>();
        var text = UiObjects.CreateText(ui.Root, "t", "x", 20, new Vector2(50, 50));

        tweens.Fill(image, 1f, 0.5f);
        tweens.Fade(group, 0f, 0.5f).SetRealTime();
        tweens.Fade(text, 0.25f, 0.5f);
        tweens.MoveAnchored(image.RectTransform, new Vector2(0, 300), 0.5f);
        tweens.Rotate(text.Transform, new Vector3(0, 0, 90), 0.5f);
        ui.Host.StepSeconds(0.6f);

        Assert.Equal(1f, image.FillAmount);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0.25f, text.Alpha);
        Assert.Equal(new Vector2(0, 300), image.RectTransform.AnchoredPosition);
        Assert.Equal(90f, text.Transform.LocalEulerAngles.Z, 2);
        // Anchored positions grow upwards but screen positions grow downwards, so moving up 300
        // from the centre at 960 gives 660.
        Assert.Equal(960 - 300, image.RectTransform.ScreenBounds.Center.Y, 2);
    }

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // The cases come from the enum itself, so a newly added ease is tested without touching
        // this list.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroEndsAtOneAndStaysNearTheRange(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Values just inside the ends must already round to the end values at one decimal, which
        // catches a curve that jumps at 0 or 1.
        Assert.Equal(1f, Easing.Evaluate(ease, 0.9999f), 1);
        Assert.Equal(0f, Easing.Evaluate(ease, 0.0001f), 1);
        // Back and elastic curves may overshoot, so the range extends half a unit past either end.
        for (float t = 0f; t <= 1f; t += 0.01f) Assert.InRange(Easing.Evaluate(ease, t), -0.5f, 1.5f);
        if (ease.ToString().StartsWith("InOut") && !ease.ToString().EndsWith("Elastic"))
            Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 2);
    }

    [Fact]
    public void TheDefaultEaseIsOutQuad()
    {
        var (host, tweens, t) = Setup();
        Assert.Equal(Ease.OutQuad, tweens.DefaultEase);
        tweens.MoveX(t, 1f, 1f);
        host.StepSeconds(0.5f);
        // Out-quad is 1 - (1 - t)², so halfway through the time it has covered 1 - 0.25 = 0.75 of
        // the way.
        Assert.Equal(0.75f, t.Position.X, 2);
    }
}
