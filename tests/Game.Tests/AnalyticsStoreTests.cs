/*
 * Exercises the local analytics pipeline on real files: events are queued by the service, written
 * to analytics.db by its worker, posted in batches to an optional collector and counted by the
 * summary. Tests of the service flush or post before they read, because writing happens apart from
 * the caller. Others open the database class directly to check the upgrade of an old layout, batch
 * identity and pruning. Each test has its own folder and log, so assertions on the whole log see
 * that test alone.
 */
using System.Net;
using System.Text.Json;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Storage;
using Vesk.Game.Analytics;

namespace Vesk.Tests.Game;

/// <summary>analytics.db, its worker, the summary and the collector (a listener on 127.0.0.1).</summary>
public sealed class AnalyticsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test and each InlineData case, so none finds another's
    /// analytics.db.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("vesk-analytics-").FullName;
    private readonly Logger _log = new();

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed, so an IOException leaves
        // the folder behind; other exceptions still surface.
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Seven events for one stage, with two starts, one death, one revival and one victory. The
    /// death yields two Fail events, from Log_Death and Log_TapPlayAgain_Dead, which share a name
    /// and differ only in Source.
    /// </summary>
    private static AnalyticsEvent[] ARun(int stage) =>
    [
        AnalyticsEvent.Progression(ProgressionStatus.Start, $"Stage {stage}") with { Source = "Log_StartRun", Stage = stage },
        AnalyticsEvent.Progression(ProgressionStatus.Fail, $"Stage {stage}") with { Source = "Log_Death", Stage = stage },
        AnalyticsEvent.Ad(AdAction.Show, AdType.RewardedVideo, "PlacementNet", "Revival") with { Source = "Log_AdRevival", Stage = stage },
        AnalyticsEvent.Progression(ProgressionStatus.Fail, $"Stage {stage}") with { Source = "Log_TapPlayAgain_Dead", Stage = stage },
        AnalyticsEvent.Design("Tap PlayAgain Dead") with { Source = "Log_TapPlayAgain_Dead", Stage = stage },
        AnalyticsEvent.Progression(ProgressionStatus.Start, $"Stage {stage}") with { Source = "Log_StartRun", Stage = stage },
        AnalyticsEvent.Progression(ProgressionStatus.Complete, $"Stage {stage}") with { Source = "Log_Victory", Stage = stage },
    ];

    [Fact]
    public void EventsReachTheFileAndTheSummaryCountsThemByNameAndStage()
    {
        using (var service = new LocalAnalyticsService(_folder, _log))
        {
            // Stage 2 is played once and stage 3 twice: 3 x 7 = 21 events, none sent because no
            // collector is given. Counting by name finds four Fail events for stage 3, two per
            // run, while every count in the stage 3 row is double that of stage 2.
            foreach (var e in ARun(2).Concat(ARun(3)).Concat(ARun(3))) service.Send(e); // before the start: kept for it
            service.Start(null);
            service.Flush(TimeSpan.FromSeconds(5));
        }
        var summary = AnalyticsSummary.Read(_folder)!;
        Assert.Equal(21, summary.Total);
        Assert.Equal(21, summary.Unsent);
        Assert.Contains(("progression:Fail:Stage 3", 4), summary.ByName);
        Assert.Equal([new AnalyticsSummary.StageRow(2, 2, 1, 1, 1, 1), new AnalyticsSummary.StageRow(3, 4, 2, 2, 2, 2)], summary.Stages);
        var text = AnalyticsSummary.Format(summary, _folder);
        Assert.Contains("design:Tap PlayAgain Dead", text);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void ADamagedFileIsSetAsideAndANewOneStarted()
    {
        var file = Path.Combine(_folder, "analytics.db");
        // A fixed byte pattern that lacks the SQLite header. Its length of 4096 is checked again
        // on the quarantined copy, to show that the damaged file was kept whole and not truncated
        // or overwritten by the new one.
        File.WriteAllBytes(file, Enumerable.Range(0, 4096).Select(i => (byte)(i * 13)).ToArray());
        using (var service = new LocalAnalyticsService(_folder, _log))
        {
            service.Start(null);
            service.Send(AnalyticsEvent.Design("Open Options"));
            service.Flush(TimeSpan.FromSeconds(5));
        }
        Assert.Equal(1, AnalyticsSummary.Read(_folder)!.Total);
        var error = Assert.Single(_log.Errors);
        Assert.Contains("could not be read (the file is not a database)", error.Message);
        var kept = Assert.Single(Directory.GetFiles(Path.Combine(_folder, Quarantine.FolderName), "analytics.db", SearchOption.AllDirectories));
        Assert.Equal(4096, new FileInfo(kept).Length);
    }

    [Fact]
    public void AFullQueueDropsNewEventsWithOneWarningAndTheCallerNeverWaits()
    {
        // The service is never started, so nothing empties the queue: exactly QueueCapacity events
        // fit and the further 25 are dropped. That makes the count exact, whatever the speed of
        // the machine.
        using var service = new LocalAnalyticsService(_folder, _log);
        for (int i = 0; i < LocalAnalyticsService.QueueCapacity + 25; i++) service.Send(AnalyticsEvent.Design("Open Options"));
        Assert.Equal(25, service.Dropped);
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("[Analytics] The event queue is full", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first address is well formed but has the wrong scheme, the second is no address at all.
    /// Both must leave the service without a collector and log a warning, not throw.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/events")]
    [InlineData("not a url")]
    public void OnlyHttpCollectorsAreUsed(string url)
    {
        using var service = new LocalAnalyticsService(_folder, _log);
        service.Start(url);
        Assert.Null(service.Collector);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("is not an http or https address"));
    }

    [Fact]
    public async Task TheCollectorGetsJsonBatchesRowsAreMarkedSentOnlyWhenAcknowledgedAndAnOutageWarnsOnce()
    {
        int port = FreePort();
        var url = $"http://127.0.0.1:{port}/events/";
        var received = new List<JsonElement>();
        // Switches the collector between refusing with 503 and accepting with 200; it starts out
        // refusing to simulate the outage.
        bool accept = false;
        using var listener = new HttpListener();
        listener.Prefixes.Add(url);
        listener.Start();
        var serving = Task.Run(() =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext ctx;
                // GetContext blocks until a request comes. Stopping the listener makes it throw,
                // which is the normal way out of this loop.
                try { ctx = listener.GetContext(); }
                catch (HttpListenerException) { return; }
                catch (ObjectDisposedException) { return; }
                using var body = new StreamReader(ctx.Request.InputStream);
                var doc = JsonDocument.Parse(body.ReadToEnd()).RootElement.Clone();
                // Only accepted batches are kept, so events refused first and posted again later
                // appear once in the list.
                lock (received) if (accept) received.Add(doc);
                ctx.Response.StatusCode = accept ? 200 : 503;
                ctx.Response.Close();
            }
        });

        using (var service = new LocalAnalyticsService(_folder, _log))
        {
            service.Start(url);
            service.Send(AnalyticsEvent.Design("Open Options") with { Source = "Log_OpenOptions" });
            service.Send(AnalyticsEvent.Design("Sound Muted") with { Source = "Log_SoundMuted" });
            // Two posts are requested during the outage, with a new event in between, so all 3
            // rows must stay unsent while the log ends up with a single 503 warning.
            service.PostNow(TimeSpan.FromSeconds(5));
            service.Send(AnalyticsEvent.Design("Sound Unmuted"));
            service.PostNow(TimeSpan.FromSeconds(5));
            Assert.True(service.Collector!.IsDown);
            Assert.Equal(3, AnalyticsSummary.Read(_folder)!.Unsent); // kept, none acknowledged

            lock (received) accept = true;
            service.PostNow(TimeSpan.FromSeconds(5));
            Assert.False(service.Collector.IsDown);
        }
        listener.Stop();
        // Waiting for the server task brings out any exception it met and bounds a hang to five
        // seconds. It also ends the other thread's use of the list, which is read below without
        // the lock.
        await serving.WaitAsync(TimeSpan.FromSeconds(5));

        Assert.Equal(0, AnalyticsSummary.Read(_folder)!.Unsent);
        var events = received.SelectMany(b => b.GetProperty("events").EnumerateArray()).ToList();
        Assert.Equal(["design:Open Options", "design:Sound Muted", "design:Sound Unmuted"], events.Select(e => e.GetProperty("name").GetString()));
        Assert.Equal("Log_OpenOptions", events[0].GetProperty("source").GetString());
        Assert.Single(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("cannot take events (it answered 503"));
        Assert.Single(_log.Entries, e => e.Message.Contains("is reachable again"));
    }

    [Fact]
    public void AFileOfTheFirstLayoutKeepsItsRowsAndGivesEachAUidOfItsOwn()
    {
        var file = Path.Combine(_folder, "analytics.db");
        // Builds a file of layout 1, whose table has no uid column, with A already sent and B and
        // C waiting. Opening it through AnalyticsDatabase must supply the uids; A stays out of the
        // batch but still counts towards the total of 3.
        using (var c = SqliteFile.Open(file, SqliteOpen.ReadWriteCreate, 1000))
            SqliteFile.CreateSchema(c, """
                CREATE TABLE events (
                    id INTEGER PRIMARY KEY, session TEXT NOT NULL, at TEXT NOT NULL, kind TEXT NOT NULL, name TEXT NOT NULL,
                    event_id TEXT NOT NULL, status TEXT, ad_action TEXT, ad_type TEXT, network TEXT, placement TEXT,
                    source TEXT NOT NULL, stage INTEGER NOT NULL, sent INTEGER NOT NULL DEFAULT 0);
                CREATE INDEX events_unsent ON events (sent, id);
                INSERT INTO events (session, at, kind, name, event_id, source, stage, sent) VALUES
                    ('s', 't', 'Design', 'design:A', 'A', '', 1, 1), ('s', 't', 'Design', 'design:B', 'B', '', 1, 0), ('s', 't', 'Design', 'design:C', 'C', '', 2, 0);
                """, 0x56534B41, 1);

        // Problems the database reports go to the log as errors, so the empty log at the end also
        // proves that the old file was taken over without complaint.
        using var db = new AnalyticsDatabase(file, p => _log.Error(p));
        var batch = db.NextBatch(10)!.Value;

        Assert.Equal(["B", "C"], batch.Events.Select(e => e.eventId));
        Assert.All(batch.Events, e => Assert.Matches("^[0-9a-f]{32}$", e.uid));
        Assert.NotEqual(batch.Events[0].uid, batch.Events[1].uid);
        Assert.Equal(batch.BatchId, db.NextBatch(10)!.Value.BatchId); // not settled: the same batch again
        Assert.Equal(3, AnalyticsSummary.Read(_folder)!.Total);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void TheFileIsHeldToItsBoundAcknowledgedRowsFirst()
    {
        using var db = new AnalyticsDatabase(Path.Combine(_folder, "analytics.db"), p => _log.Error(p), maxRows: 10);
        AnalyticsRow Row(int i) => new(AnalyticsEvent.Design($"E{i}"), "s", "t");
        // E0 to E7 go in and the first batch of four, E0 to E3, is acknowledged, leaving E4 to E7
        // waiting. The bound is 10 rows.
        db.Insert(Enumerable.Range(0, 8).Select(Row).ToList());
        var sent = db.NextBatch(4)!.Value;
        db.Settle(sent.BatchId, AnalyticsDatabase.Acknowledged);

        db.Insert(Enumerable.Range(8, 5).Select(Row).ToList()); // 13 rows: three acknowledged ones go
        // The pair is acknowledged rows removed, then waiting rows removed. Reading it resets the
        // counts: the next read gives 1 acknowledged, not 4.
        Assert.Equal((3, 0), db.TakePruned());
        db.Insert(Enumerable.Range(13, 3).Select(Row).ToList()); // 13 again: the last acknowledged one, then the two oldest waiting
        Assert.Equal((1, 2), db.TakePruned());

        // Of E0 to E15, the four acknowledged rows and then E4 and E5 are gone, so exactly ten
        // remain, E6 to E15, still in order.
        var waiting = db.NextBatch(100)!.Value.Events.Select(e => e.eventId).ToList();
        Assert.Equal(Enumerable.Range(6, 10).Select(i => $"E{i}"), waiting);
    }

    /// <summary>
    /// Binding to port 0 lets the system choose a free port. It is released before returning
    /// because the HttpListener has to bind it itself.
    /// </summary>
    private static int FreePort()
    {
        var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
