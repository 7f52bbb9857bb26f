using System.Diagnostics.CodeAnalysis;
using System.Runtime;

namespace Vesk.Engine.Hosting;

/// <summary>
/// Which methods a launch compiled, kept in the cache folder beside the glyph cache: the next launch of the
/// same kind has the runtime compile them on spare cores from its first moment, ahead of their first call,
/// so the window's first frame and the first scenes find most of their code ready. One profile per kind of
/// launch (a window and a headless run take different paths). The runtime writes the profile as the process
/// ends; a missing, stale or damaged one only costs that launch its head start. A single-file build keeps
/// none: the runtime records no methods of assemblies bundled into the executable (and a ReadyToRun release
/// has most of its code compiled already).
/// </summary>
public static class StartupProfile
{
    /// <summary>Replays and records <paramref name="kind"/>'s profile; false when the folder cannot be used.</summary>
    [UnconditionalSuppressMessage("SingleFile", "IL3000", Justification = "an empty location is how a bundled assembly shows")]
    public static bool Start(string cacheFolder, string kind)
    {
        if (string.IsNullOrEmpty(typeof(StartupProfile).Assembly.Location)) return false;
        try
        {
            Directory.CreateDirectory(cacheFolder);
            ProfileOptimization.SetProfileRoot(cacheFolder);
            ProfileOptimization.StartProfile(FileName(kind));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    public static string FileName(string kind) => kind + ".jitprofile";
}
