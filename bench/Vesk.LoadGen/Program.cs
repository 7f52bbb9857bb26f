/*
 * Measures throughput and latency of a server process under paced HTTP load, then checks its
 * tables against its own counters. Main parses the options, picks or starts a PostgreSQL, creates
 * a fresh database and hands both to a Run. Run starts the server, waits until it answers, then
 * lets one task per player send requests while another task may kill and restart the process.
 * Those tasks share the counters, the latency bag and one stopwatch, which has to be running
 * before they start. Report reads the results only after all of them have finished.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using Npgsql;
using Vesk.Tests.Server;
using Vesk.Wire;

// The load benchmark of vesk-server: simulated players on loopback send analytics batches (the event mix of a
// bot run) and backend calls (user data, player events) at a set pace to one server process, which is killed
// with SIGKILL halfway and started again. Every call keeps its ids across retries; at the end the tables are
// counted against what was sent. Bounded: it stops by itself after --seconds plus at most a minute of draining.
//
//   dotnet run -c Release --project bench/Vesk.LoadGen -- [--players 200] [--seconds 30] [--events 50000]
//       [--calls 2000] [--batch 100] [--kill-at 15 | --no-kill] [--pg CONNECTION]

namespace Vesk.LoadGen;

internal static class Program
{
    // Analytics events of a three-stage bot run, by name (kind from the prefix), as the game sends them.
    private static readonly (string Kind, string Name, int Weight)[] EventMix =
    [
        ("ad", "Show:RewardedVideo:RewardBonus", 2), ("design", "Tap PlayAgain Victory", 2), ("design", "Upgrade Power 1", 2),
        ("design", "Upgrade Power 2", 1), ("progression", "Complete:Stage", 3), ("progression", "Start:Stage", 3), ("progression", "Start:Wood", 1),
    ];

    // Player events of the same run, by name.
    private static readonly (string Name, int Weight)[] PlayerEventMix =
    [
        ("AD_REWARD_BONUS", 2), ("BOSS_DODGE", 3), ("BOSS_REACHED", 3), ("BOSS_STARTED", 3), ("CLOSED_WEAPONS", 3), ("OPEN_WEAPONS", 1),
        ("SPECIAL_ACTIVATED", 3), ("SPECIAL_FINISHED", 2), ("SPECIAL_READY", 3), ("START_RUN", 3), ("TAP_PLAY_AGAIN_VICTORY", 2),
        ("UPGRADE_POWER_1", 2), ("VICTORY", 3), ("WEAPON_UNLOCKED", 1),
    ];

    /// <summary>
    /// Exit codes: 0 when the counts match, 1 when they do not, 2 when Parse rejected the options.
    /// Other failures leave as exceptions, after the finally blocks have stopped the server and the
    /// throwaway database.
    /// </summary>
    private static async Task<int> Main(string[] args)
    {
        var o = Options.Parse(args);
        if (o == null) return 2;
        // Stays null when --pg names a server, so the finally below disposes only a PostgreSQL
        // that was started here.
        ThrowawayPostgres? own = null;
        var database = o.Pg;
        if (database == null)
        {
            Console.WriteLine("starting a throwaway PostgreSQL (durable: fsync on)...");
            own = ThrowawayPostgres.Start(durable: true);
            database = own.ConnectionString;
        }
        try
        {
            database = CreateDatabase(database);
            // The await matters: returning the bare task would run the finally at once and take
            // the database away while the load is still running.
            return await new Run(o, database).ExecuteAsync();
        }
        finally { own?.Dispose(); }
    }

    /// <summary>
    /// Report counts whole tables, so every run needs a database of its own that starts without
    /// rows. The login in the connection string must be allowed to create databases. The result is
    /// the same connection string with only the database name replaced.
    /// </summary>
    private static string CreateDatabase(string server)
    {
        // The name is accurate to one second of UTC, so two runs started on one server within the
        // same second collide, and the second CREATE DATABASE fails.
        var name = "loadgen_" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        using var conn = new NpgsqlConnection(server);
        conn.Open();
        using var cmd = new NpgsqlCommand($"CREATE DATABASE {name}", conn); // made above from the time
        cmd.ExecuteNonQuery();
        return new NpgsqlConnectionStringBuilder(server) { Database = name }.ConnectionString;
    }

    /// <summary>
    /// One benchmark run against one database. ExecuteAsync is the entry point and is meant to be
    /// called once per instance, because counters, clock and kill times are never reset.
    /// </summary>
    private sealed class Run(Options o, string database)
    {
        /// <summary>
        /// Chosen once per run, so the restarted server listens where the players' HttpClient
        /// already points.
        /// </summary>
        private readonly int _port = FreePort();
        /// <summary>
        /// One entry per successful call: At is when it finished, in seconds on _clock, and Ms is
        /// how long that single attempt took. Failed attempts and backoff pauses are not in it, so
        /// an outage shows up as retries and missing entries.
        /// </summary>
        private readonly ConcurrentBag<(double At, double Ms, bool Batch)> _latency = new();
        /// <summary>
        /// Started only once the server is healthy, so its start-up time counts neither towards the
        /// load nor towards the kill time.
        /// </summary>
        private readonly Stopwatch _clock = new();
        private Process? _server;
        /// <summary>
        /// Written by many player tasks at once, hence the Interlocked updates. The sent counters
        /// rise before the first attempt and the acknowledged ones after a success, so a request
        /// given up during the drain counts as sent only.
        /// </summary>
        private long _eventsSent, _eventsAcked, _batchesAcked, _callsAcked, _playerEventsSent, _retries;
        /// <summary>
        /// Seconds on _clock, with -1 meaning that no kill happened. Report tests the sign to
        /// decide whether there is an outage to cut out.
        /// </summary>
        private double _killedAt = -1, _backAt = -1;

        public async Task<int> ExecuteAsync()
        {
            StartServer();
            try { return await Load(); }
            finally { StopServer(); }
        }

        /// <summary>
        /// The order is fixed: healthy server, running clock, players, killer, then the report. The
        /// server is still up while Report counts, because ExecuteAsync stops it only after this
        /// method ends.
        /// </summary>
        private async Task<int> Load()
        {
            // A player has at most one request open, so up to 1024 players get a connection each.
            // Beyond that, requests queue inside the handler, and the queueing counts towards
            // their latency and the ten-second timeout.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
            { BaseAddress = new Uri($"http://127.0.0.1:{_port}/"), Timeout = TimeSpan.FromSeconds(10) };
            await WaitHealthy(http, TimeSpan.FromSeconds(60));

            Console.WriteLine($"{o.Players} players for {o.Seconds} s: {o.EventsPerSecond} events/s in batches of {o.Batch}, {o.CallsPerSecond} backend calls/s" +
                              (o.KillAt > 0 ? $", server killed (SIGKILL) at {o.KillAt} s" : ""));
            _clock.Start();
            var stop = TimeSpan.FromSeconds(o.Seconds);
            // Players start nothing new after stop, but a request already begun may be retried
            // until this limit. With 30 seconds of load that is 90 seconds on the clock.
            var drainLimit = stop + TimeSpan.FromSeconds(60);
            // ToList starts the players here; without it the lazy Select would not run until
            // WhenAll enumerates it, after the killer has started.
            var players = Enumerable.Range(0, o.Players).Select(i => Player(http, i, stop, drainLimit)).ToList();
            Task killer = o.KillAt > 0 ? KillAndRestart(http) : Task.CompletedTask;
            await Task.WhenAll(players);
            // A kill set later than the last player's end is still waited for, and a restart that
            // failed surfaces here as an exception.
            await killer;
            double wall = _clock.Elapsed.TotalSeconds;
            return await Report(wall);
        }

        /// <summary>
        /// One simulated player: logs in, then sends batches and calls one at a time. A slow answer
        /// therefore delays this player's next request, but not the other players.
        /// </summary>
        private async Task Player(HttpClient http, int index, TimeSpan stop, TimeSpan drainLimit)
        {
            // Seeding with the index gives a player the same sequence of draws in every run,
            // though timing and retries decide what each draw is used for. The Guid in the install
            // id keeps ids different between runs.
            var rng = new Random(index);
            // The prefix and index take 14 characters, which leaves 16 hex digits of the Guid
            // within the 30 kept.
            var install = $"install-{index:D5}-{Guid.NewGuid():N}"[..30];
            // Spread the players' starts over the first second so they do not beat in step.
            await Task.Delay(rng.Next(1000));
            string? token = null;
            // Failed logins are tried again after 50 to 100 ms and do not count as retries. The
            // token is fetched only once and must outlive the server restart: a 401 afterwards
            // would make Call throw.
            while (token == null && _clock.Elapsed < drainLimit)
            {
                var (ok, answer) = await Call<LoginAnswer>(http, HttpMethod.Post, "v1/login", null, new LoginRequest("vesk", install, true), false);
                if (ok) token = answer!.sessionToken;
                else await Backoff(rng, 1);
            }
            if (token == null) return;

            // With the defaults, 50000 events in batches of 100 over 200 players come to 2.5
            // batches a second per player, one every 0.4 s. The 2000 calls come to 10 a second per
            // player.
            double batchesPerSecond = (double)o.EventsPerSecond / o.Batch / o.Players;
            double callsPerSecond = (double)o.CallsPerSecond / o.Players;
            double nextBatch = _clock.Elapsed.TotalSeconds, nextCall = nextBatch;
            long row = 0;
            int batchNo = 0;
            while (_clock.Elapsed < stop)
            {
                double now = _clock.Elapsed.TotalSeconds;
                if (now >= nextBatch)
                {
                    // The due time moves on from the previous due time, not from now. A player
                    // held up by a slow answer or an outage thus sends its overdue batches back to
                    // back until it has caught up. Calls are paced the same way, but a due batch
                    // goes first.
                    nextBatch += 1 / batchesPerSecond;
                    var events = new List<CollectorEvent>(o.Batch);
                    for (int i = 0; i < o.Batch; i++)
                    {
                        var (kind, name, _) = Pick(EventMix, rng, e => e.Weight);
                        // The row number runs on across batches, so install plus row is unique for
                        // every event. Report's distinct count relies on that to spot an event
                        // stored twice.
                        row++;
                        events.Add(new CollectorEvent(row, $"{install}-{row}", "s1", DateTime.UtcNow.ToString("O"), kind, name, name, null, null, null, null, null, "game", rng.Next(30)));
                    }
                    var batch = new CollectorBatch($"b{++batchNo}", install, "0.1.0", "linux", events);
                    Interlocked.Add(ref _eventsSent, events.Count);
                    if (await Until(http, rng, HttpMethod.Post, "v1/collector", token, batch, true, drainLimit))
                    {
                        Interlocked.Add(ref _eventsAcked, events.Count);
                        Interlocked.Increment(ref _batchesAcked);
                    }
                }
                else if (now >= nextCall)
                {
                    nextCall += 1 / callsPerSecond;
                    bool ok;
                    // About one call in ten writes user data. Only the others raise
                    // _playerEventsSent, which has to equal the rows in player_events at the end.
                    if (rng.Next(10) == 0)
                        ok = await Until(http, rng, HttpMethod.Put, "v1/user-data", token, new UserData(new Dictionary<string, string> { ["Stats"] = $"{{\"gold\":{row}}}" }), false, drainLimit);
                    else
                    {
                        var (name, _) = Pick(PlayerEventMix, rng, e => e.Weight);
                        Interlocked.Increment(ref _playerEventsSent);
                        ok = await Until(http, rng, HttpMethod.Post, "v1/events", token,
                            new PlayerEvent(Guid.NewGuid().ToString("N"), name, "{\"stage\":3}", DateTime.UtcNow.ToString("O")), false, drainLimit);
                    }
                    if (ok) Interlocked.Increment(ref _callsAcked);
                }
                else
                {
                    // Sleeps until the nearer of the two due times; a wait of a millisecond or
                    // less just goes round the loop again.
                    double wait = Math.Min(nextBatch, nextCall) - now;
                    if (wait > 0.001) await Task.Delay(TimeSpan.FromSeconds(wait));
                }
            }
        }

        /// <summary>Sends the same request until the server takes it (the ids inside never change) or the drain time is up.</summary>
        private async Task<bool> Until(HttpClient http, Random rng, HttpMethod method, string path, string token, object body, bool batch, TimeSpan limit)
        {
            // The limit is checked before an attempt, not during it, so the last one may run over
            // by up to the client's ten-second timeout.
            for (int attempt = 0; _clock.Elapsed < limit; attempt++)
            {
                if (attempt > 0) Interlocked.Increment(ref _retries);
                var (ok, _) = await Call<object>(http, method, path, token, body, batch);
                if (ok) return true;
                await Backoff(rng, attempt + 1);
            }
            return false;
        }

        /// <summary>
        /// Doubles from 100 ms up to a cap of 2000 ms, then takes a random 50 to 100 percent of it
        /// so that players do not retry in step. Attempt 1 waits 50 to 100 ms, attempt 3 200 to 400
        /// ms, attempt 6 and later 1000 to 2000 ms.
        /// </summary>
        private static Task Backoff(Random rng, int attempt) =>
            Task.Delay(TimeSpan.FromMilliseconds(Math.Min(2000, 50 * Math.Pow(2, Math.Min(attempt, 6))) * (0.5 + rng.NextDouble() * 0.5)));

        /// <summary>
        /// One attempt. It returns false for failures worth repeating: a lost connection, a
        /// timeout, 408, 429 or a status outside the 4xx range that is not a success. With T as
        /// object the answer's body is not parsed and null comes back beside true.
        /// </summary>
        private async Task<(bool, T?)> Call<T>(HttpClient http, HttpMethod method, string path, string? token, object body, bool batch) where T : class
        {
            long start = Stopwatch.GetTimestamp();
            try
            {
                // The body arrives typed as object, so its runtime type is passed along to have
                // its own properties serialized.
                using var req = new HttpRequestMessage(method, path) { Content = JsonContent.Create(body, body.GetType()) };
                if (token != null) req.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", token);
                using var r = await http.SendAsync(req);
                if (!r.IsSuccessStatusCode)
                {
                    // Sending the same request again cannot help here. The exception is not among
                    // those caught below, so it ends this player and, once the other players are
                    // done, the run.
                    if ((int)r.StatusCode is >= 400 and < 500 and not 408 and not 429)
                        throw new InvalidOperationException($"{path} refused for good: {(int)r.StatusCode} {await r.Content.ReadAsStringAsync()}");
                    return (false, null);
                }
                var answer = typeof(T) == typeof(object) ? null : await r.Content.ReadFromJsonAsync<T>();
                _latency.Add((_clock.Elapsed.TotalSeconds, Stopwatch.GetElapsedTime(start).TotalMilliseconds, batch));
                return (true, answer);
            }
            catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or IOException)
            {
                return (false, null);
            }
        }

        /// <summary>
        /// Runs beside the players, which keep retrying through the outage. The kill is timed from
        /// the start of the clock.
        /// </summary>
        private async Task KillAndRestart(HttpClient http)
        {
            await Task.Delay(TimeSpan.FromSeconds(o.KillAt));
            _server!.Kill(); // SIGKILL: no shutdown, requests in flight cut off
            _killedAt = _clock.Elapsed.TotalSeconds;
            // The old process has to be gone before the new one can bind the same port.
            _server.WaitForExit();
            Console.WriteLine($"killed the server (SIGKILL) at {_killedAt:0.0} s");
            StartServer();
            await WaitHealthy(http, TimeSpan.FromSeconds(60));
            _backAt = _clock.Elapsed.TotalSeconds;
            Console.WriteLine($"server back at {_backAt:0.0} s");
        }

        /// <summary>
        /// Prints the figures and returns the exit code. The players have finished by now, so the
        /// counters no longer change.
        /// </summary>
        private async Task<int> Report(double wall)
        {
            await using var conn = new NpgsqlConnection(database);
            await conn.OpenAsync();
            async Task<long> Count(string sql)
            {
                await using var cmd = new NpgsqlCommand(sql, conn);
                return Convert.ToInt64(await cmd.ExecuteScalarAsync());
            }
            long stored = await Count("SELECT count(*) FROM analytics_events");
            long distinct = await Count("SELECT count(*) FROM (SELECT DISTINCT install_id, uid FROM analytics_events) d");
            long batches = await Count("SELECT count(*) FROM collector_batches");
            long playerEvents = await Count("SELECT count(*) FROM player_events");
            long players = await Count("SELECT count(*) FROM players");

            var all = _latency.ToArray();
            // The steady part: from two seconds in to the end, leaving out the outage and the second after it.
            var steady = all.Where(l => l.At > 2 && (_killedAt < 0 || l.At < _killedAt || l.At > _backAt + 1)).ToArray();
            // The seconds that the steady filter keeps. For a 30 s run killed at 15 s and back at
            // 17 s: 30 - 2 - (17 + 1 - 15) = 25.
            double steadySeconds = o.Seconds - 2 - (_killedAt < 0 ? 0 : _backAt + 1 - _killedAt);
            // Percentile by position in the sorted values, without interpolation: for four values,
            // 0.5 picks index 2 and 0.99 index 3. An empty set prints as a dash.
            string P(IEnumerable<double> ms, double q)
            {
                var s = ms.OrderBy(x => x).ToArray();
                return s.Length == 0 ? "-" : s[Math.Min(s.Length - 1, (int)(q * s.Length))].ToString("0.0", CultureInfo.InvariantCulture);
            }
            var batchMs = steady.Where(l => l.Batch).Select(l => l.Ms).ToArray();
            var callMs = steady.Where(l => !l.Batch).Select(l => l.Ms).ToArray();
            long sent = Interlocked.Read(ref _eventsSent), acked = Interlocked.Read(ref _eventsAcked);
            // Lost means acknowledged but missing: 5000 acknowledged and 4900 stored gives 100.
            // Rows stored although their answer never arrived do not count as lost. Doubled is
            // zero only if no install and uid pair repeats and no more rows exist than were sent.
            long lost = Math.Max(0, acked - stored), doubled = stored - distinct + Math.Max(0, stored - sent);
            Console.WriteLine($"wall {wall:0.0} s; steady part {steadySeconds:0.0} s");
            Console.WriteLine($"analytics: {batchMs.Length / steadySeconds:0} batches/s = {batchMs.Length * (double)o.Batch / steadySeconds:0} events/s; " +
                              $"batch latency p50 {P(batchMs, 0.5)} ms, p99 {P(batchMs, 0.99)} ms");
            Console.WriteLine($"backend calls: {callMs.Length / steadySeconds:0} calls/s; latency p50 {P(callMs, 0.5)} ms, p99 {P(callMs, 0.99)} ms");
            if (_killedAt > 0)
            {
                var before = all.Where(l => l.At > 2 && l.At < _killedAt).ToArray();
                var after = all.Where(l => l.At > _backAt + 1).ToArray();
                Console.WriteLine($"before the kill: p50/p99 batch {P(before.Where(l => l.Batch).Select(l => l.Ms), 0.5)}/{P(before.Where(l => l.Batch).Select(l => l.Ms), 0.99)} ms, " +
                                  $"call {P(before.Where(l => !l.Batch).Select(l => l.Ms), 0.5)}/{P(before.Where(l => !l.Batch).Select(l => l.Ms), 0.99)} ms; " +
                                  $"after the restart (a cold process): batch {P(after.Where(l => l.Batch).Select(l => l.Ms), 0.5)}/{P(after.Where(l => l.Batch).Select(l => l.Ms), 0.99)} ms, " +
                                  $"call {P(after.Where(l => !l.Batch).Select(l => l.Ms), 0.5)}/{P(after.Where(l => !l.Batch).Select(l => l.Ms), 0.99)} ms");
            }
            Console.WriteLine($"whole run incl. outage: p99 batch {P(all.Where(l => l.Batch).Select(l => l.Ms), 0.99)} ms, call {P(all.Where(l => !l.Batch).Select(l => l.Ms), 0.99)} ms; retries {_retries}");
            Console.WriteLine($"events sent {sent}, acknowledged {acked}, stored {stored} (distinct {distinct}), lost {lost}, doubled {doubled}");
            Console.WriteLine($"batches acknowledged {_batchesAcked}, stored {batches}; player events sent {_playerEventsSent}, stored {playerEvents}; " +
                              $"backend calls acknowledged {_callsAcked}; players {players}");
            // Stricter than lost and doubled alone: a batch given up during the drain and never
            // stored also fails the run, since stored must equal sent. The batch, call and player
            // totals are printed but not judged.
            bool clean = lost == 0 && doubled == 0 && stored == sent && playerEvents == _playerEventsSent;
            Console.WriteLine(clean ? "nothing lost, nothing doubled" : "MISMATCH: see the counts above");
            return clean ? 0 : 1;
        }

        /// <summary>
        /// Used for the first start and for the restart, with the same database and port both
        /// times. It overwrites _server, so StopServer ends whichever process was started last.
        /// </summary>
        private void StartServer()
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "vesk-server.dll");
            var psi = new ProcessStartInfo("dotnet") { ArgumentList = { dll }, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.Environment["VESK_DATABASE"] = database + ";Maximum Pool Size=100";
            psi.Environment["VESK_TITLES"] = "vesk";
            psi.Environment["ASPNETCORE_URLS"] = $"http://127.0.0.1:{_port}";
            psi.Environment["Logging__LogLevel__Default"] = "Warning";
            _server = Process.Start(psi) ?? throw new InvalidOperationException("vesk-server did not start");
            // Both streams are redirected and must be read, or a full pipe would block the server.
            // Standard output is thrown away, standard error is passed on.
            _server.OutputDataReceived += (_, _) => { };
            _server.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine("server: " + e.Data); };
            _server.BeginOutputReadLine();
            _server.BeginErrorReadLine();
        }

        /// <summary>
        /// Copes with a server that never started or has already exited. Waiting for the exit means
        /// the server is gone before Main disposes a throwaway database.
        /// </summary>
        private void StopServer()
        {
            if (_server is { HasExited: false }) _server.Kill();
            _server?.WaitForExit();
        }

        /// <summary>
        /// Polls every 100 ms. Refused connections and timeouts are expected while the process
        /// starts, so they only lead to another try; running out of time throws.
        /// </summary>
        private async Task WaitHealthy(HttpClient http, TimeSpan limit)
        {
            var until = DateTime.UtcNow + limit;
            while (DateTime.UtcNow < until)
            {
                try
                {
                    using var r = await http.GetAsync("healthz");
                    if (r.IsSuccessStatusCode) return;
                }
                catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException) { }
                await Task.Delay(100);
            }
            throw new TimeoutException("vesk-server did not become healthy");
        }
    }

    /// <summary>
    /// Weighted draw: subtracts weights from a random number below their sum until it goes
    /// negative. The weights in EventMix add up to 14; a draw of 5 goes to 3, 1, then -1 and gives
    /// the third entry.
    /// </summary>
    private static T Pick<T>(T[] items, Random rng, Func<T, int> weight)
    {
        int total = items.Sum(weight), r = rng.Next(total);
        foreach (var item in items)
        {
            r -= weight(item);
            if (r < 0) return item;
        }
        return items[^1];
    }

    /// <summary>
    /// Binding to port 0 makes the system choose a free port, which can be read only after Start.
    /// The listener closes on return so that the server can take the port.
    /// </summary>
    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    private sealed record Options(int Players, int Seconds, int EventsPerSecond, int CallsPerSecond, int Batch, double KillAt, string? Pg)
    {
        /// <summary>
        /// Returns null after printing the reason when an option is unknown, malformed or out of
        /// range. If an option is repeated, the last one wins.
        /// </summary>
        public static Options? Parse(string[] args)
        {
            int players = 200, seconds = 30, events = 50_000, calls = 2_000, batch = 100;
            double? killAt = null;
            string? pg = null;
            for (int i = 0; i < args.Length; i++)
            {
                // Moves i onto the value, so the loop then continues with the next option. When no
                // value follows, i stays put and the message names the option.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                try
                {
                    switch (args[i])
                    {
                        case "--players": players = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                        case "--seconds": seconds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                        case "--events": events = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                        case "--calls": calls = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                        case "--batch": batch = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                        case "--kill-at": killAt = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                        // Zero stands for no kill, because Load starts the killer only for times
                        // above zero.
                        case "--no-kill": killAt = 0; break;
                        case "--pg": pg = Next(); break;
                        default: throw new ArgumentException($"unknown option {args[i]}");
                    }
                }
                catch (Exception ex) when (ex is ArgumentException or FormatException or OverflowException)
                {
                    Console.Error.WriteLine(ex.Message);
                    return null;
                }
            }
            if (players < 1 || seconds is < 5 or > 600 || events < 0 || calls < 1 || batch is < 1 or > 1000)
            {
                Console.Error.WriteLine("--players ≥ 1, --seconds 5–600, --batch 1–1000, --calls ≥ 1");
                return null;
            }
            // Without --kill-at or --no-kill the server dies halfway; dividing by 2.0 keeps the
            // half second, so 31 seconds gives 15.5.
            return new Options(players, seconds, events, calls, batch, killAt ?? seconds / 2.0, pg);
        }
    }
}
