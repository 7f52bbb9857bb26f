namespace Vesk.Engine.Platform;

/// <summary>
/// Where the files shipped with the game (content/, fonts/) sit: beside the executable, except inside a
/// macOS application bundle, whose executable is in Contents/MacOS and whose files are in Contents/Resources.
/// </summary>
public static class InstallFolder
{
    /// <summary>The folder of this process's shipped files.</summary>
    public static string Root { get; } = Resolve(AppContext.BaseDirectory);

    /// <summary>The shipped-files folder for an executable in <paramref name="executableFolder"/>.</summary>
    public static string Resolve(string executableFolder)
    {
        var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(executableFolder));
        var contents = Path.GetDirectoryName(folder);
        if (Path.GetFileName(folder) == "MacOS" && contents != null && Path.GetFileName(contents) == "Contents")
        {
            var resources = Path.Combine(contents, "Resources");
            // A bundle laid out by hand with the files beside the executable still works.
            if (Directory.Exists(Path.Combine(resources, "content"))) return resources;
        }
        return folder;
    }
}
