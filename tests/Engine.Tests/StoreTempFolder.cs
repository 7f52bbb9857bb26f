/*
 * Hands a test its own uniquely named folder and deletes it with its contents on dispose.
 */
namespace Vesk.Tests.Engine;

/// <summary>A fresh folder under the temp path, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Property initializers run before the constructor body, so Path is already set here.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vesk-test-" + Guid.NewGuid().ToString("N")[..12]);

    public string File(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    public void Dispose()
    {
        // An IOException is swallowed so that leftover files do not fail a test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
