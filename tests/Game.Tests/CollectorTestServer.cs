/*
 * Serves a small HTTP endpoint over a raw TCP listener, so tests can see how a client copes with
 * slow, silent, oversized or failing answers. The constructor starts the listener and runs Serve
 * in the background; Serve hands each connection to its own Handle task. Handle reads a request,
 * records it, and then answers as Behaviour says, so a client holding an answer can already find
 * its request in Requests. The request list is shared between connections and guarded by its own
 * lock, and Dispose ends the waits through one cancellation token.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Vesk.Tests.Game;

/// <summary>
/// A collector on 127.0.0.1 that misbehaves on request: answers with a status, hangs, drips its answer a
/// byte at a time, or sends a body of a gigabyte. Keeps every request it read (headers and JSON body).
/// </summary>
internal sealed class CollectorTestServer : IDisposable
{
    public enum Mode { Answer, Hang, Drip, HugeBody }

    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide. The
    /// real number is known once the listener has started, and Url reads it from there.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly List<(Dictionary<string, string> Headers, JsonElement Body)> _requests = new();
    private readonly Task _serving;

    public CollectorTestServer(Mode mode, int status = 200)
    {
        Behaviour = mode;
        Status = status;
        _listener.Start();
        _serving = Task.Run(Serve);
    }

    /// <summary>
    /// Read after each request has been recorded, so a change takes effect from the next request,
    /// even on a connection that is already open.
    /// </summary>
    public Mode Behaviour { get; set; }

    public int Status { get; set; }

    /// <summary>Answered once, to the next request, instead of <see cref="Status"/>.</summary>
    public int? NextStatus { get; set; }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/events";

    public IReadOnlyList<(Dictionary<string, string> Headers, JsonElement Body)> Requests
    {
        // Returns a copy made under the lock. A list taken earlier does not grow, so a waiting
        // test must read the property again.
        get { lock (_requests) return _requests.ToList(); }
    }

    /// <summary>An address where nothing listens.</summary>
    public static string RefusedUrl()
    {
        // Lets the system assign a free port and gives it up again, so a connection attempt is
        // refused as long as nothing else takes that port.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/events";
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener surfaces here as an exception, which
            // is the normal way out of the loop.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a connection that hangs or drips does not keep the next one from
            // being accepted.
            _ = Task.Run(() => Handle(client));
        }
    }

    private async Task Handle(TcpClient client)
    {
        // Closes the connection on each way out of the method, which is how the client learns that
        // a drip or huge answer has ended.
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            while (!_stop.IsCancellationRequested)
            {
                var (headers, body) = await ReadRequest(stream);
                if (headers == null) return;
                // The body must be JSON. Clone detaches the element from its document, so it stays
                // readable without keeping the document.
                lock (_requests) _requests.Add((headers, JsonDocument.Parse(body).RootElement.Clone()));
                switch (Behaviour)
                {
                    case Mode.Hang:
                        await Task.Delay(Timeout.Infinite, _stop.Token);
                        return;
                    case Mode.Drip:
                        // With a three-digit status the answer is 42 bytes, so at 300 ms each it
                        // takes about 12.6 s. A timeout that restarts with each byte would not
                        // fire.
                        foreach (byte b in Encoding.ASCII.GetBytes($"HTTP/1.1 {Status} Slow\r\nContent-Length: 2\r\n\r\nok"))
                        {
                            await stream.WriteAsync(new[] { b }, _stop.Token);
                            await Task.Delay(300, _stop.Token);
                        }
                        return;
                    case Mode.HugeBody:
                        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {Status} Big\r\nContent-Length: {1L << 30}\r\n\r\n"), _stop.Token);
                        var chunk = new byte[64 * 1024];
                        Array.Fill(chunk, (byte)'x');
                        // 16384 chunks of 64 KB make exactly the announced 1,073,741,824 bytes,
                        // unless the client hangs up first and the write throws.
                        for (long sent = 0; sent < 1L << 30; sent += chunk.Length) await stream.WriteAsync(chunk, _stop.Token);
                        return;
                    default:
                        int status = Status;
                        // Taken and cleared under the lock, so two connections answering at once
                        // cannot both use the one-time status.
                        lock (_requests)
                        {
                            if (NextStatus is { } once) status = once;
                            NextStatus = null;
                        }
                        // The zero length tells the client that the answer is complete. The break
                        // leaves the switch but not the loop, so the connection is kept for
                        // further requests.
                        await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} Answer\r\nContent-Length: 0\r\n\r\n"), _stop.Token);
                        break;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    private static async Task<(Dictionary<string, string>?, string)> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reads one byte at a time up to the blank line, so no part of the body is swallowed with
        // the headers.
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0) return (null, "");
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        // The request line is stored under a key no header can overwrite, since lines beginning
        // with a colon are skipped below. A repeated header keeps its last value.
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { [":request"] = lines[0] };
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        // Without a Content-Length the body is empty. A connection that ends early raises an
        // IOException, which Handle swallows.
        var body = new byte[int.Parse(headers.GetValueOrDefault("Content-Length", "0"))];
        await stream.ReadExactlyAsync(body);
        return (headers, Encoding.UTF8.GetString(body));
    }

    public void Dispose()
    {
        // Cancelling comes first, to release the hanging and dripping handlers. The wait covers
        // the accept loop and is bounded; handlers are not waited for.
        _stop.Cancel();
        _listener.Stop();
        try { _serving.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
    }
}
