/*
 * Pins down how the engine deals with the machine it runs on: choosing the data folder, keeping a
 * per-install identifier, opening web links, reporting its version and finding the shipped files.
 * Environment variables, the host system and the process launcher are passed in as arguments, so
 * most cases need neither real variables nor a browser. Cases that touch the disk work in
 * temporary folders of their own.
 */
using System.Diagnostics;
using System.Reflection;
using Vesk.Engine.Diagnostics;
using Vesk.Engine.Platform;

namespace Vesk.Tests.Engine;

public class PlatformTests
{
    /// <summary>
    /// Stands in for the environment lookup. A name that isn't listed falls to the default tuple,
    /// whose Value is null, just as an unset variable reads.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    /// <summary>
    /// The expected paths go through GetFullPath because on Windows a path such as /srv/override
    /// gains a drive letter.
    /// </summary>
    private static readonly string Override = Path.GetFullPath("/srv/override");
    private static readonly string FromEnv = Path.GetFullPath("/srv/from-env");

    /// <summary>
    /// Rows run from the strongest source to the weakest. The option wins in both spellings and
    /// among other options, and a variable holding only blanks counts as unset, so it falls through
    /// to the convention under HOME.
    /// </summary>
    public static TheoryData<string[], string?, string> Precedence => new()
    {
        { ["--data-dir", "/srv/override"], "/srv/from-env", Override },
        { ["--headless", "--data-dir=/srv/override", "--frames", "5"], "/srv/from-env", Override },
        { ["--frames", "5"], "/srv/from-env", FromEnv },
        { [], "  ", Path.Combine("/home/p", ".local", "share", "vesk") },
        { [], null, Path.Combine("/home/p", ".local", "share", "vesk") },
    };

    [Theory]
    [MemberData(nameof(Precedence))]
    public void DataFolderTakesTheOptionThenTheEnvironmentThenTheConvention(string[] args, string? env, string expected)
    {
        // A null env is passed on as the variable's value, so that row behaves as if VESK_DATA_DIR
        // were not set.
        var environment = Env(("VESK_DATA_DIR", env!), ("HOME", "/home/p"));
        Assert.Equal(expected, DataFolder.Choose(args, environment, HostOs.Linux));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/home")]
    public void WithoutAnAbsoluteHomeTheAccountsHomeIsUsedNeverTheCurrentFolder(string? home)
    {
        if (OperatingSystem.IsWindows()) return;
        // An empty HOME joined as it stands would give .local/share/vesk, which resolves under the
        // current folder. The rooted check catches the relative form and the next one the resolved
        // form.
        var chosen = DataFolder.Choose([], home == null ? Env() : Env(("HOME", home)), HostOs.Linux);
        Assert.True(Path.IsPathRooted(chosen), chosen);
        Assert.DoesNotContain(Directory.GetCurrentDirectory() + "/.local", chosen);
        Assert.EndsWith("/.local/share/vesk", chosen);
    }

    [Theory]
    [InlineData("Linux", "XDG_DATA_HOME", "/xdg", "/xdg/vesk")]
    [InlineData("Linux", "XDG_DATA_HOME", "relative/xdg", "/home/p/.local/share/vesk")]
    [InlineData("MacOS", "XDG_DATA_HOME", "/xdg", "/home/p/Library/Application Support/vesk")]
    [InlineData("Windows", "APPDATA", @"C:\Users\p\AppData\Roaming", @"C:\Users\p\AppData\Roaming|vesk")]
    public void DataFolderFollowsEachSystemsConvention(string os, string variable, string value, string expected)
    {
        var environment = Env((variable, value), ("HOME", "/home/p"));
        // The bar marks where the program joins the folder name, which uses the separator of the
        // machine running the test: on Linux the Windows row expects
        // C:\Users\p\AppData\Roaming/vesk.
        Assert.Equal(expected.Replace("|", Path.DirectorySeparatorChar.ToString()), DataFolder.Choose([], environment, Enum.Parse<HostOs>(os)));
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--data-dir=")]
    public void ADataDirOptionWithoutAFolderIsAnError(string arg)
    {
        var ex = Assert.Throws<ArgumentException>(() => DataFolder.Choose([arg], Env(), HostOs.Linux));
        // The message may spell the usage with an equals sign or a space; the replacement brings
        // both to one form before the comparison.
        Assert.Contains("--data-dir DIR", ex.Message.Replace("=DIR", " DIR"));
    }

    [Fact]
    public void ResolveCreatesTheFolder()
    {
        using var temp = new TempFolder();
        var target = temp.File("nested", "data");
        // Neither "nested" nor "data" exists yet, so Resolve has to create both levels and still
        // return the path unchanged.
        Assert.Equal(target, DataFolder.Resolve(["--data-dir", target], Env()));
        Assert.True(Directory.Exists(target));
    }

    [Fact]
    public void TheDeviceIdentifierIsRandomPerInstallAndStableAcrossStarts()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        var log = new Logger();
        var first = new DesktopApplication(a.Path, log).DeviceId;
        Assert.Matches("^[0-9a-f]{32}$", first);
        // A second instance on the same folder must read back what the first one stored, while
        // another folder gets its own identifier.
        Assert.Equal(first, new DesktopApplication(a.Path, log).DeviceId);
        Assert.NotEqual(first, new DesktopApplication(b.Path, log).DeviceId);
        // A first start without an identifier file is normal and logs nothing, unlike a file that
        // exists but can't be used.
        Assert.Empty(log.Entries);
        Assert.False(File.Exists(a.File("device-id.tmp")));
    }

    /// <summary>
    /// The third row is hexadecimal but has 31 digits, one short of the 32 required, so length is
    /// checked as well as characters.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not an id")]
    [InlineData("0123456789abcdef0123456789abcde")]
    [InlineData("\0\0\0\0")]
    public void AnUnreadableDeviceIdentifierIsReplacedWithAWarning(string content)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(DeviceIdentifier.FileName), content);
        var log = new Logger();

        var id = DeviceIdentifier.LoadOrCreate(folder.Path, log);

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("device-id was unreadable"));
        // The second load returns the same identifier only if the replacement was written to disk;
        // otherwise each start would make a new one.
        Assert.Equal(id, DeviceIdentifier.LoadOrCreate(folder.Path, new Logger()));
    }

    /// <summary>
    /// Upper-case schemes and surrounding blanks are accepted. Refused are other schemes, relative
    /// links, links without a host and those carrying a user name before the host, where the text
    /// before the @ is not the site that would open.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/privacy", true)]
    [InlineData("http://example.com:8080/a?b=c#d", true)]
    [InlineData("HTTPS://Example.COM/x", true)]
    [InlineData("  https://example.com/padded  ", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("JavaScript:alert(1)", false)]
    [InlineData("data:text/html,<b>hi</b>", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("ftp://example.com/file", false)]
    [InlineData("example.com/privacy", false)]
    [InlineData("//example.com/x", false)]
    [InlineData("privacy.html", false)]
    [InlineData("http://", false)]
    [InlineData("https://trusted.example@evil.example/", false)]
    [InlineData("", false)]
    [InlineData("%%garbage%%", false)]
    [InlineData("https:// spaced .com", false)]
    public void OnlyAbsoluteHttpAndHttpsLinksAreOpened(string url, bool accepted)
    {
        var launched = new List<ProcessStartInfo>();
        var log = new Logger();
        using var folder = new TempFolder();
        // The launcher only records the start request, so no browser opens and a refused link can
        // be shown to have started nothing.
        var app = new DesktopApplication(folder.Path, log, launcher: launched.Add);

        Assert.Equal(accepted, app.OpenUrl(url));

        if (accepted)
        {
            var psi = Assert.Single(launched);
            Assert.False(psi.UseShellExecute);
            Assert.Equal("xdg-open", psi.FileName);
            Assert.Equal(new Uri(url.Trim()).AbsoluteUri, Assert.Single(psi.ArgumentList));
            Assert.Empty(log.Entries);
        }
        else
        {
            Assert.Empty(launched);
            Assert.Contains(log.Errors, e => e.Message.StartsWith("[Application] Refused to open link"));
        }
    }

    [Theory]
    [InlineData("Linux", "xdg-open", false)]
    [InlineData("MacOS", "open", false)]
    [InlineData("Windows", "https://example.com/a%20b", true)]
    public void TheLinkIsOneArgumentToTheOpenerNeverAShellLine(string os, string program, bool shell)
    {
        Assert.True(WebLink.TryParse("https://example.com/a b", out var uri, out _));
        var psi = DesktopApplication.BrowserCommand(uri, Enum.Parse<HostOs>(os));
        Assert.Equal((program, shell), (psi.FileName, psi.UseShellExecute));
        // On Windows the link itself is the file name and the shell picks the browser, so there
        // are no arguments. On the other systems the program gets the link as its single argument,
        // with the blank already escaped as %20.
        Assert.Equal(shell ? [] : ["https://example.com/a%20b"], psi.ArgumentList);
    }

    [Fact]
    public void AnOpenerThatFailsIsLoggedNotThrown()
    {
        using var folder = new TempFolder();
        var log = new Logger();
        // Process.Start throws this exception type when a program can't be started, so the case
        // plays a machine without an opener.
        var app = new DesktopApplication(folder.Path, log, launcher: _ => throw new System.ComponentModel.Win32Exception("no xdg-open"));
        Assert.False(app.OpenUrl("https://example.com"));
        Assert.Contains(log.Errors, e => e.Message.Contains("no xdg-open"));
    }

    [Fact]
    public void VersionIsTheInformationalVersionWithoutBuildMetadataAndQuitIsARequest()
    {
        using var folder = new TempFolder();
        var engine = typeof(DesktopApplication).Assembly;
        var app = new DesktopApplication(folder.Path, new Logger(), engine);
        var informational = engine.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;

        Assert.Equal("0.1.0", app.Version);
        // The informational version may carry a suffix after the version proper, so it is compared
        // by its start only.
        Assert.StartsWith(app.Version, informational);
        Assert.False(app.QuitRequested);
        // Quit just raises the flag for the host to act on; the test process runs on to check it.
        app.Quit();
        Assert.True(app.QuitRequested);
    }

    // The shipped files beside the executable, or in a macOS bundle's Resources; a bundle without them there
    // (laid out by hand) still looks beside the executable.
    [Theory]
    [InlineData("game", "game", true)]
    [InlineData("Vesk.app/Contents/MacOS", "Vesk.app/Contents/Resources", true)]
    [InlineData("Vesk.app/Contents/MacOS/", "Vesk.app/Contents/Resources", true)]
    [InlineData("Vesk.app/Contents/MacOS", "Vesk.app/Contents/MacOS", false)]
    [InlineData("other/MacOS", "other/MacOS", true)]
    public void TheShippedFilesAreFoundBesideTheExecutableOrInTheBundle(string executableFolder, string expected, bool resourcesHoldContent)
    {
        var root = Directory.CreateTempSubdirectory("vesk-install-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, executableFolder));
            // The bundle's content folder is also made for the "game" and "other/MacOS" rows. They
            // show that a bundle nearby, or a folder merely named MacOS, doesn't draw the lookup
            // away from the executable's own folder.
            if (resourcesHoldContent) Directory.CreateDirectory(Path.Combine(root, "Vesk.app/Contents/Resources/content"));
            Assert.Equal(Path.GetFullPath(Path.Combine(root, expected)), InstallFolder.Resolve(Path.Combine(root, executableFolder)));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
