using Vesk.Engine.Raylib;

namespace Vesk.Tests.Engine.Raylib;

// The glyph atlases kept beside the save: read back only when built from the same font the same way, and a
// damaged file is built again, never trusted and never a failed start.
public sealed class FontCacheTests : IDisposable
{
    private const string Font = "Inter-Bold.ttf";
    private static string PackagePath => Path.Combine(AppContext.BaseDirectory, FontPackage.DefaultFile);
    private readonly string _folder = Directory.CreateTempSubdirectory("vesk-fontcache-").FullName;
    private string CacheFile => Path.Combine(_folder, "Inter-Bold.glyphs");

    [Fact]
    public void ALaunchReadsBackTheAtlasTheFirstOneBuilt()
    {
        var built = FontSet.Prepare(PackagePath, _folder, Font);
        Assert.Null(built.Problem);
        Assert.Null(built.Note);
        Assert.True(File.Exists(CacheFile));
        var stamp = File.GetLastWriteTimeUtc(CacheFile);

        var read = FontSet.Prepare(PackagePath, _folder, Font);

        Assert.Null(read.Note);
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(CacheFile));
        Assert.Equal(built.Atlas!.Texels, read.Atlas!.Texels);
        Assert.Equal(built.Atlas.Glyphs, read.Atlas.Glyphs);
        Assert.Equal((built.Atlas.Width, built.Atlas.Height, built.Atlas.Levels), (read.Atlas.Width, read.Atlas.Height, read.Atlas.Levels));
        // The glyphs carry the outline field: gray is 255 on ink.
        Assert.Contains(read.Atlas.Texels.Chunk(2), t => t[1] >= 128 && t[0] == 255);
    }

    [Fact]
    public void AnAtlasOfAnotherFontIsNotUsed()
    {
        var atlas = FontSet.Prepare(PackagePath, _folder, Font).Atlas!;
        var other = FontPackage.Extract(PackagePath, "Inter-SemiBold.ttf");
        Assert.Null(FontAtlas.Read(CacheFile, FontAtlas.Key(other)));
        Assert.NotNull(FontAtlas.Read(CacheFile, FontAtlas.Key(FontPackage.Extract(PackagePath, Font))));
        Assert.True(atlas.Texels.Length > 0);
    }

    [Theory]
    [InlineData("flip")]     // a byte of the texels changed
    [InlineData("truncate")] // the file cut short
    [InlineData("junk")]     // not a cache at all
    public void ADamagedCacheIsBuiltAgainWithANote(string damage)
    {
        var good = FontSet.Prepare(PackagePath, _folder, Font).Atlas!;
        var bytes = File.ReadAllBytes(CacheFile);
        switch (damage)
        {
            case "flip": bytes[bytes.Length / 2] ^= 0x40; break;
            case "truncate": bytes = bytes[..(bytes.Length - 1000)]; break;
            default: bytes = new byte[300]; break;
        }
        File.WriteAllBytes(CacheFile, bytes);

        var again = FontSet.Prepare(PackagePath, _folder, Font);

        Assert.Null(again.Problem);
        Assert.Contains("glyph cache", again.Note);
        Assert.Equal(good.Texels, again.Atlas!.Texels);
        // Written good again for the next launch.
        Assert.NotNull(FontAtlas.Read(CacheFile, FontAtlas.Key(FontPackage.Extract(PackagePath, Font))));
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
