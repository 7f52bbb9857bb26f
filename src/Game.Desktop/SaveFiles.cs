/*
 * Runs the one-shot save transfer that Main starts in place of the game, turning an export or an
 * import into a console line and an exit code; exceptions not caught here pass up to Guarded
 * around the call.
 */
using Vesk.Engine.Storage;
using Vesk.Game.Desktop;

namespace Vesk.Desktop;

// --export-save and --import-save: the store is open and locked, so the game cannot be writing it meanwhile.
internal static class SaveFiles
{
    public static int Run(DesktopOptions options, IKeyValueStore store, string dataFolder, string gameVersion)
    {
        try
        {
            // Export is tested first: with both paths set, only the export runs. Without an export
            // path, the import path must not be null.
            if (options.ExportSavePath is { } export)
            {
                string path = SaveTransfer.ExportToFile(store, gameVersion, export);
                Console.WriteLine($"vesk: progress exported to {path}");
                return Program.Ok;
            }
            string file = options.ImportSavePath!;
            // Read in full before Import gets the store, so an unreadable file ends the command
            // before the import begins.
            string text = SaveTransfer.ReadFile(file);
            string backup = SaveTransfer.Import(store, gameVersion, dataFolder, text);
            Console.WriteLine($"vesk: progress imported from {file}; the progress it replaced is kept in {backup}");
            return Program.Ok;
        }
        catch (SaveTransfer.SaveFileException ex)
        {
            Console.Error.WriteLine($"vesk: {options.ImportSavePath} was refused: {ex.Message}; nothing was changed");
            return Program.Failed;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"vesk: {Vesk.Engine.Storage.SqliteFile.Describe(ex)}; nothing was changed");
            return Program.Failed;
        }
    }
}
