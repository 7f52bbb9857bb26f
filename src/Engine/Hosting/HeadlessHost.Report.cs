/*
 * Builds a JSON summary of a headless run from the engine's scenes, clock, log and store, then
 * appends the sections the game registered. BuildReport assembles it in memory, and WriteReport
 * saves that text, replacing an existing file. Sections stay registered, so each build calls their
 * writers again, in the order they were added.
 */
using System.Text.Json;
using Vesk.Engine.Diagnostics;

namespace Vesk.Engine.Hosting;

public sealed partial class HeadlessHost
{
    private readonly List<(string Name, Action<Utf8JsonWriter> Write)> _reportSections = new();

    /// <summary>Adds an object named <paramref name="name"/> to the report, written by <paramref name="write"/> (the game's own figures).</summary>
    public void AddReportSection(string name, Action<Utf8JsonWriter> write)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(write);
        _reportSections.Add((name, write));
    }

    /// <summary>
    /// The run summary as JSON: loaded scenes, frames, errors and warnings logged (newest kept entries),
    /// and the store's keys and values.
    /// </summary>
    public string BuildReport()
    {
        using var stream = new MemoryStream();
        // Disposing the writer at the end of this block flushes its buffer; the stream must not be
        // read before that.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("scenes");
            foreach (var name in Engine.Scenes.LoadedNames()) w.WriteStringValue(name);
            w.WriteEndArray();
            w.WriteNumber("frames", FramesRun);
            w.WriteNumber("realSeconds", Engine.Time.RealTime);
            // Counted since the log was last cleared, while the lists below hold only entries
            // still in the ring: 5000 errors give errorCount 5000 but at most 4096 items.
            w.WriteNumber("errorCount", Engine.Log.ErrorCount);
            w.WriteNumber("warningCount", Engine.Log.WarningCount);
            WriteEntries(w, "errors", LogLevel.Error);
            WriteEntries(w, "warnings", LogLevel.Warning);
            w.WriteStartObject("store");
            foreach (var (key, value) in Engine.Store.Snapshot().OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                // Only an int becomes a JSON number; other values are written as their text, and
                // null as JSON null.
                if (value is int i) w.WriteNumber(key, i);
                else w.WriteString(key, value?.ToString());
            }
            w.WriteEndObject();
            foreach (var (name, write) in _reportSections)
            {
                w.WriteStartObject(name);
                // Runs inside the open section object, so the callback must write named properties
                // and close whatever it opens.
                write(w);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Writes <see cref="BuildReport"/> to <paramref name="path"/>, creating its folder.</summary>
    public void WriteReport(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // The full path gives a bare file name its folder, the current directory.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, BuildReport());
    }

    private void WriteEntries(Utf8JsonWriter w, string name, LogLevel level)
    {
        w.WriteStartArray(name);
        foreach (var e in Logs)
        {
            if (e.Level != level) continue;
            w.WriteStartObject();
            w.WriteNumber("frame", e.Frame);
            w.WriteString("message", e.Message);
            if (e.Context != null) w.WriteString("context", e.Context.ToString());
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }
}
