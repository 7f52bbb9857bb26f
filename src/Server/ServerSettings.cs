namespace Vesk.Server;

/// <summary>
/// What the server is told by its configuration (appsettings, then VESK_* environment variables, then the
/// command line). Nothing secret has a built-in value: without a database connection string it will not start.
/// </summary>
public sealed class ServerSettings
{
    /// <summary>Npgsql connection string (VESK_DATABASE).</summary>
    public string Database { get; set; } = "";

    /// <summary>Titles whose players may log in, comma-separated (VESK_TITLES).</summary>
    public string Titles { get; set; } = "";

    /// <summary>Bearer keys the collector takes besides players' session tokens, comma-separated (VESK_COLLECTORKEYS).</summary>
    public string CollectorKeys { get; set; } = "";

    public long MaxBodyBytes { get; set; } = 1 << 20;

    /// <summary>Requests a second one token (or, for login, one address) may make on average, and in a burst.</summary>
    public int RatePerSecond { get; set; } = 50;
    public int RateBurst { get; set; } = 100;
    public int LoginRatePerSecond { get; set; } = 500;
    public int LoginRateBurst { get; set; } = 1000;

    public int SessionDays { get; set; } = 30;

    /// <summary>Days of analytics events kept; older day partitions are dropped. 0 keeps them all.</summary>
    public int EventRetentionDays { get; set; } = 90;

    /// <summary>Days of player events kept; older day partitions are dropped. 0 (the default) keeps them all.</summary>
    public int PlayerEventRetentionDays { get; set; }

    public int MaxEventsPerBatch { get; set; } = 1000;

    public IReadOnlySet<string> TitleSet => Split(Titles);

    public IReadOnlySet<string> CollectorKeySet => Split(CollectorKeys);

    /// <summary>Why the server cannot start with these settings, or null.</summary>
    public string? Problem()
    {
        if (string.IsNullOrWhiteSpace(Database)) return "no database connection string: set VESK_DATABASE (or Database in the configuration)";
        // Only the driver's words about the key go out: the string itself may hold a password.
        try { _ = new Npgsql.NpgsqlConnectionStringBuilder(Database); }
        catch (ArgumentException ex) { return $"the database connection string cannot be read: {ex.Message}"; }
        if (TitleSet.Count == 0) return "no titles: set VESK_TITLES to the comma-separated titles the server accepts";
        if (MaxBodyBytes < 1024) return "MaxBodyBytes must be at least 1024";
        if (RatePerSecond < 1 || RateBurst < 1 || LoginRatePerSecond < 1 || LoginRateBurst < 1) return "rate limits must be at least 1";
        if (SessionDays < 1) return "SessionDays must be at least 1";
        if (EventRetentionDays < 0 || PlayerEventRetentionDays < 0) return "retention days cannot be negative";
        if (MaxEventsPerBatch < 1) return "MaxEventsPerBatch must be at least 1";
        return null;
    }

    private static HashSet<string> Split(string list) =>
        new(list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), StringComparer.Ordinal);
}
