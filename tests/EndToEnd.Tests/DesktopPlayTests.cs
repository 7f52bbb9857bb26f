/*
 * Runs the real executable and checks what it leaves behind: exported saves, the settings file, a
 * screenshot and the icon. The save and window tests work only through child processes, asserting
 * each exit code before they read the file it stands for. The placement test calls WindowPlacement
 * in this process, and the icon test does both, so it can hold the written file against a fresh
 * render.
 */
using System.Text.Json;
using Vesk.Desktop;
using Vesk.Engine.Platform;
using Vesk.Engine.Raylib;

namespace Vesk.Tests.EndToEnd;

/// <summary>What a desktop player expects around the game: the window comes back where it was, the icon, the release build.</summary>
public sealed class DesktopPlayTests : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("vesk-desk-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    private static int Run(params string[] args) => VeskProcess.Run(TimeSpan.FromMinutes(2), args).Code;

    private JsonElement Values(string export) => JsonDocument.Parse(File.ReadAllText(export)).RootElement.GetProperty("values");

    [Fact]
    public void AnExportedSaveImportsIntoAFreshFolderAndATamperedOneIsRefusedWithNothingChanged()
    {
        string played = Path.Combine(_dataDir, "played"), fresh = Path.Combine(_dataDir, "fresh");
        Assert.Equal(0, Run("--headless", "--frames", "300", "--data-dir", played));
        string export = Path.Combine(_dataDir, "save.json");
        Assert.Equal(0, Run("--export-save", export, "--data-dir", played));

        Assert.Equal(0, Run("--import-save", export, "--data-dir", fresh));
        string again = Path.Combine(_dataDir, "again.json");
        Assert.Equal(0, Run("--export-save", again, "--data-dir", fresh));
        Assert.Equal(Values(export).GetRawText(), Values(again).GetRawText());
        Assert.Contains("\"Weapons\"", Values(again).GetRawText());

        // One digit changed by hand: the checksum catches it and the store stays as it was.
        string tampered = Path.Combine(_dataDir, "tampered.json");
        // Each `"int": 7` in the text becomes 6, so this depends on the export's exact spacing and
        // on a 7 being there; the next assertion fails if nothing was replaced.
        File.WriteAllText(tampered, File.ReadAllText(export).Replace("\"int\": 7", "\"int\": 6"));
        Assert.NotEqual(File.ReadAllText(export), File.ReadAllText(tampered));
        Assert.Equal(1, Run("--import-save", tampered, "--data-dir", fresh));
        string after = Path.Combine(_dataDir, "after.json");
        Assert.Equal(0, Run("--export-save", after, "--data-dir", fresh));
        Assert.Equal(Values(again).GetRawText(), Values(after).GetRawText());
        // Two imports were tried on this folder, one taken and one refused, and exactly one backup
        // may exist after both.
        Assert.Single(Directory.GetFiles(Path.Combine(fresh, "backups"), "before-import-*.json"));
    }

    /// <summary>
    /// The display is asked about only once the variable is 1. When this is false the window test
    /// returns early and counts as passed, not as skipped.
    /// </summary>
    private static bool WindowTestsOn =>
        Environment.GetEnvironmentVariable("VESK_WINDOW_TESTS") == "1" && DisplayCheck.Problem() == null;

    [Fact]
    public void TheWindowOpensAtTheSizeItWasLeftAtAndWritesItBack()
    {
        if (!WindowTestsOn) return; // needs a display (CI runs it under xvfb-run)
        var settings = Path.Combine(_dataDir, "settings.json");
        File.WriteAllText(settings, """{"window":{"x":30,"y":20,"width":560,"height":1000,"fullScreen":false}}""");
        var shot = Path.Combine(_dataDir, "shot.png");

        Assert.Equal(0, Run("--data-dir", _dataDir, "--frames", "15", "--screenshot", shot));

        // The screenshot is of the window as it really was; the file keeps that size for the next launch.
        var png = File.ReadAllBytes(shot);
        // A PNG starts with 8 signature bytes, then the IHDR chunk's length and type at 8 and 12,
        // which puts the big-endian width at 16 and the height at 20.
        Assert.Equal(560, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(1000, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        var window = JsonDocument.Parse(File.ReadAllText(settings)).RootElement.GetProperty("window");
        Assert.Equal(560, window.GetProperty("width").GetInt32());
        Assert.Equal(1000, window.GetProperty("height").GetInt32());
    }

    /// <summary>
    /// The monitors are 1280 x 1024 at the origin and 1920 x 1080 to its right, from x = 1280. The
    /// corner (3000, 2000) lies below both, so that window ends flush with the first monitor's far
    /// corner: x = 1280 - 540 = 740, y = 1024 - 960 = 64.
    /// </summary>
    [Theory]
    [InlineData(100, 40, 540, 960, 100, 40, 540, 960)]        // fits: untouched
    [InlineData(3000, 2000, 540, 960, 740, 64, 540, 960)]     // the monitor it was on is gone: pulled back
    [InlineData(-900, -50, 540, 960, 0, 0, 540, 960)]
    [InlineData(10, 10, 800, 2000, 10, 0, 800, 1024)]         // taller than the screen: shrunk to fit
    [InlineData(1400, 100, 540, 960, 1400, 100, 540, 960)]    // on the second monitor
    public void APlacementFromAnotherSetOfMonitorsIsKeptOnScreen(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var monitors = new List<(int, int, int, int)> { (0, 0, 1280, 1024), (1280, 0, 1920, 1080) };
        var kept = new WindowPlacement(x, y, w, h, false).KeptOnScreen(monitors, 270, 480);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, false), kept);
    }

    [Fact]
    public void TheIconIsAWholePngWithATransparentCornerAndAnOpaqueCentre()
    {
        var path = Path.Combine(_dataDir, "icon.png");
        Assert.Equal(0, Run("--write-icon", path));
        var pixels = DecodeRgba(File.ReadAllBytes(path), out int size);
        Assert.Equal(256, size);
        // Pixels are four bytes with alpha last, so index 3 is the top-left pixel's alpha, and row
        // 128, column 128 has its own at (128 * 256 + 128) * 4 + 3 = 131587.
        Assert.Equal(0, pixels[3]);                                   // the rounded corner
        Assert.Equal(255, pixels[(128 * size + 128) * 4 + 3]);        // the tile
        Assert.Equal(PngFile.Encode(AppIcon.Render(256), 256, 256), File.ReadAllBytes(path));
    }

    // Enough of a PNG reader for what PngFile writes: one IDAT of unfiltered rows.
    private static byte[] DecodeRgba(byte[] png, out int width)
    {
        width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
        int height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        int at = 8;
        var idat = new MemoryStream();
        while (at < png.Length)
        {
            int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            if (type == "IDAT") idat.Write(png, at + 8, length);
            // A chunk is 4 bytes of length, 4 of type, the data and a 4-byte checksum, which is
            // skipped unread: 12 bytes beyond the data.
            at += 12 + length;
        }
        idat.Position = 0;
        using var z = new System.IO.Compression.ZLibStream(idat, System.IO.Compression.CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // A stored row is one filter byte and then the pixels: at width 256 the stride is
            // 1025, so row 1 has its filter at 1025 and its pixels from 1026. Filters are not
            // undone here, so a value other than 0 must fail.
            Assert.Equal(0, rows[y * (width * 4 + 1)]);
            Array.Copy(rows, y * (width * 4 + 1) + 1, rgba, y * width * 4, width * 4);
        }
        return rgba;
    }
}
