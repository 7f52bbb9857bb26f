/*
 * Request, RowsWritten and Fault add to counters held in memory, and Render writes them out as
 * text on demand. Each series is created on first use, so a label that was never counted has no
 * line. No lock is taken: dictionaries hand out shared boxes that are changed with Interlocked, so
 * callers on many threads lose no counts, but a Render during traffic is not a picture of one
 * instant.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Vesk.Server;

/// <summary>Counters for /metrics in the Prometheus text format: requests and errors by endpoint, latency, rows written.</summary>
public sealed class Metrics
{
    /// <summary>
    /// Upper bounds in seconds. They must stay in ascending order, because Observe stops at the
    /// first bound that fits and Render adds the counts up in this order.
    /// </summary>
    private static readonly double[] Buckets = [0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5];

    private readonly ConcurrentDictionary<(string Endpoint, int Code), StrongBox<long>> _requests = new();
    private readonly ConcurrentDictionary<string, Histogram> _latency = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, StrongBox<long>> _rows = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, StrongBox<long>> _faults = new(StringComparer.Ordinal);

    public void Request(string endpoint, int code, double seconds)
    {
        // The box is needed because Interlocked wants a reference to the number itself. Two
        // threads may both run the factory, but GetOrAdd gives both the box that was stored.
        Interlocked.Increment(ref _requests.GetOrAdd((endpoint, code), _ => new StrongBox<long>()).Value);
        _latency.GetOrAdd(endpoint, _ => new Histogram()).Observe(seconds);
    }

    public void RowsWritten(string table, int rows)
    {
        // Zero or less is ignored, so the counter never falls and no empty series appears.
        if (rows > 0) Interlocked.Add(ref _rows.GetOrAdd(table, _ => new StrongBox<long>()).Value, rows);
    }

    /// <summary>A failure of the server's own (database down, a bug), by kind.</summary>
    public void Fault(string kind) => Interlocked.Increment(ref _faults.GetOrAdd(kind, _ => new StrongBox<long>()).Value);

    public long Rows(string table) => _rows.TryGetValue(table, out var b) ? Interlocked.Read(ref b.Value) : 0;

    public string Render()
    {
        var s = new StringBuilder();
        s.Append("# HELP vesk_requests_total Requests answered, by endpoint and status code.\n# TYPE vesk_requests_total counter\n");
        foreach (var ((endpoint, code), n) in _requests.OrderBy(kv => kv.Key))
            s.Append(CultureInfo.InvariantCulture, $"vesk_requests_total{{endpoint=\"{endpoint}\",code=\"{code}\"}} {Interlocked.Read(ref n.Value)}\n");
        s.Append("# HELP vesk_request_errors_total Requests answered with 5xx, by endpoint.\n# TYPE vesk_request_errors_total counter\n");
        // Errors are summed from the request counters rather than counted apart, so the two cannot
        // disagree for long: two 500s and three 503s on one endpoint give 5.
        foreach (var g in _requests.Where(kv => kv.Key.Code >= 500).GroupBy(kv => kv.Key.Endpoint).OrderBy(g => g.Key))
            s.Append(CultureInfo.InvariantCulture, $"vesk_request_errors_total{{endpoint=\"{g.Key}\"}} {g.Sum(kv => Interlocked.Read(ref kv.Value.Value))}\n");
        s.Append("# HELP vesk_faults_total Failures of the server itself, by kind.\n# TYPE vesk_faults_total counter\n");
        foreach (var (kind, n) in _faults.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            s.Append(CultureInfo.InvariantCulture, $"vesk_faults_total{{kind=\"{kind}\"}} {Interlocked.Read(ref n.Value)}\n");
        s.Append("# HELP vesk_request_seconds Time to answer, by endpoint.\n# TYPE vesk_request_seconds histogram\n");
        foreach (var (endpoint, h) in _latency.OrderBy(kv => kv.Key, StringComparer.Ordinal)) h.Render(s, endpoint);
        s.Append("# HELP vesk_rows_written_total Rows written, by table.\n# TYPE vesk_rows_written_total counter\n");
        foreach (var (table, n) in _rows.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            s.Append(CultureInfo.InvariantCulture, $"vesk_rows_written_total{{table=\"{table}\"}} {Interlocked.Read(ref n.Value)}\n");
        return s.ToString();
    }

    private sealed class Histogram
    {
        /// <summary>
        /// One slot more than the bounds, for times above the last of them.
        /// </summary>
        private readonly long[] _counts = new long[Buckets.Length + 1];
        private long _sumMicros;

        public void Observe(double seconds)
        {
            // Bounds are inclusive, as "le" demands: 0.005 and 0.003 both land in slot 2, while 3
            // seconds runs past all eleven bounds into slot 11.
            int i = 0;
            while (i < Buckets.Length && seconds > Buckets[i]) i++;
            Interlocked.Increment(ref _counts[i]);
            // Whole microseconds allow an atomic integer add; fractions of one are cut off.
            Interlocked.Add(ref _sumMicros, (long)(seconds * 1e6));
        }

        public void Render(StringBuilder s, string endpoint)
        {
            // Slots hold separate counts, but the format wants running totals: 2, 3, 0 is written
            // as 2, 5, 5.
            long cumulative = 0;
            for (int i = 0; i < Buckets.Length; i++)
            {
                cumulative += Interlocked.Read(ref _counts[i]);
                s.Append(CultureInfo.InvariantCulture, $"vesk_request_seconds_bucket{{endpoint=\"{endpoint}\",le=\"{Buckets[i]}\"}} {cumulative}\n");
            }
            cumulative += Interlocked.Read(ref _counts[^1]);
            s.Append(CultureInfo.InvariantCulture, $"vesk_request_seconds_bucket{{endpoint=\"{endpoint}\",le=\"+Inf\"}} {cumulative}\n");
            s.Append(CultureInfo.InvariantCulture, $"vesk_request_seconds_sum{{endpoint=\"{endpoint}\"}} {Interlocked.Read(ref _sumMicros) / 1e6}\n");
            // Reuses the running total, so the count equals the +Inf bucket even if Observe runs
            // meanwhile.
            s.Append(CultureInfo.InvariantCulture, $"vesk_request_seconds_count{{endpoint=\"{endpoint}\"}} {cumulative}\n");
        }
    }
}
