using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Vesk.Engine.Storage;

/// <summary>
/// Rotating snapshots in <c>backups/</c>, named <c>store-SEQ-TIME.db</c>. The sequence number orders them
/// (a clock set back cannot make an old one look new); the time is for people. Backups named in
/// <c>backups/kept</c> predate a damage the game found: rotation leaves them until a later clean launch.
/// </summary>
internal static partial class StoreBackups
{
    public const string KeptListName = "kept";

    public readonly record struct Backup(string Path, long Sequence, DateTime TakenLocal);

    [GeneratedRegex(@"^store-(\d{1,18})-(\d{8}-\d{6})\.db$")]
    private static partial Regex NamePattern();

    /// <summary>Backups found in the folder, newest first.</summary>
    public static List<Backup> List(StorePaths paths)
    {
        var found = new List<Backup>();
        if (!Directory.Exists(paths.Backups)) return found;
        foreach (var file in Directory.EnumerateFiles(paths.Backups, "store-*.db"))
            if (Parse(file) is { } backup) found.Add(backup);
        found.Sort((a, b) => b.Sequence.CompareTo(a.Sequence));
        return found;
    }

    /// <summary>The backup a file name describes, or null for a name rotation did not make.</summary>
    public static Backup? Parse(string file)
    {
        var m = NamePattern().Match(System.IO.Path.GetFileName(file));
        if (!m.Success) return null;
        long seq = long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        DateTime.TryParseExact(m.Groups[2].Value, "yyyyMMdd-HHmmss", CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeLocal, out var taken);
        return new Backup(file, seq, taken);
    }

    /// <summary>
    /// Snapshots the database through <paramref name="connection"/> (a reader, so the game's writes go on),
    /// writes it under a temporary name, flushes it and renames it into place, then drops the oldest that
    /// are not kept.
    /// </summary>
    public static string Write(SqliteConnection connection, StorePaths paths, int generations)
    {
        Directory.CreateDirectory(paths.Backups);
        var existing = List(paths);
        long seq = existing.Count == 0 ? 1 : existing[0].Sequence + 1;
        var name = $"store-{seq:D6}-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.db";
        var final = Path.Combine(paths.Backups, name);
        var temp = final + ".tmp";
        StorePaths.DeleteWithSideFiles(temp);
        try
        {
            using (var command = connection.CreateCommand())
            {
                command.CommandText = "VACUUM INTO $path";
                command.Parameters.AddWithValue("$path", temp);
                command.ExecuteNonQuery();
            }
            using (var stream = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
                stream.Flush(flushToDisk: true);
            File.Move(temp, final);
        }
        catch
        {
            StoreFile.TryDeleteWithSideFiles(temp);
            throw;
        }

        existing.Insert(0, new Backup(final, seq, DateTime.Now));
        var kept = Kept(paths);
        int rotating = 0;
        foreach (var backup in existing)
        {
            if (kept.Contains(Path.GetFileName(backup.Path))) continue;
            if (++rotating > generations) File.Delete(backup.Path);
        }
        return final;
    }

    /// <summary>The names rotation must leave alone.</summary>
    public static HashSet<string> Kept(StorePaths paths)
    {
        var file = Path.Combine(paths.Backups, KeptListName);
        var names = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            if (File.Exists(file))
                foreach (var line in File.ReadAllLines(file))
                    if (line.Trim() is { Length: > 0 } n) names.Add(n);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable: every backup rotates as before; nothing is lost that the list would have kept now.
        }
        return names;
    }

    /// <summary>Keeps every backup there is now out of rotation. Throws IO errors.</summary>
    public static void KeepAll(StorePaths paths)
    {
        if (!Directory.Exists(paths.Backups)) return;
        var names = Kept(paths);
        foreach (var backup in List(paths)) names.Add(Path.GetFileName(backup.Path));
        var file = Path.Combine(paths.Backups, KeptListName);
        ReplaceFile.WriteAllLines(file, names.Order(StringComparer.Ordinal));
    }

    /// <summary>A clean launch: the kept backups rotate again. True when there was a list.</summary>
    public static bool ReleaseKept(StorePaths paths)
    {
        var file = Path.Combine(paths.Backups, KeptListName);
        if (!File.Exists(file)) return false;
        File.Delete(file);
        return true;
    }
}
