using System.Collections;
using System.Text;
using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Online.Models;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Persistence;

namespace Zephyrine.Game.Online;

/// <summary>
/// All traffic with the game server: builds the address from the base address, the path and the
/// game id, sends the login token, wraps every request body in the encrypted envelope and unwraps
/// every answer. Completions run on the main thread at the start of a frame, in the order the
/// requests finish, each exactly once with (err, text).
/// </summary>
public sealed class NetworkManager : ComponentSingleton<NetworkManager>
{
    public const string ErrorTag = "NetWork error";
    private const int LoggedBodyLimit = 200;

    private bool _tokenLoaded;
    private string? _userToken;

    /// <summary>The login token sent with every server request (never logged); read from the store on first use.</summary>
    public string? user_token
    {
        get
        {
            if (!_tokenLoaded)
            {
                _tokenLoaded = true;
                _userToken ??= Storage.Instance.GetString(LocalUserData.TokenSaveID, "");
            }
            return _userToken;
        }
        set
        {
            _tokenLoaded = true;
            _userToken = value;
        }
    }

    protected override void HandleAwake() => _ = user_token;

    /// <summary>True when a non-empty login token is known (reloaded from the store when none is held).</summary>
    public bool isLogin()
    {
        if (_userToken == null) _tokenLoaded = false;
        return !string.IsNullOrEmpty(user_token);
    }

    // ---- Addresses ---------------------------------------------------------------------------

    /// <summary>The base address followed by the path as written, then the game id.</summary>
    public static string ServerUrl(string path) => AppendGameId(Configs.apiHost + path);

    /// <summary>"&amp;gameId=N" when the address has a query already, else "?gameId=N".</summary>
    public static string AppendGameId(string url) =>
        url + (url.Contains('?') ? "&gameId=" : "?gameId=") + Configs.gameId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The compact envelope of a request text: success false, then the encrypted text.</summary>
    public static string Envelope(string? text) => ServerJson.Write(new Data { success = false, data = AES.Encode(text) });

    // ---- Server requests -----------------------------------------------------------------------

    /// <summary>
    /// GET of a server path (or, with <paramref name="isRealUrl"/>, of an outside address whose
    /// answer is passed through unchanged; no login token goes to outside addresses). A failure
    /// completes with err and a clause naming its cause.
    /// </summary>
    public void Get(string url, Action<bool, string?>? actionResult, bool isRealUrl = false)
    {
        if (!isRealUrl)
        {
            GetAnswer(url, answer => actionResult?.Invoke(!answer.Ok, answer.Ok ? answer.Text : answer.Cause));
            return;
        }
        // An outside service (the IP look-ups): its trouble is not the game server's, and the caller says what it misses.
        var address = AppendGameId(url);
        LDebug.Log("NetworkManager", "GET " + address);
        WebRequests.Send(new WebRequest { Method = HttpMethod.Get, Url = address, Timeout = Timeout }, result =>
        {
            if (result.IsError) Zephyrine.Engine.Log.Info("No answer from " + Zephyrine.Engine.Log.Outside(address) + ": " + Zephyrine.Engine.Log.Outside(result.Error));
            actionResult?.Invoke(result.IsError, result.IsError ? result.Error : result.Text);
        });
    }

    /// <summary>POST of <paramref name="data"/> to a server path inside the encrypted envelope.</summary>
    public void Post(string serverURL, string? data, Action<bool, string?>? actionResult) =>
        PostAnswer(serverURL, data, answer => actionResult?.Invoke(!answer.Ok, answer.Ok ? answer.Text : answer.Cause));

    /// <summary>
    /// GET of a server path; <paramref name="done"/> gets the payload or what went wrong. The first failure of a
    /// kind is said once as a warning (<see cref="ServerStatus"/>). With <paramref name="optional"/>, for the paths
    /// this game adds, a server that does not offer the path completes with <see cref="ServerFault.NotOffered"/>
    /// and no warning.
    /// </summary>
    public void GetAnswer(string path, Action<ServerAnswer> done, bool optional = false)
    {
        var address = ServerUrl(path);
        LDebug.Log("NetworkManager", "GET " + address);
        var request = new WebRequest { Method = HttpMethod.Get, Url = address, Timeout = Timeout };
        AddToken(request);
        Send(request, path, done, optional);
    }

    /// <summary>POST of <paramref name="data"/> inside the encrypted envelope; otherwise as <see cref="GetAnswer"/>.</summary>
    public void PostAnswer(string path, string? data, Action<ServerAnswer> done, bool optional = false)
    {
        var address = ServerUrl(path);
        LDebug.Log("NetworkManager", "try to post:" + address);
        var request = new WebRequest
        {
            Method = HttpMethod.Post,
            Url = address,
            Body = Encoding.UTF8.GetBytes(Envelope(data)),
            ContentType = "application/json",
            Timeout = Timeout,
        };
        AddToken(request);
        Send(request, path, done, optional);
    }

    private static void Send(WebRequest request, string path, Action<ServerAnswer> done, bool optional)
    {
        var timeout = request.Timeout;
        ServerStatus.Sending();
        WebRequests.Send(request, result =>
        {
            var answer = ServerAnswer.From(result, timeout, optional);
            ServerStatus.Note(answer, path);
            done(answer);
        });
    }

    /// <summary>The routine form of <see cref="Get"/>: starts when first run and ends with the completion.</summary>
    public IEnumerator _Get(string url, Action<bool, string?>? actionResult, bool isRealUrl = false)
    {
        bool done = false;
        Get(url, (err, text) => { done = true; actionResult?.Invoke(err, text); }, isRealUrl);
        while (!done) yield return null;
    }

    /// <summary>The routine form of <see cref="Post"/>.</summary>
    public IEnumerator _Post(string serverURL, string? data, Action<bool, string?>? actionResult)
    {
        bool done = false;
        Post(serverURL, data, (err, text) => { done = true; actionResult?.Invoke(err, text); });
        while (!done) yield return null;
    }

    // ---- Other fetchers ------------------------------------------------------------------------

    /// <summary>Plain GET of an outside address (no base address, game id, token or time-out of ours): (err, error text or null, bytes or null).</summary>
    public void GetBytes(string url, Action<bool, string?, byte[]?>? actionResult)
    {
        WebRequests.Send(new WebRequest { Url = url }, result =>
            actionResult?.Invoke(result.IsError, result.IsError ? result.Error : null, result.IsError ? null : result.Body));
    }

    /// <summary>Sends <paramref name="contentBytes"/> as the raw body of a PUT; reports only the error flag.</summary>
    public void UploadByPut(string url, byte[] contentBytes, Action<bool>? actionResult, string contentType = "")
    {
        var request = new WebRequest
        {
            Method = HttpMethod.Put,
            Url = url,
            Body = contentBytes,
            ContentType = contentType.Length > 0 ? contentType : null,
        };
        WebRequests.Send(request, result =>
        {
            if (result.IsError) LDebug.LogWarning(ErrorTag, "Upload failed: " + Zephyrine.Engine.Log.Outside(result.Error));
            actionResult?.Invoke(result.IsError);
        });
    }

    /// <summary>GET of the word-explanation service followed by <paramref name="word"/> (no game id, no token).</summary>
    public void GetWordExplain(string word, Action<bool, string?>? actionResult, bool isRealUrl)
    {
        var address = Configs.wordExplainHost2 + Uri.EscapeDataString(word);
        LDebug.Log("NetworkManager", "GET " + address);
        var timeout = Timeout;
        WebRequests.Send(new WebRequest { Url = address, Timeout = timeout }, result =>
        {
            if (result.IsError)
            {
                LDebug.LogWarning(ErrorTag, Zephyrine.Engine.Log.Outside(result.Error));
                actionResult?.Invoke(true, result.Error);
                return;
            }
            LDebug.Log("NetworkManager", "word explanation: " + Zephyrine.Engine.Log.Outside(result.Text, LoggedBodyLimit));
            if (isRealUrl)
            {
                actionResult?.Invoke(false, result.Text);
                return;
            }
            var answer = ServerAnswer.From(result, timeout, optional: false);
            if (!answer.Ok) LDebug.LogWarning(ErrorTag, "The word explanation service " + answer.Cause);
            actionResult?.Invoke(!answer.Ok, answer.Ok ? answer.Text : answer.Cause);
        });
    }

    // ---- Shared steps --------------------------------------------------------------------------

    private static TimeSpan Timeout => TimeSpan.FromSeconds(NetworkSetting.Instance.NetConnectTimeout);

    private void AddToken(WebRequest request)
    {
        var token = user_token;
        if (!string.IsNullOrEmpty(token)) request.Headers.Add(new("authorization", token));
    }

    internal static Data? ReadEnvelope(string body)
    {
        if (body.Length == 0) return null;
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(body);
            if (document.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object) return null;
            var envelope = new Data();
            if (document.RootElement.TryGetProperty("success", out var success) && success.ValueKind is System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False)
                envelope.success = success.GetBoolean();
            if (document.RootElement.TryGetProperty("data", out var data) && data.ValueKind == System.Text.Json.JsonValueKind.String)
                envelope.data = data.GetString();
            return envelope;
        }
        catch (System.Text.Json.JsonException) { return null; }
    }
}
