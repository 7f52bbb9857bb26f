using System.Text;

namespace Vesk.Engine.Storage;

/// <summary>
/// An exclusive lock file held while the store is open. The OS drops it when the process dies, so a killed
/// game never leaves a stale lock behind (share-none on Windows, flock on Linux and macOS).
/// </summary>
internal sealed class StoreLock : IDisposable
{
    public const string FileName = "store.lock";
    private readonly FileStream _stream;

    private StoreLock(FileStream stream) => _stream = stream;

    public static StoreLock Acquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            throw new StoreLockedException(folder, ex);
        }

        try
        {
            // Only for a person looking at the folder: which process holds it.
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
            stream.Flush();
        }
        catch (IOException)
        {
        }
        return new StoreLock(stream);
    }

    private static bool IsHeldElsewhere(IOException ex)
    {
        int code = ex.HResult;
        if (OperatingSystem.IsWindows()) return (code & 0xFFFF) is 32 or 33; // sharing / lock violation
        return code is 11 or 35; // EWOULDBLOCK on Linux / macOS
    }

    public void Dispose() => _stream.Dispose();
}
