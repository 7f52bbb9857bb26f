namespace Vesk.Engine.Storage;

/// <summary>
/// Writes a whole file through a temporary beside it and a rename, so a reader sees the old file or the new
/// one. A symbolic link is written through (its target is replaced, the link stays); anything at the path
/// that is not a regular file (a folder, a device, a pipe) is refused; the temporary is removed when the
/// write fails.
/// </summary>
public static class ReplaceFile
{
    public static void WriteAllText(string path, string text) =>
        Write(path, temp => File.WriteAllText(temp, text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var copy = bytes.ToArray();
        Write(path, temp => File.WriteAllBytes(temp, copy));
    }

    public static void WriteAllLines(string path, IEnumerable<string> lines) =>
        Write(path, temp => File.WriteAllLines(temp, lines));

    /// <summary>
    /// Runs <paramref name="write"/> on a temporary path and renames it over the final file. Returns the final
    /// file: the link's target when <paramref name="path"/> is a symbolic link.
    /// </summary>
    public static string Write(string path, Action<string> write)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(write);
        string final = Target(Path.GetFullPath(path));
        string temp = final + ".tmp";
        try
        {
            write(temp);
            File.Move(temp, final, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        return final;
    }

    /// <summary>The regular file a write to <paramref name="path"/> should replace; throws for anything else.</summary>
    public static string Target(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null)
        {
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target == null || (!target.Exists && !Directory.Exists(Path.GetDirectoryName(target.FullName))))
                throw new IOException($"{path} is a link that leads nowhere");
            path = target.FullName;
            info = new FileInfo(path);
        }
        if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a file");
        if (info.Exists && !IsRegular(path)) throw new IOException($"{path} is not a regular file (a device or a pipe); it was left alone");
        return path;
    }

    /// <summary>True for a regular file (not a device, pipe or socket); false when there is none.</summary>
    public static bool IsRegular(string path)
    {
        if (!File.Exists(path)) return false;
        if (OperatingSystem.IsWindows()) return true;
        // .NET reports devices and pipes as plain files; their kind shows in the mode bits of stat.
        return UnixFileKind.Of(path) is UnixFileKind.Kind.Regular or UnixFileKind.Kind.Unknown;
    }

    private static void TryDelete(string temp)
    {
        try { File.Delete(temp); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
