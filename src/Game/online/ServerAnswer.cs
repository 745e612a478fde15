using System.Globalization;
using Zephyrine.Engine;

namespace Zephyrine.Game.Online;

/// <summary>What went wrong with one request to the game server.</summary>
public enum ServerFault
{
    None,
    /// <summary>No answer within the time-out.</summary>
    NoAnswer,
    /// <summary>Nothing listens at the server's address.</summary>
    Refused,
    /// <summary>The host cannot be found or reached.</summary>
    Unreachable,
    /// <summary>The connection broke before the answer was complete.</summary>
    ConnectionLost,
    /// <summary>The request could not be made from the address.</summary>
    BadAddress,
    /// <summary>An answer with a status outside 200-299.</summary>
    HttpStatus,
    /// <summary>An answer that is not the server's envelope (an HTML page, cut JSON).</summary>
    NotEnvelope,
    /// <summary>An envelope whose payload does not decrypt with this game's key.</summary>
    DoesNotDecrypt,
    /// <summary>
    /// A path this game adds to the protocol (remote values, push topics and messages) that the server does not
    /// offer: it answered "not found" or something that is not that path's answer. Not a fault of the server.
    /// </summary>
    NotOffered,
}

/// <summary>The outcome of one server request: the decrypted payload, or the fault and a clause naming its cause.</summary>
public readonly record struct ServerAnswer(ServerFault Fault, string? Text, int Status, string Cause)
{
    public bool Ok => Fault == ServerFault.None;

    public static ServerAnswer Success(string? text) => new(ServerFault.None, text, 200, "");

    /// <summary>
    /// Reads a finished request: the failure of the request, else the envelope, else its payload. With
    /// <paramref name="optional"/> (a path this game adds), "not found" or an answer that is not an envelope reads as
    /// <see cref="ServerFault.NotOffered"/>.
    /// </summary>
    public static ServerAnswer From(WebResult result, TimeSpan timeout, bool optional)
    {
        int status = result.StatusCode;
        if (result.IsError)
        {
            if (result.Failure == WebFailure.Status)
            {
                if (optional && status is 404 or 405 or 501) return new(ServerFault.NotOffered, null, status, "answered HTTP " + Number(status));
                return new(ServerFault.HttpStatus, null, status, "answered HTTP " + Number(status));
            }
            return result.Failure switch
            {
                WebFailure.Timeout => new(ServerFault.NoAnswer, null, 0, "gave no answer in " + timeout.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture) + " s"),
                WebFailure.Refused => new(ServerFault.Refused, null, 0, "refused the connection: nothing listens at its address"),
                WebFailure.Lost => new(ServerFault.ConnectionLost, null, 0, "closed the connection before it answered"),
                WebFailure.BadRequest => new(ServerFault.BadAddress, null, 0, "cannot be asked: " + Log.Outside(result.Error)),
                _ => new(ServerFault.Unreachable, null, 0, "cannot be reached: " + Log.Outside(result.Error)),
            };
        }
        var envelope = NetworkManager.ReadEnvelope(result.Text);
        if (envelope == null)
        {
            var what = result.Body.Length.ToString(CultureInfo.InvariantCulture) + " bytes of " + Log.Outside(result.ContentType ?? "no type", 60);
            return optional
                ? new(ServerFault.NotOffered, null, status, "answered something that is not the envelope (" + what + ")")
                : new(ServerFault.NotEnvelope, null, status, "answered something that is not the envelope (" + what + ")");
        }
        if (string.IsNullOrEmpty(envelope.data)) return Success(null);
        var text = PayloadCipher.Decrypt(AES.key, envelope.data);
        if (text == null)
            return new(ServerFault.DoesNotDecrypt, null, status, "sent a payload that does not decrypt: check that the game and the server share the payload key");
        return Success(text);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// Says once what is wrong with the game server. From the first failed request until an answer comes through
/// again, one warning names the cause; the other failures of that spell are only noted in the log file. Requests
/// sent side by side often fail in several ways at once (the login refused with 400 because the server cannot read
/// it, the next answer not decrypting), so the warning waits until the requests in flight have finished and names
/// the most telling cause. Any thread may report (the push poller runs on its own).
/// </summary>
public static class ServerStatus
{
    private static readonly object Gate = new();
    private static int _inFlight;
    private static bool _warned;
    private static ServerFault _warnedFault;
    private static (ServerAnswer Answer, string Path)? _pending;
    private static string? _lastCause;
    private static int _lastRank;

    static ServerStatus() => Runtime.RegisterPermanentStaticReset(static () =>
    {
        lock (Gate)
        {
            _inFlight = 0;
            _warned = false;
            _warnedFault = ServerFault.None;
            _pending = null;
            _lastCause = null;
            _lastRank = 0;
        }
    });

    /// <summary>The most telling cause of the failures since the server last answered ("answered HTTP 500"), or null while it answers.</summary>
    public static string? LastCause
    {
        get { lock (Gate) return _lastCause; }
    }

    /// <summary>A request to the server is on its way; <see cref="Note"/> follows when it has finished.</summary>
    public static void Sending()
    {
        lock (Gate) _inFlight++;
    }

    /// <summary>Notes the outcome of a request to <paramref name="path"/> (sent after <see cref="Sending"/>).</summary>
    public static void Note(in ServerAnswer answer, string path)
    {
        string? warning = null, info = null, debug = null;
        lock (Gate)
        {
            _inFlight = Math.Max(0, _inFlight - 1);
            if (answer.Fault == ServerFault.NotOffered)
            {
                // Not the server's fault: the caller says what it turns off.
            }
            else if (answer.Ok)
            {
                if (_pending != null) warning = TakePending();
                else if (_warned) info = "The game server answers again (" + path + ")";
                _warned = false;
                _lastCause = null;
                _lastRank = 0;
            }
            else
            {
                if (Rank(answer) > _lastRank)
                {
                    _lastCause = answer.Cause;
                    _lastRank = Rank(answer);
                }
                if (_warned)
                {
                    // A payload that does not decrypt is the clearest cause there is: said even after a vaguer one.
                    if (answer.Fault == ServerFault.DoesNotDecrypt && _warnedFault != ServerFault.DoesNotDecrypt) warning = Warn(answer, path);
                    else debug = "The game server still " + answer.Cause + " (asked for " + path + ")";
                }
                else if (_pending is not { } pending || Rank(answer) > Rank(pending.Answer)) _pending = (answer, path);
                else debug = "The game server " + answer.Cause + " (asked for " + path + ")";
            }
            if (warning == null && _pending != null && _inFlight == 0) warning = TakePending();
        }
        if (debug != null) Log.Debug(debug);
        if (info != null) Log.Info(info);
        if (warning != null) Log.Warning(warning);
    }

    private static string TakePending()
    {
        var (answer, path) = _pending!.Value;
        _pending = null;
        return Warn(answer, path);
    }

    private static string Warn(in ServerAnswer answer, string path)
    {
        _warned = true;
        _warnedFault = answer.Fault;
        return "The game server " + answer.Cause + " (asked for " + path + "); the game plays on and tries again later";
    }

    /// <summary>How much a cause says: a key the server does not share says the most, a refused request the least.</summary>
    private static int Rank(in ServerAnswer answer) => answer.Fault switch
    {
        ServerFault.DoesNotDecrypt => 5,
        ServerFault.NotEnvelope => 4,
        ServerFault.HttpStatus when answer.Status >= 500 => 3,
        ServerFault.HttpStatus => 1,
        _ => 2,
    };
}
