/*
 * Tests the boss wheel on a headless engine: which section a pointer angle scores, what the
 * patterns hold, and how an action runs from start through tap to fade-out. Each wheel is built by
 * WheelFixture, whose constructor brings it to its first frame; a test then calls StartAction,
 * steps frames and taps through the host. One step is a sixtieth of a second, so frame counts in
 * the tests stand for durations. Results arrive through a static event, and the auto play, flash
 * and tutorial switches are static too, so both test classes share one xUnit collection and do not
 * run in parallel with each other.
 */
using System.Numerics;
using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.UI;
using Vesk.Game.Content;

namespace Vesk.Tests.Game.Boss;

/// <summary>The wheel as the scene builds it, on a headless engine with the tutorial stage loaded.</summary>
internal sealed class WheelFixture : IDisposable
{
    /// <summary>
    /// The order matters: Engine reads through Host, so Host is assigned first, and the stage
    /// manager is initialized before the wheel is built on the canvas. The closing step gives tests
    /// a wheel that has already lived through one frame.
    /// </summary>
    public WheelFixture()
    {
        Host = new GameTestHost();
        var stage = ProgressionObjects.AddStageManager(Engine);
        stage.Initialize();
        Canvas = UiObjects.CreateCanvas(Engine, "Test", 0);
        Wheel = WheelObjects.BuildWheel(Canvas.Transform);
        Wheel.Initialize();
        Host.Step();
    }

    public GameTestHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public Canvas Canvas { get; }
    public UIWheelAction Wheel { get; }
    public List<ETapActionResult> Results { get; } = new();

    /// <summary>
    /// Opt-in, because the event is static: a test that checks Results must call this before the
    /// tap it wants recorded, or the list stays empty.
    /// </summary>
    public void Listen() => UIWheelAction.onActionDone.AddListener(Results.Add);

    public CanvasGroup Group => Wheel._canvasGroup!;

    /// <summary>
    /// Holds the press for one frame so the engine sees it, then releases without stepping again.
    /// What a test reads right after a tap is therefore the state at the end of the press frame.
    /// </summary>
    public void Tap()
    {
        Host.Host.PointerDown(new Vector2(540f, 1300f));
        Host.Step();
        Host.Host.PointerUp(new Vector2(540f, 1300f));
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>
/// Geometry and pattern rules. These tests set the pointer angle directly and do not start an
/// action, so no swing or fade takes part.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class WheelPointingTests
{
    /// <summary>
    /// The top edge of section 0. Sections are stacked downwards from here, S degrees each, so
    /// section i spans T - S * i down to T - S * (i + 1) and a smaller angle means a higher index.
    /// </summary>
    private const float T = WheelObjects.InitialSectionAngle + 90f;
    private const float S = WheelPointerGenerator.BAR_SEPARATION;

    /// <summary>
    /// T - S * 6.5 lies six and a half sections below the top and gives 6, while T - S * 6 is the
    /// edge shared by 5 and 6 and gives 5. Angles beyond either end are clamped to section 0 or 12
    /// rather than rejected.
    /// </summary>
    [Theory]
    [InlineData(T + 30f, 0)]          // above the top: section 0
    [InlineData(T, 0)]
    [InlineData(T - S, 0)]            // a boundary belongs to the lower index
    [InlineData(T - S - 0.01f, 1)]
    [InlineData(T - S * 1.5f, 1)]
    [InlineData(T - S * 6, 5)]
    [InlineData(T - S * 6.5f, 6)]
    [InlineData(T - S * 12, 11)]
    [InlineData(T - S * 12 - 0.01f, 12)]
    [InlineData(T - S * 13, 12)]
    [InlineData(T - S * 13 - 40f, 12)] // below the bottom: section 12
    public void ThePointerAnglePicksOneSection(float angle, int section) =>
        Assert.Equal(section, UIWheelAction.PointedSection(angle, WheelObjects.InitialSectionAngle, S));

    /// <summary>
    /// The angle used is five and a half separations below the top, the middle of section 5, so
    /// rounding at an edge cannot decide the outcome.
    /// </summary>
    [Theory]
    [InlineData(0, ETapActionResult.HIT)]
    [InlineData(1, ETapActionResult.HIT)]
    [InlineData(2, ETapActionResult.MISS)]
    [InlineData(3, ETapActionResult.MISS)]
    [InlineData(4, ETapActionResult.HIT)]
    public void SectionFiveOfTheEasyPatterns(int pattern, ETapActionResult expected)
    {
        using var f = new WheelFixture();
        f.Wheel.UsePattern(SkillCheckConfigs.easy[pattern]);
        f.Wheel.PointerAngle = T - S * 5.5f;
        Assert.Equal(expected, f.Wheel.CurrentPointingResult());
    }

    // What the player sees must be what the rule scores: the needle at a section's centre lies on that bar only.
    [Fact]
    public void EachSectionIsDrawnWhereTheRuleReadsIt()
    {
        using var f = new WheelFixture();
        var pivot = f.Wheel._pointerPivotRT!;
        // The probe is a child of the pivot, so it turns with the needle. It sits 60 percent of
        // the way along a bar's length, where a point on the needle should cross the bar.
        var probe = UiObjects.CreateElement(pivot.Transform, "Probe", Vector2.Zero, new Vector2(WheelObjects.BarInner + WheelObjects.BarLength * 0.6f, 0f));
        var bars = f.Wheel.ImageSections;
        Assert.Equal(UIWheelAction.TOTAL_SECTIONS, bars.Count);
        for (int i = 0; i < UIWheelAction.TOTAL_SECTIONS; i++)
        {
            f.Wheel.PointerAngle = T - S * (i + 0.5f);
            f.Host.Step();
            // The pointer has just moved, so the layout is brought up to date before the screen
            // position is read.
            probe.EnsureLayout();
            var at = probe.ScreenPosition;
            // Collects all bars under the probe instead of the first one. Comparing with the
            // single index i fails both on a gap between bars and on an overlap.
            var hit = Enumerable.Range(0, bars.Count).Where(j => bars[j].RectTransform.ContainsScreenPoint(at)).ToList();
            Assert.Equal([i], hit);
            Assert.Equal(i, UIWheelAction.PointedSection(f.Wheel.PointerAngle, f.Wheel._initialSectionAngle, f.Wheel._sectionSeparationAngle));
        }
        // The swing stays on the wheel.
        Assert.InRange(WheelObjects.PointerMinAngle, T - S * 13, T);
        Assert.InRange(WheelObjects.PointerMaxAngle, T - S * 13, T);
    }

    // What any pattern must be: a section each, hit or fail, something to hit and something to miss; and
    // an easy pattern's longest hit run is never shorter than a hard one's.
    [Fact]
    public void EveryPatternIsPlayableAndTheEasyOnesAreEasier()
    {
        var lists = new[] { SkillCheckConfigs.easy, SkillCheckConfigs.medium, SkillCheckConfigs.hard };
        foreach (var pattern in lists.SelectMany(l => l))
        {
            // The pattern as a string of digits, used as the failure message so that a broken
            // pattern can be recognised in the list.
            string shown = string.Concat(pattern);
            Assert.Equal(UIWheelAction.TOTAL_SECTIONS, pattern.Length);
            Assert.All(pattern, v => Assert.True(v is 0 or 1, shown));
            Assert.True(pattern.Contains(1) && pattern.Contains(0), shown);
        }
        // Folds over the pattern with the best run so far and the current run; a 0 resets only the
        // latter. For 1,1,0,1 the pairs go (1,1), (2,2), (2,0), (2,1), giving 2.
        static int LongestRun(int[] p) => p.Aggregate((Best: 0, Run: 0), (a, v) => v == 1 ? (Math.Max(a.Best, a.Run + 1), a.Run + 1) : (a.Best, 0)).Best;
        // Compares the worst easy pattern with the best hard one, so one new pattern in either
        // list can break it. Medium patterns take no part in this comparison.
        Assert.True(SkillCheckConfigs.easy.Min(LongestRun) >= SkillCheckConfigs.hard.Max(LongestRun));
    }
}

[Collection(GameStaticsCollection.Name)]
public sealed class WheelFlowTests
{
    /// <summary>
    /// With the time scale at zero, anything driven by game time stands still, so the fade and the
    /// swing seen here must run on unscaled time.
    /// </summary>
    [Fact]
    public void ThePointerSwingsInRealTimeBetweenItsLimitsWhileTheWorldIsFrozen()
    {
        using var f = new WheelFixture();
        f.Engine.Time.TimeScale = 0f;
        f.Wheel.StartAction();
        f.Host.Step(9);
        Assert.Equal(1f, f.Group.Alpha, 3);   // faded in over 0.15 s of real time

        // Taken after the fade, while the pointer is still on its way up, so one frame must add
        // exactly a sixtieth of the speed.
        float start = f.Wheel.PointerAngle;
        f.Host.Step();
        Assert.Equal(start + WheelObjects.PointerSpeed / 60f, f.Wheel.PointerAngle, 2);

        // Four seconds of frames, enough to reach both ends. The ranges demand that each limit is
        // really reached and allow up to 2 degrees of overshoot, since the pointer moves in whole
        // frames.
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 240; i++)
        {
            f.Host.Step();
            min = Math.Min(min, f.Wheel.PointerAngle);
            max = Math.Max(max, f.Wheel.PointerAngle);
        }
        Assert.InRange(max, WheelObjects.PointerMaxAngle, WheelObjects.PointerMaxAngle + 2f);
        Assert.InRange(min, WheelObjects.PointerMinAngle - 2f, WheelObjects.PointerMinAngle);
    }

    [Fact]
    public void OneTapResolvesTheWheelOnceAndThePointerResumesThereNextTime()
    {
        using var f = new WheelFixture();
        f.Listen();
        f.Wheel.StartAction();
        f.Host.Step(20);
        f.Tap();
        float stoppedAt = f.Wheel.PointerAngle;
        // The second tap comes while the wheel is still visible but already resolved, so it must
        // neither add a result nor move the stopped pointer.
        f.Host.Step(5);
        f.Tap();
        Assert.Single(f.Results);
        Assert.False(f.Wheel.IsDoingAction);
        Assert.Equal(stoppedAt, f.Wheel.PointerAngle);

        // Fades out 1.5 s after the tap, in game time.
        f.Host.Step(60);
        Assert.Equal(1f, f.Group.Alpha);
        // The earlier check falls 66 frames after the first tap, about 1.1 s, counting the 5
        // frames and the second tap's own. These 50 bring it to 116, about 1.9 s, past the delay
        // and the fade.
        f.Host.Step(50);
        Assert.Equal(0f, f.Group.Alpha);

        f.Wheel.StartAction();
        Assert.Equal(stoppedAt, f.Wheel.PointerAngle);
    }

    [Fact]
    public void UnderAutoPlayAManualTapInTheSameFrameDoesNotResolveTheWheelTwice()
    {
        using var f = new WheelFixture();
        f.Listen();
        f.Wheel.StartAction();
        // With thirteen hits the pointer's position does not matter: auto play has a reason to tap
        // at once. It is switched on just before the manual tap, so the first frame it can act in
        // is that tap's own.
        f.Wheel.UsePattern(Enumerable.Repeat(1, 13).ToArray());
        CheatsManager.autoPlay = true;
        f.Tap();
        f.Host.Step(3);
        Assert.Equal([ETapActionResult.HIT], f.Results);
    }

    [Fact]
    public void AutoPlayTapsOnlyOverAHitSection()
    {
        using var f = new WheelFixture();
        f.Listen();
        CheatsManager.autoPlay = true;
        f.Wheel.StartAction();
        f.Wheel.UsePattern(SkillCheckConfigs.easy[2]); // hits at sections 6-10 only
        // Five seconds give the pointer time to reach the hit sections. The pointer stays where it
        // was tapped, so its angle afterwards tells which section auto play chose.
        f.Host.Step(300);
        Assert.Equal([ETapActionResult.HIT], f.Results);
        int section = UIWheelAction.PointedSection(f.Wheel.PointerAngle, f.Wheel._initialSectionAngle, f.Wheel._sectionSeparationAngle);
        Assert.InRange(section, 6, 10);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ATapShowsItsNotificationUnlessFlashesAreReduced(bool reduced, bool shown)
    {
        using var f = new WheelFixture();
        GameConfigs.NO_CRAZY_FLASHES = reduced;
        f.Wheel.StartAction();
        // An array of zeros makes each section a miss, so the miss notification is the one
        // expected wherever the pointer stands.
        f.Wheel.UsePattern(new int[13]);
        f.Tap();
        Assert.Equal(shown, f.Wheel._textNotif_Miss!.Owner.ActiveSelf);
        Assert.False(f.Wheel._textNotif_Hit!.Owner.ActiveSelf);
    }

    [Fact]
    public void TheTutorialShowsAtTheFirstWheelOfTheProcessOnly()
    {
        using (var first = new WheelFixture())
        {
            first.Wheel.StartAction();
            Assert.True(first.Wheel._panelTutorial!.ActiveSelf);
            first.Tap();
            Assert.False(first.Wheel._panelTutorial.ActiveSelf);
            first.Host.Step(120);
            first.Wheel.StartAction();
            Assert.False(first.Wheel._panelTutorial.ActiveSelf);
        }
        // A new process (statics reset) shows it again; a scene reload in the same process does not.
        using var second = new WheelFixture();
        // Set by hand, so the second wheel starts as after a scene reload whatever building a new
        // host did to the static flag.
        UIWheelAction.tutorialWasShown = true;
        second.Wheel.StartAction();
        Assert.False(second.Wheel._panelTutorial!.ActiveSelf);
    }

    // The wheel lies over the attack area: hidden, it must let presses through; waiting, it keeps them.
    [Fact]
    public void TheHiddenWheelLetsPressesThroughAndTheWaitingWheelKeepsThem()
    {
        using var f = new WheelFixture();
        // Order -5 puts this canvas beneath the wheel's, which has order 0. The area is stretched
        // over it, so a press reaches the counter unless the wheel takes it first.
        var below = UiObjects.CreateCanvas(f.Engine, "Below", -5);
        var area = UiObjects.CreateImage(below.Transform, "AttackArea", new Vector2(1080f, 1920f), Vector4.One);
        area.RectTransform.Stretch();
        var pointer = area.Owner.AddComponent<PointerArea>();
        int downs = 0;
        pointer.Down.AddListener(_ => downs++);
        f.Host.Step();

        f.Tap();
        Assert.Equal(1, downs);

        f.Wheel.StartAction();
        f.Host.Step();
        // This press resolves the wheel and is kept by it, so the count stays at 1. The next one
        // follows well within the 1.5 s before the fade-out.
        f.Tap();
        Assert.Equal(1, downs);

        // Tapped: from then on presses reach the area again, while the wheel still fades.
        f.Tap();
        Assert.Equal(2, downs);
        f.Host.Step(120);
        f.Tap();
        Assert.Equal(3, downs);
    }
}
