using System.Security.Cryptography;
using System.Text;
using Vesk.Engine.Diagnostics;

namespace Vesk.Engine.Platform;

/// <summary>
/// A random per-install identifier (32 hex digits) kept in <c>device-id</c> in the data folder. Random rather
/// than a hardware serial: it identifies an install, not a person's machine.
/// </summary>
public static class DeviceIdentifier
{
    public const string FileName = "device-id";
    private const int HexLength = 32;

    public static string LoadOrCreate(string dataFolder, Logger log)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        var path = Path.Combine(dataFolder, FileName);
        string? problem = null;
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path, Encoding.UTF8).Trim();
                if (IsValid(text)) return text.ToLowerInvariant();
                problem = text.Length == 0 ? "it is empty" : "it does not hold a device identifier";
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
        }

        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(HexLength / 2));
        if (problem != null) log.Warning($"[Application] {path} was unreadable ({problem}); a new device identifier was made.");
        try
        {
            Write(path, id);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"[Application] Could not keep the device identifier in {path} ({ex.Message}); it will change next start.");
        }
        return id;
    }

    private static bool IsValid(string text) => text.Length == HexLength && text.All(char.IsAsciiHexDigit);

    // Written beside and renamed over, so a crash mid-write never leaves half an identifier.
    private static void Write(string path, string id)
    {
        Vesk.Engine.Storage.ReplaceFile.Write(path, temp =>
        {
            using var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None);
            stream.Write(Encoding.ASCII.GetBytes(id + "\n"));
            stream.Flush(flushToDisk: true);
        });
    }
}
