using System.Runtime.InteropServices;

namespace Vesk.Engine.Raylib;

/// <summary>
/// Gives back what loading leaves behind. Start-up and scene building leave tens of megabytes of dead
/// objects (data parsed, scenes built, atlases worked out) that play allocates too little to ever collect:
/// on the first frame after each scene load one full compacting collection returns them, a few
/// milliseconds where a load already costs more. A couple of seconds after a load, once the new scene's
/// shaders are built, and every half minute after, the pages of code only loading runs (the software GL's
/// shader compiler, the JSON reader, the database driver…) leave the working set too: clean pages of
/// files, dropped on a background thread, that come back from the page cache when they are read again.
/// </summary>
public sealed class SettledMemory : IDisposable
{
    /// <summary>From a scene load to the trim of the pages its start read.</summary>
    public static readonly TimeSpan SettleDelay = TimeSpan.FromSeconds(2);

    /// <summary>Between trims in play: shaders built for something new bring compiler pages back.</summary>
    public static readonly TimeSpan TrimPeriod = TimeSpan.FromSeconds(30);

    private readonly GameEngine _engine;
    private readonly Action<Scene> _onLoad;
    private readonly Action _collect;
    private readonly SemaphoreSlim _loaded = new(0);
    private readonly CancellationTokenSource _stop = new();
    private Thread? _trimmer;
    private int _collectPosted;

    private SettledMemory(GameEngine engine)
    {
        _engine = engine;
        _collect = () =>
        {
            Volatile.Write(ref _collectPosted, 0);
            Collect();
        };
        _onLoad = _ => OnLoad();
        engine.Scenes.SceneLoaded += _onLoad;
    }

    /// <summary>The collection after every scene load, and on Linux the trims of file pages as well.</summary>
    public static SettledMemory Install(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return new SettledMemory(engine);
    }

    private void OnLoad()
    {
        if (Interlocked.Exchange(ref _collectPosted, 1) == 0) _engine.MainThread.Post(_collect);
        if (!OperatingSystem.IsLinux()) return;
        if (_trimmer == null)
        {
            _trimmer = new Thread(TrimLoop) { IsBackground = true, Name = "Working set trim", Priority = ThreadPriority.BelowNormal };
            _trimmer.Start();
        }
        _loaded.Release();
    }

    private void TrimLoop()
    {
        var stop = _stop.Token;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                bool afterLoad = _loaded.Wait(TrimPeriod, stop);
                if (afterLoad)
                {
                    // Loads in a row settle once.
                    stop.WaitHandle.WaitOne(SettleDelay);
                    while (_loaded.Wait(0)) { }
                }
                // In play only what grew since the last look goes (code that built something new): pages
                // read every frame would come straight back, a fault each.
                if (!stop.IsCancellationRequested) TrimFilePages(_residentKb, all: afterLoad);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private static void Collect()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    public void Dispose()
    {
        _engine.Scenes.SceneLoaded -= _onLoad;
        _stop.Cancel();
        _trimmer?.Join();
        _stop.Dispose();
        _loaded.Dispose();
    }

    private const int MadvDontNeed = 4;

    [DllImport("libc", EntryPoint = "madvise", SetLastError = true)]
    private static extern int MAdvise(nint address, nuint length, int advice);

    /// <summary>
    /// Drops the resident pages of read-only private file mappings that hold nothing but the file's own bytes
    /// (no page written, none anonymous): exactly the pages the kernel can read back from the file, so
    /// nothing is lost. Writable mappings, shared ones and any with a written page are left alone.
    /// Returns the bytes dropped.
    /// </summary>
    public static long TrimFilePages() => TrimFilePages(null, all: true);

    // What each mapping had resident at the last look. Not `all`: a mapping goes only if more of it is
    // resident than then, so what is read every frame goes once after a load and then stays.
    private readonly Dictionary<nint, long> _residentKb = new();

    private static long TrimFilePages(Dictionary<nint, long>? notes, bool all)
    {
        if (!OperatingSystem.IsLinux()) return 0;
        long dropped = 0;
        Mapping current = default;
        try
        {
            using var smaps = new StreamReader("/proc/self/smaps");
            while (smaps.ReadLine() is { } line)
            {
                if (Mapping.TryParseHeader(line, out var next))
                {
                    dropped += current.Trim(notes, all);
                    current = next;
                }
                else current.Read(line);
            }
            dropped += current.Trim(notes, all);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            // No /proc or no libc madvise: nothing to trim.
        }
        return dropped;
    }

    private struct Mapping
    {
        private nint _start;
        private nint _end;
        private bool _candidate;
        private long _rssKb;
        private bool _touched;

        public static bool TryParseHeader(string line, out Mapping mapping)
        {
            mapping = default;
            // "start-end perms offset dev inode   path"
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash || line.Length < space + 5) return false;
            var span = line.AsSpan();
            if (!long.TryParse(span[..dash], System.Globalization.NumberStyles.HexNumber, null, out long start)) return false;
            if (!long.TryParse(span[(dash + 1)..space], System.Globalization.NumberStyles.HexNumber, null, out long end)) return false;
            var perms = span.Slice(space + 1, 4);
            int slash = line.IndexOf('/', space);
            var path = slash < 0 ? ReadOnlySpan<char>.Empty : span[slash..];
            mapping._start = (nint)start;
            mapping._end = (nint)end;
            mapping._candidate = perms[1] == '-' && perms[3] == 'p' && !path.IsEmpty
                && !path.StartsWith("/memfd:") && !path.StartsWith("/dev/") && !path.EndsWith("(deleted)");
            return true;
        }

        public void Read(string line)
        {
            if (!_candidate) return;
            int colon = line.IndexOf(':');
            if (colon <= 0) return;
            var key = line.AsSpan(0, colon);
            var rest = line.AsSpan(colon + 1).Trim();
            int unit = rest.IndexOf(' ');
            if (!long.TryParse(unit < 0 ? rest : rest[..unit], out long kb)) return;
            if (key.SequenceEqual("Rss")) _rssKb = kb;
            else if (kb != 0 && (key.SequenceEqual("Private_Dirty") || key.SequenceEqual("Shared_Dirty") || key.SequenceEqual("Anonymous") || key.SequenceEqual("Locked")))
                _touched = true;
        }

        public readonly long Trim(Dictionary<nint, long>? notes, bool all)
        {
            if (!_candidate || _touched || _rssKb == 0 || _end <= _start) return 0;
            if (notes != null)
            {
                bool grew = !notes.TryGetValue(_start, out long before) || _rssKb > before;
                notes[_start] = all ? 0 : _rssKb;
                if (!all && !grew) return 0;
            }
            return MAdvise(_start, (nuint)(_end - _start), MadvDontNeed) == 0 ? _rssKb * 1024 : 0;
        }
    }
}
