using System.Runtime.InteropServices;

namespace Vesk.Engine.Storage;

/// <summary>
/// The kind of a file on Linux and macOS, read from stat's mode bits (.NET shows devices and pipes as plain
/// files). Only the layouts we ship on are read; elsewhere the kind is Unknown.
/// </summary>
internal static class UnixFileKind
{
    public enum Kind { Unknown, Regular, Directory, Link, Pipe, CharacterDevice, BlockDevice, Socket }

    public static Kind Of(string path)
    {
        int offset = ModeOffset();
        if (offset < 0) return Kind.Unknown;
        var buffer = new byte[512];
        try
        {
            if (stat(path, buffer) != 0) return Kind.Unknown;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return Kind.Unknown;
        }
        int mode = OperatingSystem.IsMacOS() ? BitConverter.ToUInt16(buffer, offset) : BitConverter.ToInt32(buffer, offset);
        return (mode & 0xF000) switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Directory,
            0xA000 => Kind.Link,
            0x1000 => Kind.Pipe,
            0x2000 => Kind.CharacterDevice,
            0x6000 => Kind.BlockDevice,
            0xC000 => Kind.Socket,
            _ => Kind.Unknown,
        };
    }

    // Where st_mode sits in struct stat.
    private static int ModeOffset()
    {
        if (OperatingSystem.IsMacOS()) return 4;
        if (!OperatingSystem.IsLinux()) return -1;
        return RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 24,
            Architecture.Arm64 => 16,
            _ => -1,
        };
    }

    [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
    private static extern int stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] buffer);
}
