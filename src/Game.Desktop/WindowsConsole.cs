using System.Runtime.InteropServices;

namespace Vesk.Desktop;

/// <summary>
/// The Windows build is a GUI program, so no console window opens beside the game. Started from a
/// terminal, it writes into that terminal instead: --help, --version, --report and the log still show.
/// </summary>
internal static class WindowsConsole
{
    private const int AttachParentProcess = -1;
    private const int StdOutput = -11, StdError = -12;

    /// <summary>Call before anything touches <see cref="Console"/>: its streams are opened on first use.</summary>
    public static void AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            // Output already redirected to a file or a pipe keeps going there.
            if (Usable(GetStdHandle(StdOutput)) && Usable(GetStdHandle(StdError))) return;
            AttachConsole(AttachParentProcess); // fails quietly when started from Explorer: nothing to attach to
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // no console to write to; the log file still has everything
        }
    }

    private static bool Usable(nint handle) => handle != 0 && handle != -1;

    [DllImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool AttachConsole(int processId);

    [DllImport("kernel32.dll", SetLastError = true)]
    private static extern nint GetStdHandle(int which);
}
