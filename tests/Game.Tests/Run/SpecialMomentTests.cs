using Vesk.Game.Content;

namespace Vesk.Tests.Game;

/// <summary>Starting the special is a moment: a title over the lane and a glow round the screen while it lasts.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SpecialMomentTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]    // reduced flashes: no flash, the title and the glow stay
    public void TheSpecialShowsItsTitleAndAGlowThatLastsAsLongAsItDoes(bool fewerFlashes)
    {
        using var run = new RunScene();
        GameConfigs.NO_CRAZY_FLASHES = fewerFlashes;
        var moment = run.T.Engine.Find<SpecialMoment>()!;
        run.UntilFighting();
        run.ToughenFront();
        Assert.False(moment._title!.Owner.ActiveSelf);
        Assert.False(moment._glow!.Owner.ActiveSelf);

        run.Vars.specialFillRatio = 1.25f;
        run.T.Step();
        run.T.Host.Click(run.SpecialCentre);
        run.T.Step();
        Assert.Equal(!fewerFlashes, moment._flash!.Owner.ActiveSelf);
        run.Seconds(SpecialMoment.TITLE_IN_SECONDS + 0.1f);
        Assert.True(moment._title.Owner.ActiveSelf);
        Assert.Equal(1f, moment._title.Alpha, 2);
        Assert.False(moment._flash.Owner.ActiveSelf);
        Assert.True(moment._glow.Alpha > 0.5f);

        // The title has gone long before the special ends; the glow goes with it.
        run.Seconds(SpecialMoment.TITLE_HOLD_SECONDS + SpecialMoment.TITLE_OUT_SECONDS + 0.1f);
        Assert.False(moment._title.Owner.ActiveSelf);
        Assert.True(run.Vars.isDoingSpecial && moment._glow.Owner.ActiveSelf);
        Assert.True(run.T.Host.RunUntil(() => !run.Vars.isDoingSpecial, 600, GameTestHost.Dt));
        run.Seconds(SpecialMoment.GLOW_FADE_SECONDS + 0.05f);
        Assert.False(moment._glow.Owner.ActiveSelf);
    }
}
