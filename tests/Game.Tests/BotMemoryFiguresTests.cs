using System.Diagnostics;
using Vesk.Game.Bot;

namespace Vesk.Tests.Game;

public sealed class BotMemoryFiguresTests
{
    [Fact]
    public void ResidentAndPeakMatchWhatTheProcessSnapshotSays()
    {
        // Read around the snapshot, so the process growing in between cannot put the snapshot outside.
        long before = ProcessMemory.WorkingSetBytes();
        long peakBefore = ProcessMemory.PeakWorkingSetBytes();
        long snapshot, snapshotPeak;
        using (var self = Process.GetCurrentProcess())
        {
            snapshot = self.WorkingSet64;
            snapshotPeak = self.PeakWorkingSet64;
        }
        long after = ProcessMemory.WorkingSetBytes();
        long peakAfter = ProcessMemory.PeakWorkingSetBytes();

        // Units (pages, kilobytes, bytes) would be off by a factor of a thousand or more; allow for some churn.
        Assert.InRange(snapshot, Math.Min(before, after) * 9 / 10, Math.Max(before, after) * 11 / 10);
        // The runtime rounds its peak its own way (it came out a page or two below procfs's once).
        Assert.InRange(snapshotPeak, peakBefore * 9 / 10, peakAfter * 11 / 10);
        Assert.True(peakAfter >= after, $"peak {peakAfter} below resident {after}");
    }
}
