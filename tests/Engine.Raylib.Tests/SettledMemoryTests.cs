/*
 * Maps one temporary file twice, dirties one of the mappings, and has SettledMemory.TrimFilePages
 * drop what it can. The kernel's own count in /proc/self/smaps shows which pages stayed resident,
 * and reading both views afterwards shows that no content was lost. The order matters: both views
 * must be fully resident before the trim, or the counts after it would prove nothing.
 */
using System.Runtime.InteropServices;
using Vesk.Engine.Raylib;

namespace Vesk.Tests.Engine.Raylib;

public class SettledMemoryTests
{
    private const int ProtRead = 1, ProtWrite = 2, MapPrivate = 2;

    [DllImport("libc", SetLastError = true)]
    private static extern nint mmap(nint address, nuint length, int protection, int flags, int fd, nint offset);

    [DllImport("libc", SetLastError = true)]
    private static extern int mprotect(nint address, nuint length, int protection);

    [DllImport("libc", SetLastError = true)]
    private static extern int munmap(nint address, nuint length);

    // The trim may only drop what the file gives back: a read-only view whose pages were written before it
    // was made read-only (as a loader does to relocated data) must keep what was written.
    [Fact]
    public void TrimmingKeepsWrittenPagesAndReadsCleanOnesBackFromTheFile()
    {
        if (!OperatingSystem.IsLinux()) return;
        // 64 pages of 4096 bytes, so a fully resident view counts 256 KB.
        const int Size = 64 * 4096;
        var path = Path.GetTempFileName();
        try
        {
            var bytes = new byte[Size];
            for (int i = 0; i < Size; i++) bytes[i] = (byte)(i * 7 + 3);
            File.WriteAllBytes(path, bytes);
            using var file = File.OpenHandle(path);
            // The number is only borrowed: file owns the descriptor and closes it when the method
            // ends.
            int fd = (int)file.DangerousGetHandle();

            nint clean = mmap(0, Size, ProtRead, MapPrivate, fd, 0);
            nint written = mmap(0, Size, ProtRead | ProtWrite, MapPrivate, fd, 0);
            // mmap reports failure as -1, not as zero.
            Assert.True(clean != -1 && written != -1, $"mmap failed: {Marshal.GetLastPInvokeError()}");
            try
            {
                long sum = 0;
                // One read per page is enough to fault it in. Each page starts with the byte 3, so
                // the sum comes to 192, and asserting on it later keeps the reads in use.
                for (int i = 0; i < Size; i += 4096) sum += Marshal.ReadByte(clean, i); // resident now
                var inverse = bytes.Select(b => (byte)~b).ToArray();
                // Writing to a private mapping gives it its own copies of the pages, which the
                // file cannot restore.
                Marshal.Copy(inverse, 0, written, Size);
                // Now both views are read-only, and only their history tells them apart.
                Assert.Equal(0, mprotect(written, Size, ProtRead));

                Assert.Equal(Size / 1024, ResidentKb(clean));
                Assert.Equal(Size / 1024, ResidentKb(written));

                SettledMemory.TrimFilePages();

                Assert.Equal(0, ResidentKb(clean));
                Assert.Equal(Size / 1024, ResidentKb(written));

                // These reads fault the dropped pages in again from the file.
                Assert.Equal(bytes, Read(clean, Size));
                Assert.Equal(inverse, Read(written, Size));
                Assert.True(sum > 0);
            }
            finally
            {
                munmap(clean, Size);
                munmap(written, Size);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static byte[] Read(nint address, int size)
    {
        var copy = new byte[size];
        Marshal.Copy(address, copy, 0, size);
        return copy;
    }

    // The resident kilobytes of the mapping that starts at the address, as the kernel counts them.
    private static long ResidentKb(nint start)
    {
        // A mapping's entry in smaps opens with its address range in lower-case hex, start first.
        string head = ((long)start).ToString("x") + "-";
        bool inside = false;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            // The first Rss line after the matching header belongs to this mapping; those before
            // it are other mappings' and are passed over.
            if (line.StartsWith(head, StringComparison.Ordinal)) inside = true;
            else if (inside && line.StartsWith("Rss:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(4).Trim().ToString().Split(' ')[0]);
        }
        throw new InvalidOperationException($"no mapping at {head}");
    }
}
