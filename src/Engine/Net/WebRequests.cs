using System.Net;
using System.Net.Http.Headers;

namespace Zephyrine.Engine;

/// <summary>Why a web request failed.</summary>
public enum WebFailure
{
    None,
    /// <summary>An answer came, with a status outside 200-299.</summary>
    Status,
    /// <summary>No answer within the request's time-out.</summary>
    Timeout,
    /// <summary>The host is there but nothing listens on the port.</summary>
    Refused,
    /// <summary>The host could not be found or reached.</summary>
    Unreachable,
    /// <summary>The connection broke before the answer was complete.</summary>
    Lost,
    /// <summary>The request could not be made (a bad address or header).</summary>
    BadRequest,
}

/// <summary>One finished web request: either an error (connection, time-out, HTTP status) or the body.</summary>
public sealed class WebResult
{
    /// <summary>True on a connection error, a time-out or a status outside 200-299.</summary>
    public bool IsError { get; init; }
    /// <summary>Why it failed; <see cref="WebFailure.None"/> when it did not.</summary>
    public WebFailure Failure { get; init; }
    /// <summary>The HTTP status, or 0 when no answer arrived.</summary>
    public int StatusCode { get; init; }
    /// <summary>What went wrong, for the log; null on success.</summary>
    public string? Error { get; init; }
    /// <summary>The answer's body (also on an HTTP error status); empty when none arrived.</summary>
    public byte[] Body { get; init; } = Array.Empty<byte>();
    public string? ContentType { get; init; }

    public string Text => Body.Length == 0 ? "" : System.Text.Encoding.UTF8.GetString(Body);
}

/// <summary>What to send: method, address, headers, body and time-out.</summary>
public sealed class WebRequest
{
    public HttpMethod Method { get; init; } = HttpMethod.Get;
    public required string Url { get; init; }
    public byte[]? Body { get; init; }
    public string? ContentType { get; init; }
    /// <summary>Extra headers, sent as written (without validation of their form).</summary>
    public List<KeyValuePair<string, string>> Headers { get; } = new();
    /// <summary>Zero or less: no time-out of our own (the client's long default applies).</summary>
    public TimeSpan Timeout { get; init; }
}

/// <summary>
/// Web requests on one shared <see cref="HttpClient"/>. Requests run off the main thread; their
/// completions are handed to the main thread and run at the start of a frame, in the order the
/// requests finish. Requests of a runtime that has ended are cancelled and never complete.
/// </summary>
public static class WebRequests
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AutomaticDecompression = DecompressionMethods.All,
        UseCookies = false,
        AllowAutoRedirect = true,
    })
    { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    private static readonly object Gate = new();

    static WebRequests() => Runtime.RegisterPermanentStaticReset(static () => Tap = null);
    private static CancellationTokenSource? _lifetime;
    private static int _inFlight;

    /// <summary>Requests sent and not yet handed back.</summary>
    public static int InFlight => Volatile.Read(ref _inFlight);

    /// <summary>Cancelled when the runtime ends; long-running work (pollers) stops with it.</summary>
    public static CancellationToken Lifetime
    {
        get
        {
            lock (Gate)
            {
                if (_lifetime != null) return _lifetime.Token;
                _lifetime = new CancellationTokenSource();
                Runtime.RegisterStaticReset(static () =>
                {
                    CancellationTokenSource? old;
                    lock (Gate) { old = _lifetime; _lifetime = null; }
                    old?.Cancel();
                    old?.Dispose();
                });
                return _lifetime.Token;
            }
        }
    }

    /// <summary>
    /// A session recorder (which sees every answer handed back) or player (which answers from the
    /// recording, and nothing goes out); null, none.
    /// </summary>
    public static IWebTap? Tap { get; set; }

    /// <summary>Sends the request; <paramref name="onCompleted"/> runs once on the main thread.</summary>
    public static void Send(WebRequest request, Action<WebResult> onCompleted)
    {
        if (Tap is { } tap && !tap.Send(request, ref onCompleted)) return;
        var lifetime = Lifetime;
        Interlocked.Increment(ref _inFlight);
        _ = RunAsync(request, onCompleted, lifetime);
    }

    private static async Task RunAsync(WebRequest request, Action<WebResult> onCompleted, CancellationToken lifetime)
    {
        WebResult result;
        try { result = await SendAsync(request, lifetime).ConfigureAwait(false); }
        catch (OperationCanceledException) when (lifetime.IsCancellationRequested)
        {
            Interlocked.Decrement(ref _inFlight);
            return;
        }
        if (lifetime.IsCancellationRequested)
        {
            Interlocked.Decrement(ref _inFlight);
            return;
        }
        MainThread.Post(() =>
        {
            Interlocked.Decrement(ref _inFlight);
            if (!lifetime.IsCancellationRequested) onCompleted(result);
        });
    }

    /// <summary>
    /// Sends the request and waits for it on the calling thread's context (any thread). Never
    /// throws for network trouble: the result says what went wrong. Throws only when
    /// <paramref name="cancel"/> is cancelled.
    /// </summary>
    public static async Task<WebResult> SendAsync(WebRequest request, CancellationToken cancel)
    {
        // A replay sends nothing: background polls meet no network.
        if (Tap is { SendsNothing: true }) return new WebResult { IsError = true, Failure = WebFailure.Unreachable, Error = "Not sent during a replay" };
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        if (request.Timeout > TimeSpan.Zero) timeout.CancelAfter(request.Timeout);
        HttpRequestMessage message;
        try { message = Build(request); }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or FormatException or ArgumentException)
        {
            return new WebResult { IsError = true, Failure = WebFailure.BadRequest, Error = "Bad request: " + e.Message };
        }
        using (message)
        {
            try
            {
                using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseContentRead, timeout.Token).ConfigureAwait(false);
                var body = await response.Content.ReadAsByteArrayAsync(timeout.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                bool ok = response.IsSuccessStatusCode;
                return new WebResult
                {
                    IsError = !ok,
                    Failure = ok ? WebFailure.None : WebFailure.Status,
                    StatusCode = status,
                    Error = ok ? null : "HTTP/1.1 " + status + " " + response.ReasonPhrase,
                    Body = body,
                    ContentType = response.Content.Headers.ContentType?.MediaType,
                };
            }
            catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
            {
                return new WebResult { IsError = true, Failure = WebFailure.Timeout, Error = "Request timeout" };
            }
            catch (HttpRequestException e)
            {
                var failure = e.InnerException is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.ConnectionRefused } ? WebFailure.Refused
                    : e.HttpRequestError is HttpRequestError.ResponseEnded or HttpRequestError.InvalidResponse ? WebFailure.Lost
                    : WebFailure.Unreachable;
                return new WebResult { IsError = true, Failure = failure, Error = "Cannot connect to destination host (" + (e.HttpRequestError.ToString()) + ")" };
            }
            catch (IOException e)
            {
                return new WebResult { IsError = true, Failure = WebFailure.Lost, Error = "Connection lost (" + e.GetType().Name + ")" };
            }
        }
    }

    private static HttpRequestMessage Build(WebRequest request)
    {
        var message = new HttpRequestMessage(request.Method, new Uri(request.Url, UriKind.Absolute));
        if (request.Body != null)
        {
            message.Content = new ByteArrayContent(request.Body);
            if (!string.IsNullOrEmpty(request.ContentType)) message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(request.ContentType);
        }
        foreach (var header in request.Headers)
            message.Headers.TryAddWithoutValidation(header.Key, header.Value);
        return message;
    }
}
