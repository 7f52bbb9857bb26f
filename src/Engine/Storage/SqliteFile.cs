using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Vesk.Engine.Storage;

public enum SqliteOpen { ReadWrite, ReadWriteCreate, ReadOnly }

/// <summary>
/// Every SQLite file of the game (the store and the embedded backend) is opened and checked here, so the
/// traps of the library are handled once: the native library is set up before the first connection,
/// pooling is off (a pooled handle keeps the file open after dispose, and a damaged file could not be
/// moved aside), the pragmas are set on every open (they do not persist in the file), and the busy wait
/// is short and explicit (both the library's 30 s retry loop and SQLite's own handler).
/// </summary>
public static partial class SqliteFile
{
    /// <summary>Bytes a write-ahead log is cut back to after a checkpoint.</summary>
    public const int LogSizeLimit = 256 * 1024;

    private static readonly byte[] Header = "SQLite format 3\0"u8.ToArray();
    private static int _nativeReady;

    public static void EnsureNative()
    {
        if (Interlocked.Exchange(ref _nativeReady, 1) == 0) Batteries_V2.Init();
    }

    /// <summary>
    /// Opens <paramref name="path"/> with our settings. <paramref name="extraPragmas"/> runs after the common
    /// ones. A read-only open with <paramref name="immutable"/> reads the main file only, for folders where
    /// SQLite cannot make its side files.
    /// </summary>
    public static SqliteConnection Open(string path, SqliteOpen mode, int busyTimeoutMs, string extraPragmas = "",
        bool immutable = false)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(busyTimeoutMs);
        EnsureNative();
        var source = immutable
            ? new Uri(Path.GetFullPath(path)).AbsoluteUri + "?immutable=1"
            : path;
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = source,
            Mode = mode switch
            {
                SqliteOpen.ReadWriteCreate => SqliteOpenMode.ReadWriteCreate,
                SqliteOpen.ReadOnly => SqliteOpenMode.ReadOnly,
                _ => SqliteOpenMode.ReadWrite,
            },
            Pooling = false,
            // The library retries a busy statement for this many seconds on top of busy_timeout; 0 would wait forever.
            DefaultTimeout = 1,
        }.ToString();
        var connection = new SqliteConnection(cs);
        try
        {
            connection.Open();
            Execute(connection,
                $"PRAGMA busy_timeout = {busyTimeoutMs.ToString(CultureInfo.InvariantCulture)}; PRAGMA foreign_keys = OFF; "
                + "PRAGMA trusted_schema = OFF; PRAGMA cell_size_check = ON; PRAGMA temp_store = MEMORY; "
                // A log that grew under a burst is cut back to this once it is folded into the file.
                + (mode == SqliteOpen.ReadOnly ? "" : $"PRAGMA synchronous = NORMAL; PRAGMA journal_size_limit = {LogSizeLimit}; ") + extraPragmas);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        return connection;
    }

    /// <summary>
    /// Looks at the first bytes without SQLite: null when the file can be a database, else what it is instead.
    /// An empty file reads as an empty database; <paramref name="emptyIsProblem"/> says whether that is wrong.
    /// Throws IO errors (the caller decides whether they are the file's fault).
    /// </summary>
    public static string? SniffHeader(string path, bool emptyIsProblem = true, int minimumLength = 512)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.Length == 0) return emptyIsProblem ? "the file is empty" : null;
        Span<byte> head = stackalloc byte[100];
        int read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        head = head[..read];
        if (!head.ContainsAnyExcept((byte)0)) return "the file is filled with zeros";
        if (!head.StartsWith(Header)) return "the file is not a database";
        if (stream.Length < minimumLength) return $"the file is cut short ({stream.Length} bytes)";
        return null;
    }

    /// <summary>The owner mark (application id) and layout version in the file's header.</summary>
    public static (long ApplicationId, long Version) ReadMarks(SqliteConnection connection) =>
        (Convert.ToInt64(Scalar(connection, "PRAGMA application_id"), CultureInfo.InvariantCulture),
         Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture));

    /// <summary>True for a file with no owner mark and no tables: SQLite reads a new or empty file so.</summary>
    public static bool IsBlank(SqliteConnection connection) =>
        ReadMarks(connection).ApplicationId == 0 && Scalar(connection, "SELECT count(*) FROM sqlite_schema") is 0L;

    /// <summary>Makes the tables of a blank file and writes its owner mark and layout version, all in one transaction.</summary>
    public static void CreateSchema(SqliteConnection connection, string schema, int applicationId, int version)
    {
        using var tx = connection.BeginTransaction();
        Execute(connection, schema, tx);
        Execute(connection, $"PRAGMA application_id = {applicationId.ToString(CultureInfo.InvariantCulture)}; "
            + $"PRAGMA user_version = {version.ToString(CultureInfo.InvariantCulture)};", tx);
        tx.Commit();
    }

    /// <summary>
    /// Null when the file carries our owner mark and layout version and passes the quick check; else what is wrong.
    /// </summary>
    public static string? CheckOwned(SqliteConnection connection, int applicationId, int version, int findings = 5)
    {
        var (id, found) = ReadMarks(connection);
        return id != applicationId ? $"the file is another program's database (application id {id})"
            : found != version ? $"the file has an unknown layout ({found})"
            : QuickCheck(connection, findings);
    }

    /// <summary>
    /// Runs <paramref name="work"/> on <paramref name="connection"/>, opened by <paramref name="open"/> when there is none.
    /// When the file turns out damaged, the connection is dropped, <paramref name="replace"/> moves the file aside and the
    /// work runs once more on a new one; a second damage, like any other fault, goes to the caller.
    /// </summary>
    public static T RetryOnceIfDamaged<T>(ref SqliteConnection? connection, Func<SqliteConnection> open,
        Func<SqliteConnection, T> work, Action<SqliteException> replace)
    {
        try
        {
            return work(connection ??= open());
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            connection?.Dispose();
            connection = null;
            replace(ex);
        }
        return work(connection = open());
    }

    /// <summary>The file and the side files SQLite may keep beside it.</summary>
    public static string[] WithSideFiles(string file) => [file, file + "-wal", file + "-shm", file + "-journal"];

    /// <summary>Null when SQLite's quick check passes, else its first findings.</summary>
    public static string? QuickCheck(SqliteConnection connection, int findings = 5)
    {
        using var command = connection.CreateCommand();
        command.CommandText = $"PRAGMA quick_check({findings.ToString(CultureInfo.InvariantCulture)})";
        using var reader = command.ExecuteReader();
        var lines = new List<string>();
        while (reader.Read()) lines.Add(reader.GetString(0));
        return lines is ["ok"] ? null : "the integrity check failed: " + string.Join("; ", lines);
    }

    public static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    public static object? Scalar(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command.ExecuteScalar();
    }

    /// <summary>Switches to the write-ahead log; throws when the file cannot use one.</summary>
    public static void UseWriteAheadLog(SqliteConnection connection)
    {
        var mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            throw new IOException($"the file cannot use its write-ahead log (journal mode stays '{mode}')");
    }

    /// <summary>The file's content is damaged (as opposed to its surroundings).</summary>
    public static bool IsDamage(SqliteException ex) =>
        ex.SqliteErrorCode is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB
        || ex.SqliteExtendedErrorCode == raw.SQLITE_IOERR_SHORT_READ;

    /// <summary>Faults of the surroundings (permissions, full disk, locks) rather than of the file's content.</summary>
    public static bool IsEnvironmental(SqliteException ex)
    {
        int primary = ex.SqliteErrorCode;
        if (primary == raw.SQLITE_IOERR) return ex.SqliteExtendedErrorCode != raw.SQLITE_IOERR_SHORT_READ;
        return primary is raw.SQLITE_CANTOPEN or raw.SQLITE_READONLY or raw.SQLITE_PERM or raw.SQLITE_FULL
            or raw.SQLITE_NOMEM or raw.SQLITE_BUSY or raw.SQLITE_LOCKED or raw.SQLITE_AUTH;
    }

    /// <summary>
    /// A reason a person can act on, with SQLite's code for the log. With <paramref name="folder"/>, an I/O
    /// error on a disk with no room left is called a full disk (SQLite reports some of those as plain I/O errors).
    /// </summary>
    public static string Describe(SqliteException ex, string? folder = null)
    {
        string plain = ex.SqliteErrorCode switch
        {
            raw.SQLITE_FULL => "the disk is full",
            raw.SQLITE_READONLY => "the file or its folder is read-only",
            raw.SQLITE_BUSY or raw.SQLITE_LOCKED => "another program is using the file",
            raw.SQLITE_IOERR or raw.SQLITE_CANTOPEN when IsOutOfSpace(folder) => "the disk is full",
            raw.SQLITE_CANTOPEN => "the file cannot be opened",
            raw.SQLITE_PERM or raw.SQLITE_AUTH => "permission denied",
            _ => "",
        };
        var detail = $"{ex.Message.TrimEnd('.')} (SQLite code {ex.SqliteExtendedErrorCode})";
        return plain.Length == 0 ? detail : $"{plain}: {detail}";
    }

    /// <summary>Any fault of the file in words: SQLite's and I/O errors as above, the rest by their own message.</summary>
    public static string Describe(Exception ex, string? folder = null) => ex switch
    {
        SqliteException sql => Describe(sql, folder),
        IOException io => Describe(io, folder),
        _ => ex.Message,
    };

    /// <summary>An I/O error in words: a full disk is called a full disk.</summary>
    public static string Describe(IOException ex, string? folder = null)
    {
        if (IsDiskFull(ex) || (ex is not (FileNotFoundException or DirectoryNotFoundException) && IsOutOfSpace(folder)))
            return $"the disk is full ({ex.Message.TrimEnd('.')})";
        // EROFS: a disk mounted read-only, a locked card, a disk image.
        if (!OperatingSystem.IsWindows() && (ex.HResult & 0xFFFF) == 30) return $"the disk is read-only ({ex.Message.TrimEnd('.')})";
        return ex.Message;
    }

    public static bool IsDiskFull(IOException ex)
    {
        int code = ex.HResult & 0xFFFF;
        return OperatingSystem.IsWindows() ? code is 39 or 112 : code is 28; // ERROR_HANDLE_DISK_FULL / DISK_FULL; ENOSPC
    }

    /// <summary>True when the disk that holds <paramref name="folder"/> (or its nearest existing parent) has no room left.</summary>
    public static bool IsOutOfSpace(string? folder)
    {
        if (string.IsNullOrEmpty(folder)) return false;
        try
        {
            var dir = new DirectoryInfo(Path.GetFullPath(folder));
            while (dir is { Exists: false }) dir = dir.Parent;
            if (dir == null) return false;
            return FreeBytes(dir.FullName) < OutOfSpaceBytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or System.Security.SecurityException)
        {
            return false;
        }
    }

    // Less than this is no room: SQLite needs a few pages for its log and shared-memory files.
    private const long OutOfSpaceBytes = 64 * 1024;

    private static long FreeBytes(string folder)
    {
        // The drive that holds the folder: the longest mount point that is a prefix of it.
        DriveInfo? best = null;
        foreach (var drive in DriveInfo.GetDrives())
        {
            string root = drive.RootDirectory.FullName;
            if (!IsUnder(folder, root)) continue;
            if (best == null || root.Length > best.RootDirectory.FullName.Length) best = drive;
        }
        return best is { IsReady: true } ? best.AvailableFreeSpace : long.MaxValue;
    }

    private static bool IsUnder(string folder, string root)
    {
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!folder.StartsWith(root, comparison)) return false;
        return folder.Length == root.Length || root.EndsWith(Path.DirectorySeparatorChar) || folder[root.Length] == Path.DirectorySeparatorChar;
    }
}
