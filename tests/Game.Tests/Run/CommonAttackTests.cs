using Quillfern.Framework.Numeric;
using Vesk.Engine.Input;

namespace Vesk.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class CommonAttackTests
{
    // Blows dealt over a stretch of fighting, counted across minions (kills send the hero on, it comes back).
    private static int BlowsOver(RunScene run, float seconds)
    {
        int before = run.Attack.BlowsDealt;
        run.Seconds(seconds);
        return run.Attack.BlowsDealt - before;
    }

    [Fact]
    public void WithoutInputTheHeroStrikesOnceASecondAndTheRingFillsBetweenBlows()
    {
        using var run = new RunScene();
        run.UntilFighting();
        run.ToughenFront();
        var ring = UIAttackTimerPanel.Get()!._imgFillAttackTimer!;
        int blows = run.Attack.BlowsDealt;
        Assert.Equal(0, blows);
        run.Seconds(0.5f);
        Assert.InRange(ring.FillAmount, 0.45f, 0.55f);
        Assert.True(ring.Owner.ActiveInHierarchy);
        run.Seconds(0.55f);
        Assert.Equal(1, run.Attack.BlowsDealt);
        Assert.InRange(BlowsOver(run, 4f), 3, 4);
    }

    [Fact]
    public void HoldingTheAreaStrikesEveryTickAfter015SFillsTheSpecialAndHidesTheRing()
    {
        using var run = new RunScene();
        run.UntilFighting();
        run.ToughenFront();
        run.PressArea();
        Assert.True(run.Controls.IsAttackPressed);
        // 1/60 s ticks: the first tick at or past 0.15 s is the 9th, so 60 / 9 ≈ 6.7 blows a second.
        Assert.InRange(BlowsOver(run, 3f), 17, 21);
        Assert.False(UIAttackTimerPanel.Get()!._imgFillAttackTimer!.Owner.ActiveSelf);
        Assert.InRange(run.Vars.specialFillRatio, 0.28f, 0.32f);

        run.Seconds(8f);
        Assert.Equal(1.25f, run.Vars.specialFillRatio);
        Assert.True(run.Controls._specialButton!.Interactable);
        Assert.True(run.Controls._particlesSparks!.ActiveSelf);

        // Released somewhere else: the hold ends, and a full bar does not drain.
        run.T.Host.PointerUp(new System.Numerics.Vector2(5f, 5f));
        run.T.Step();
        Assert.False(run.Controls.IsAttackPressed);
        run.Seconds(3f);
        Assert.Equal(1.25f, run.Vars.specialFillRatio);
    }

    [Fact]
    public void ABarBelowFullDrainsSlowlyWhileNothingIsHeld()
    {
        using var run = new RunScene();
        run.UntilFighting();
        run.Vars.specialFillRatio = 0.5f;
        run.Seconds(2f);
        Assert.InRange(run.Vars.specialFillRatio, 0.5f - 0.007f * 2.2f, 0.5f - 0.007f * 1.8f);
    }

    [Fact]
    public void TheSpecialStrikesFastWithoutInputThenDrainsFrom1To0InAbout67Seconds()
    {
        using var run = new RunScene();
        run.UntilFighting();
        run.ToughenFront();
        run.Vars.specialFillRatio = 1.25f;
        run.T.Step();
        run.T.Host.Click(run.SpecialCentre);
        Assert.True(run.Vars.isDoingSpecial);
        var aura = PlayerVFXReferences.Get()!._vfxSpecialAura!;
        Assert.True(aura.IsPlaying);
        Assert.False(run.Controls._specialButton!.Interactable);
        Assert.True(run.Controls._particlesFire!.ActiveSelf);

        run.Seconds(0.05f);
        Assert.InRange(run.Vars.specialFillRatio, 0.99f, 1f);
        Assert.InRange(BlowsOver(run, 3f), 17, 21);
        run.Seconds(3.4f);
        Assert.True(run.Vars.isDoingSpecial);
        run.Seconds(0.5f);
        Assert.False(run.Vars.isDoingSpecial);
        Assert.False(aura.IsPlaying);
        Assert.Equal(0f, run.Vars.specialFillRatio);
    }

    // A release the area never sees must not leave a phantom hold behind.
    [Theory]
    [InlineData("hidden")]
    [InlineData("cancelled touch")]
    [InlineData("ended touch")]
    public void AHoldEndsWhenTheControlsHideOrTheTouchGoes(string how)
    {
        using var run = new RunScene();
        run.UntilFighting();
        if (how == "hidden") run.PressArea();
        else
        {
            run.T.Engine.Input.BeginTouch(1, run.AreaCentre);
            run.T.Step();
        }
        Assert.True(run.Controls.IsAttackPressed);

        switch (how)
        {
            case "hidden":
                run.Controls.Hide();
                run.T.Host.PointerUp(run.AreaCentre);   // the release comes while nothing listens
                run.T.Step();
                run.Controls.Show();
                break;
            case "cancelled touch":
                run.T.Engine.Input.Feed(InputEvent.TouchCancel(1));
                run.T.Step();
                break;
            default:
                run.T.Engine.Input.EndTouch(1);
                run.T.Step();
                break;
        }
        run.T.Step();
        Assert.False(run.Controls.IsAttackPressed);
        float fill = run.Vars.specialFillRatio;
        run.Seconds(1f);
        Assert.True(run.Vars.specialFillRatio <= fill);
    }

    // Each blow takes the power, or on about 15 % of blows 2.5..5 times it, which the minion triples again;
    // the special multiplies whatever the blow is by 3..5 more.
    [Fact]
    public void AboutOneBlowInSevenIsCriticalAndTheSpecialMultipliesEveryBlow()
    {
        using var run = new RunScene();
        run.UntilFighting();
        var enemy = run.Enemies.GetFirstEnemy()!;
        enemy.hp.max = new BigDouble(1e9);
        enemy.hp.current = enemy.hp.max;
        double power = PlayerStats.Get()!.GetTotalAttackPower().ToDouble();
        double last = enemy.hp.current.ToDouble();
        // Blows over some frames, each as a multiple of the power.
        List<double> Blows(int frames)
        {
            var dealt = new List<double>();
            for (int i = 0; i < frames; i++)
            {
                run.T.Step();
                double now = enemy.hp.current.ToDouble();
                if (now == last) continue;
                dealt.Add((last - now) / power);
                last = now;
            }
            return dealt;
        }
        static bool Within(double d, double low, double high) => d >= low - 1e-6 && d <= high + 1e-6;

        run.PressArea();
        var held = Blows(60 * 60);
        Assert.InRange(held.Count, 300, 420); // one every 0.15 s at most, held for a minute
        var crits = held.Where(d => d > 1.0001).ToList();
        Assert.All(held, d => Assert.True(Within(d, 1, 1) || Within(d, 2.5 * 3, 5 * 3), $"a blow took {d} times the power"));
        Assert.InRange(crits.Count / (double)held.Count, 0.10, 0.20);

        // The bar filled long ago: the special turns on and every blow is 3..5 times stronger.
        run.T.Engine.Input.ReleasePointer(run.AreaCentre);
        run.T.Step();
        run.T.Host.Click(run.SpecialCentre);
        Assert.True(run.Vars.isDoingSpecial);
        var special = Blows(60 * 3);
        Assert.True(special.Count > 10);
        Assert.All(special, d => Assert.True(Within(d, 3, 5) || Within(d, 3 * 2.5 * 3, 5 * 5 * 3), $"a special blow took {d} times the power"));
    }

    [Fact]
    public void BlowsAlternateStartingWithTheSecondAttackAndAKillingBlowSendsTheHeroOn()
    {
        using var run = new RunScene();
        run.UntilFighting();
        var animator = run.Hero.AnimController!;
        var seen = new List<string>();
        var first = run.Enemies.GetFirstEnemy()!;
        for (int i = 0; i < 240 && seen.Count < 3; i++)
        {
            run.T.Step();
            if (animator.CurrentStateName is { } s && s.StartsWith("Attack") && (seen.Count == 0 || seen[^1] != s)) seen.Add(s);
        }
        Assert.Equal(["Attack2", "Attack1", "Attack2"], seen.Take(3));

        Assert.True(run.T.Host.RunUntil(() => first.IsDestroyPending || !((EnemyMinion)first).IsAlive, 1200, GameTestHost.Dt));
        // A critical that kills only through the minion's own tripling leaves the hero there until the next
        // automatic blow (a second at most), which finds it at 0 health and sends the hero on.
        Assert.True(run.T.Host.RunUntil(() => run.State == PlayerStates.STATE_RUNNING, 90, GameTestHost.Dt));
        Assert.NotSame(first, run.Enemies.GetFirstEnemy());
    }
}
