/*
 * Fetches settings from the game server and serves them by key as typed values. FetchDataAsync
 * sorts each reply into a status and a reason, FetchComplete acts on these, and after a success
 * Apply hands the values to RemoteControlSystem. FetchComplete and Apply both end by setting
 * IsInit and calling OnInitCompleted, with true only after a success. The state sits in one State
 * object that a runtime reset replaces whole. The getters try the active values, then the
 * defaults, then the caller's own value.
 */
using System.Globalization;
using System.Text.Json;
using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Online;
using Zephyrine.Game.Online.Models;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Analytics;

/// <summary>
/// Remote values from the game server ("game/remoteConfig"): defaults, fetch (always asking the
/// server), activation, and the copy into the persisted switches of <see cref="RemoteControlSystem"/>.
/// </summary>
public static class FirebaseRemoteConfigManager
{
    public const string FetchPath = "game/remoteConfig";

    public enum LastFetchStatus { Success, Failure, Pending }
    public enum FetchFailureReason { Unknown, Throttled, Error }
    public enum FetchTaskState { Completed, Faulted, Canceled }

    private static State _state = new();

    /// <summary>
    /// A reset swaps in a new State, which also drops the defaults and the OnInitCompleted handler.
    /// Callbacks that captured the old object can tell by comparing references.
    /// </summary>
    static FirebaseRemoteConfigManager() => Zephyrine.Engine.Runtime.RegisterPermanentStaticReset(static () => _state = new State());

    private sealed class State
    {
        public readonly Dictionary<string, object> Defaults = new(StringComparer.Ordinal);
        /// <summary>
        /// Result of the last successful fetch. The getters do not read it; FetchComplete makes it
        /// the active set.
        /// </summary>
        public Dictionary<string, JsonElement> Fetched = new(StringComparer.Ordinal);
        public Dictionary<string, JsonElement> Active = new(StringComparer.Ordinal);
        public bool IsInit;
        public bool InFlight;
        /// <summary>The server offers no remote values: no fetch is tried again this run.</summary>
        public bool NotOffered;
        /// <summary>
        /// Failure with reason Unknown is also what LastStatus shows before the first fetch has
        /// ended.
        /// </summary>
        public LastFetchStatus Status = LastFetchStatus.Failure;
        public FetchFailureReason Reason = FetchFailureReason.Unknown;
        public DateTime ThrottledEndTime;
        public DateTime FetchTime;
        public Action<bool> OnInitCompleted = static _ => { };
    }

    public static bool IsInit => _state.IsInit;

    public static Action<bool> OnInitCompleted
    {
        get => _state.OnInitCompleted;
        // Null, which removing the last handler with -= also gives, becomes an empty action, so
        // the calls below need no null check.
        set => _state.OnInitCompleted = value ?? (static _ => { });
    }

    public static IReadOnlyDictionary<string, object> defaulutInfo => _state.Defaults;

    public static LastFetchStatus LastStatus => _state.Status;

    /// <summary>True once the server has shown it offers no remote values; the defaults and stored values hold for the run.</summary>
    public static bool IsOff => _state.NotOffered;
    public static DateTime ThrottledEndTime => _state.ThrottledEndTime;

    public static void SetDefaultInfo(Dictionary<string, object> defaults)
    {
        // Replaces the whole set: a key missing from the new defaults is gone. The entries are
        // copied, so later additions to the caller's dictionary have no effect here.
        _state.Defaults.Clear();
        foreach (var (key, value) in defaults) _state.Defaults[key] = value;
    }

    public static void Init()
    {
        LDebug.Log("RemoteConfig", "RemoteConfig start requested");
        try
        {
            LDebug.Log("RemoteConfig", "RemoteConfig configured and ready!");
            FetchDataAsync();
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // A throw while starting the fetch can skip FetchComplete, so whoever waits for the
            // init result is told here. Other exception types reach the caller.
            _state.IsInit = true;
            _state.OnInitCompleted(false);
            LDebug.LogWarning("RemoteConfig", "[Exception]FirebaseRemoteConfigManager Init ex:" + e.Message);
        }
    }

    public static void FetchDataAsync()
    {
        LDebug.Log("RemoteConfig", "Remote Config Fetching data...");
        // Kept for the reply callback, which compares it with the current state.
        var state = _state;
        // A second call does not stop the running request. It reports Canceled with false at once,
        // and the first request still reports its own result later, so a handler may hear false
        // and then true.
        if (state.InFlight)
        {
            state.Status = LastFetchStatus.Pending;
            FetchComplete(FetchTaskState.Canceled);
            return;
        }
        // If the server asked at 12:00:00 for a wait of 30 seconds, calls before 12:00:30 fail
        // here without a request; one at 12:00:30 goes through.
        if (Clock.UtcNow < state.ThrottledEndTime)
        {
            state.Status = LastFetchStatus.Failure;
            state.Reason = FetchFailureReason.Throttled;
            FetchComplete(FetchTaskState.Faulted);
            return;
        }
        var net = NetworkManager.Instance;
        if (net == null || state.NotOffered)
        {
            state.Status = LastFetchStatus.Failure;
            state.Reason = FetchFailureReason.Error;
            FetchComplete(FetchTaskState.Faulted);
            return;
        }
        // Set before the call, so that even a reply delivered at once finds the flag set and
        // clears it for good.
        state.InFlight = true;
        net.GetAnswer(FetchPath, optional: true, done: reply =>
        {
            // A reply to a request from before a reset is dropped, leaving the new state
            // untouched.
            if (state != _state) return;
            state.InFlight = false;
            // A server without this path answers "not found", or something that is not the remote values.
            var answer = reply.Ok && ServerJson.HasMember(reply.Text, "values", JsonValueKind.Object, JsonValueKind.Null)
                ? ServerJson.TryRead<RemoteConfigValues>(reply.Text) : null;
            // Null values together with throttle_seconds of 30 are a request to wait, handled
            // further down; null values without a wait count as not offered. Past this branch, a
            // null answer can only come from a reply that is not Ok.
            if (reply.Fault == ServerFault.NotOffered || (reply.Ok && (answer == null || (answer.values == null && answer.throttle_seconds <= 0))))
            {
                state.NotOffered = true;
                Zephyrine.Engine.Log.Info("The game server offers no remote values (" + FetchPath + " " + (reply.Ok ? "answered something else" : reply.Cause) + "); remote config is off for this run");
                state.Status = LastFetchStatus.Failure;
                state.Reason = FetchFailureReason.Error;
                FetchComplete(FetchTaskState.Faulted);
            }
            else if (answer == null)
            {
                // The network layer has said what is wrong with the server.
                state.Status = LastFetchStatus.Failure;
                // NotOffered stays false here, so a later call may ask the server again.
                state.Reason = FetchFailureReason.Error;
                FetchComplete(FetchTaskState.Faulted);
            }
            else if (answer.throttle_seconds > 0 || answer.values == null)
            {
                state.Status = LastFetchStatus.Failure;
                state.Reason = FetchFailureReason.Throttled;
                // A wait wins over values: when the answer carries both, the values are ignored
                // and the active ones stay.
                state.ThrottledEndTime = Clock.UtcNow.AddSeconds(Math.Max(1, answer.throttle_seconds));
                FetchComplete(FetchTaskState.Faulted);
            }
            else
            {
                state.Fetched = new Dictionary<string, JsonElement>(answer.values, StringComparer.Ordinal);
                state.FetchTime = Clock.UtcNow;
                state.Status = LastFetchStatus.Success;
                FetchComplete(FetchTaskState.Completed);
            }
        });
    }

    /// <summary>
    /// The argument only picks the log line. What happens next depends on Status and Reason, so set
    /// both before calling.
    /// </summary>
    public static void FetchComplete(FetchTaskState fetchTask)
    {
        LDebug.Log("RemoteConfig", "Fetch ended");
        LDebug.Log("RemoteConfig", fetchTask switch
        {
            FetchTaskState.Canceled => "Fetch canceled.",
            FetchTaskState.Faulted => "Fetch encountered an error.",
            _ => "Fetch completed successfully!",
        });
        var state = _state;
        switch (state.Status)
        {
            case LastFetchStatus.Pending:
                LDebug.Log("RemoteConfig", "Latest Fetch call still pending.");
                break;
            case LastFetchStatus.Failure:
                // Neither is a fault of the game: the server asked to wait, or the network layer has said what went wrong.
                if (state.Reason == FetchFailureReason.Throttled)
                    LDebug.Log("RemoteConfig", "Fetch throttled until " + state.ThrottledEndTime.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
                else LDebug.Log("RemoteConfig", "Fetch failed; the stored remote values hold");
                break;
            case LastFetchStatus.Success:
                // The set is replaced, not merged: a key the server no longer sends falls back to
                // its default, not to its earlier remote value.
                state.Active = state.Fetched;
                Apply();
                // Apply reports the success itself; going on would also report false.
                return;
        }
        // Reached for pending and failed fetches. Active is untouched, so values from an earlier
        // success in this run still hold.
        state.IsInit = true;
        state.OnInitCompleted(false);
    }

    private static void Apply()
    {
        var state = _state;
        LDebug.Log("RemoteConfig", string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", state.FetchTime.ToLocalTime()));
        // Without the switches system this step is skipped, and the init still counts as
        // successful.
        if (App.Instance.SystemGroup.TryGetSystem<RemoteControlSystem>(out var switches))
        {
            // GetDoubleValue reads Active, so this must come after FetchComplete has replaced it.
            switches!.ApplyRemote(GetDoubleValue);
            LDebug.Log("RemoteConfig", "Fetch remote config success. " + switches.GetDebugString());
        }
        // Set before the callback, so a handler that checks IsInit sees true.
        state.IsInit = true;
        state.OnInitCompleted(true);
    }

    public static double GetDoubleValue(string keyValue, double defaultValue) =>
        Read(keyValue, defaultValue, static (JsonElement e, out double v) =>
        {
            v = 0;
            // Takes 0.5 and also the text "0.5". The text "0,5" or a JSON true is refused, and
            // Read moves on to the default.
            return e.ValueKind == JsonValueKind.Number ? e.TryGetDouble(out v)
                : e.ValueKind == JsonValueKind.String && double.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out v);
        }, static o => Convert.ToDouble(o, CultureInfo.InvariantCulture));

    public static long GetLongValue(string keyValue, long defaultValue) =>
        Read(keyValue, defaultValue, static (JsonElement e, out long v) =>
        {
            v = 0;
            // A fraction is cut towards zero: 3.9 gives 3 and -3.9 gives -3. The text "3.9" is
            // refused, since text must be a whole number.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var d)) { v = (long)Math.Truncate(Math.Clamp(d, long.MinValue, long.MaxValue)); return true; }
            return e.ValueKind == JsonValueKind.String && long.TryParse(e.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out v);
        }, static o => Convert.ToInt64(o, CultureInfo.InvariantCulture));

    public static bool GetBoolValue(string keyValue, bool defaultValue) =>
        Read(keyValue, defaultValue, static (JsonElement e, out bool v) =>
        {
            v = e.ValueKind == JsonValueKind.True;
            // Numbers are refused: a remote 1 falls through to the default, although a default of
            // 1 is converted to true.
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False
                || (e.ValueKind == JsonValueKind.String && bool.TryParse(e.GetString(), out v));
        }, static o => Convert.ToBoolean(o, CultureInfo.InvariantCulture));

    public static string GetStringValue(string keyValue, string defaultValue) =>
        Read(keyValue, defaultValue, static (JsonElement e, out string v) =>
        {
            // Nothing is refused here: any element that is not a string gives its raw JSON, so the
            // number 5 gives "5".
            v = e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : e.GetRawText();
            return true;
        }, static o => Convert.ToString(o, CultureInfo.InvariantCulture) ?? "");

    private delegate bool Parse<T>(JsonElement element, out T value);

    private static T Read<T>(string key, T defaultValue, Parse<T> parse, Func<object, T> convert)
    {
        // Until FirebaseManager has started, as when playing offline, even the stored defaults are
        // passed over and the caller's value is returned.
        if (!FirebaseManager.FirebaseInitialized) return defaultValue;
        if (_state.Active.TryGetValue(key, out var element) && parse(element, out var value)) return value;
        if (_state.Defaults.TryGetValue(key, out var fallback))
        {
            // A default that does not convert, such as "abc" read as a number, gives way to the
            // caller's value.
            try { return convert(fallback); }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { }
        }
        return defaultValue;
    }
}
