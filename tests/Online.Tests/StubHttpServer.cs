/*
 * Listens from construction until Dispose, serving each accepted connection on a task of its own
 * so that requests can overlap. Serve reads one request, records it, waits for Delay, asks Answer
 * for the raw response, writes it and closes the connection. The Requests list is also the lock
 * for the two counters, which show how many requests to one target were waiting at once.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zephyrine.Online.Tests;

/// <summary>
/// A raw HTTP/1.1 endpoint on 127.0.0.1 and a free port that records each request and answers
/// what the test says: any bytes, nothing (the connection is dropped), or nothing for a while.
/// </summary>
public sealed class StubHttpServer : IDisposable
{
    public sealed record Request(string Method, string Target, Dictionary<string, string> Headers, string Body);

    /// <summary>
    /// Port 0 lets the system pick a free port; BaseAddress reads the real one from the started
    /// listener.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public StubHttpServer(Func<Request, string?> answer)
    {
        // Set before the listener starts, so that the first request already finds its answer
        // function.
        Answer = answer;
        _listener.Start();
        _ = AcceptLoop();
    }

    /// <summary>The full raw response to send, or null to drop the connection.</summary>
    public Func<Request, string?> Answer { get; set; }
    /// <summary>How long to wait before answering.</summary>
    public TimeSpan Delay { get; set; }
    public List<Request> Requests { get; } = new();
    /// <summary>
    /// Requests now between being recorded and being answered, by target; _mostOpen keeps the
    /// highest value this has reached.
    /// </summary>
    private readonly Dictionary<string, int> _open = new();
    private readonly Dictionary<string, int> _mostOpen = new();

    /// <summary>The most requests to <paramref name="target"/> that were waiting for their answer at the same time.</summary>
    public int MostOpenAtOnce(string target)
    {
        // A target that was never requested gives 0.
        lock (Requests) return _mostOpen.GetValueOrDefault(target);
    }
    public string BaseAddress => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + "/";

    /// <summary>
    /// Content-Length counts UTF-8 bytes, not characters: a body of "é" is one character but 2
    /// bytes, and a length of 1 would cut it. The connection is announced as closing because Serve
    /// handles one request on each.
    /// </summary>
    public static string Response(int status, string body, string type = "application/json") =>
        $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Error")}\r\nContent-Type: {type}\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited: the loop must go back to accepting, or a delayed answer would hold up
            // the next client and no overlap could be seen.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var buffer = new List<byte>();
                var chunk = new byte[4096];
                int headerEnd = -1;
                // A read may end anywhere, so the whole buffer is searched again after each one;
                // this finds a blank line split over two reads. The last read may already hold the
                // start of the body.
                while (headerEnd < 0)
                {
                    int n = await stream.ReadAsync(chunk, _stop.Token);
                    // The client closed before its headers were complete, so nothing is recorded.
                    if (n == 0) return;
                    buffer.AddRange(chunk.AsSpan(0, n).ToArray());
                    headerEnd = IndexOf(buffer, "\r\n\r\n"u8.ToArray());
                }
                var head = Encoding.ASCII.GetString(buffer.ToArray(), 0, headerEnd).Split("\r\n");
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var line in head.Skip(1))
                {
                    int colon = line.IndexOf(':');
                    if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
                }
                // Without a Content-Length no body is waited for.
                int length = headers.TryGetValue("Content-Length", out var l) ? int.Parse(l, CultureInfo.InvariantCulture) : 0;
                // The 4 is the blank line's own "\r\n\r\n". With headers of 100 bytes and a
                // Content-Length of 20, reading goes on until the buffer holds 124 bytes.
                while (buffer.Count - headerEnd - 4 < length)
                {
                    int n = await stream.ReadAsync(chunk, _stop.Token);
                    // A client that stops early is still recorded, with the short body it sent.
                    if (n == 0) break;
                    buffer.AddRange(chunk.AsSpan(0, n).ToArray());
                }
                var body = Encoding.UTF8.GetString(buffer.ToArray(), headerEnd + 4, buffer.Count - headerEnd - 4);
                var parts = head[0].Split(' ');
                // The target is the text between the method and the version, query included, so
                // the same path with another query is counted apart.
                var request = new Request(parts[0], parts[1], headers, body);
                lock (Requests)
                {
                    Requests.Add(request);
                    int open = _open[request.Target] = _open.GetValueOrDefault(request.Target) + 1;
                    _mostOpen[request.Target] = Math.Max(open, _mostOpen.GetValueOrDefault(request.Target));
                }
                if (Delay > TimeSpan.Zero) await Task.Delay(Delay, _stop.Token);
                var answer = Answer(request);
                // Counted as answered before the answer leaves: a request the client sends once it has this
                // answer then never looks as if it overlapped this one.
                lock (Requests) _open[request.Target]--;
                // Lingering for zero seconds makes the close a reset instead of an orderly end, so
                // the client sees a broken connection.
                if (answer == null) { client.Client.LingerState = new LingerOption(true, 0); return; }
                await stream.WriteAsync(Encoding.UTF8.GetBytes(answer), _stop.Token);
            }
            catch (Exception) { }
        }
    }

    /// <summary>
    /// Index of the first match, or -1: "ab\r\n\r\n" searched for the blank line gives 2.
    /// </summary>
    private static int IndexOf(List<byte> data, byte[] pattern)
    {
        for (int i = 0; i + pattern.Length <= data.Count; i++)
        {
            bool match = true;
            for (int j = 0; j < pattern.Length && match; j++) match = data[i + j] == pattern[j];
            if (match) return i;
        }
        return -1;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
