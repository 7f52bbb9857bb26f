/*
 * Map registers the routes once at start, and each /v1 handler runs inside Guarded, which turns a
 * vanished client or a failing database into an answer. Within a handler the order is fixed: find
 * the caller, read the body with ReadAsync, check its fields, and only then write to the store.
 * Login is the exception that needs no token: it makes one, stores its hash and returns the token
 * itself. The other player calls hash the bearer token again and look the player up by that hash,
 * while the collector also accepts configured keys.
 */
using System.Globalization;
using System.Text.Json;
using Npgsql;
using Vesk.Wire;

namespace Vesk.Server;

/// <summary>The /v1 calls, /healthz and /metrics. Player calls need a live session token and touch only its player's rows.</summary>
internal static class Endpoints
{
    /// <summary>
    /// The refusal messages spell out 128 as plain text, so a change here must be carried into them
    /// by hand.
    /// </summary>
    private const int MaxIdLength = 128;
    private const int MaxUserDataEntries = 100;
    /// <summary>
    /// Compared with string.Length, so it counts UTF-16 units: 256 * 1024 = 262,144.
    /// </summary>
    private const int MaxValueLength = 256 * 1024;

    public static void Map(WebApplication app, ServerSettings settings, Store store, Metrics metrics, ILogger log)
    {
        var titles = settings.TitleSet;
        // Keys are hashed once here, so a presented token is compared hash to hash. Hex text gives
        // the set comparison by value, which byte arrays do not have.
        var collectorKeys = settings.CollectorKeySet.Select(k => Convert.ToHexString(Tokens.Hash(k))).ToHashSet(StringComparer.Ordinal);

        app.MapGet("/healthz", async (CancellationToken cancel) =>
        {
            // Stays outside Guarded, so a failed probe answers 503 without adding to the fault
            // counters.
            try
            {
                await using var cmd = store.Db.CreateCommand("SELECT 1");
                await cmd.ExecuteScalarAsync(cancel);
                return Results.Text("ok\n");
            }
            catch (Exception ex) when (ex is NpgsqlException or TimeoutException)
            {
                return Results.Text("database unreachable\n", statusCode: StatusCodes.Status503ServiceUnavailable);
            }
        }).WithName("healthz");

        app.MapGet("/metrics", () => Results.Text(metrics.Render(), "text/plain; version=0.0.4")).WithName("metrics");

        app.MapPost("/v1/login", Task<IResult> (HttpContext ctx) => Guarded(ctx, async cancel =>
        {
            // ReadAsync fills exactly one of the pair, which is why bad! cannot be null once req
            // is.
            var (req, bad) = await ReadAsync<LoginRequest>(ctx, cancel);
            if (req == null) return bad!;
            if (!titles.Contains(req.titleId ?? "")) return Fail(StatusCodes.Status403Forbidden, ErrorAnswer.UnknownTitle, "the title is not served here");
            if (!IsId(req.customId)) return Invalid("customId needs 1 to 128 characters");
            var login = await store.FindOrCreatePlayerAsync(req.titleId!, req.customId, req.createAccount, cancel);
            if (login == null) return Fail(StatusCodes.Status404NotFound, ErrorAnswer.AccountNotFound, "no account has that custom id");
            var token = Tokens.NewToken();
            // The session is stored before the token is handed out. If this write fails, Guarded
            // answers 503 and the client never receives a token that no session backs.
            await store.AddSessionAsync(login.PlayerId, Tokens.Hash(token), TimeSpan.FromDays(settings.SessionDays), cancel);
            return Results.Json(new LoginAnswer(login.PlayerId, login.NewlyCreated, token));
        })).WithName("login");

        app.MapPut("/v1/user-data", Task<IResult> (HttpContext ctx) => Guarded(ctx, async cancel =>
        {
            // The token is checked before the body is read, so a caller without a session costs no
            // parsing.
            var player = await PlayerAsync(ctx, cancel);
            if (player == null) return Unauthorized();
            var (req, bad) = await ReadAsync<UserData>(ctx, cancel);
            if (req == null) return bad!;
            if (req.data == null || req.data.Count is 0 or > MaxUserDataEntries) return Invalid($"data needs 1 to {MaxUserDataEntries} entries");
            // All entries are checked before the write, so one bad entry refuses the whole request
            // and nothing of it is stored.
            foreach (var (key, value) in req.data)
                if (!IsId(key) || value == null || value.Length > MaxValueLength) return Invalid("every entry needs a key of 1 to 128 characters and a value of at most 256 KiB");
            await store.WriteUserDataAsync(player, req.data, cancel);
            return Results.NoContent();
        })).WithName("user_data_write");

        app.MapGet("/v1/user-data", Task<IResult> (HttpContext ctx) => Guarded(ctx, async cancel =>
        {
            var player = await PlayerAsync(ctx, cancel);
            if (player == null) return Unauthorized();
            return Results.Json(new UserData(await store.ReadUserDataAsync(player, cancel)));
        })).WithName("user_data_read");

        app.MapPost("/v1/events", Task<IResult> (HttpContext ctx) => Guarded(ctx, async cancel =>
        {
            var player = await PlayerAsync(ctx, cancel);
            if (player == null) return Unauthorized();
            var (e, bad) = await ReadAsync<PlayerEvent>(ctx, cancel);
            if (e == null) return bad!;
            if (!IsId(e.eventId) || !IsId(e.name)) return Invalid("an event needs an eventId and a name of 1 to 128 characters");
            if (!TryTime(e.at, out var at)) return Invalid("at must be a time such as 2027-01-02T10:00:00Z");
            // A null body is allowed, but text such as "[]" or "5" is refused: it is valid JSON,
            // yet not an object.
            if (e.body != null && !IsJsonObject(e.body)) return Invalid("body must be a JSON object or null");
            bool stored = await store.WritePlayerEventAsync(player, e, at, cancel);
            return Results.Json(new { stored });
        })).WithName("events");

        app.MapPost("/v1/collector", Task<IResult> (HttpContext ctx) => Guarded(ctx, async cancel =>
        {
            var token = Tokens.Bearer(ctx.Request.Headers.Authorization);
            if (token == null) return Unauthorized();
            string? player = null;
            // A collector key leaves player null, so its batch is written without one. Any other
            // token must belong to a live session, and the batch then goes to the store with that
            // player.
            if (!collectorKeys.Contains(Convert.ToHexString(Tokens.Hash(token))))
            {
                player = await store.PlayerOfTokenAsync(Tokens.Hash(token), cancel);
                if (player == null) return Unauthorized();
            }
            var (batch, bad) = await ReadAsync<CollectorBatch>(ctx, cancel);
            if (batch == null) return bad!;
            if (CheckBatch(batch, settings.MaxEventsPerBatch, out var days) is { } problem) return Invalid(problem);
            // An empty batch has still passed the checks above, and is answered here without a
            // write.
            if (batch.events.Count == 0) return Results.Json(new { batchId = batch.batchId, stored = 0, duplicate = false });
            var result = await store.WriteBatchAsync(batch, days, player, cancel);
            return Results.Json(new { batchId = batch.batchId, stored = result.Stored, duplicate = result.Duplicate });
        })).WithName("collector");

        // A PostgresException is counted by its SQL state, so a unique violation becomes
        // "postgres_23505"; the other caught kinds all count as "database". Exceptions outside
        // these two catches pass through. The result is only built here and is written to the
        // client after Guarded returns, so a failure during that writing is not caught.
        async Task<IResult> Guarded(HttpContext ctx, Func<CancellationToken, Task<IResult>> work)
        {
            var cancel = ctx.RequestAborted;
            try { return await work(cancel); }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
                // 499 is the informal status for a client that closed the request. The filter on
                // the request's own token keeps other cancellations from being reported as this
                // one.
                return Results.StatusCode(499);
            }
            catch (Exception ex) when (ex is NpgsqlException or TimeoutException or InvalidOperationException)
            {
                // The exception's text comes from the database and the driver, never from the request's token.
                metrics.Fault(ex is PostgresException pg ? "postgres_" + pg.SqlState : "database");
                log.LogError("{Endpoint} failed: {Kind}: {Problem}", ctx.Request.Path.Value, ex.GetType().Name, ex.Message);
                // The caller gets a fixed text; the details go only to the log line above.
                return Fail(StatusCodes.Status503ServiceUnavailable, ErrorAnswer.Unavailable, "the server cannot reach its database; retry later");
            }
        }

        // Null means either no bearer token or one that matches no session, so callers give the
        // same 401 for both.
        async Task<string?> PlayerAsync(HttpContext ctx, CancellationToken cancel)
        {
            var token = Tokens.Bearer(ctx.Request.Headers.Authorization);
            return token == null ? null : await store.PlayerOfTokenAsync(Tokens.Hash(token), cancel);
        }
    }

    /// <summary>
    /// Returns the first problem found, or null when the batch is good. Only then is days complete,
    /// with days[i] belonging to events[i]; after a refusal it may be empty or partly filled, and
    /// must not be used.
    /// </summary>
    internal static string? CheckBatch(CollectorBatch batch, int maxEvents, out DateOnly[] days)
    {
        days = [];
        if (batch.protocol != CollectorBatch.ProtocolVersion) return $"protocol {batch.protocol} is not spoken here (only {CollectorBatch.ProtocolVersion})";
        if (!IsId(batch.batchId) || !IsId(batch.installId)) return "batchId and installId need 1 to 128 characters";
        if (!IsText(batch.gameVersion) || !IsText(batch.platform)) return "gameVersion and platform are needed";
        if (batch.events == null) return "events are needed";
        if (batch.events.Count > maxEvents) return $"at most {maxEvents} events a batch";
        // Allocated after the count check, so maxEvents bounds its size.
        days = new DateOnly[batch.events.Count];
        for (int i = 0; i < batch.events.Count; i++)
        {
            var e = batch.events[i];
            if (e == null || !IsId(e.uid)) return $"event {i} needs a uid of 1 to 128 characters";
            if (!IsText(e.session) || !IsText(e.kind) || !IsText(e.name) || !IsText(e.eventId) || !IsText(e.source))
                return $"event {i} needs session, kind, name, eventId and source";
            if (!TryTime(e.at, out var at)) return $"event {i}: at is not a time";
            // The day is taken in UTC: an event at 00:30 with offset +02:00 happened at 22:30 UTC
            // and falls on the day before.
            days[i] = DateOnly.FromDateTime(at.UtcDateTime);
        }
        return null;
    }

    /// <summary>
    /// Returns either a value or a ready refusal, never both and never neither.
    /// </summary>
    private static async Task<(T?, IResult?)> ReadAsync<T>(HttpContext ctx, CancellationToken cancel) where T : class
    {
        var max = ctx.RequestServices.GetRequiredService<ServerSettings>().MaxBodyBytes;
        // A body sent without a length has a null ContentLength, which compares as false here. Its
        // size can only show while it is being read, as the 413 exception caught below.
        if (ctx.Request.ContentLength > max) return (null, TooLarge(max));
        try
        {
            // The value is null only for the JSON literal null; a body with no bytes throws
            // JsonException instead.
            var value = await JsonSerializer.DeserializeAsync<T>(ctx.Request.Body, Json, cancel);
            return value == null ? (null, Invalid("the body is empty")) : (value, null);
        }
        catch (BadHttpRequestException ex) when (ex.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return (null, TooLarge(max));
        }
        catch (JsonException)
        {
            return (null, Invalid("the body is not the JSON this call takes"));
        }
    }

    /// <summary>
    /// Web defaults match property names without regard to case. Nesting deeper than 16 throws
    /// JsonException, which ReadAsync answers with 400.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web) { MaxDepth = 16 };

    /// <summary>
    /// Null, empty and overlong strings fail, as does any control character such as a newline;
    /// spaces pass.
    /// </summary>
    private static bool IsId(string? s) => s is { Length: > 0 and <= MaxIdLength } && !s.Any(char.IsControl);

    /// <summary>
    /// Null fails but an empty string passes, so this asks for presence and a length of at most
    /// 256, not for content.
    /// </summary>
    private static bool IsText(string? s) => s is { Length: <= 256 };

    /// <summary>
    /// A time without an offset is read as UTC, and one with an offset is converted: 12:00+02:00
    /// becomes 10:00 UTC. Null gives false.
    /// </summary>
    private static bool TryTime(string? s, out DateTimeOffset at) =>
        DateTimeOffset.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out at);

    /// <summary>
    /// The event carries its body as a string, so parsing the request has not looked inside it.
    /// Text that is malformed or nested too deeply gives false rather than an exception.
    /// </summary>
    private static bool IsJsonObject(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 16 });
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException) { return false; }
    }

    private static IResult Invalid(string message) => Fail(StatusCodes.Status400BadRequest, ErrorAnswer.InvalidRequest, message);

    private static IResult Unauthorized() => Fail(StatusCodes.Status401Unauthorized, ErrorAnswer.Unauthorized, "a live session token is needed (Authorization: Bearer)");

    private static IResult TooLarge(long max) => Fail(StatusCodes.Status413PayloadTooLarge, ErrorAnswer.TooLarge, $"bodies are at most {max} bytes");

    /// <summary>
    /// The code is for programs to branch on, the message for people to read.
    /// </summary>
    private static IResult Fail(int status, string code, string message) => Results.Json(new ErrorAnswer(code, message), statusCode: status);
}
