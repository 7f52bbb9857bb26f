using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vesk.Engine.Storage;

namespace Vesk.Game.Backend;

/// <summary>One call waiting in the outbox: user data to store, or a player event with the id it keeps for every retry.</summary>
internal sealed record OutboxEntry
{
    public const string UserDataKind = "userData";
    public const string EventKind = "event";

    public long seq { get; init; }
    public string kind { get; init; } = "";
    public Dictionary<string, string>? data { get; init; }
    public string? eventId { get; init; }
    public string? name { get; init; }
    public string? body { get; init; }
    public string? at { get; init; }

    /// <summary>A line that says every entry up to <see cref="seq"/> was delivered (or set aside).</summary>
    [JsonIgnore] public bool IsAck => kind == "ack";
}

/// <summary>
/// The remote backend's outbox: a file of JSON lines in the data folder, one per call still to deliver, each
/// flushed to disk before the call is answered, and "ack" lines for what was delivered since. A killed game
/// leaves at most a torn last line, which is dropped; a file with damage elsewhere goes to <c>quarantine/</c>
/// and the readable entries carry on. Used by one thread only (the backend's worker).
/// </summary>
internal sealed class BackendOutbox : IDisposable
{
    public const string FileName = "backend-outbox.jsonl";
    public const string RejectedFileName = "backend-rejected.jsonl";

    // Compact once this many delivered lines sit in the file.
    private const int CompactAfter = 500;

    private static readonly JsonSerializerOptions Json = new() { DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull };

    private readonly string _dataFolder;
    private readonly Action<string> _problem;
    private readonly LinkedList<OutboxEntry> _pending = new();
    private FileStream _file;
    private long _nextSeq = 1;
    private int _doneLines;

    /// <param name="problem">Told once per problem found (damage, a disk that will not write).</param>
    public BackendOutbox(string dataFolder, Action<string> problem)
    {
        _dataFolder = dataFolder;
        _problem = problem;
        Directory.CreateDirectory(dataFolder);
        Load();
        _file = Rewrite();
    }

    public string FilePath => Path.Combine(_dataFolder, FileName);

    public int Count => _pending.Count;

    public OutboxEntry? Peek => _pending.First?.Value;

    /// <summary>Keeps the entry on disk (flushed) and in line; false when the disk refused it.</summary>
    public bool Add(OutboxEntry entry, out OutboxEntry added)
    {
        added = entry with { seq = _nextSeq };
        try
        {
            Append(added);
        }
        catch (IOException ex)
        {
            _problem($"[Backend] the outbox file {FileName} cannot be written ({ex.Message}); this call is lost");
            return false;
        }
        _nextSeq++;
        _pending.AddLast(added);
        return true;
    }

    /// <summary>The first entry is done with: delivered, or set aside for good (then kept in the rejected file).</summary>
    public void Done(bool rejected)
    {
        var first = _pending.First?.Value;
        if (first == null) return;
        if (rejected)
        {
            try { File.AppendAllText(Path.Combine(_dataFolder, RejectedFileName), JsonSerializer.Serialize(first, Json) + "\n"); }
            catch (IOException) { }
        }
        _pending.RemoveFirst();
        try
        {
            Append(new OutboxEntry { seq = first.seq, kind = "ack" });
            if (++_doneLines >= CompactAfter || _pending.Count == 0 && _doneLines > 0 && _file.Length > 64 * 1024) Compact();
        }
        catch (IOException ex)
        {
            // Delivered but not marked: sent once more after a restart, which the server's ids turn into nothing.
            _problem($"[Backend] the outbox file {FileName} cannot be written ({ex.Message})");
        }
    }

    public void Dispose() => _file.Dispose();

    private void Append(OutboxEntry entry)
    {
        var bytes = Encoding.UTF8.GetBytes(JsonSerializer.Serialize(entry, Json) + "\n");
        _file.Write(bytes);
        _file.Flush(flushToDisk: true);
    }

    private void Compact()
    {
        _file.Dispose();
        _file = Rewrite();
    }

    /// <summary>Writes the pending entries to a new file and puts it in place of the old one in one step.</summary>
    private FileStream Rewrite()
    {
        var temp = FilePath + ".new";
        using (var w = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            foreach (var e in _pending) w.Write(Encoding.UTF8.GetBytes(JsonSerializer.Serialize(e, Json) + "\n"));
            w.Flush(flushToDisk: true);
        }
        File.Move(temp, FilePath, overwrite: true);
        _doneLines = 0;
        return new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        string text;
        try { text = File.ReadAllText(FilePath); }
        catch (IOException ex)
        {
            _problem($"[Backend] the outbox file {FileName} cannot be read ({ex.Message}); it is moved to quarantine/ and a new one started");
            MoveAside();
            return;
        }
        var lines = text.Split('\n');
        bool tornAtEnd = !text.EndsWith('\n');
        var entries = new List<OutboxEntry>();
        long acked = 0;
        int damaged = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            OutboxEntry? e = null;
            try { e = JsonSerializer.Deserialize<OutboxEntry>(lines[i], Json); }
            catch (JsonException) { }
            if (e == null || e.seq <= 0 || (!e.IsAck && !IsComplete(e)))
            {
                // The last line is torn when the game was killed while writing it: that call was never answered.
                if (i != lines.Length - 1 || !tornAtEnd) damaged++;
                continue;
            }
            if (e.IsAck) acked = Math.Max(acked, e.seq);
            else entries.Add(e);
            _nextSeq = Math.Max(_nextSeq, e.seq + 1);
        }
        foreach (var e in entries.Where(e => e.seq > acked).OrderBy(e => e.seq)) _pending.AddLast(e);
        if (damaged > 0)
        {
            var folder = MoveAside();
            _problem($"[Backend] the outbox file {FileName} had {damaged} damaged line(s); it was copied to {folder} and its {_pending.Count} readable call(s) go on");
        }
    }

    private static bool IsComplete(OutboxEntry e) => e.kind switch
    {
        OutboxEntry.UserDataKind => e.data is { Count: > 0 },
        OutboxEntry.EventKind => !string.IsNullOrEmpty(e.eventId) && !string.IsNullOrEmpty(e.name) && !string.IsNullOrEmpty(e.at),
        _ => false,
    };

    private string MoveAside()
    {
        try { return Quarantine.MoveAside(_dataFolder, "backend-outbox", [FilePath]); }
        catch (IOException) { return "(could not be moved)"; }
    }
}
