using System.Diagnostics;
using Vesk.Engine.Diagnostics;
using Vesk.Game.Analytics;
using Mode = Vesk.Tests.Game.CollectorTestServer.Mode;

namespace Vesk.Tests.Game;

/// <summary>The analytics worker against collectors that fail in every way a network can.</summary>
public sealed class AnalyticsCollectorTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vesk-collector-").FullName;
    private readonly Logger _log = new();
    private static readonly AnalyticsSender Sender = new("install-7", "1.2.3", "linux-x64");

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    private void SendMany(LocalAnalyticsService service, int count)
    {
        for (int i = 0; i < count; i++) service.Send(AnalyticsEvent.Design($"Tap {i}") with { Source = "Log_Tap", Stage = 3 });
        service.Flush(TimeSpan.FromSeconds(5));
    }

    private static void WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < timeout) Thread.Sleep(10);
    }

    [Theory]
    [InlineData("hang", 0)]
    [InlineData("drip", 200)]
    [InlineData("answer", 500)]
    [InlineData("huge", 503)]
    [InlineData("refused", 0)]
    public void AFailingCollectorKeepsTheEventsHoldsMemoryAndLetsTheGameQuitAtOnce(string kind, int status)
    {
        using var server = kind == "refused" ? null : new CollectorTestServer(
            kind switch { "hang" => Mode.Hang, "drip" => Mode.Drip, "huge" => Mode.HugeBody, _ => Mode.Answer }, status);
        long memoryBefore = Process.GetCurrentProcess().PrivateMemorySize64;
        var service = new LocalAnalyticsService(_folder, _log, Sender);
        SendMany(service, 150);
        service.Start(server?.Url ?? CollectorTestServer.RefusedUrl());

        // The first post goes out at once; give it time to be under way (or answered).
        if (server != null) WaitFor(() => server.Requests.Count > 0, TimeSpan.FromSeconds(5));
        Thread.Sleep(kind == "huge" ? 1500 : 300);
        long grown = Process.GetCurrentProcess().PrivateMemorySize64 - memoryBefore;

        var quit = Stopwatch.StartNew();
        service.Dispose();
        quit.Stop();

        Assert.True(grown < 300L << 20, $"memory grew by {grown >> 20} MB while the collector answered");
        Assert.True(quit.Elapsed < TimeSpan.FromSeconds(1.5), $"quitting took {quit.Elapsed.TotalMilliseconds:0} ms");
        var summary = AnalyticsSummary.Read(_folder)!;
        Assert.Equal((150, 150), (summary.Total, summary.Unsent));
        Assert.Empty(_log.Errors);
        Assert.True(_log.Entries.Count(e => e.Level == LogLevel.Warning) <= 1, string.Join(" | ", _log.Entries.Select(e => e.Message)));
    }

    [Fact]
    public void RetriesKeepTheBatchIdAndUidsARefusedBatchIsSetAsideAndTheSenderAndTokenGoWithEveryPost()
    {
        // 401 first: the collector does not know the token yet (the login is still under way), so it is retried.
        using var server = new CollectorTestServer(Mode.Answer, 503) { NextStatus = 401 };
        using (var service = new LocalAnalyticsService(_folder, _log, Sender))
        {
            service.SetCollectorToken("first-token");
            SendMany(service, AnalyticsCollector.BatchSize + 30);
            service.Start(server.Url);
            service.PostNow(TimeSpan.FromSeconds(5));
            service.PostNow(TimeSpan.FromSeconds(5));

            // 400: the first batch is refused for good, the next one still goes.
            server.Status = 200;
            server.NextStatus = 400;
            service.SetCollectorToken("session-token");
            service.PostNow(TimeSpan.FromSeconds(5));
            Assert.Equal((1, 1), (service.Collector!.BatchesRejected, service.Collector.BatchesSent));
        }

        var requests = server.Requests;
        Assert.True(requests.Count >= 4, $"{requests.Count} posts");
        var first = requests[0].Body;
        // The 401, the 503 and the 400 carried the same batch and the same rows.
        Assert.All(requests.Take(requests.Count - 1), r =>
        {
            Assert.Equal(first.GetProperty("batchId").GetString(), r.Body.GetProperty("batchId").GetString());
            Assert.Equal(Uids(first), Uids(r.Body));
        });
        var last = requests[^1].Body;
        Assert.NotEqual(first.GetProperty("batchId").GetString(), last.GetProperty("batchId").GetString());
        Assert.Equal(30, last.GetProperty("events").GetArrayLength());
        Assert.Empty(Uids(first).Intersect(Uids(last)));
        Assert.Equal(AnalyticsCollector.BatchSize, Uids(first).Distinct().Count());
        Assert.Equal(("install-7", "1.2.3", "linux-x64", 1), (last.GetProperty("installId").GetString(), last.GetProperty("gameVersion").GetString(),
            last.GetProperty("platform").GetString(), last.GetProperty("protocol").GetInt32()));
        Assert.Equal("Bearer first-token", requests[0].Headers["Authorization"]);
        Assert.Equal("Bearer session-token", requests[^1].Headers["Authorization"]);

        var summary = AnalyticsSummary.Read(_folder)!;
        Assert.Equal((130, 0, 100), (summary.Total, summary.Unsent, summary.Rejected));
        Assert.Contains("100 refused by it", AnalyticsSummary.Format(summary, _folder));
        Assert.DoesNotContain(_log.Entries, e => e.Message.Contains("token"));
        Assert.Single(_log.Entries, e => e.Message.Contains("refused a batch of 100 events (it answered 400"));
    }

    [Fact]
    public void AFileThatCannotBeWrittenForAWhileNeverEndsTheGameAndLosesNothing()
    {
        using var server = new CollectorTestServer(Mode.Answer, 200);
        using (var service = new LocalAnalyticsService(_folder, _log, Sender))
        {
            service.Start(server.Url);
            SendMany(service, 5);
            // Another program holds the file: every write and every claim of a batch fails for a while.
            using (var holder = Vesk.Engine.Storage.SqliteFile.Open(Path.Combine(_folder, "analytics.db"), Vesk.Engine.Storage.SqliteOpen.ReadWrite, 0))
            {
                Vesk.Engine.Storage.SqliteFile.Execute(holder, "BEGIN EXCLUSIVE");
                for (int i = 0; i < 3; i++) service.Send(AnalyticsEvent.Design($"Held {i}"));
                service.PostNow(TimeSpan.FromSeconds(3));
                service.PostNow(TimeSpan.FromSeconds(3));
                Vesk.Engine.Storage.SqliteFile.Execute(holder, "ROLLBACK");
            }
            service.Flush(TimeSpan.FromSeconds(5));
            service.PostNow(TimeSpan.FromSeconds(5));
        }

        var summary = AnalyticsSummary.Read(_folder)!;
        Assert.Equal((8, 0), (summary.Total, summary.Unsent));
        // A batch whose acknowledgement could not be written is posted again, under the same uids: the collector keeps it once.
        Assert.Equal(8, server.Requests.SelectMany(r => Uids(r.Body)).Distinct().Count());
        var error = Assert.Single(_log.Errors);
        Assert.Contains("cannot be used (another program is using the file", error.Message);
    }

    private static string[] Uids(System.Text.Json.JsonElement batch) =>
        batch.GetProperty("events").EnumerateArray().Select(e => e.GetProperty("uid").GetString()!).ToArray();

    [Theory]
    [InlineData("http://player:secret@127.0.0.1:1/events", "http://***@127.0.0.1:1/events")]
    [InlineData("ftp://player:secret@example.org/x", "ftp://***@example.org/x")]
    [InlineData("https://example.org/a@b", "https://example.org/a@b")]
    public void AUserNameOrPasswordInTheAddressIsNeverPrinted(string url, string printed)
    {
        Assert.Equal(printed, AnalyticsCollector.Redact(url));
        using var service = new LocalAnalyticsService(_folder, _log);
        service.Start(url);
        service.Dispose();
        Assert.DoesNotContain(_log.Entries, e => e.Message.Contains("secret"));
        if (service.Collector != null) Assert.Equal(printed, service.Collector.Address);
    }
}
