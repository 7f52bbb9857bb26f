/*
 * Lists or extracts files packed inside a .NET assembly by parsing its bytes. List and Extract
 * both read the whole DLL into memory and call ReadIndex, which finds the resource through the PE
 * metadata and returns its entries plus the position where file data begins. Extract adds an
 * entry's offset to that position, checks the range and the font signature, and returns a copy. A
 * package that cannot be parsed surfaces as InvalidDataException, while errors from reading the
 * file itself pass through unchanged.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Vesk.Engine.Raylib;

/// <summary>
/// Reads a TTF out of the font package's DLL as plain data: the DLL is never loaded. The fonts sit in one
/// manifest resource, an index (path, offset, size per file) followed by the files.
/// </summary>
public static class FontPackage
{
    public const string ResourceName = "!AvaloniaResources";
    public const string DefaultFile = "fonts/Avalonia.Fonts.Inter.dll.bin";

    /// <summary>Paths of the files in the package, e.g. "/Assets/Inter-Bold.ttf".</summary>
    public static IReadOnlyList<string> List(string dllPath) => ReadIndex(File.ReadAllBytes(dllPath), out _).Select(e => e.Path).ToList();

    /// <summary>The bytes of the file whose path ends with <paramref name="fileName"/>; throws <see cref="InvalidDataException"/> when the package does not hold it.</summary>
    public static byte[] Extract(string dllPath, string fileName)
    {
        var bytes = File.ReadAllBytes(dllPath);
        var index = ReadIndex(bytes, out var dataStart);
        foreach (var e in index)
        {
            // Matches by ending and takes the first hit, so a short name such as "Bold.ttf" could
            // also pick "Inter-ExtraBold.ttf".
            if (!e.Path.EndsWith(fileName, StringComparison.OrdinalIgnoreCase)) continue;
            long start = dataStart + e.Offset;
            // The sum is done in long, so large values cannot wrap around; passing this check also
            // means start fits the int cast below.
            if (e.Offset < 0 || e.Size <= 0 || start + e.Size > bytes.Length)
                throw new InvalidDataException($"{fileName} in {dllPath} points outside the file");
            var ttf = bytes.AsSpan((int)start, e.Size).ToArray();
            if (!LooksLikeFont(ttf)) throw new InvalidDataException($"{fileName} in {dllPath} is not a TrueType/OpenType font");
            return ttf;
        }
        throw new InvalidDataException($"{dllPath} has no {fileName} (it holds: {string.Join(", ", index.Select(e => e.Path))})");
    }

    /// <summary>
    /// Looks only at the length and the four-byte signature; the font's tables are not checked.
    /// </summary>
    public static bool LooksLikeFont(ReadOnlySpan<byte> data) =>
        data.Length > 12 && (data[..4].SequenceEqual((ReadOnlySpan<byte>)[0, 1, 0, 0]) || data[..4].SequenceEqual("true"u8) || data[..4].SequenceEqual("OTTO"u8));

    /// <summary>
    /// Offset counts from the end of the index, not from the start of the DLL.
    /// </summary>
    private readonly record struct Entry(string Path, int Offset, int Size);

    /// <summary>
    /// With the resource at 1000, its length sits at 1000, the index length at 1004 and the index
    /// at 1008. An index of 200 bytes puts dataStart at 1208, so a file with offset 50 begins at
    /// 1258.
    /// </summary>
    private static List<Entry> ReadIndex(byte[] bytes, out long dataStart)
    {
        try
        {
            using var pe = new PEReader(new MemoryStream(bytes, writable: false));
            var md = pe.GetMetadataReader();
            var corHeader = pe.PEHeaders.CorHeader ?? throw new InvalidDataException("not a .NET assembly");
            foreach (var handle in md.ManifestResources)
            {
                var res = md.GetManifestResource(handle);
                // A nil Implementation means the resource is embedded in this very file, not in
                // another one that the metadata points to.
                if (md.GetString(res.Name) != ResourceName || !res.Implementation.IsNil) continue;
                // The header gives a virtual address; it has to become a file offset because bytes
                // holds the raw file, not a loaded image.
                if (!pe.PEHeaders.TryGetDirectoryOffset(corHeader.ResourcesDirectory, out int dir))
                    throw new InvalidDataException("the resource directory is missing");
                long at = dir + res.Offset;
                using var r = new BinaryReader(new MemoryStream(bytes, writable: false));
                r.BaseStream.Position = at;
                int resourceLength = r.ReadInt32();
                long resourceStart = r.BaseStream.Position;
                int indexLength = r.ReadInt32();
                long indexStart = r.BaseStream.Position;
                if (indexLength <= 0 || indexStart + indexLength > resourceStart + resourceLength)
                    throw new InvalidDataException("the resource index is damaged");
                r.ReadInt32(); // format version
                int count = r.ReadInt32();
                // The cap keeps a damaged count from reserving a huge list.
                if (count is < 0 or > 10_000) throw new InvalidDataException("the resource index is damaged");
                var entries = new List<Entry>(count);
                // C# evaluates arguments left to right, which matches the stored order: path,
                // offset, size.
                for (int i = 0; i < count; i++) entries.Add(new Entry(r.ReadString(), r.ReadInt32(), r.ReadInt32()));
                dataStart = indexStart + indexLength;
                return entries;
            }
            throw new InvalidDataException($"no {ResourceName} resource");
        }
        catch (Exception ex) when (ex is BadImageFormatException or EndOfStreamException or InvalidOperationException)
        {
            // The InvalidDataExceptions thrown above are not in the filter, so they keep their own
            // messages.
            throw new InvalidDataException($"cannot read the font package: {ex.Message}", ex);
        }
    }
}
