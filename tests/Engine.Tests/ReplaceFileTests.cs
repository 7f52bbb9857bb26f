/*
 * Checks that ReplaceFile hands its callback a temporary path and swaps the result in only when
 * the callback succeeds. The cases cover a symbolic link, paths that are not regular files, and a
 * writer that throws halfway. Those on links and special files return early on Windows.
 */
using Vesk.Engine.Storage;

namespace Vesk.Tests.Engine;

public sealed class ReplaceFileTests
{
    [Fact]
    public void ALinkIsWrittenThroughAndStaysALink()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        var target = folder.File("real.json");
        File.WriteAllText(target, "old");
        var link = folder.File("settings.json");
        File.CreateSymbolicLink(link, target);

        // The returned path is the link's target, since that is the file replaced; renaming over
        // the link would turn it into a plain file.
        Assert.Equal(target, ReplaceFile.Write(link, temp => File.WriteAllText(temp, "new")));

        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal("new", File.ReadAllText(target));
        // Listing the whole folder also proves that no temporary file was left beside the target.
        Assert.Equal(["real.json", "settings.json"], Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order());
    }

    public static TheoryData<string, string> Refused => new()
    {
        { "/dev/null", "not a regular file" },
        { "folder", "is a folder" },
        { "dangling", "leads nowhere" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void WhatIsNotARegularFileIsLeftAlone(string name, string reason)
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("folder"));
        // Even the parent folder of this link's target is missing, so there is nothing to write
        // through to.
        File.CreateSymbolicLink(folder.File("dangling"), folder.File("gone", "nothing"));
        var path = name.StartsWith('/') ? name : folder.File(name);

        var ex = Assert.Throws<IOException>(() => ReplaceFile.WriteAllText(path, "x"));

        Assert.Contains(reason, ex.Message);
        Assert.False(File.Exists(path + ".tmp"));
        if (name == "/dev/null") Assert.Equal(UnixFileKind.Kind.CharacterDevice, UnixFileKind.Of(name));
    }

    [Fact]
    public void AFailedWriteLeavesTheOldFileAndNoTemporary()
    {
        using var folder = new TempFolder();
        var path = folder.File("export.json");
        File.WriteAllText(path, "old");

        Assert.Throws<IOException>(() => ReplaceFile.Write(path, temp =>
        {
            File.WriteAllText(temp, "half");
            // Throwing after a partial write plays a full disk: the temporary holds "half" while
            // the real file has not been touched.
            throw new IOException("No space left on device");
        }));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.Equal(["export.json"], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }
}
