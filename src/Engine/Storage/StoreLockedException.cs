namespace Vesk.Engine.Storage;

/// <summary>Another running copy of the game holds this data folder.</summary>
public sealed class StoreLockedException : IOException
{
    public StoreLockedException(string folder, Exception? inner = null)
        : base($"Vesk is already running with this data folder: {folder}. Close the other copy first, "
               + "or start this one with --data-dir to use another folder.", inner)
    {
        Folder = folder;
    }

    public string Folder { get; }
}
