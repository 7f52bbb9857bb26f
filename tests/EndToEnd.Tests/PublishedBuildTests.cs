/*
 * Checks the release builds in the folder named by VESK_DIST, and is skipped when that is unset.
 * The Windows exe and the macOS bundle are only read, byte by byte or as lists of settings, while
 * the Linux program is really started: once from a bundle-shaped folder and once through its
 * installed desktop entry. ReadResources, ReadPlist and ExecArguments turn each platform's format
 * into plain values to compare, and Shell runs the outside programs. Files made along the way go
 * to a scratch folder that Dispose deletes.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using System.Reflection.PortableExecutable;
using System.Text;
using System.Xml.Linq;
using Vesk.Desktop;
using Vesk.Engine.Platform;

namespace Vesk.Tests.EndToEnd;

/// <summary>A test of what scripts/publish made: it runs only when VESK_DIST names its dist/ folder (CI publishes first).</summary>
public sealed class PublishedFactAttribute : FactAttribute
{
    public const string Variable = "VESK_DIST";

    public PublishedFactAttribute()
    {
        // xUnit doesn't run a test whose Skip is set, so the test bodies may rely on the variable
        // having a value.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
            Skip = $"release build checks run only with {Variable}=DIST (after scripts/publish)";
    }
}

/// <summary>
/// The three release builds as a player gets them: the Windows exe (which can't run here, so its PE header and
/// resources are read), the macOS bundle and its archive, and the Linux archive installed and started from its
/// desktop entry.
/// </summary>
public sealed class PublishedBuildTests : IDisposable
{
    /// <summary>
    /// Read at each use, inside tests that run only when the variable is set; a relative path is
    /// resolved against the test process's working folder.
    /// </summary>
    private static string Dist => Path.GetFullPath(Environment.GetEnvironmentVariable(PublishedFactAttribute.Variable)!);
    /// <summary>
    /// Taken from the assembly the tests run with. Archive names and version fields are compared
    /// with it, so a dist folder made from another version fails.
    /// </summary>
    private static readonly string Version = DesktopApplication.VersionOf(typeof(AppIcon).Assembly);
    private readonly string _scratch = Directory.CreateTempSubdirectory("vesk-published-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_scratch, recursive: true); } catch (IOException) { }
    }

    [PublishedFact]
    public void TheWindowsExeIsAGuiProgramCarryingTheGameIconAndVersion()
    {
        // The reader owns the file stream and closes it when disposed.
        using var pe = new PEReader(File.OpenRead(Path.Combine(Dist, "win-x64", "vesk.exe")));
        Assert.Equal(Subsystem.WindowsGui, pe.PEHeaders.PEHeader!.Subsystem);
        Assert.Equal(Machine.Amd64, pe.PEHeaders.CoffHeader.Machine);

        var resources = ReadResources(pe);
        // The icon group lists every size of the game's own .ico, and each icon it points at is that image.
        var group = Assert.Single(resources, r => r.Type == 14).Data;
        // An icon group starts with three 16-bit fields, the count being the third, so it sits at
        // offset 4 and the entries start at 6.
        int count = BinaryPrimitives.ReadUInt16LittleEndian(group.AsSpan(4));
        var ico = AppIcon.Ico();
        Assert.Equal(AppIcon.IcoSizes.Length, count);
        for (int i = 0; i < count; i++)
        {
            // Group entries take 14 bytes: the first is the width, where 0 stands for 256 because
            // a byte can't hold it, and the last two are the id of the icon resource.
            var entry = group.AsSpan(6 + 14 * i);
            int size = entry[0] == 0 ? 256 : entry[0];
            int id = BinaryPrimitives.ReadUInt16LittleEndian(entry[12..]);
            var image = Assert.Single(resources, r => r.Type == 3 && r.Id == id).Data;
            // Entries in an .ico file take 16 bytes and end in a 4-byte file offset instead of an
            // id. For i = 1 that offset is at 6 + 16 + 12 = 34.
            int offset = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(6 + 16 * i + 12));
            Assert.Equal(AppIcon.IcoSizes[i], size);
            Assert.Equal(ico.AsSpan(offset, image.Length).ToArray(), image);
        }
        // The file version Explorer shows is the one version, and Task Manager names the game.
        var version = Encoding.Unicode.GetString(Assert.Single(resources, r => r.Type == 16).Data);
        // Searches the decoded text instead of walking the version structure: after the key it
        // skips the NUL padding and takes what comes before the next NUL. "FileDescription", some
        // NULs, "Vesk" and a NUL give "Vesk".
        string Value(string key)
        {
            int at = version.IndexOf(key + "\0", StringComparison.Ordinal);
            Assert.True(at >= 0, $"no {key} in the version resource");
            var rest = version[(at + key.Length)..].TrimStart('\0');
            return rest[..rest.IndexOf('\0')];
        }
        Assert.Equal(Version, Value("ProductVersion"));
        Assert.Equal("Vesk", Value("FileDescription"));
    }

    [PublishedFact]
    public void TheMacBundleHoldsTheProgramItsFilesAndItsIconAndSaysWhatItIs()
    {
        var contents = Path.Combine(Dist, "osx-arm64", "Vesk.app", "Contents");
        var program = File.ReadAllBytes(Path.Combine(contents, "MacOS", "vesk"));
        // On disk the first four bytes are CF FA ED FE; read as little-endian they give this
        // number.
        Assert.Equal(0xFEEDFACFu, BinaryPrimitives.ReadUInt32LittleEndian(program)); // 64-bit Mach-O
        Assert.Equal(0x0100000Cu, BinaryPrimitives.ReadUInt32LittleEndian(program.AsSpan(4))); // arm64
        // Windows has no Unix file modes, and asking for one there throws.
        if (!OperatingSystem.IsWindows()) Assert.True(File.GetUnixFileMode(Path.Combine(contents, "MacOS", "vesk")).HasFlag(UnixFileMode.UserExecute));
        Assert.Equal(AppIcon.Icns(), File.ReadAllBytes(Path.Combine(contents, "Resources", "vesk.icns")));
        // The game finds its files from inside the bundle.
        var shipped = InstallFolder.Resolve(Path.Combine(contents, "MacOS"));
        Assert.Equal(Path.Combine(contents, "Resources"), shipped);
        Assert.True(File.Exists(Path.Combine(shipped, "content", "Resources", "qfGeneralConfigs.json")));
        Assert.True(File.Exists(Path.Combine(shipped, "fonts", "Avalonia.Fonts.Inter.dll.bin")));

        var plist = ReadPlist(Path.Combine(contents, "Info.plist"));
        Assert.Equal("vesk", plist["CFBundleExecutable"]);
        Assert.Equal("com.vesk.game", plist["CFBundleIdentifier"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal("vesk.icns", plist["CFBundleIconFile"]);
        // The plist carries only the part before a pre-release suffix: a version 1.4.0-beta.2
        // would be 1.4.0 here.
        Assert.Equal(Version.Split('-')[0], plist["CFBundleShortVersionString"]);
        Assert.Equal(Version.Split('-')[0], plist["CFBundleVersion"]);
        Assert.Equal("true", plist["NSHighResolutionCapable"]);

        // The download: the bundle at the top, the program still executable once unpacked.
        using var zip = ZipFile.OpenRead(Path.Combine(Dist, $"vesk-{Version}-osx-arm64.zip"));
        Assert.All(zip.Entries, e => Assert.StartsWith("Vesk.app/", e.FullName));
        var entry = zip.GetEntry("Vesk.app/Contents/MacOS/vesk")!;
        // The upper 16 bits of the attributes hold the Unix mode. 0x81ED0000 shifted by 16 leaves
        // 0x81ED in the low bits, which is a plain file with mode 755; the sign bits the shift
        // brings in don't touch the execute bit.
        Assert.True(((UnixFileMode)(entry.ExternalAttributes >> 16)).HasFlag(UnixFileMode.UserExecute), "the zip drops the program's execute bit");
        Assert.NotNull(zip.GetEntry("Vesk.app/Contents/Info.plist"));
    }

    // The macOS program can't run here, but the Linux one laid out the same way finds its files the same way.
    [PublishedFact]
    public void TheGameStartsFromABundleLayoutWithItsFilesInResources()
    {
        var linux = Path.Combine(Dist, "linux-x64");
        var contents = Path.Combine(_scratch, "Vesk.app", "Contents");
        Directory.CreateDirectory(Path.Combine(contents, "MacOS"));
        Directory.CreateDirectory(Path.Combine(contents, "Resources"));
        // On Unix File.Copy takes the permissions along, so the copy can be started.
        File.Copy(Path.Combine(linux, "vesk"), Path.Combine(contents, "MacOS", "vesk"));
        // The two folders go to Resources only and nothing lies beside the program, so the run
        // below has to find them there.
        Assert.Equal(0, Shell("cp", ["-R", Path.Combine(linux, "content"), Path.Combine(linux, "fonts"), Path.Combine(contents, "Resources")]).Code);
        var report = Path.Combine(_scratch, "bundle-report.json");
        var run = Shell(Path.Combine(contents, "MacOS", "vesk"), ["--headless", "--frames", "300", "--data-dir", Path.Combine(_scratch, "bundle-data"), "--report", report]);
        Assert.True(run.Code == 0, run.Output);
        var summary = System.Text.Json.JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        // An exit code of 0 alone would miss errors that were logged while the game ran on.
        Assert.Equal(0, summary.GetProperty("errorCount").GetInt32());
        // past the boot: the configuration, the rank table and the rest were read from Contents/Resources
        Assert.Contains("Game", summary.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()));
    }

    [PublishedFact]
    public void TheLinuxArchiveInstallsAnEntryThatStartsTheGameFromAnyFolderAndUninstallsCleanly()
    {
        // A folder name that needs every kind of quoting the desktop entry has.
        var folder = Path.Combine(_scratch, "my games $ 100% \"best\"");
        Directory.CreateDirectory(folder);
        Assert.Equal(0, Shell("tar", ["-xzf", Path.Combine(Dist, $"vesk-{Version}-linux-x64.tar.gz"), "-C", folder]).Code);
        var game = Path.Combine(folder, $"vesk-{Version}");
        var xdg = Path.Combine(_scratch, "share");
        // Sends the installed entry and icon to the scratch folder instead of the data folder of
        // the user running the tests.
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = xdg };

        var install = Shell(Path.Combine(game, "install.sh"), [], env);
        Assert.True(install.Code == 0, install.Output);
        var entryPath = Path.Combine(xdg, "applications", "vesk.desktop");
        var icon = Path.Combine(xdg, "icons", "hicolor", "256x256", "apps", "vesk.png");
        Assert.Equal(File.ReadAllBytes(Path.Combine(game, "vesk.png")), File.ReadAllBytes(icon));

        // The validator is optional on a developer's machine but required where CI is "true". Any
        // output counts as a failure, so its warnings do too.
        var validator = FindOnPath("desktop-file-validate");
        if (validator != null)
        {
            var check = Shell(validator, [entryPath]);
            Assert.True(check.Code == 0 && check.Output.Trim().Length == 0, $"desktop-file-validate: {check.Output}");
        }
        else Assert.True(Environment.GetEnvironmentVariable("CI") != "true", "CI needs desktop-file-validate (apt package desktop-file-utils)");

        var exec = File.ReadAllLines(entryPath).Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        var command = ExecArguments(exec);
        // One argument, equal to the real path, shows that the blanks, $, % and quotes in the
        // folder name survived both layers of quoting.
        Assert.Equal([Path.Combine(game, "vesk")], command);
        var data = Path.Combine(_scratch, "data");
        var report = Path.Combine(_scratch, "report.json");
        // Starts what the entry names, not the path the test already knows.
        var run = Shell(command[0], ["--headless", "--frames", "300", "--data-dir", data, "--report", report], timeout: TimeSpan.FromMinutes(2));
        Assert.True(run.Code == 0, run.Output);
        Assert.Contains("\"frames\": 300", File.ReadAllText(report));

        // Needs the same environment as the install, or it would look for the entry and icon
        // elsewhere.
        var uninstall = Shell(Path.Combine(game, "uninstall.sh"), [], env);
        Assert.True(uninstall.Code == 0, uninstall.Output);
        Assert.False(File.Exists(entryPath));
        Assert.False(File.Exists(icon));
        Assert.True(File.Exists(Path.Combine(data, "store.db")), "uninstalling must leave the save alone");
    }

    /// <summary>An Exec value as a launcher reads it: the string escapes, then the quoting (field codes refused: we use none).</summary>
    private static List<string> ExecArguments(string value)
    {
        // The string escapes have to be undone first, as they wrap the quoting: two backslashes
        // and a $ become \$ here and a plain $ in the second pass.
        var unescaped = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            // Ordinary characters are copied, and so is a backslash at the very end, which has
            // nothing to escape.
            if (value[i] != '\\' || i + 1 == value.Length) { unescaped.Append(value[i]); continue; }
            char c = value[++i];
            unescaped.Append(c switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', '\\' => '\\', _ => throw new FormatException($"bad string escape \\{c} in {value}") });
        }
        var args = new List<string>();
        var text = unescaped.ToString();
        var current = new StringBuilder();
        // Remembers that a quote was seen, so that "" still counts as an argument though its text
        // is empty.
        bool quoted = false, any = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            // The order of the branches matters. An escaped quote must be taken before the plain
            // quote, or it would end the quoting, and %% before a lone %, so 100%% gives 100%
            // while a field code throws. A blank ends an argument only outside quotes, and several
            // in a row add no empty ones. Inside quotes, a backslash before an ordinary character
            // stays as it is.
            if (quoted && c == '\\' && i + 1 < text.Length && "\"`$\\".Contains(text[i + 1])) current.Append(text[++i]);
            else if (c == '"') { quoted = !quoted; any = true; }
            else if (c == '%' && i + 1 < text.Length && text[i + 1] == '%') current.Append(text[++i]);
            else if (c == '%') throw new FormatException($"field code in {value}");
            else if (c == ' ' && !quoted) { if (any || current.Length > 0) args.Add(current.ToString()); current.Clear(); any = false; }
            else if (!quoted && "\"`$\\".Contains(c)) throw new FormatException($"unquoted reserved character '{c}' in {value}");
            else current.Append(c);
        }
        Assert.False(quoted, $"unclosed quote in {value}");
        // The last argument has no blank after it to close it.
        if (any || current.Length > 0) args.Add(current.ToString());
        return args;
    }

    private static Dictionary<string, string> ReadPlist(string path)
    {
        // A plist usually has a DOCTYPE, which the reader's default setting refuses with an
        // exception; Ignore passes over it.
        var settings = new System.Xml.XmlReaderSettings { DtdProcessing = System.Xml.DtdProcessing.Ignore };
        using var reader = System.Xml.XmlReader.Create(path, settings);
        var dict = XDocument.Load(reader).Root!.Element("dict")!.Elements().ToList();
        var keys = new Dictionary<string, string>();
        // A plist dict is a flat row of key and value elements taking turns, so it is read in
        // pairs; the assert below stops the test if they fall out of step.
        for (int i = 0; i + 1 < dict.Count; i += 2)
        {
            Assert.Equal("key", dict[i].Name.LocalName);
            var value = dict[i + 1];
            // A boolean is an empty element whose name is its value, so <true/> is kept as "true";
            // other values are kept as their text.
            keys[dict[i].Value] = value.Name.LocalName is "true" or "false" ? value.Name.LocalName : value.Value;
        }
        return keys;
    }

    /// <summary>
    /// Type and Id are the raw 32-bit fields. A resource with a name instead of a number has the
    /// top bit set there, so it is negative and can't match the numbers looked for. The language is
    /// dropped.
    /// </summary>
    private readonly record struct Resource(int Type, int Id, byte[] Data);

    // The resource tree: type, then id, then language, then the data's place.
    private static List<Resource> ReadResources(PEReader pe)
    {
        var dir = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        Assert.True(dir.Size > 0, "no resources");
        // This block starts at the root of the resource tree, and offsets in the tree count from
        // that root, so they index it directly.
        var section = pe.GetSectionData(dir.RelativeVirtualAddress).GetContent();
        var found = new List<Resource>();
        // The top bit of a target marks a further directory and is masked off to leave the offset:
        // 0x80000018 becomes 0x18.
        foreach (var (type, typeDir) in Entries(section, 0))
        foreach (var (id, langDir) in Entries(section, typeDir & 0x7FFFFFFF))
        foreach (var (_, leaf) in Entries(section, langDir & 0x7FFFFFFF))
        {
            // Unlike the offsets in the tree, the address in a leaf is relative to the loaded
            // image, so the data is looked up through the reader again and cut to its size.
            int rva = BinaryPrimitives.ReadInt32LittleEndian(section.AsSpan(leaf, 4));
            int size = BinaryPrimitives.ReadInt32LittleEndian(section.AsSpan(leaf + 4, 4));
            found.Add(new Resource(type, id, pe.GetSectionData(rva).GetContent(0, size).ToArray()));
        }
        return found;
    }

    /// <summary>
    /// Reads one directory of the tree: a 16-byte header, whose last two 16-bit fields count the
    /// named and the numbered entries, then 8 bytes for each entry. With at = 0 the second entry
    /// has its name at 24 and its target at 28.
    /// </summary>
    private static List<(int Name, int Target)> Entries(System.Collections.Immutable.ImmutableArray<byte> section, int at)
    {
        int U16(int i) => section[i] | section[i + 1] << 8;
        int I32(int i) => BinaryPrimitives.ReadInt32LittleEndian(section.AsSpan(i, 4));
        var list = new List<(int, int)>();
        for (int i = 0; i < U16(at + 12) + U16(at + 14); i++) list.Add((I32(at + 16 + 8 * i), I32(at + 20 + 8 * i)));
        return list;
    }

    /// <summary>
    /// Splits PATH at colons, as Unix does, and gives the first existing match, or null when there
    /// is none.
    /// </summary>
    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    /// <summary>
    /// Runs a program to its end and returns its exit code, with standard output followed by
    /// standard error, not interleaved. Arguments are passed as a list, so odd folder names need no
    /// quoting here. The given variables are added to the inherited environment. After the timeout,
    /// one minute unless given, the process tree is killed and an exception thrown.
    /// </summary>
    private static (int Code, string Output) Shell(string file, IEnumerable<string> args, Dictionary<string, string>? env = null, TimeSpan? timeout = null)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? []) info.Environment[k] = v;
        using var p = Process.Start(info)!;
        // Both reads start before the wait, since a child blocked on a full pipe would never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout ?? TimeSpan.FromMinutes(1))) { p.Kill(true); throw new TimeoutException($"{file} did not stop"); }
        return (p.ExitCode, output.Result + errors.Result);
    }
}
