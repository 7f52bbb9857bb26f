using System.Diagnostics;
using System.Globalization;
using System.Text;
using Vesk.Engine.Diagnostics;

namespace Vesk.Engine.Storage;

/// <summary>
/// An exclusive lock file held while the store is open. The OS drops it when the process dies, so a killed
/// game never leaves a stale lock behind (share-none on Windows, flock on Linux and macOS). The process id
/// written into it is for people (and for the warning when an earlier copy died holding it); writing it may
/// fail on a full disk, which must not stop the game or its exit.
/// </summary>
internal sealed class StoreLock
{
    public const string FileName = "store.lock";
    private readonly FileStream _stream;

    private StoreLock(FileStream stream) => _stream = stream;

    public static StoreLock Acquire(string folder, Logger log)
    {
        var path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            // Unbuffered: nothing is left to flush at dispose, where a full disk would throw.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            throw new StoreLockedException(folder, ex);
        }

        try
        {
            if (PreviousHolder(stream) is { } pid)
                log.Warning($"[Store] The data folder was left locked by process {pid}, which is no longer running; this copy took it over.");
            var id = Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n");
            stream.Position = 0;
            stream.Write(id);
            stream.SetLength(id.Length);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
        }
        return new StoreLock(stream);
    }

    // The id an earlier copy wrote, when that process is gone (the OS already released its lock).
    private static int? PreviousHolder(FileStream stream)
    {
        if (stream.Length is 0 or > 64) return null;
        var buffer = new byte[stream.Length];
        stream.ReadExactly(buffer);
        stream.Position = 0;
        if (!int.TryParse(Encoding.ASCII.GetString(buffer).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) return null;
        if (pid == Environment.ProcessId) return null;
        try
        {
            using var process = Process.GetProcessById(pid);
            return process.HasExited ? pid : null;
        }
        catch (ArgumentException)
        {
            return pid;
        }
        catch (InvalidOperationException)
        {
            return pid;
        }
    }

    private static bool IsHeldElsewhere(IOException ex)
    {
        int code = ex.HResult;
        if (OperatingSystem.IsWindows()) return (code & 0xFFFF) is 32 or 33; // sharing / lock violation
        return code is 11 or 35; // EWOULDBLOCK on Linux / macOS
    }

    public void Dispose(Logger log)
    {
        try
        {
            // Emptied on a clean exit: a later start warns only about a copy that died holding it.
            _stream.SetLength(0);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException) { }
        try
        {
            _stream.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"[Store] The lock file could not be closed cleanly: {ex.Message}");
        }
    }
}
