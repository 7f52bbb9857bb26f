using System.Globalization;
using System.Text;
using Vesk.Engine.Diagnostics;

namespace Vesk.Desktop;

/// <summary>
/// The log in <c>logs/</c> of the data folder: <c>vesk.log</c>, moved to <c>vesk.1.log</c> (and on to
/// <see cref="Generations"/>) when it passes <see cref="MaxBytes"/>. A line that repeats is written once and
/// followed by how many times it came again. A log that cannot be written (full disk) is given up for the
/// session with one line on the console; the game goes on. Any thread.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string FolderName = "logs";
    public const string FileName = "vesk.log";
    public const long MaxBytes = 1 << 20;
    public const int Generations = 3;
    private const int RecentLines = 60;

    private readonly object _gate = new();
    private readonly Queue<string> _recent = new();
    private StreamWriter? _writer;
    private long _length;
    private string? _lastKey;
    private int _repeats;
    private bool _failed;

    private LogFile(string folder)
    {
        Folder = folder;
        Path = System.IO.Path.Combine(folder, FileName);
    }

    public string Folder { get; }

    public string Path { get; }

    /// <summary>The log of the data folder, or null (with the reason on the console) when its folder cannot be made.</summary>
    public static LogFile? Open(string dataFolder)
    {
        var log = new LogFile(System.IO.Path.Combine(dataFolder, FolderName));
        try
        {
            Directory.CreateDirectory(log.Folder);
            log.OpenWriter();
            return log;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"vesk: no log file is kept: {ex.Message}");
            return null;
        }
    }

    public void Write(LogEntry e)
    {
        string line = e.Level == LogLevel.Info ? e.Message : $"{e.Level.ToString().ToLowerInvariant()}: {e.Message}";
        lock (_gate)
        {
            if (line == _lastKey)
            {
                _repeats++;
                return;
            }
            FlushRepeats();
            _lastKey = line;
            Append($"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {line}");
        }
    }

    /// <summary>The last lines written (repeats folded), oldest first: for a crash report.</summary>
    public IReadOnlyList<string> Recent()
    {
        lock (_gate)
        {
            var lines = _recent.ToList();
            if (_repeats > 0) lines.Add($"(the line above came {_repeats} more times)");
            return lines;
        }
    }

    private void FlushRepeats()
    {
        if (_repeats == 0) return;
        int n = _repeats;
        _repeats = 0;
        Append($"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} (the line above came {n} more times)");
    }

    private void Append(string text)
    {
        _recent.Enqueue(text);
        while (_recent.Count > RecentLines) _recent.Dequeue();
        if (_writer == null || _failed) return;
        try
        {
            if (_length > MaxBytes) Rotate();
            _writer.WriteLine(text);
            _writer.Flush();
            _length += Encoding.UTF8.GetByteCount(text) + 1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _failed = true;
            Console.Error.WriteLine($"vesk: the log file {Path} cannot be written any more ({ex.Message}); logging to the console only");
        }
    }

    private void Rotate()
    {
        _writer?.Dispose();
        _writer = null;
        for (int i = Generations - 1; i >= 1; i--)
        {
            string from = i == 1 ? Path : Generation(i - 1);
            if (File.Exists(from)) File.Move(from, Generation(i), overwrite: true);
        }
        OpenWriter();
    }

    private string Generation(int n) => System.IO.Path.Combine(Folder, $"vesk.{n}.log");

    private void OpenWriter()
    {
        var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _length = stream.Length;
        _writer = new StreamWriter(stream, new UTF8Encoding(false));
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (!_failed && _writer != null)
            {
                try { FlushRepeats(); }
                catch (IOException) { }
            }
            try { _writer?.Dispose(); }
            catch (IOException) { }
            _writer = null;
        }
    }
}
