/*
 * Checks the life of the splash screen, from boot through scene loads to hiding, and its switch
 * from loading mark to error message. The static doHide event drives the hiding, so a listener
 * left behind would reach later tests. Each test boots a host and steps once before it fetches the
 * splash.
 */
using Qf.Monetization;

namespace Vesk.Tests.Game;

[Collection(GameStaticsCollection.Name)]
public sealed class SplashTests
{
    [Fact]
    public void TheSplashSurvivesSceneLoadsUntilHideIsInvokedAndHidesOnce()
    {
        using var t = new GameTestHost();
        QfSplashScreen.doHide.Invoke(); // before any splash: nothing to hide
        t.Engine.Scenes.Register("Other", _ => { });
        t.Boot();
        t.Step();
        var splash = QfSplashScreen.Get()!;

        t.Engine.Scenes.LoadNow("Other");
        t.Step();
        Assert.False(splash.IsDestroyed);
        Assert.True(splash.Owner.IsKeptAcrossLoads);

        QfSplashScreen.doHide.Invoke();
        // The splash has taken itself off the event, so the second Invoke finds no listener and
        // cannot hide it twice.
        Assert.Equal(0, QfSplashScreen.doHide.ListenerCount);
        QfSplashScreen.doHide.Invoke();
        t.Step();

        Assert.True(splash.IsDestroyed);
        Assert.Empty(t.Engine.FindAll<QfSplashScreen>());
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void TheLoadingMarkTurnsInRealTimeUntilAFailedStartReplacesItWithTheMessage()
    {
        using var t = new GameTestHost();
        t.Boot();
        t.Step();
        var splash = QfSplashScreen.Get()!;
        var mark = splash._loadingMark!.Transform;
        // With game time stopped, the mark can only turn if it follows real time.
        t.Engine.Time.TimeScale = 0f;
        var before = mark.LocalRotation;
        t.Step(10);
        Assert.NotEqual(before, mark.LocalRotation);
        Assert.False(splash._goMessage!.ActiveSelf);

        splash.ShowError("Broken file");
        // The rotation is taken after ShowError, so ten more steps prove that the mark has stopped
        // and not just slowed down.
        var stopped = mark.LocalRotation;
        t.Step(10);

        Assert.Equal(stopped, mark.LocalRotation);
        Assert.False(splash._goLoading!.ActiveSelf);
        Assert.True(splash._goMessage.ActiveInHierarchy);
        Assert.Equal("Broken file", splash._textMessage!.Value);
    }
}
