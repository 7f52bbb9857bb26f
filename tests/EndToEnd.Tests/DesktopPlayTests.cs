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

    [Theory]
    [InlineData(100, 40, 540, 960, 100, 40, 540, 960)]        // fits: untouched
    [InlineData(3000, 2000, 540, 960, 740, 64, 540, 960)]     // the monitor it was on is gone: pulled back
    [InlineData(-900, -50, 540, 960, 0, 0, 540, 960)]
    [InlineData(10, 10, 800, 2000, 10, 0, 409, 1024)]         // taller than the screen: shrunk whole to fit
    [InlineData(1400, 100, 540, 960, 1400, 100, 540, 960)]    // on the second monitor
    public void APlacementFromAnotherSetOfMonitorsIsKeptOnScreen(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var monitors = new List<(int, int, int, int)> { (0, 0, 1280, 1024), (1280, 0, 1920, 1080) };
        var kept = new WindowPlacement(x, y, w, h, false).KeptOnScreen(monitors, 270, 480);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, false), kept);
    }

    // A remembered place from a bigger or another set of screens, brought into a 1280 × 800 laptop's work area
    // (less a 40-pixel task bar at the bottom).
    [Theory]
    [InlineData(2200, 300, 540, 960, 853, 0, 427, 760)]       // off every monitor, taller than the laptop: shrunk whole, pulled in
    [InlineData(-3000, -3000, 400, 700, 0, 0, 400, 700)]      // off to the top left: pulled to the corner, size kept
    [InlineData(1000, 500, 400, 700, 880, 60, 400, 700)]      // half off the bottom right: moved, not shrunk
    [InlineData(100, 50, 1600, 700, 0, 50, 1280, 560)]        // wider than the screen: shrunk whole
    [InlineData(0, 0, 100, 100, 0, 0, 270, 480)]              // below the minimum: grown to it
    public void ARememberedPlaceThatNoLongerFitsComesBackInsideTheWorkArea(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var laptop = new List<(int, int, int, int)> { (0, 0, 1280, 760) };
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, true), new WindowPlacement(x, y, w, h, true).KeptOnScreen(laptop, 270, 480));
    }

    // The first window on a screen: the 540 × 960 window at most 90 % of the work area each way, at 9:16, centred.
    [Theory]
    [InlineData(0, 0, 1280, 800, 437, 40, 405, 720)]          // a 1280 × 800 laptop: 720 high, not 960
    [InlineData(0, 0, 1280, 760, 447, 38, 385, 684)]          // the same with a task bar
    [InlineData(0, 0, 1920, 1080, 690, 60, 540, 960)]         // full HD: the whole default fits
    [InlineData(0, 27, 1920, 1053, 693, 80, 533, 947)]        // full HD less a top panel: just under
    [InlineData(1920, 0, 2560, 1400, 2930, 220, 540, 960)]    // a second, bigger monitor: centred there, no bigger than asked
    [InlineData(0, 0, 720, 1200, 90, 120, 540, 960)]          // a portrait monitor
    [InlineData(0, 0, 500, 1200, 25, 200, 450, 800)]          // a narrow one: the width decides
    [InlineData(0, 0, 640, 400, 185, 0, 270, 480)]            // smaller than the minimum window: the minimum, top in view
    public void TheFirstWindowFitsTheWorkAreaAtTheGameShape(int ax, int ay, int aw, int ah, int ex, int ey, int ew, int eh)
    {
        var first = WindowPlacement.FirstWindow((ax, ay, aw, ah), 540, 960, 270, 480);
        Assert.Equal(new WindowPlacement(ex, ey, ew, eh, false), first);
        if (ah >= 480) Assert.True(first.Height <= 0.9f * ah && first.Width <= 0.9f * aw, $"{first} is over 90 % of {aw} x {ah}");
        Assert.InRange(first.Width / (float)first.Height, 9f / 16f - 0.005f, 9f / 16f + 0.005f);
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

    // The Windows and macOS icon files: every size the index promises is a PNG of that size, and the
    // offsets and lengths add up (a shell that misreads one shows a blank icon, not an error).
    [Theory]
    [InlineData("vesk.ico")]
    [InlineData("vesk.icns")]
    public void TheIconFilesHoldEverySizeTheyList(string name)
    {
        var path = Path.Combine(_dataDir, name);
        Assert.Equal(0, Run("--write-icon", path));
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(AppIcon.FileFor(path), bytes);
        var found = new List<int>();
        if (name.EndsWith(".ico"))
        {
            Assert.Equal([0, 0, 1, 0], bytes[..4]);
            int count = BitConverter.ToUInt16(bytes, 4);
            for (int i = 0; i < count; i++)
            {
                int at = 6 + 16 * i, size = bytes[at] == 0 ? 256 : bytes[at];
                int length = BitConverter.ToInt32(bytes, at + 8), offset = BitConverter.ToInt32(bytes, at + 12);
                Assert.Equal(size, PngSize(bytes.AsSpan(offset, length)));
                found.Add(size);
            }
            Assert.Equal(AppIcon.IcoSizes, found);
        }
        else
        {
            Assert.Equal("icns"u8.ToArray(), bytes[..4]);
            Assert.Equal(bytes.Length, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(4)));
            for (int at = 8; at < bytes.Length;)
            {
                int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at + 4));
                found.Add(PngSize(bytes.AsSpan(at + 8, length - 8)));
                at += length;
            }
            Assert.Equal(AppIcon.IcnsEntries.Select(e => e.Size), found);
        }
    }

    private static int PngSize(ReadOnlySpan<byte> png)
    {
        Assert.True(png[..8].SequenceEqual((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]), "not a PNG");
        int w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png[16..]), h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png[20..]);
        Assert.Equal(w, h);
        return w;
    }

    [Fact]
    public void VersionPrintsTheOneVersionOfTheBuild()
    {
        // As an older Finder starts a bundle: with a process serial number, which is no option of ours.
        var (code, output, _) = VeskProcess.Run(TimeSpan.FromMinutes(1), ["-psn_0_4711", "--version"], withDisplay: false);
        Assert.Equal(0, code);
        var version = typeof(AppIcon).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .Cast<System.Reflection.AssemblyInformationalVersionAttribute>().Single().InformationalVersion;
        Assert.Matches(@"^\d+\.\d+\.\d+", version);
        Assert.DoesNotContain("+", version); // no commit hash: the same text on the splash, in the options and in crash files
        Assert.Equal($"vesk {version}", output.Trim());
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
