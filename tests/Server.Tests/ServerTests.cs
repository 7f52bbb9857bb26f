/*
 * Calls the server over real HTTP and then looks into its database, so both the answer and the
 * stored rows are checked. ServerFixture starts one host that ServerTests shares between its
 * tests; these make new ids with NewId so that rows of one test do not disturb the counts of
 * another. ServerLimitTests covers what would upset a shared host: tight rate limits, partitions,
 * migrations and a database that cannot be reached. Both classes take their collector data from
 * Batch, whose event ids are predictable.
 */
using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Vesk.Server;
using Vesk.Wire;

namespace Vesk.Tests.Server;

public sealed class ServerFixture : IAsyncLifetime
{
    /// <summary>
    /// Null only until InitializeAsync has run. xUnit awaits that before it constructs the test
    /// class, so ServerTests can read Host in a field initialiser.
    /// </summary>
    public ServerHost Host { get; private set; } = null!;

    /// <summary>
    /// The collector tests send this key in place of a session token, so it must match the literal
    /// they use.
    /// </summary>
    public async Task InitializeAsync() => Host = await ServerHost.StartAsync(new Dictionary<string, string?> { ["CollectorKeys"] = "studio-key" });

    public async Task DisposeAsync() => await Host.DisposeAsync();
}

/// <summary>The server's calls against a real PostgreSQL: accounts, tokens, idempotent writes, the collector and its limits.</summary>
public sealed class ServerTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    private readonly ServerHost _s = fixture.Host;

    private static string NewId() => Guid.NewGuid().ToString("N");

    [Fact]
    public async Task LoginMakesTheAccountOnceAndKeepsOnlyTheTokensHash()
    {
        var id = NewId();
        var first = await _s.LoginAsync(id);
        var second = await _s.LoginAsync(id);
        Assert.True(first.newlyCreated);
        Assert.False(second.newlyCreated);
        Assert.Equal(first.playerId, second.playerId);
        Assert.NotEqual(first.sessionToken, second.sessionToken);
        Assert.True(first.sessionToken.Length >= 40);

        Assert.Equal(1, await _s.CountAsync("SELECT count(*) FROM players WHERE custom_id = $1", id));
        // The hash is computed here as the server must store it, SHA-256 over the token's UTF-8
        // bytes. A change to either side makes this count 0.
        Assert.Equal(1, await _s.CountAsync("SELECT count(*) FROM sessions WHERE token_hash = $1", SHA256.HashData(Encoding.UTF8.GetBytes(first.sessionToken))));
        // No column of any table holds the token itself.
        Assert.Equal(0, await _s.CountAsync(
            "SELECT count(*) FROM sessions s JOIN players p USING (player_id) WHERE position($1 in s::text) > 0 OR position($1 in p::text) > 0", first.sessionToken));
    }

    /// <summary>
    /// The last case is refused only because create is false; with true, as LoginAsync sends it, an
    /// unknown custom id becomes a new player.
    /// </summary>
    [Theory]
    [InlineData("unknown-title", "x", true, HttpStatusCode.Forbidden, ErrorAnswer.UnknownTitle)]
    [InlineData("", "x", true, HttpStatusCode.Forbidden, ErrorAnswer.UnknownTitle)]
    [InlineData(ServerHost.Title, "", true, HttpStatusCode.BadRequest, ErrorAnswer.InvalidRequest)]
    [InlineData(ServerHost.Title, "never-seen", false, HttpStatusCode.NotFound, ErrorAnswer.AccountNotFound)]
    public async Task LoginRefusals(string title, string customId, bool create, HttpStatusCode status, string code)
    {
        // Attribute arguments must be constants, so the random part is added here. It keeps the id
        // unknown in the shared database, which the 404 depends on.
        if (customId == "never-seen") customId += NewId();
        using var r = await _s.Http.PostAsJsonAsync("/v1/login", new LoginRequest(title, customId, create));
        Assert.Equal(status, r.StatusCode);
        Assert.Equal(code, (await r.Content.ReadFromJsonAsync<ErrorAnswer>())!.code);
    }

    [Fact]
    public async Task TitlesKeepTheirPlayersApart()
    {
        var id = NewId();
        var a = await _s.LoginAsync(id);
        // Both titles are in the host's default settings, so neither login is refused and the
        // title is the one thing that differs.
        var b = await _s.LoginAsync(id, "other-title");
        Assert.NotEqual(a.playerId, b.playerId);
    }

    /// <summary>
    /// Each call appears twice, once without an Authorization header and once with a token that was
    /// never issued.
    /// </summary>
    public static TheoryData<string, string, string?> PlayerCalls => new()
    {
        { "PUT", "/v1/user-data", null },
        { "PUT", "/v1/user-data", "not-a-token" },
        { "GET", "/v1/user-data", null },
        { "GET", "/v1/user-data", "Bearer-less" },
        { "POST", "/v1/events", null },
        { "POST", "/v1/events", "x" },
        { "POST", "/v1/collector", null },
        { "POST", "/v1/collector", "forged" },
    };

    [Theory]
    [MemberData(nameof(PlayerCalls))]
    public async Task PlayerCallsWithoutALiveTokenAreRefused(string method, string path, string? token)
    {
        // The body fits the path, so that a 401 points to the token and not to a malformed
        // request.
        object body = path switch
        {
            "/v1/user-data" => new UserData(new Dictionary<string, string> { ["k"] = "{}" }),
            "/v1/events" => new PlayerEvent(NewId(), "E", null, "2027-01-02T10:00:00Z"),
            _ => Batch(NewId(), NewId(), 1),
        };
        using var r = await _s.SendAsync(new HttpMethod(method), path, token, method == "GET" ? null : body);
        Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
        // There is no player to filter by, so this counts over the whole shared database. It holds
        // as long as no other test of this class stores the value {} under the key k.
        Assert.Equal(0, await _s.CountAsync("SELECT count(*) FROM user_data WHERE value = '{}' AND key = 'k'"));
    }

    [Fact]
    public async Task AnExpiredSessionIsRefused()
    {
        var login = await _s.LoginAsync(NewId());
        // The expiry is set back through SQL, so the test need not wait for a session to run out.
        await using (var conn = new NpgsqlConnection(_s.Database))
        {
            await conn.OpenAsync();
            await using var cmd = new NpgsqlCommand("UPDATE sessions SET expires_at = now() - interval '1 second' WHERE player_id = $1", conn);
            cmd.Parameters.Add(new NpgsqlParameter { Value = login.playerId });
            await cmd.ExecuteNonQueryAsync();
        }
        // The row still exists at this point. The 401 therefore shows that the expiry is checked
        // on the request and does not depend on the clean-up below.
        using var r = await _s.SendAsync(HttpMethod.Get, "/v1/user-data", login.sessionToken);
        Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
        var store = _s.App.Services.GetRequiredService<Store>();
        // The clean-up is not limited to one player, so its result may include other expired
        // sessions; the count after it checks this one.
        Assert.True(await store.DropExpiredSessionsAsync(CancellationToken.None) >= 1);
        Assert.Equal(0, await _s.CountAsync("SELECT count(*) FROM sessions WHERE player_id = $1", login.playerId));
    }

    [Fact]
    public async Task UserDataIsWrittenAndReadOnlyForTheTokensOwnPlayer()
    {
        var a = await _s.LoginAsync(NewId());
        var b = await _s.LoginAsync(NewId());
        using (var w = await _s.SendAsync(HttpMethod.Put, "/v1/user-data", a.sessionToken, new UserData(new Dictionary<string, string> { ["stats"] = "{\"gold\":1}", ["x"] = "1" })))
            Assert.Equal(HttpStatusCode.NoContent, w.StatusCode);
        // Only "stats" is sent this time. The read below still finds "x", which shows that a write
        // replaces the keys it names and keeps the rest.
        using (var w = await _s.SendAsync(HttpMethod.Put, "/v1/user-data", a.sessionToken, new UserData(new Dictionary<string, string> { ["stats"] = "{\"gold\":2}" })))
            Assert.Equal(HttpStatusCode.NoContent, w.StatusCode);

        using var ra = await _s.SendAsync(HttpMethod.Get, "/v1/user-data", a.sessionToken);
        Assert.Equal(new Dictionary<string, string> { ["stats"] = "{\"gold\":2}", ["x"] = "1" }, (await ra.Content.ReadFromJsonAsync<UserData>())!.data);
        using var rb = await _s.SendAsync(HttpMethod.Get, "/v1/user-data", b.sessionToken);
        // A player who has written nothing gets an empty map, so the data is never null here.
        Assert.Empty((await rb.Content.ReadFromJsonAsync<UserData>())!.data);
    }

    [Fact]
    public async Task APlayerEventIsStoredOnceHoweverOftenItIsSent()
    {
        var a = await _s.LoginAsync(NewId());
        var b = await _s.LoginAsync(NewId());
        var e = new PlayerEvent(NewId(), "VICTORY", "{\"stage\":3}", "2027-01-02T10:00:00Z");
        var answers = new List<bool>();
        // The order gives the expected answers: a's first send is stored, a's repeat is not, and
        // b's send is stored under b. A repeat still gets a 200, so only the stored flag tells
        // them apart.
        foreach (var token in new[] { a.sessionToken, a.sessionToken, b.sessionToken })
        {
            using var r = await _s.SendAsync(HttpMethod.Post, "/v1/events", token, e);
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            answers.Add((await r.Content.ReadFromJsonAsync<StoredAnswer>())!.stored);
        }
        // The same id from another player is that player's own event.
        Assert.Equal([true, false, true], answers);
        // The ->> operator yields text, so the JSON number 3 is compared with the string '3'.
        Assert.Equal(1, await _s.CountAsync("SELECT count(*) FROM player_events WHERE player_id = $1 AND event_id = $2 AND body->>'stage' = '3'", a.playerId, e.eventId));
        Assert.Equal(1, await _s.CountAsync("SELECT count(*) FROM player_events WHERE player_id = $1", b.playerId));
    }

    /// <summary>
    /// The first value only labels the case in a failure. The last body is an anonymous object,
    /// which SendAsync serialises by its runtime type, so none of the event's fields are present.
    /// </summary>
    public static TheoryData<string, object> BadEvents => new()
    {
        { "no id", new PlayerEvent("", "E", null, "2027-01-02T10:00:00Z") },
        { "no time", new PlayerEvent("e1", "E", null, "yesterday") },
        { "body not an object", new PlayerEvent("e2", "E", "[1,2]", "2027-01-02T10:00:00Z") },
        { "body not JSON", new PlayerEvent("e3", "E", "{gold", "2027-01-02T10:00:00Z") },
        { "not the record", new { hello = 1 } },
    };

    [Theory]
    [MemberData(nameof(BadEvents))]
    public async Task BadEventsAreRefusedWithAReason(string why, object body)
    {
        // A new player for each case lets the final count be taken by player, although the event
        // ids are fixed.
        var a = await _s.LoginAsync(NewId());
        using var r = await _s.SendAsync(HttpMethod.Post, "/v1/events", a.sessionToken, body);
        Assert.True(r.StatusCode == HttpStatusCode.BadRequest, why);
        Assert.Equal(ErrorAnswer.InvalidRequest, (await r.Content.ReadFromJsonAsync<ErrorAnswer>())!.code);
        Assert.Equal(0, await _s.CountAsync("SELECT count(*) FROM player_events WHERE player_id = $1", a.playerId));
    }

    [Fact]
    public async Task ACollectorBatchIsStoredOnceAndItsEventsOncePerInstall()
    {
        var login = await _s.LoginAsync(NewId());
        var install = NewId();
        var first = Batch(install, "b1", 50);
        Assert.Equal((50, false), await Collect(login.sessionToken, first));
        // A batch id already seen from this install stores nothing, yet is answered with a 200, so
        // a sender may repeat a batch whose answer it lost.
        Assert.Equal((0, true), await Collect(login.sessionToken, first));
        // The same rows sent again in a new batch (say the sender lost its batch record) add only the new ones.
        var overlapping = first with { batchId = "b2", events = [.. first.events.Skip(40), .. Batch(install, "x", 10, from: 50).events] };
        // Skip(40) leaves uid-40 to uid-49, and the second Batch adds uid-50 to uid-59. Of these
        // 20 events the first 10 are already stored, so 10 are added; the batch id is new, so
        // duplicate is false.
        Assert.Equal((10, false), await Collect(login.sessionToken, overlapping));

        Assert.Equal(60, await _s.CountAsync("SELECT count(*) FROM analytics_events WHERE install_id = $1 AND player_id = $2", install, login.playerId));
        // The same total for distinct uids, 60 from 50 + 10, proves that no uid was stored twice
        // for the install.
        Assert.Equal(60, await _s.CountAsync("SELECT count(DISTINCT uid) FROM analytics_events WHERE install_id = $1", install));
    }

    [Fact]
    public async Task TheCollectorTakesAStudioKeyBeforeThePlayerHasLoggedIn()
    {
        var install = NewId();
        Assert.Equal((3, false), await Collect("studio-key", Batch(install, "k1", 3)));
        // A studio key belongs to no player, so the rows have a null player_id and can be found by
        // their install.
        Assert.Equal(3, await _s.CountAsync("SELECT count(*) FROM analytics_events WHERE install_id = $1 AND player_id IS NULL", install));
    }

    /// <summary>
    /// Each case is a function that changes one thing in an otherwise valid batch; "with" copies
    /// the record and leaves the input as it was. The 1001 events get different uids, so their
    /// number is the fault and not repetition.
    /// </summary>
    public static TheoryData<string, Func<CollectorBatch, CollectorBatch>> BadBatches => new()
    {
        { "another protocol", b => b with { protocol = 2 } },
        { "no batch id", b => b with { batchId = "" } },
        { "no install", b => b with { installId = "" } },
        { "an event without uid", b => b with { events = [b.events[0] with { uid = "" }] } },
        { "an event without a time", b => b with { events = [b.events[0] with { at = "soon" }] } },
        { "too many events", b => b with { events = [.. Enumerable.Range(0, 1001).Select(i => b.events[0] with { uid = "u" + i })] } },
    };

    [Theory]
    [MemberData(nameof(BadBatches))]
    public async Task BadBatchesAreRejectedForGoodWithA400(string why, Func<CollectorBatch, CollectorBatch> spoil)
    {
        var install = NewId();
        // Batch is asked for one event because several of the functions read events[0].
        using var r = await _s.SendAsync(HttpMethod.Post, "/v1/collector", "studio-key", spoil(Batch(install, "bad", 1)));
        Assert.True(r.StatusCode == HttpStatusCode.BadRequest, $"{why}: {r.StatusCode}");
        // A refused batch must leave no record, or a corrected one sent under the same id would be
        // taken for a duplicate.
        Assert.Equal(0, await _s.CountAsync("SELECT count(*) FROM collector_batches WHERE install_id = $1", install));
    }

    [Fact]
    public async Task ABodyOverTheCapIsRefusedWith413()
    {
        var login = await _s.LoginAsync(NewId());
        // The value needs no JSON escaping, so it alone adds 1,100,000 bytes to the body.
        var huge = new UserData(new Dictionary<string, string> { ["k"] = new string('x', 1_100_000) });
        using var r = await _s.SendAsync(HttpMethod.Put, "/v1/user-data", login.sessionToken, huge);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, r.StatusCode);
        Assert.Equal(0, await _s.CountAsync("SELECT count(*) FROM user_data WHERE player_id = $1", login.playerId));
    }

    [Fact]
    public async Task MetricsCountRequestsLatencyAndRows()
    {
        var login = await _s.LoginAsync(NewId());
        (await _s.SendAsync(HttpMethod.Get, "/v1/user-data", login.sessionToken)).Dispose();
        var text = await _s.Http.GetStringAsync("/metrics");
        // The pattern asks for a first digit from 1 to 9, so 1 and 12 both pass but 0 does not.
        // Other tests raise the same counters on the shared host, so no exact number can be
        // expected.
        Assert.Matches("vesk_requests_total\\{endpoint=\"login\",code=\"200\"\\} [1-9]", text);
        Assert.Matches("vesk_request_seconds_count\\{endpoint=\"user_data_read\"\\} [1-9]", text);
        Assert.Matches("vesk_rows_written_total\\{table=\"players\"\\} [1-9]", text);
        // Metrics are read without a token, so a session token must not turn up in a label.
        Assert.DoesNotContain(login.sessionToken, text);
        Assert.Equal("ok\n", await _s.Http.GetStringAsync("/healthz"));
    }

    /// <summary>
    /// Insists on a 200, so it suits accepted batches and duplicates; tests of refused batches call
    /// SendAsync themselves.
    /// </summary>
    private async Task<(int, bool)> Collect(string token, CollectorBatch batch)
    {
        using var r = await _s.SendAsync(HttpMethod.Post, "/v1/collector", token, batch);
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        var a = (await r.Content.ReadFromJsonAsync<BatchAnswer>())!;
        return (a.stored, a.duplicate);
    }

    /// <summary>
    /// Event i gets i + 1 as its first value and "uid-" + i as its uid: 10 events from 50 give
    /// uid-50 to uid-59. The uid does not depend on the batch id, so batches with overlapping
    /// ranges share events. The time is the current one, which puts the events in today's
    /// partition.
    /// </summary>
    internal static CollectorBatch Batch(string install, string batchId, int events, int from = 0) =>
        new(batchId, install, "0.1.0", "linux", [.. Enumerable.Range(from, events).Select(i =>
            new CollectorEvent(i + 1, "uid-" + i, "s1", DateTime.UtcNow.ToString("O"), "design", "RUN:START", "e", null, null, null, null, null, "game", i % 3))]);

    private sealed record StoredAnswer(bool stored);
    private sealed record BatchAnswer(string batchId, int stored, bool duplicate);
}

/// <summary>Limits and failures that need a server of their own.</summary>
public sealed class ServerLimitTests
{
    [Fact]
    public async Task EachTokenHasItsOwnRateLimit()
    {
        // A burst of 3 lets three requests through at once and refuses the fourth. This relies on
        // the loop running faster than the refill of one request per second.
        await using var s = await ServerHost.StartAsync(new Dictionary<string, string?> { ["RatePerSecond"] = "1", ["RateBurst"] = "3" });
        var a = await s.LoginAsync("a");
        var b = await s.LoginAsync("b");
        var codes = new List<HttpStatusCode>();
        for (int i = 0; i < 4; i++)
        {
            using var r = await s.SendAsync(HttpMethod.Get, "/v1/user-data", a.sessionToken);
            codes.Add(r.StatusCode);
            if (r.StatusCode == HttpStatusCode.TooManyRequests) Assert.True(r.Headers.RetryAfter != null);
        }
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], codes);
        // Sent right after a's refusal from the same address, so a 200 shows that the limit is
        // counted per token.
        using var other = await s.SendAsync(HttpMethod.Get, "/v1/user-data", b.sessionToken);
        Assert.Equal(HttpStatusCode.OK, other.StatusCode);
    }

    [Fact]
    public async Task MigrationsRunOnceWhateverHowOftenTheServerStarts()
    {
        var db = Postgres.NewDatabase();
        // The empty block starts the server, which applies the migrations, and stops it again; the
        // database stays for the checks below.
        await using (var first = await ServerHost.StartAsync(database: db)) { }
        await using var source = NpgsqlDataSource.Create(db);
        // ApplyAsync is called directly because it returns what it applied, and an empty result
        // means that nothing was left to do.
        Assert.Empty(await Migrations.ApplyAsync(source));
        await using var cmd = source.CreateCommand("SELECT count(*) FROM schema_migrations");
        Assert.Equal((long)Migrations.Files().Count, (long)(await cmd.ExecuteScalarAsync())!);
    }

    [Fact]
    public async Task PartitionsAreMadeAheadAndDroppedPastRetention()
    {
        await using var s = await ServerHost.StartAsync();
        // A store of the test's own allows KeepPartitionsAsync to be called with any date while
        // the server runs on the same database.
        var store = new Store(NpgsqlDataSource.Create(s.Database), new Metrics());
        async Task<string> Days(string table) => string.Join(",", await Partitions(s, table));
        var today = new DateOnly(2030, 6, 15);
        // Makes partitions from the day before the given date to two days after it: 15 June gives
        // 0614 to 0617. The two numbers are the days kept for analytics and for player events.
        await store.KeepPartitionsAsync(today, 10, 0, CancellationToken.None);
        // The server's own, of the real today, are past the analytics retention; player events keep theirs (0: all).
        Assert.Equal("0614,0615,0616,0617", await Days("analytics_events"));
        // Contains and not Equal, because with retention 0 the partitions the server made for the
        // real date are still in the list.
        Assert.Contains("0614,0615,0616,0617", await Days("player_events"));
        await store.KeepPartitionsAsync(today.AddDays(12), 10, 11, CancellationToken.None);
        Assert.Equal("0617,0626,0627,0628,0629", await Days("analytics_events")); // ten days back from the 27th: the 17th stays
        // Eleven days back from the 27th is the 16th, so 0616 stays, while 0614, 0615 and the
        // server's own partitions are dropped.
        Assert.Equal("0616,0617,0626,0627,0628,0629", await Days("player_events"));
    }

    [Fact]
    public async Task EventsLandInThePartitionOfTheirDay()
    {
        await using var s = await ServerHost.StartAsync();
        var login = await s.LoginAsync("p");
        // Read once, so that the event's time and the partition name checked below refer to the
        // same day.
        var now = DateTime.UtcNow;
        (await s.SendAsync(HttpMethod.Post, "/v1/events", login.sessionToken, new PlayerEvent("today", "E", null, now.ToString("O")))).Dispose();
        (await s.SendAsync(HttpMethod.Post, "/v1/events", login.sessionToken, new PlayerEvent("long-ago", "E", null, "2001-01-01T00:00:00Z"))).Dispose();
        (await s.SendAsync(HttpMethod.Post, "/v1/collector", login.sessionToken, ServerTests.Batch("i", "b", 2))).Dispose();
        var day = DateOnly.FromDateTime(now);
        // A table name cannot be an SQL parameter, so it is put into the text.
        Assert.Equal(1, await s.CountAsync($"SELECT count(*) FROM {Store.PartitionName("player_events", day)} WHERE event_id = 'today'"));
        // No daily partition covers 2001, so the row goes to the default partition and is not
        // lost.
        Assert.Equal(1, await s.CountAsync("SELECT count(*) FROM player_events_default WHERE event_id = 'long-ago'"));
        // No filter is needed: this host has a database of its own, and the two events of the
        // batch are its only analytics rows.
        Assert.Equal(2, await s.CountAsync($"SELECT count(*) FROM {Store.PartitionName("analytics_events", day)}"));
    }

    private static async Task<List<string>> Partitions(ServerHost s, string table)
    {
        await using var conn = new NpgsqlConnection(s.Database);
        await conn.OpenAsync();
        // Reads the children of the table from PostgreSQL's catalogue and keeps the last four
        // characters of each name, the month and day: 15 June becomes 0615. The default partition
        // has no date and is left out.
        await using var cmd = new NpgsqlCommand(
            "SELECT right(c.relname, 4) FROM pg_inherits i JOIN pg_class c ON c.oid = i.inhrelid JOIN pg_class p ON p.oid = i.inhparent " +
            "WHERE p.relname = $1 AND c.relname <> $1 || '_default' ORDER BY c.relname", conn);
        cmd.Parameters.Add(new NpgsqlParameter { Value = table });
        var list = new List<string>();
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) list.Add(r.GetString(0));
        return list;
    }

    [Fact]
    public async Task AnUnreachableDatabaseIsA503WithoutDetail()
    {
        // Built directly and not through ServerHost, whose StartAsync throws when the database
        // cannot be prepared. Timeout=2 keeps each failed connection attempt short.
        var app = ServerApp.Build([], new Dictionary<string, string?>
        {
            ["Database"] = "Host=127.0.0.1;Port=1;Username=x;Password=hunter2;Timeout=2",
            ["Titles"] = "vesk",
            ["urls"] = "http://127.0.0.1:0",
            ["Logging:LogLevel:Default"] = "None",
        });
        // An unreachable database is reported as false and not as an exception, so the app can
        // still be started and answer requests.
        Assert.False(await ServerApp.PrepareAsync(app));
        await app.StartAsync();
        try
        {
            var address = app.Urls.First();
            using var http = new HttpClient { BaseAddress = new Uri(address) };
            using var r = await http.PostAsJsonAsync("/v1/login", new LoginRequest("vesk", "x", true));
            Assert.Equal(HttpStatusCode.ServiceUnavailable, r.StatusCode);
            var text = await r.Content.ReadAsStringAsync();
            Assert.Contains(ErrorAnswer.Unavailable, text);
            // The password in the connection string serves as a marker: finding it in the answer
            // would mean that connection details reach the client.
            Assert.DoesNotContain("hunter2", text);
            using var health = await http.GetAsync("/healthz");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, health.StatusCode);
        }
        finally { await app.StopAsync(); }
    }

    [Theory]
    [InlineData("", "vesk", "no database connection string")]
    [InlineData("Host=127.0.0.1", "", "no titles")]
    [InlineData("Host=127.0.0.1;Pasword=hunter2", "vesk", "connection string cannot be read")]
    public void SettingsThatCannotWorkStopTheStartWithAReason(string database, string titles, string message)
    {
        // Build itself throws, before anything listens or connects. The misspelt keyword in the
        // third case already fails when the connection string is parsed.
        var ex = Assert.Throws<InvalidOperationException>(() => ServerApp.Build([], new Dictionary<string, string?> { ["Database"] = database, ["Titles"] = titles }));
        Assert.Contains(message, ex.Message);
        // Only the third case contains the password; its message has to give the reason without
        // quoting the connection string.
        Assert.DoesNotContain("hunter2", ex.Message);
    }
}
