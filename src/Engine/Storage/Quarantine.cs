using System.Globalization;

namespace Vesk.Engine.Storage;

/// <summary>
/// Where damaged save files go: never deleted, each incident in a folder of its own under
/// <c>quarantine/</c> in the data folder, named by the time (and a label).
/// </summary>
public static class Quarantine
{
    public const string FolderName = "quarantine";

    /// <summary>Moves the files that exist into a fresh quarantine folder and returns that folder.</summary>
    public static string MoveAside(string dataFolder, string label, IEnumerable<string> files)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = label.Length == 0 ? stamp : $"{label}-{stamp}";
        var root = Path.Combine(dataFolder, FolderName);
        var folder = Path.Combine(root, name);
        for (int i = 2; Directory.Exists(folder); i++) folder = Path.Combine(root, $"{name}-{i}");
        Directory.CreateDirectory(folder);
        foreach (var file in files) MoveInto(folder, file);
        return folder;
    }

    public static void MoveInto(string folder, string file)
    {
        if (File.Exists(file)) File.Move(file, Path.Combine(folder, Path.GetFileName(file)));
    }
}
