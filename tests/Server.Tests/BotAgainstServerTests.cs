/*
 * Checks delivery from end to end by comparing what the game client says it queued with the rows
 * found in the server's database. The test starts a server, points a copy of the game's resources
 * at it, lets the bot play, and then waits for the backend calls and the analytics events to
 * arrive. The counts sent are copied before the game is shut down, and the SQL checks run after
 * it. The game keeps its state in statics, so these are reset before the engine is made and again
 * in Dispose.
 */
using System.Text.Json.Nodes;
using Qf.Managers;
using Quillfern.Framework.Core;
using Vesk.Engine;
using Vesk.Engine.Hosting;
using Vesk.Engine.Storage;
using Vesk.Game;
using Vesk.Game.Backend;
using Vesk.Game.Bot;
using Xunit.Abstractions;

namespace Vesk.Tests.Server;

/// <summary>
/// The player bot plays three stages of the real game, whose configuration points at vesk-server on loopback;
/// the server's tables then hold the player, the user data and every player event of the run, once each.
/// </summary>
public sealed class BotAgainstServerTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("vesk-bot-server-").FullName;

    public void Dispose()
    {
        QfRuntime.ResetStatics();
        // A file still held open raises an IOException; a leftover temp folder should not turn a
        // passed test into a failed one.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task TheBotsRunLandsInTheServersTablesExactlyOnce()
    {
        await using var server = await ServerHost.StartAsync();
        var resources = Path.Combine(_folder, "resources");
        // The config is edited in a copy, so the shipped resources stay as they are. The edit must
        // be finished before Install, which is given this folder.
        CopyFolder(GameEntry.DefaultResourceFolder, resources);
        var configFile = Path.Combine(resources, "qfGeneralConfigs.json");
        var config = JsonNode.Parse(File.ReadAllText(configFile))!.AsObject();
        config["backendUrl"] = server.Url.AbsoluteUri;
        config["backendID"] = ServerHost.Title;
        config["analyticsCollectorUrl"] = new Uri(server.Url, "v1/collector").AbsoluteUri;
        File.WriteAllText(configFile, config.ToJsonString());

        QfRuntime.ResetStatics();
        var data = Path.Combine(_folder, "data");
        var engine = new GameEngine(new InMemoryKeyValueStore(), new HeadlessApplication("bot-device-1", "0.1.0", data), seed: 7);
        var host = new HeadlessHost(engine);
        GameEntry.Install(engine, new GameInstallOptions { ResourceFolder = resources, Ads = BotRunOptions.Ads(null) });
        // If the config had not taken effect, another client could be in place and the counts
        // below would say nothing about the server, so the type is checked first.
        var client = Assert.IsType<RemoteBackend>(GameBackend.Client);
        engine.Scenes.LoadNow(GameEntry.FirstScene);
        var bot = new BotRunner(host, new BotRunOptions { Stages = 3, Seed = 7 }, TextWriter.Null);
        Assert.True(bot.Run(), string.Join("\n", engine.Log.Errors.Select(e => e.Message)));
        var until = DateTime.UtcNow.AddSeconds(30);
        // The bot has stopped stepping the engine, so this loop has to drain the main-thread queue
        // itself. On a timeout it simply ends, and the next line reports the failure.
        while (client.Pending > 0 && DateTime.UtcNow < until) { engine.MainThread.Drain(); Thread.Sleep(10); }
        Assert.Equal(0, client.Pending);
        var sent = client.EventsQueued.ToDictionary();
        // The analytics service's events reach the collector on its own worker, with the player's session token.
        var analytics = QfAnalytics.SentByName.ToDictionary();
        int analyticsSent = analytics.Values.Sum();
        until = DateTime.UtcNow.AddSeconds(30);
        while (await server.CountAsync("SELECT count(*) FROM analytics_events") < analyticsSent && DateTime.UtcNow < until) await Task.Delay(50);
        var player = client.PlayerId!;
        // Shutdown comes before the error check so that errors logged while closing down count
        // too.
        GameEntry.Shutdown(engine);
        Assert.Empty(engine.Log.Errors);

        Assert.Equal(1, await server.CountAsync("SELECT count(*) FROM players WHERE custom_id = 'bot-device-1' AND title_id = $1 AND player_id = $2", ServerHost.Title, player));
        // The cast to jsonb makes PostgreSQL raise an error if the stored text is not valid JSON,
        // so the query checks the content as well as the row.
        Assert.Equal(1, await server.CountAsync($"SELECT count(*) FROM user_data WHERE player_id = $1 AND key = $2 AND value::jsonb IS NOT NULL", player, PlayerAccountStats.USER_DATA_KEY));
        Assert.Contains("VICTORY", sent.Keys);
        Assert.Contains("START_RUN", sent.Keys);
        foreach (var (name, count) in sent)
            Assert.True(count == await server.CountAsync("SELECT count(*) FROM player_events WHERE player_id = $1 AND name = $2", player, name), name);
        // The loop above compares name by name for this player; the total over the whole table
        // then rules out rows under other names or players.
        Assert.Equal(sent.Values.Sum(), await server.CountAsync("SELECT count(*) FROM player_events"));
        Assert.Equal(analyticsSent, await server.CountAsync("SELECT count(*) FROM analytics_events WHERE player_id = $1", player));
        // Keys have the form kind:rest, and the part before the first colon is the kind. A key
        // without a colon would make the range throw.
        foreach (var kind in analytics.GroupBy(kv => kv.Key[..kv.Key.IndexOf(':')]))
            Assert.True(kind.Sum(kv => kv.Value) == await server.CountAsync("SELECT count(*) FROM analytics_events WHERE lower(kind) = $1", kind.Key), kind.Key);
        // Equal counts mean that no uid occurs twice; a null uid would also show, since
        // count(DISTINCT) skips nulls.
        Assert.Equal(await server.CountAsync("SELECT count(*) FROM analytics_events"), await server.CountAsync("SELECT count(DISTINCT uid) FROM analytics_events"));
        output.WriteLine($"analytics_events {analyticsSent} in {await server.CountAsync("SELECT count(*) FROM collector_batches")} batch(es)");
        output.WriteLine($"stages won {bot.Bot.Stats.StagesWon}; players {await server.CountAsync("SELECT count(*) FROM players")}, " +
            $"user_data {await server.CountAsync("SELECT count(*) FROM user_data")}, player_events {await server.CountAsync("SELECT count(*) FROM player_events")} " +
            $"({string.Join(", ", sent.OrderBy(kv => kv.Key).Select(kv => $"{kv.Key} {kv.Value}"))})");
    }

    /// <summary>
    /// Rebuilds the folder tree by relative path. File.Copy does not overwrite, so the target must
    /// not hold the same files already.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
