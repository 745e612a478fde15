using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Zephyrine.Engine;
using Zephyrine.Game.Online;
using Zephyrine.Game.Online.Models;
using Zephyrine.Game.Shell;

namespace Zephyrine.Game.Analytics;

/// <summary>
/// The push service of the desktop, over the game server. It waits for the server login: then the
/// login token is the registration token, queued topic changes are posted ("user/topic/subscribe",
/// "user/topic/unsubscribe") and messages are fetched from "user/messages" every few seconds on a
/// background task, each handed to the main thread. Without a server login every operation fails.
/// These paths are the game's own additions to the server's protocol: a server that does not offer them
/// gets one line in the log and that part of push is off for the run. A message that cannot be read or
/// is larger than <see cref="MaxMessageBytes"/> is skipped with a warning; the others of its batch arrive.
/// </summary>
public static class DesktopPush
{
    public const string SubscribePath = "user/topic/subscribe";
    public const string UnsubscribePath = "user/topic/unsubscribe";
    public const string MessagesPath = "user/messages";

    /// <summary>The largest message taken, in bytes of its JSON: a title, a body, a link and a few data values fit many times over.</summary>
    public const int MaxMessageBytes = 16 * 1024;

    private static State _state = new();

    static DesktopPush() => Runtime.RegisterPermanentStaticReset(static () =>
    {
        _state = new State();
        IsPolling = false;
    });

    private sealed class State
    {
        public bool Started;
        public bool LoginKnown;
        /// <summary>The server offers no push topics: no subscription is sent again this run.</summary>
        public bool TopicsOff;
        public string? Token;
        public readonly List<(string Path, string Topic, Action<Task> Done)> Pending = new();
        /// <summary>
        /// The empty defaults let OnLogin and the posted messages call the handlers without a null
        /// check.
        /// </summary>
        public Action<string> TokenReceived = static _ => { };
        public Action<PushMessage> MessageReceived = static _ => { };
    }

    /// <summary>
    /// Goes into the current State only, so a reset brings back the empty handler and it has to be
    /// set again.
    /// </summary>
    public static Action<string> TokenReceived { set => _state.TokenReceived = value; }
    public static Action<PushMessage> MessageReceived { set => _state.MessageReceived = value; }

    /// <summary>True once a poller runs for this start.</summary>
    public static bool IsPolling { get; private set; }

    /// <summary>Listens for the login (or takes the one already made).</summary>
    public static void Start()
    {
        var state = _state;
        if (state.Started) return;
        state.Started = true;
        var users = App.Instance.GetSystem<LocalUserSystem>();
        // A login may come later or be there already, so the event is hooked first and an existing
        // user is then passed through the same method.
        users.LoginCompleted += OnLogin;
        if (App.Instance.LocalUser.User is { } user) OnLogin(user);
    }

    public static void SubscribeAsync(string topic, Action<Task> done) => Run(SubscribePath, topic, done);

    public static void UnsubscribeAsync(string topic, Action<Task> done) => Run(UnsubscribePath, topic, done);

    private static void OnLogin(User user)
    {
        var state = _state;
        // Must be set before the replay below, or Run would put the requests back into Pending.
        state.LoginKnown = true;
        state.Token = user.IsFetchFormService && !string.IsNullOrEmpty(user.token) ? user.token : null;
        var pending = state.Pending.ToArray();
        state.Pending.Clear();
        foreach (var (path, topic, done) in pending) Run(path, topic, done);
        // Without a token the replayed requests have already failed through their callbacks, and
        // no polling starts.
        if (state.Token == null) return;
        state.TokenReceived(state.Token);
        if (!IsPolling)
        {
            IsPolling = true;
            // Interval, timeout and address are read once here, so the loop keeps these values
            // until it ends. The token is read from the State for each request instead.
            var interval = TimeSpan.FromSeconds(NetworkSetting.Instance.PushPollSeconds);
            var timeout = TimeSpan.FromSeconds(NetworkSetting.Instance.NetConnectTimeout);
            var address = NetworkManager.ServerUrl(MessagesPath);
            _ = Task.Run(() => PollLoop(state, address, interval, timeout, WebRequests.Lifetime));
        }
    }

    private static void Run(string path, string topic, Action<Task> done)
    {
        var state = _state;
        if (!state.LoginKnown)
        {
            state.Pending.Add((path, topic, done));
            return;
        }
        var net = NetworkManager.Instance;
        if (state.Token == null || net == null)
        {
            done(Task.FromException(new PushException(0, "no server login; push is off for this run", reported: true)));
            return;
        }
        if (state.TopicsOff)
        {
            done(Task.FromException(new PushException(0, "the game server offers no push topics", reported: true)));
            return;
        }
        net.PostAnswer(path, ServerJson.Write(new TopicRequest { topic = topic }), reply =>
        {
            if (reply.Fault == ServerFault.NotOffered || (reply.Ok && !ServerJson.HasMember(reply.Text, "success", JsonValueKind.True, JsonValueKind.False)))
            {
                if (!state.TopicsOff)
                    Log.Info("The game server offers no push topics (" + path + " " + (reply.Ok ? "answered something else" : reply.Cause) + "); topics are off for this run");
                state.TopicsOff = true;
                done(Task.FromException(new PushException(reply.Status, "the game server offers no push topics", reported: true)));
                return;
            }
            if (!reply.Ok)
            {
                // The network layer has said what is wrong with the server.
                done(Task.FromException(new PushException(reply.Status, "the game server " + reply.Cause, reported: true)));
                return;
            }
            var answer = ServerJson.TryRead<FirebaseTokenCallBack>(reply.Text);
            done(answer is { success: true } ? Task.CompletedTask : Task.FromException(new PushException(reply.Status, "the server refused the topic")));
        }, optional: true);
    }

    private static async Task PollLoop(State state, string address, TimeSpan interval, TimeSpan timeout, CancellationToken lifetime)
    {
        bool failing = false;
        try
        {
            while (!lifetime.IsCancellationRequested)
            {
                await Task.Delay(interval, lifetime).ConfigureAwait(false);
                var request = new WebRequest { Url = address, Timeout = timeout };
                request.Headers.Add(new("authorization", state.Token!));
                ServerStatus.Sending();   // a poll cut short by the end of the run is forgotten with the run's state
                var result = await WebRequests.SendAsync(request, lifetime).ConfigureAwait(false);
                if (lifetime.IsCancellationRequested) return;
                var reply = ServerAnswer.From(result, timeout, optional: true);
                ServerStatus.Note(reply, MessagesPath);
                var list = reply.Ok ? ReadMessages(reply.Text) : null;
                if (reply.Fault == ServerFault.NotOffered || (reply.Ok && list == null))
                {
                    Log.Info("The game server offers no push messages (" + MessagesPath + " " + (reply.Ok ? "answered something else" : reply.Cause) + "); push messages are off for this run");
                    return;
                }
                if (list == null)
                {
                    if (!failing) Log.Info("Push messages cannot be fetched (the game server " + reply.Cause + "); retrying every " + interval.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s while the game plays on");
                    failing = true;
                    continue;
                }
                if (failing) Log.Info("Push messages can be fetched again");
                failing = false;
                foreach (var message in list)
                    MainThread.Post(() => { if (!lifetime.IsCancellationRequested) state.MessageReceived(message); });
            }
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>
    /// The messages of an answer of <see cref="MessagesPath"/>, or null when it is not such an answer (no
    /// "messages" list). A message that is not a message (its data not texts, a title that is a number) or is
    /// larger than <see cref="MaxMessageBytes"/> is left out with one warning; the others are kept.
    /// </summary>
    public static List<PushMessage>? ReadMessages(string? json)
    {
        if (string.IsNullOrEmpty(json)) return null;
        JsonDocument document;
        try { document = JsonDocument.Parse(json); }
        catch (JsonException) { return null; }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("messages", out var messages)) return null;
            var list = new List<PushMessage>();
            if (messages.ValueKind == JsonValueKind.Null) return list;
            if (messages.ValueKind != JsonValueKind.Array) return null;
            int index = 0;
            foreach (var element in messages.EnumerateArray())
            {
                index++;
                string which = element.ValueKind == JsonValueKind.Object && element.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.Number
                    ? "Push message " + id.GetRawText() : "Push message " + index.ToString(CultureInfo.InvariantCulture) + " of the batch";
                int size = JsonMarshal.GetRawUtf8Value(element).Length;
                if (size > MaxMessageBytes)
                {
                    Log.Warning(which + " skipped: it is " + size.ToString(CultureInfo.InvariantCulture) + " bytes, above the " + (MaxMessageBytes / 1024).ToString(CultureInfo.InvariantCulture) + " KiB a message may have");
                    continue;
                }
                try
                {
                    if (element.Deserialize<PushMessage>(ServerJson.Options) is { } message) list.Add(message);
                    else Log.Warning(which + " skipped: it is empty");
                }
                catch (JsonException e)
                {
                    Log.Warning(which + " skipped: it is not a message (" + Log.Outside(e.Message) + ")");
                }
            }
            return list;
        }
    }
}
