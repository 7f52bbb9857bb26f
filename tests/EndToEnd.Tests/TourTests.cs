/*
 * Runs the real vesk executable with --tour, pointed at a temporary folder, and judges it from
 * outside: by its exit code, its error text and the PNG files it leaves. xUnit builds the class
 * anew for each case, so each run starts with an empty folder that Dispose removes.
 */
using System.Security.Cryptography;
using Vesk.Game.Bot;

namespace Vesk.Tests.EndToEnd;

/// <summary>The screenshot tour: the real executable in a window, the bot at the controls.</summary>
public sealed class TourTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("vesk-tour-test-").FullName;

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [ScreenWindowFact]
    public void TheTourSavesOnePictureOfEveryScreen()
    {
        var (code, output, errors) = BotTests.Run(TimeSpan.FromMinutes(8), "--tour", _dir);
        Assert.True(code == 0, $"exit {code}\n{output}\n{errors}");
        var hashes = new HashSet<string>();
        foreach (var name in ScreenTour.ShotNames)
        {
            var path = Path.Combine(_dir, name + ".png");
            Assert.True(File.Exists(path), name + " is missing");
            var bytes = File.ReadAllBytes(path);
            // A blank window compresses to a few kilobytes; every screen has art and text.
            Assert.True(bytes.Length > 40_000, $"{name} looks blank ({bytes.Length} bytes)");
            // Add returns false for a hash already in the set, so two shots with identical bytes
            // fail here.
            Assert.True(hashes.Add(Convert.ToHexString(SHA256.HashData(bytes))), name + " is the same picture as another");
        }
    }

    [Theory]
    [InlineData("--headless")]
    [InlineData("--autoplay")]
    [InlineData("--frames", "10")]
    public void TheTourGoesWithoutOptionsThatWouldChangeIt(params string[] more)
    {
        var (code, _, errors) = BotTests.Run(TimeSpan.FromMinutes(1), ["--tour", _dir, .. more]);
        Assert.Equal(2, code);
        Assert.Contains("--tour plays on its own", errors);
    }
}
