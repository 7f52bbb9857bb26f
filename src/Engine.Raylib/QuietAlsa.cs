using System.Runtime.InteropServices;

namespace Vesk.Engine.Raylib;

/// <summary>
/// On a machine without sound cards ALSA prints a screen of errors while the audio device is probed.
/// We already say "runs silent" once; its own lines go to a handler that drops them.
/// </summary>
internal static unsafe class QuietAlsa
{
    private static bool _installed;

    public static void Install()
    {
        if (_installed || !OperatingSystem.IsLinux()) return;
        _installed = true;
        try
        {
            snd_lib_error_set_handler(&Drop);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA library: nothing to quieten.
        }
    }

    // The real handler is variadic; extra arguments are the caller's to clean up on x64 and arm64 Linux.
    [UnmanagedCallersOnly]
    private static void Drop(nint file, int line, nint function, int error, nint format) { }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged<nint, int, nint, int, nint, void> handler);
}
