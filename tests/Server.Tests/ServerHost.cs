/*
 * Starts the server inside the test process on a new or given database, and lets tests call it
 * over HTTP and query its tables directly. StartAsync is the only way to get an instance: it
 * builds the app, prepares the database, starts listening and wraps the result last, so the
 * address is already bound. LoginAsync supplies session tokens for SendAsync, while CountAsync
 * bypasses the server to see what was really stored. DisposeAsync closes the client and the app
 * but does not itself drop the database.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using Vesk.Server;
using Vesk.Wire;

namespace Vesk.Tests.Server;

/// <summary>vesk-server in this process on a free loopback port, on a database of its own.</summary>
public sealed class ServerHost : IAsyncDisposable
{
    public const string Title = "vesk";

    private ServerHost(WebApplication app, string database, Uri url)
    {
        App = app;
        Database = database;
        Url = url;
        Http = new HttpClient { BaseAddress = url, Timeout = TimeSpan.FromSeconds(30) };
    }

    public WebApplication App { get; }
    public string Database { get; }
    public Uri Url { get; }
    public HttpClient Http { get; }

    public static async Task<ServerHost> StartAsync(IDictionary<string, string?>? settings = null, string? database = null)
    {
        database ??= Postgres.NewDatabase();
        var all = new Dictionary<string, string?>
        {
            ["Database"] = database,
            ["Titles"] = Title + ",other-title",
            ["urls"] = "http://127.0.0.1:0",
            ["Logging:LogLevel:Default"] = "Warning",
        };
        // The caller's settings are copied last and replace a default of the same key, so passing
        // "Titles" would remove both default titles.
        foreach (var (k, v) in settings ?? new Dictionary<string, string?>()) all[k] = v;
        var app = ServerApp.Build([], all);
        if (!await ServerApp.PrepareAsync(app)) throw new InvalidOperationException("the test database could not be prepared");
        await app.StartAsync();
        // Port 0 in "urls" lets the system pick a free port, so the real address is known only
        // after the app has started.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new ServerHost(app, database, new Uri(address.Replace("[::]", "127.0.0.1")));
    }

    public async Task<LoginAnswer> LoginAsync(string customId, string title = Title)
    {
        using var r = await Http.PostAsJsonAsync("/v1/login", new LoginRequest(title, customId, true));
        r.EnsureSuccessStatusCode();
        return (await r.Content.ReadFromJsonAsync<LoginAnswer>())!;
    }

    /// <summary>A request with the bearer token (or none).</summary>
    public async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? token, object? body = null)
    {
        var req = new HttpRequestMessage(method, path);
        if (token != null) req.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body != null) req.Content = JsonContent.Create(body, body.GetType());
        return await Http.SendAsync(req);
    }

    public async Task<long> CountAsync(string sql, params object[] args)
    {
        await using var conn = new NpgsqlConnection(Database);
        await conn.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, conn);
        // Parameters without a name are positional in Npgsql: the first argument fills $1, the
        // second $2.
        foreach (var a in args) cmd.Parameters.Add(new NpgsqlParameter { Value = a });
        return Convert.ToInt64(await cmd.ExecuteScalarAsync());
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
    }
}
