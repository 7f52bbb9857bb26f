/*
 * Checks that the built output holds a font package whose fonts can be read, that bad requests
 * fail with InvalidDataException, and that the display check reads its two variables properly.
 */
using Vesk.Engine.Raylib;

namespace Vesk.Tests.Engine.Raylib;

public class FontPackageTests
{
    private static string PackagePath => Path.Combine(AppContext.BaseDirectory, FontPackage.DefaultFile);

    [Theory]
    [InlineData("Inter-Bold.ttf")]
    [InlineData("Inter-SemiBold.ttf")]
    public void TheBuildCopiesTheFontPackageAndItsFontsReadOut(string file)
    {
        Assert.True(File.Exists(PackagePath), $"{PackagePath} was not copied into the build output");
        var ttf = FontPackage.Extract(PackagePath, file);
        Assert.True(FontPackage.LooksLikeFont(ttf));
        Assert.True(ttf.Length > 100_000);
    }

    [Fact]
    public void AMissingFontOrAFileThatIsNoPackageGivesAClearError()
    {
        var missing = Assert.Throws<InvalidDataException>(() => FontPackage.Extract(PackagePath, "Comic.ttf"));
        // The message has to name a font other than the one asked for, so the reader learns what
        // the package does hold.
        Assert.Contains("Inter-Regular.ttf", missing.Message);

        var junk = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(junk, new byte[4096]);
            Assert.Throws<InvalidDataException>(() => FontPackage.Extract(junk, "Inter-Bold.ttf"));
        }
        finally
        {
            File.Delete(junk);
        }
    }

    [Theory]
    [InlineData(null, null, false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData("", "", false)]
    public void DisplayCheckNeedsAnXOrWaylandDisplay(string? x, string? wayland, bool ok)
    {
        // Elsewhere than on Linux the cases pass without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // The lookup is handed in, so the process's own environment is untouched. An empty value
        // must count as unset.
        var problem = DisplayCheck.Problem(name => name switch { "DISPLAY" => x, "WAYLAND_DISPLAY" => wayland, _ => null });
        Assert.Equal(ok, problem == null);
    }
}
