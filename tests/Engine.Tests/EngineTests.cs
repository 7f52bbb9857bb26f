/*
 * Covers the engine as a whole: work posted from other threads, the order of slots within a frame,
 * isolation between engines, random ranges, the headless host's run control and report, and link
 * opening. Most tests drive a headless host step by step and then inspect the engine's log, store
 * or clock. Ordering is checked through a journal shared by the systems, a probe and a routine.
 */
using System.Text.Json;
using Vesk.Engine;
using Vesk.Engine.Hosting;
using Vesk.Engine.Input;
using Vesk.Engine.Storage;

namespace Vesk.Tests.Engine;

public class EngineTests
{
    [Fact]
    public void ActionsPostedFromAnotherThreadRunInsideTheNextFrameOnTheFrameThread()
    {
        var host = Fixture.Host();
        var ran = new List<(int thread, long frame)>();
        var worker = new Thread(() =>
        {
            // Thread id and frame number are read when the callback runs, not when it is posted.
            // The list needs no lock because only the frame thread adds to it.
            for (int i = 0; i < 3; i++) host.Engine.MainThread.Post(() => ran.Add((Environment.CurrentManagedThreadId, host.Engine.Time.FrameCount)));
            // An exception from a posted callback must end up in the log and not escape from Step.
            host.Engine.MainThread.Post(() => throw new InvalidOperationException("bad callback"));
        });
        worker.Start();
        worker.Join();
        // The worker has finished by now, so an empty list proves that Post only queues.
        Assert.Empty(ran);
        host.Step();
        Assert.Equal(3, ran.Count);
        // Frame 1 shows that the frame counter has moved on before the posted actions run.
        Assert.All(ran, r => Assert.Equal((Environment.CurrentManagedThreadId, 1L), r));
        Assert.Contains(host.Errors, e => e.Message.Contains("bad callback"));
    }

    /// <summary>
    /// Serves as both system and presenter, so slot entries and the draw call land in one journal.
    /// </summary>
    private sealed class SlotRecorder(List<string> journal) : IEngineSystem, IFramePresenter
    {
        public void Run(GameEngine engine, FrameSlot slot) => journal.Add(slot.ToString());
        public void Present(GameEngine engine) => journal.Add("draw");
    }

    [Fact]
    public void SystemsRunInTheirSlotsInFrameOrder()
    {
        var host = Fixture.Host();
        var journal = new List<string>();
        var recorder = new SlotRecorder(journal);
        var engine = host.Engine;
        foreach (var slot in Enum.GetValues<FrameSlot>()) engine.AddSystem(recorder, slot);
        // A second instance is needed because one system may join a slot only once, as the
        // exception below shows. Both write the same text, so "Tweens" appears twice in a row.
        engine.AddSystem(new SlotRecorder(journal), FrameSlot.Tweens, order: -1);
        engine.Presenter = recorder;
        var probe = engine.CreateObject("p").AddComponent<Probe>();
        probe.Journal = journal;
        engine.Routines.Start(Routine());
        // The first yield comes before the entry, so "routines" is written only when the engine
        // resumes the routine.
        System.Collections.IEnumerator Routine() { while (true) { yield return null; journal.Add("routines"); } }
        // A frame of 0.04 s holds two physics steps of 0.02 s. The probe logs no step for them,
        // since its first hook comes only afterwards.
        host.Step(1, 0.04f);
        Assert.Equal(["AfterInput", "PhysicsStep", "PhysicsStep", "p:first", "p:frame", "routines", "Tweens", "Tweens",
                      "Animation", "p:after", "BeforeDraw", "draw", "EndOfFrame"], journal);
        Assert.Throws<InvalidOperationException>(() => engine.AddSystem(recorder, FrameSlot.Tweens));
        Assert.True(engine.RemoveSystem(recorder, FrameSlot.Tweens));
    }

    [Fact]
    public void TwoEnginesSideBySideShareNothing()
    {
        var a = new HeadlessHost(new GameEngine(seed: 42));
        var b = new HeadlessHost(new GameEngine(seed: 42));
        // Equal seeds must give equal sequences even though one engine draws all its numbers
        // before the other, which a shared generator would break.
        Assert.Equal(Enumerable.Range(0, 5).Select(_ => a.Engine.Random.Range(0, 1000)),
                     Enumerable.Range(0, 5).Select(_ => b.Engine.Random.Range(0, 1000)));

        a.Engine.CreateObject("only-in-a").AddComponent<Marker>();
        a.Engine.Time.TimeScale = 0f;
        a.Engine.Store.SetInt("k", 1);
        a.PointerDown(new System.Numerics.Vector2(1, 1));
        a.Step(3);
        b.Step(1);
        a.Engine.Log.Error("only a");

        Assert.Empty(b.Engine.FindAll<Marker>());
        Assert.Equal(1f, b.Engine.Time.TimeScale);
        Assert.Equal(1, b.Engine.Time.FrameCount);
        Assert.False(b.Engine.Store.HasKey("k"));
        Assert.False(b.Engine.Input.IsHeld(MouseButton.Left));
        Assert.Empty(b.Errors);
        // The device id does not follow from the seed: both engines use 42 and still differ.
        Assert.NotEqual(a.Engine.Application.DeviceId, b.Engine.Application.DeviceId);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(5, 10, 5)]
    [InlineData(-3, 3, -3)]
    public void RandomRangesStayInBounds(int min, int max, int emptyOrMin)
    {
        var random = new EngineRandom(7);
        for (int i = 0; i < 500; i++)
        {
            int v = random.Range(min, max);
            // An empty range returns its minimum, so (0, 0) gives 0. Otherwise the integer maximum
            // is exclusive: (5, 10) gives 5 to 9.
            if (max <= min) Assert.Equal(emptyOrMin, v);
            else Assert.InRange(v, min, max - 1);
            Assert.InRange(random.Range(2.5f, 3f), 2.5f, 3f);
            // The upper bound is the largest float below 1, so this requires Value to stay
            // strictly under 1.
            Assert.InRange(random.Value, 0f, 0.99999994f);
        }
    }

    [Fact]
    public void HeadlessHostRunsUntilAndReportsScenesFramesLogsAndStore()
    {
        var host = Fixture.Host();
        var engine = host.Engine;
        engine.Scenes.Register("Game", s => s.CreateObject("Session"));
        engine.Scenes.Load("Game");
        engine.Store.SetInt("StageNumber", 3);
        engine.Store.SetString("Money", "1.5e3");
        engine.Log.Warning("[Test] careful");
        engine.Log.Error("[Test] broken", "ctx");
        Assert.True(host.RunUntil(() => engine.Time.FrameCount >= 5));
        // The condition is never met, so this gives up after exactly 3 frames. With the 5 before
        // it, that makes the 8 frames expected in the report.
        Assert.False(host.RunUntil(() => false, maxFrames: 3));
        engine.Application.Quit();
        // After Quit the host refuses further frames and returns 0 as the number run.
        Assert.Equal(0, host.Step(10));

        // The random folder does not exist yet, so WriteReport has to create it.
        var path = Path.Combine(Path.GetTempPath(), $"vesk-report-{Guid.NewGuid():N}", "report.json");
        host.WriteReport(path);
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        Assert.Equal("Game", root.GetProperty("scenes")[0].GetString());
        Assert.Equal(8, root.GetProperty("frames").GetInt64());
        Assert.Equal(1, root.GetProperty("errorCount").GetInt32());
        Assert.Equal("[Test] broken", root.GetProperty("errors")[0].GetProperty("message").GetString());
        Assert.Equal("ctx", root.GetProperty("errors")[0].GetProperty("context").GetString());
        Assert.Equal(1, root.GetProperty("warningCount").GetInt32());
        Assert.Equal(3, root.GetProperty("store").GetProperty("StageNumber").GetInt32());
        // Stored strings stay strings in the report even when they look like numbers, while the
        // integer above is written as a number.
        Assert.Equal("1.5e3", root.GetProperty("store").GetProperty("Money").GetString());
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    [Fact]
    public void HeadlessApplicationOpensOnlyWebLinks()
    {
        var app = new HeadlessApplication();
        Assert.True(app.OpenUrl("https://example.org/privacy"));
        Assert.False(app.OpenUrl("file:///etc/passwd"));
        Assert.False(app.OpenUrl("not a url"));
        // Refused links must not be recorded either, so the list holds only the accepted one.
        Assert.Equal(["https://example.org/privacy"], app.OpenedUrls);
    }
}
