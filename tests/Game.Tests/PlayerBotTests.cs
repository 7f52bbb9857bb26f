using _0Game.Scripts.Game;
using Vesk.Engine;
using Vesk.Game.Bot;

namespace Vesk.Tests.Game;

/// <summary>The bot in the real game scene, as the headless runs play it at hundreds of times real time.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PlayerBotTests
{
    // The bot's own look and decision at the end of each frame, with what it allocated.
    private sealed class Metered(PlayerBot bot) : IEngineSystem
    {
        public long Bytes;

        public void Run(GameEngine engine, FrameSlot slot)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            bot.BeforeFrame();
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    [Fact]
    public void ThroughARunTheBotAllocatesNothingFromFrameToFrame()
    {
        using var t = new GameTestHost(ads: AdsTestKit.Quick());
        t.Store.SetInt("VN", 7);
        t.Boot();
        Assert.True(t.RunUntilLoaded("Game"));
        var bot = new PlayerBot(t.Engine);
        var metered = new Metered(bot);
        t.Engine.AddSystem(metered, FrameSlot.EndOfFrame, order: 1000);
        Assert.True(t.Host.RunUntil(() => Player.Get()?.CurrentStateID == PlayerStates.STATE_ATTACK_COMMON, 3000), "the bot never started the run");
        t.Host.Step(10);

        // The quietest of several stretches of the run: a one-off (a method tiering up, a first click) lands
        // in one of them, what the bot does every frame in all of them.
        var stretches = new List<long>();
        for (int i = 0; i < 6; i++)
        {
            metered.Bytes = 0;
            t.Host.Step(20);
            stretches.Add(metered.Bytes);
        }
        var screens = UIManager.Get()!;
        Assert.Same(screens._uiGameRun, screens.CurrentUI);
        Assert.True(stretches.Min() == 0, $"bytes per stretch of 20 frames: {string.Join(", ", stretches)}");
    }
}
