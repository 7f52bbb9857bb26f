/*
 * Turns configuration into a running web server and keeps its event partitions current. RunAsync
 * calls Build, which checks the settings and wires the services and middleware, then PrepareAsync,
 * which needs the database, and only then starts listening. A request passes routing, the timing
 * middleware and the rate limiter before it reaches an endpoint. PartitionKeeper shares the Store
 * and settings registered in Build and repeats hourly the partition work PrepareAsync does at
 * startup.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Features;
using Npgsql;
using Vesk.Wire;

namespace Vesk.Server;

/// <summary>Builds the server: settings, database, rate limits, metrics and the /v1 endpoints.</summary>
public static class ServerApp
{
    public const string DefaultUrl = "http://127.0.0.1:8080";

    /// <param name="settings">Extra configuration layered last (tests); null for the process's own.</param>
    public static WebApplication Build(string[] args, IDictionary<string, string?>? settings = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        // The prefix is stripped, so VESK_DATABASE sets Database. Sources added later win, so
        // these variables override those the builder has loaded, args included.
        builder.Configuration.AddEnvironmentVariables("VESK_");
        if (settings != null) builder.Configuration.AddInMemoryCollection(settings);
        var options = new ServerSettings();
        builder.Configuration.Bind(options);
        // RunAsync catches this exception type and turns it into exit code 2.
        if (options.Problem() is { } problem) throw new InvalidOperationException("vesk-server cannot start: " + problem);

        // UseUrls would override an address from configuration, so the loopback default applies
        // only when neither source names one.
        if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ASPNETCORE_URLS")))
            builder.WebHost.UseUrls(DefaultUrl);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes;
            k.AddServerHeader = false;
        });
        // Request lines and headers are never logged: a bearer token must not reach a log file.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Services.ConfigureHttpJsonOptions(j => j.SerializerOptions.PropertyNameCaseInsensitive = true);

        // Built by hand so that the middleware and Endpoints.Map below share the very instances
        // the container gives to PartitionKeeper and PrepareAsync. Building the data source opens
        // no connection yet, so Build works while the database is down.
        var metrics = new Metrics();
        var dataSource = new NpgsqlDataSourceBuilder(options.Database).Build();
        var store = new Store(dataSource, metrics);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(metrics);
        builder.Services.AddSingleton(dataSource);
        builder.Services.AddSingleton(store);
        builder.Services.AddHostedService<PartitionKeeper>();
        builder.Services.AddRateLimiter(r =>
        {
            r.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx => RatePartition(ctx, options));
            r.OnRejected = async (rejected, cancel) =>
            {
                var response = rejected.HttpContext.Response;
                response.StatusCode = StatusCodes.Status429TooManyRequests;
                // Whole seconds, rounded up and at least 1: a wait of 0.2 s is sent as 1, and 1.3
                // s as 2.
                if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var wait))
                    response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                await response.WriteAsJsonAsync(new ErrorAnswer(ErrorAnswer.RateLimited, "too many requests; retry later"), cancel);
            };
        });

        var app = builder.Build();
        app.UseRouting();
        // Sits outside the rate limiter so that refused calls are counted and timed too; the
        // finally records calls that throw as well.
        app.Use(async (ctx, next) =>
        {
            long start = Stopwatch.GetTimestamp();
            try { await next(ctx); }
            finally
            {
                // Labels by endpoint name rather than path, so arbitrary paths cannot add labels;
                // unmatched or unnamed ones share "other".
                var name = ctx.GetEndpoint()?.Metadata.GetMetadata<IEndpointNameMetadata>()?.EndpointName ?? "other";
                metrics.Request(name, ctx.Response.StatusCode, Stopwatch.GetElapsedTime(start).TotalSeconds);
            }
        });
        app.UseRateLimiter();
        Endpoints.Map(app, options, store, metrics, app.Logger);
        return app;
    }

    /// <summary>Brings the schema and today's partitions up to date, then serves until stopped.</summary>
    public static async Task<int> RunAsync(string[] args)
    {
        WebApplication app;
        try { app = Build(args); }
        catch (InvalidOperationException ex)
        {
            // No app exists yet to log through, so the reason goes to standard error.
            Console.Error.WriteLine(ex.Message);
            return 2;
        }
        if (!await PrepareAsync(app)) return 1;
        await app.RunAsync();
        return 0;
    }

    /// <summary>
    /// Migrations come first because partitions can only be attached to parent tables that exist.
    /// The partition pass is needed here because PartitionKeeper's first one comes an hour after it
    /// starts. A false result makes RunAsync exit with 1 before listening.
    /// </summary>
    public static async Task<bool> PrepareAsync(WebApplication app)
    {
        var log = app.Logger;
        try
        {
            var ran = await Migrations.ApplyAsync(app.Services.GetRequiredService<NpgsqlDataSource>());
            foreach (var name in ran) log.LogInformation("applied migration {Migration}", name);
            var settings = app.Services.GetRequiredService<ServerSettings>();
            await app.Services.GetRequiredService<Store>().KeepPartitionsAsync(DateOnly.FromDateTime(DateTime.UtcNow), settings.EventRetentionDays, settings.PlayerEventRetentionDays, CancellationToken.None);
            return true;
        }
        catch (Exception ex) when (ex is NpgsqlException or InvalidOperationException or TimeoutException)
        {
            log.LogError("the database cannot be prepared: {Problem}", ex.Message);
            return false;
        }
    }

    /// <summary>
    /// Picks the bucket a request draws from: login by address, other /v1 calls by token, or by
    /// address when they carry none, and no limit elsewhere. Login must be tested first, as its
    /// path also lies under /v1. The key prefixes keep login and tokenless calls from one address
    /// in separate buckets.
    /// </summary>
    private static RateLimitPartition<string> RatePartition(HttpContext ctx, ServerSettings o)
    {
        var path = ctx.Request.Path;
        if (path.StartsWithSegments("/v1/login"))
            return RateLimitPartition.GetTokenBucketLimiter("ip:" + ctx.Connection.RemoteIpAddress, _ => Bucket(o.LoginRatePerSecond, o.LoginRateBurst));
        if (!path.StartsWithSegments("/v1")) return RateLimitPartition.GetNoLimiter("open");
        var token = Tokens.Bearer(ctx.Request.Headers.Authorization);
        // Keyed by the token's hash, so the limiter holds no token; calls without one are refused by the endpoint anyway.
        var key = token == null ? "none:" + ctx.Connection.RemoteIpAddress : "t:" + Convert.ToHexString(Tokens.Hash(token));
        // The factory runs only when a key needs a new limiter, so later calls with that key draw
        // on the same bucket.
        return RateLimitPartition.GetTokenBucketLimiter(key, _ => Bucket(o.RatePerSecond, o.RateBurst));
    }

    /// <summary>
    /// With 50 per second and a burst of 100, a full bucket admits 100 calls at once, then 50 more
    /// each second. With no queue, a call that finds the bucket empty is refused immediately.
    /// </summary>
    private static TokenBucketRateLimiterOptions Bucket(int perSecond, int burst) => new()
    {
        TokenLimit = burst,
        TokensPerPeriod = perSecond,
        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}

/// <summary>Hourly: makes the events' day partitions ahead, drops those past retention, and removes ended sessions.</summary>
internal sealed class PartitionKeeper(Store store, ServerSettings settings, ILogger<PartitionKeeper> log) : BackgroundService
{
    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromHours(1));
        // Waits before the first pass; stopping the host cancels the wait and ends the loop.
        while (await timer.WaitForNextTickAsync(stop))
        {
            try
            {
                // Partitions reach two days past today, so a few failed hours still leave room for
                // new events.
                var (made, dropped) = await store.KeepPartitionsAsync(DateOnly.FromDateTime(DateTime.UtcNow), settings.EventRetentionDays, settings.PlayerEventRetentionDays, stop);
                if (made + dropped > 0) log.LogInformation("event partitions: {Made} made, {Dropped} dropped", made, dropped);
                await store.DropExpiredSessionsAsync(stop);
            }
            catch (NpgsqlException ex)
            {
                log.LogWarning("event partitions could not be kept up ({Problem}); trying again in an hour", ex.Message);
            }
        }
    }
}
