namespace Vesk.Engine.Storage;

/// <summary>Where the store keeps its files inside one data folder.</summary>
internal sealed class StorePaths
{
    public StorePaths(string folder)
    {
        Folder = Path.GetFullPath(folder);
        Database = Path.Combine(Folder, SqliteKeyValueStore.FileName);
        Backups = Path.Combine(Folder, "backups");
    }

    public string Folder { get; }
    public string Database { get; }
    public string Backups { get; }

    /// <summary>A new store is built here and renamed into place, so a half-made file never carries the real name.</summary>
    public string NewFile => Database + ".new";

    /// <summary>A backup is copied and checked here before it is renamed into place.</summary>
    public string RestoreFile => Database + ".restore";

    /// <summary>
    /// Written before a damaged file is moved aside and removed once the player has been told how the save
    /// came back: a start stopped in between tells the next one what happened (where the file went, why, and
    /// the backup put in place).
    /// </summary>
    public string RestoreMarker => Database + ".restoring";

    /// <summary>The marker is written whole here and renamed into place.</summary>
    public string NewRestoreMarker => RestoreMarker + ".tmp";

    public static void DeleteWithSideFiles(string file)
    {
        foreach (var f in SqliteFile.WithSideFiles(file))
            if (File.Exists(f)) File.Delete(f);
    }

    /// <summary>Temporary files of an interrupted create, restore or backup: incomplete by definition.</summary>
    public void DeleteStaleTemporaries()
    {
        DeleteWithSideFiles(NewFile);
        DeleteWithSideFiles(RestoreFile);
        if (File.Exists(NewRestoreMarker)) File.Delete(NewRestoreMarker);
        if (!Directory.Exists(Backups)) return;
        foreach (var f in Directory.EnumerateFiles(Backups, "*.tmp*"))
            File.Delete(f);
    }
}
