/*
 * Exercises the remote backend client and its on-disk outbox under bad conditions: no server, a
 * late server, a refused call, a redirecting network, an endless answer and damaged files. Most
 * tests make a client over a temp folder, queue calls, and use Pump to run its callbacks until a
 * condition holds; the result is then read from the server's tables, the log or the folder.
 * Clients made one after another in a test share the folder, and that is how calls left by the
 * first reach the second. Smaller tests cover the choice of who gets the session token and the
 * reading of outbox files.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Threading;
using Vesk.Game.Backend;
using Vesk.Wire;

namespace Vesk.Tests.Server;

/// <summary>The game's remote backend client against a real vesk-server: the outbox, offline play and exactly-once delivery.</summary>
public sealed class RemoteBackendTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test starts with an empty
    /// folder and no outbox from another one.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("vesk-remote-").FullName;
    /// <summary>
    /// Only Pump drains this queue, so callbacks run inside Pump, and the lists and locals they
    /// write to need no locks.
    /// </summary>
    private readonly MainThreadQueue _main = new();
    private readonly Logger _log = new();

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task WithNoServerPlayGoesOnAndEverythingArrivesOnceWhenItIsBack()
    {
        // Nothing listens on this port yet. The same address is later given to the server, so the
        // second client finds it where the first one failed.
        int port = ThrowawayPostgres.FreePort();
        var url = new Uri($"http://127.0.0.1:{port}/");
        var answers = new List<string>();
        // The block disposes the first client before another opens the same folder, as a game
        // restart would.
        using (var offline = Client(url))
        {
            offline.LoginWithCustomId("player-1", true, l => answers.Add("login"), e => answers.Add("login: " + e.Code));
            offline.UpdateUserData(new Dictionary<string, string> { ["stats"] = "{\"gold\":5}" }, () => answers.Add("data"), e => answers.Add("data: " + e.Code));
            for (int i = 0; i < 3; i++) offline.WritePlayerEvent("VICTORY", new Dictionary<string, object?> { ["stage"] = i }, () => answers.Add("event"));
            Pump(() => answers.Count == 5, TimeSpan.FromSeconds(20));
            // Login needs an answer from the server and fails, while the data and event calls
            // report success at once: their callback means that the call was taken into the
            // outbox, not that it was delivered.
            Assert.Equal(["login: Unavailable", "data", "event", "event", "event"], answers);
            Assert.False(offline.IsLoggedIn);
        }
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("cannot be reached"));

        // The next start finds the server up: the outbox of the last one is delivered, once.
        await using var server = await ServerHost.StartAsync(new Dictionary<string, string?> { ["urls"] = url.AbsoluteUri });
        using var online = Client(url);
        string? player = null;
        online.LoginWithCustomId("player-1", true, l => player = l.PlayerId, e => Assert.Fail(e.Message));
        Pump(() => player != null && online.Pending == 0, TimeSpan.FromSeconds(20));
        Assert.True(online.IsLoggedIn);
        Assert.Equal(1, await server.CountAsync("SELECT count(*) FROM user_data WHERE player_id = $1 AND value = '{\"gold\":5}'", player!));
        // The two counts work together: three distinct stages (0, 1, 2) show that none was lost,
        // and three rows in all show that none was stored twice.
        Assert.Equal(3, await server.CountAsync("SELECT count(DISTINCT body->>'stage') FROM player_events WHERE player_id = $1 AND name = 'VICTORY'", player!));
        Assert.Equal(3, await server.CountAsync("SELECT count(*) FROM player_events WHERE player_id = $1", player!));
    }

    [Fact]
    public async Task TheServerComingUpLaterIsFoundByTheRetriesOfTheSameRun()
    {
        int port = ThrowawayPostgres.FreePort();
        var url = new Uri($"http://127.0.0.1:{port}/");
        using var client = Client(url);
        BackendError? error = null;
        client.LoginWithCustomId("late", true, _ => { }, e => error = e);
        client.WritePlayerEvent("OPEN_WEAPONS", null);
        // Waiting for the error makes sure that the first attempt has failed before the server
        // starts, so what follows can only come from a retry. No second login call is made.
        Pump(() => error != null, TimeSpan.FromSeconds(10));
        await using var server = await ServerHost.StartAsync(new Dictionary<string, string?> { ["urls"] = url.AbsoluteUri });
        // The pause doubles while the server is away, so the next try may come as long after as the server took to start.
        Pump(() => client.IsLoggedIn && client.Pending == 0, TimeSpan.FromSeconds(90));
        Assert.Equal(1, await server.CountAsync("SELECT count(*) FROM player_events WHERE player_id = $1 AND name = 'OPEN_WEAPONS'", client.PlayerId!));
    }

    [Fact]
    public async Task ACallTheServerRefusesForGoodIsSetAsideAndTheRestGoOn()
    {
        await using var server = await ServerHost.StartAsync();
        using var client = Client(server.Url);
        client.LoginWithCustomId("refused", true, _ => { }, e => Assert.Fail(e.Message));
        // The 300 KiB value is more than the server takes. It is queued ahead of the event, so the
        // event's arrival proves that a refused call does not block those behind it.
        client.UpdateUserData(new Dictionary<string, string> { ["big"] = new string('x', 300 * 1024) });
        client.WritePlayerEvent("AFTER", null);
        Pump(() => client.IsLoggedIn && client.Pending == 0, TimeSpan.FromSeconds(20));
        Assert.Equal(1, await server.CountAsync("SELECT count(*) FROM player_events WHERE player_id = $1 AND name = 'AFTER'", client.PlayerId!));
        // Pending falls to 0 for a refused call too, so this file is the place where its content
        // can still be found.
        Assert.Contains("\"big\"", File.ReadAllText(Path.Combine(_folder, BackendOutbox.RejectedFileName)));
    }

    [Fact]
    public async Task ACallSentElsewhereIsNotTakenAsDelivered()
    {
        // A captive portal: the login goes through, every other call is sent on to its page, which answers 200.
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system choose a free port; the real address can be read from portal.Urls
        // only after StartAsync.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        await using var portal = builder.Build();
        portal.MapPost("/v1/login", () => Results.Json(new LoginAnswer("p1", true, "t")));
        // The redirect is a 302. A client that followed it would get a 200 from the page and drop
        // the event as delivered, so it must take the 302 itself as a failure and keep the call
        // pending.
        portal.MapPost("/v1/events", () => Results.Redirect("/portal"));
        portal.MapGet("/portal", () => Results.Text("<html>sign in to the wifi</html>", "text/html"));
        await portal.StartAsync();

        using var client = Client(new Uri(portal.Urls.First()));
        client.LoginWithCustomId("away", true, _ => { }, e => Assert.Fail(e.Message));
        client.WritePlayerEvent("VICTORY", null);
        Pump(() => _log.Entries.Any(e => e.Message.Contains("cannot be reached")), TimeSpan.FromSeconds(10));
        Assert.Equal(1, client.Pending);
        Assert.Contains(_log.Entries, e => e.Message.Contains("it answered 302"));
    }

    [Fact]
    public void AnAnswerWithoutEndIsNotReadIntoMemory()
    {
        // A login answer padded with 64 MB of blanks: read whole, it would log in (and hold the lot in memory).
        var answer = new PaddedAnswer("{\"playerId\":\"p1\",\"newlyCreated\":true,\"sessionToken\":\"t\"", 64 << 20, "}");
        // The handler answers every request itself, so nothing is sent to this address.
        using var client = new RemoteBackend(new Uri("http://127.0.0.1:1/"), _folder, _main, _log, new AnswerHandler(answer)) { TitleId = ServerHost.Title };
        BackendError? error = null;
        client.LoginWithCustomId("big", true, _ => { }, e => error = e);
        // Also stopping on a login lets a client that read the whole answer fail at the next check
        // instead of running into the timeout.
        Pump(() => error != null || client.IsLoggedIn, TimeSpan.FromSeconds(20));
        Assert.Equal(BackendErrorCode.Unavailable, error?.Code);
        // The limit is 1,048,576 bytes, a small part of the 64 MB on offer. Position shows how far
        // the client really read.
        Assert.True(answer.Position < 1 << 20, $"{answer.Position} bytes of the answer were read");
    }

    /// <summary>
    /// Every request gets the same stream, so bytes read by repeated attempts add up in its
    /// Position.
    /// </summary>
    private sealed class AnswerHandler(Stream body) : HttpMessageHandler
    {
        /// <summary>
        /// The base class's synchronous Send throws unless overridden, so both forms are given and
        /// the client may use either.
        /// </summary>
        protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken cancel) =>
            new(HttpStatusCode.OK) { Content = new StreamContent(body) };

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel) => Task.FromResult(Send(request, cancel));
    }

    /// <summary>A head, then <c>blanks</c> spaces made as they are read, then a tail.</summary>
    private sealed class PaddedAnswer(string head, long blanks, string tail) : Stream
    {
        private readonly byte[] _head = System.Text.Encoding.UTF8.GetBytes(head), _tail = System.Text.Encoding.UTF8.GetBytes(tail);
        private long _position;

        public override long Position { get => _position; set => throw new NotSupportedException(); }
        public override long Length => _head.Length + blanks + _tail.Length;
        public override bool CanRead => true;
        /// <summary>
        /// As the stream cannot seek, StreamContent sends no Content-Length; the client cannot
        /// judge the size from a header and has to stop while reading.
        /// </summary>
        public override bool CanSeek => false;
        public override bool CanWrite => false;

        public override int Read(byte[] buffer, int offset, int count)
        {
            int n = 0;
            while (n < count && _position < Length)
            {
                // p is the place counted from the end of the head. With a head of 3 bytes and 5
                // blanks, position 2 gives p = -1 and the last head byte, position 3 gives p = 0
                // and a blank, and position 8 gives p = 5 and the first tail byte.
                long p = _position - _head.Length;
                buffer[offset + n++] = p < 0 ? _head[_position] : p < blanks ? (byte)' ' : _tail[p - blanks];
                _position++;
            }
            // Less than count is returned only when the end is reached, and 0 after that, which
            // tells the reader to stop.
            return n;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>
    /// Scheme, host and port must all match. Host case does not matter and 443 is the default for
    /// https, so the second row is the same server; a longer host that merely begins with the
    /// backend's name is not, and an empty address gives false.
    /// </summary>
    [Theory]
    [InlineData("https://api.example.com/", "https://api.example.com/v1/collector", true)]
    [InlineData("https://api.example.com/", "https://API.example.com:443/v1/collector", true)]
    [InlineData("https://api.example.com/", "http://api.example.com/v1/collector", false)]
    [InlineData("https://api.example.com/", "https://api.example.com:8443/v1/collector", false)]
    [InlineData("https://api.example.com/", "https://api.example.com.evil.test/v1/collector", false)]
    [InlineData("https://api.example.com/", "https://collector.example.net/", false)]
    [InlineData("https://api.example.com/", "", false)]
    public void TheSessionTokenGoesOnlyToACollectorOnTheSameServer(string backend, string collector, bool handed) =>
        Assert.Equal(handed, BackendChoice.SameServer(new Uri(backend), collector));

    /// <summary>
    /// Each line of the file is one JSON record, and an ack cancels the event with the same seq:
    /// events 1 and 2 with an ack for 1 leave one call. A cut-off last line is dropped without
    /// quarantine, whereas a bad complete line causes it, and the good records around it are still
    /// kept.
    /// </summary>
    public static TheoryData<string, string, int, bool> OutboxFiles => new()
    {
        // file text, what it says, calls still to deliver, moved to quarantine
        { "", "empty", 0, false },
        { Event(1) + Event(2) + "{\"seq\":1,\"kind\":\"ack\"}\n", "one delivered", 1, false },
        { Event(1) + "{\"seq\":2,\"kind\":\"ev", "torn last line (killed mid-write)", 1, false },
        { Event(1) + "not json at all\n" + Event(3), "damage in the middle", 2, true },
        { Event(1) + "{\"seq\":2,\"kind\":\"event\"}\n", "an event without its fields", 1, true },
    };

    [Theory]
    [MemberData(nameof(OutboxFiles))]
    public void TheOutboxReadsWhatAKilledOrDamagedFileHolds(string text, string what, int pending, bool quarantined)
    {
        // The file must be there before the outbox is constructed, since Count is checked straight
        // after.
        File.WriteAllText(Path.Combine(_folder, BackendOutbox.FileName), text);
        var problems = new List<string>();
        using (var outbox = new BackendOutbox(_folder, problems.Add))
        {
            Assert.True(outbox.Count == pending, what);
            // Adding must still work after damage was found, so one bad file does not stop later
            // calls from being stored.
            Assert.True(outbox.Add(new OutboxEntry { kind = OutboxEntry.EventKind, eventId = "new", name = "N", at = "2027-01-02T00:00:00Z" }, out _));
        }
        Assert.Equal(quarantined, Directory.Exists(Path.Combine(_folder, "quarantine")));
        // Damage is reported once, and the harmless cases report nothing.
        Assert.Equal(quarantined ? 1 : 0, problems.Count);
        // A new call never takes a number at or below one already marked delivered.
        using var reopened = new BackendOutbox(_folder, problems.Add);
        // The call added above must survive the reopening. In the row with the ack for 1, the
        // count goes from 1 to 2; had the new call been given a number already acknowledged, it
        // could be taken as delivered and lost.
        Assert.Equal(pending + 1, reopened.Count);
    }

    /// <summary>
    /// Builds one complete record; the newline at its end is what sets it apart from the torn line
    /// in the rows above.
    /// </summary>
    private static string Event(int seq) => $"{{\"seq\":{seq},\"kind\":\"event\",\"eventId\":\"e{seq}\",\"name\":\"E\",\"at\":\"2027-01-02T00:00:00Z\"}}\n";

    /// <summary>
    /// Every client made here uses the test's one folder, queue and log, so a later client picks up
    /// the earlier one's outbox.
    /// </summary>
    private RemoteBackend Client(Uri url) => new(url, _folder, _main, _log) { TitleId = ServerHost.Title };

    /// <summary>
    /// Drains first, then tests the condition, and looks at the clock last, so a condition met by
    /// the final drain still counts even when the limit has passed. Running out of time throws,
    /// which fails the test at the wait itself.
    /// </summary>
    private void Pump(Func<bool> done, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (true)
        {
            _main.Drain();
            if (done()) return;
            if (DateTime.UtcNow > until) throw new TimeoutException("the client did not get there in time");
            Thread.Sleep(20);
        }
    }

}
