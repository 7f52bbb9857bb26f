using Microsoft.Data.Sqlite;

namespace Vesk.Engine.Storage;

/// <summary>
/// What a file the game owns outright (not the save) looks like: its owner mark, layout version and tables,
/// and what to do with an older or newer layout.
/// </summary>
public sealed record SqliteLayout(int ApplicationId, int Version, string Schema)
{
    public int BusyTimeoutMs { get; init; } = 1000;

    /// <summary>How many findings of the quick check to report.</summary>
    public int Findings { get; init; } = 5;

    /// <summary>Brings a file of an older layout (the argument) up to <see cref="Version"/>, in a transaction; null when no older layout is readable.</summary>
    public Action<SqliteConnection, long>? Upgrade { get; init; }

    /// <summary>Called for a file of a newer layout: the exception to throw (such a file is never moved aside). Null treats it as not ours.</summary>
    public Func<long, Exception>? Newer { get; init; }

    /// <summary>True when the file must use its write-ahead log (an error otherwise); false asks for it and goes on.</summary>
    public bool RequireWriteAheadLog { get; init; }
}

public static partial class SqliteFile
{
    /// <summary>
    /// Opens a file the game owns: a missing or blank one gets the layout's tables; one of an older layout is
    /// upgraded; one that is damaged or not ours is moved to a new <c>quarantine/LABEL-TIME</c> folder,
    /// <paramref name="replaced"/> is told (the problem, the folder) and a new file is made. Faults of the
    /// surroundings throw.
    /// </summary>
    public static SqliteConnection OpenOwned(string path, SqliteLayout layout, string label, Action<string, string> replaced)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (File.Exists(path))
        {
            var problem = CheckOwnedFile(path, layout, out var sound);
            if (problem == null) return KeepLogSmall(sound!);
            replaced(problem, MoveOwnedAside(path, label));
        }
        var connection = Open(path, SqliteOpen.ReadWriteCreate, layout.BusyTimeoutMs);
        try
        {
            if (!IsBlank(connection)) throw new IOException($"a new {Path.GetFileName(path)} could not be made empty");
            CreateOwnedSchema(connection, layout);
            return KeepLogSmall(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Moves the file and its side files into a new quarantine folder beside it; returns the folder.</summary>
    public static string MoveOwnedAside(string path, string label) =>
        Quarantine.MoveAside(Path.GetDirectoryName(path)!, label, WithSideFiles(path));

    // Null with an open connection when the file is ours and sound (upgraded if need be); else what is wrong with it.
    private static string? CheckOwnedFile(string path, SqliteLayout layout, out SqliteConnection? connection)
    {
        connection = null;
        // SQLite reads an empty file as an empty database.
        var header = SniffHeader(path, emptyIsProblem: false, minimumLength: 0);
        if (header != null) return header;
        var c = Open(path, SqliteOpen.ReadWrite, layout.BusyTimeoutMs);
        try
        {
            if (IsBlank(c)) CreateOwnedSchema(c, layout);
            var (id, version) = ReadMarks(c);
            if (id == layout.ApplicationId && version > layout.Version && layout.Newer is { } newer) throw newer(version);
            if (id == layout.ApplicationId && version < layout.Version && version >= 1 && layout.Upgrade is { } upgrade)
            {
                if (QuickCheck(c, layout.Findings) is { } damaged) return Close(c, damaged);
                upgrade(c, version);
            }
            if (CheckOwned(c, layout.ApplicationId, layout.Version, layout.Findings) is { } problem) return Close(c, problem);
            connection = c;
            return null;
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            return Close(c, Describe(ex));
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    // Folded into the file every 64 pages (256 KB) instead of SQLite's 1000.
    private static SqliteConnection KeepLogSmall(SqliteConnection c)
    {
        Scalar(c, "PRAGMA wal_autocheckpoint = 64");
        return c;
    }

    private static string Close(SqliteConnection c, string problem)
    {
        c.Dispose();
        return problem;
    }

    private static void CreateOwnedSchema(SqliteConnection c, SqliteLayout layout)
    {
        CreateSchema(c, layout.Schema, layout.ApplicationId, layout.Version);
        if (layout.RequireWriteAheadLog) UseWriteAheadLog(c);
        else Scalar(c, "PRAGMA journal_mode = WAL");
    }
}
