/*
 * Schedules reminders, keeps them in the save store and shows them once due while the game runs.
 * LocalNotificationManager creates the desktop platform object on awake, passes requests to it and
 * lets it check for due entries about once a second. An entry goes from Scheduled to Sending to
 * Delivered, and each change is saved; one found in Sending at load starts again as Scheduled. The
 * texts come from the localization tables. The small component at the end starts remote
 * configuration and push.
 */
using System.Globalization;
using System.Text.Json;
using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Persistence;

namespace Zephyrine.Game.Analytics;

/// <summary>The platform's local notifications.</summary>
public interface ILocalNotification
{
    string SendNotification(string channelID, string title, string bodyText, DateTime dateTime);
    void CancelScheduledNotification(string identifier);
    void CancelNotification(string identifier);
    bool GetLastRespondedNotification(out string identifier, out string data);
}

public sealed class LocalNotificationData
{
    public string title = "";
    public string content = "";
}

/// <summary>The reminder texts (looked up in the text tables) and the channel ids.</summary>
public static class LocalNotificationCommon
{
    /// <summary>
    /// Each read looks the texts up again and builds a new list: notify_free_life_1 to
    /// notify_free_life_4, all under the same title.
    /// </summary>
    public static List<LocalNotificationData> gameFreeLifeData => Texts("notify_free_life_", 4, titleKey: "notify_free_life_title");

    /// <summary>General reminders whose title is their text.</summary>
    public static List<LocalNotificationData> gamePushData => Texts("notify_push_", 7, titleKey: null);

    /// <summary>A stable, non-negative hash of the local time as "yyMMddHHmmssffffff", in decimal.</summary>
    public static string GenerateChannelID()
    {
        var text = Clock.LocalNow.ToString("yyMMddHHmmssffffff", CultureInfo.InvariantCulture);
        uint hash = 2166136261;
        // FNV-1a in 32 bits, where the multiplication is meant to wrap. Two calls within the same
        // microsecond give the same id.
        foreach (char c in text) hash = (hash ^ c) * 16777619;
        // Clearing the top bit keeps the result between 0 and 2147483647, so the cast cannot turn
        // negative.
        return ((int)(hash & 0x7FFFFFFF)).ToString(CultureInfo.InvariantCulture);
    }

    private static List<LocalNotificationData> Texts(string prefix, int count, string? titleKey)
    {
        var list = new List<LocalNotificationData>(count);
        var texts = LocalizationManager.Instance;
        // Tags count from 1, so a count of 7 reads notify_push_1 to notify_push_7.
        for (int i = 1; i <= count; i++)
        {
            var content = texts.GetTextByTag(prefix + i.ToString(CultureInfo.InvariantCulture));
            list.Add(new LocalNotificationData { title = titleKey == null ? content : texts.GetTextByTag(titleKey), content = content });
        }
        return list;
    }
}

/// <summary>
/// Local notifications of the desktop: the schedule lives in the save store
/// ("LocalNotificationManager_schedule"); what falls due while the game runs is shown by the
/// desktop's notification service. Ids are whole numbers in decimal, never reused.
/// </summary>
public sealed class LocalNotificationDesktop : ILocalNotification
{
    public const string ScheduleKey = "LocalNotificationManager_schedule";
    public const string NextIdKey = "LocalNotificationManager_nextId";

    /// <summary>
    /// Saved as numbers in the stored schedule, so changing a value changes the meaning of existing
    /// saves.
    /// </summary>
    public enum Status { Scheduled = 0, Delivered = 1, Sending = 2 }

    /// <summary>
    /// The property names are the names in the stored JSON. After a rename, older saves load with
    /// the starting value for that property.
    /// </summary>
    public sealed class Entry
    {
        public int id { get; set; }
        public string channel { get; set; } = "";
        public string title { get; set; } = "";
        public string body { get; set; } = "";
        /// <summary>
        /// Unix time in whole seconds.
        /// </summary>
        public long due { get; set; }
        public Status status { get; set; }
        public uint desktopId { get; set; }
    }

    private readonly List<Entry> _entries;
    /// <summary>
    /// Smallest due time among the Scheduled entries, or the maximum when there are none, which
    /// makes DeliverDue return at once.
    /// </summary>
    private long _earliestDue = long.MaxValue;

    public LocalNotificationDesktop()
    {
        _entries = Load();
        // One that was being shown when the game stopped is shown again.
        foreach (var entry in _entries) if (entry.status == Status.Sending) entry.status = Status.Scheduled;
        // Loading does not go through Save, so without this call the stored entries would not fall
        // due until some later save.
        UpdateEarliest();
    }

    public IReadOnlyList<Entry> Entries => _entries;

    public string SendNotification(string channelID, string title, string bodyText, DateTime dateTime)
    {
        int id = Storage.Instance.GetInt(NextIdKey, 1);
        // The counter is stored apart from the entries and only grows, so cancelling an entry does
        // not free its id.
        Storage.Instance.SetInt(NextIdKey, id + 1);
        // A time of unspecified kind is taken as local. Fractions of a second are dropped.
        _entries.Add(new Entry { id = id, channel = channelID, title = title, body = bodyText, due = new DateTimeOffset(dateTime).ToUnixTimeSeconds() });
        Save();
        return id.ToString(CultureInfo.InvariantCulture);
    }

    public Status? GetStatus(string identifier) => Find(identifier)?.status;

    public void CancelScheduledNotification(string identifier)
    {
        // Only an entry still waiting is removed. An unknown id, or one in Sending or Delivered,
        // is ignored.
        if (Find(identifier) is { status: Status.Scheduled } entry)
        {
            _entries.Remove(entry);
            Save();
        }
    }

    public void CancelNotification(string identifier)
    {
        // Counterpart for entries already Delivered. One in Sending has no desktop id yet, and
        // neither cancel method touches it.
        if (Find(identifier) is { status: Status.Delivered } entry)
        {
            _entries.Remove(entry);
            Save();
            _ = DesktopNotifications.CloseAsync(entry.desktopId);
        }
    }

    /// <summary>The desktop game is never opened by a notification.</summary>
    public bool GetLastRespondedNotification(out string identifier, out string data)
    {
        identifier = "";
        data = "";
        return false;
    }

    /// <summary>Shows what has fallen due by <paramref name="nowUnix"/>; allocates nothing while nothing is due.</summary>
    public void DeliverDue(long nowUnix)
    {
        if (nowUnix < _earliestDue) return;
        foreach (var entry in _entries)
        {
            // With a time of 105, an entry due at 100 is shown and one due at 110 stays and
            // becomes the earliest.
            if (entry.status != Status.Scheduled || entry.due > nowUnix) continue;
            // Marked before the asynchronous call, so the check a second later does not show it
            // again.
            entry.status = Status.Sending;
            var shown = entry;
            // The continuation may run on a pool thread, so the result goes through
            // MainThread.Post before the entry is changed. A failed call passes null.
            _ = DesktopNotifications.ShowAsync(entry.title, entry.body).ContinueWith(task => MainThread.Post(() => Delivered(shown, task.IsCompletedSuccessfully ? task.Result : null)), TaskScheduler.Default);
        }
        // Stores the Sending marks, so a stop before the answer leads to another showing at the
        // next start.
        Save();
    }

    private void Delivered(Entry entry, uint? desktopId)
    {
        if (!_entries.Contains(entry)) return;
        // Also set when nothing could be shown, so the entry is not tried again; its desktopId is
        // then 0.
        entry.status = Status.Delivered;
        entry.desktopId = desktopId ?? 0;
        LDebug.Log("LocalNotification", "Notification " + entry.id + (desktopId == null ? " fell due (not shown: no desktop service)" : " shown"));
        Save();
    }

    /// <summary>
    /// Only plain digits are accepted: an empty text, "-1" or " 5" finds nothing.
    /// </summary>
    private Entry? Find(string identifier) =>
        int.TryParse(identifier, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? _entries.Find(e => e.id == id) : null;

    private void UpdateEarliest()
    {
        _earliestDue = long.MaxValue;
        foreach (var entry in _entries) if (entry.status == Status.Scheduled) _earliestDue = Math.Min(_earliestDue, entry.due);
    }

    /// <summary>
    /// Call this after every change to an entry or the list; it also refreshes the earliest due
    /// time that DeliverDue relies on.
    /// </summary>
    private void Save()
    {
        Storage.Instance.SetString(ScheduleKey, JsonSerializer.Serialize(_entries));
        UpdateEarliest();
    }

    private static List<Entry> Load()
    {
        var text = Storage.Instance.GetString(ScheduleKey, "");
        // No stored text, a stored JSON null and damaged JSON all lead to an empty schedule, and
        // only the damage is logged. The id counter has its own key and carries on.
        if (text.Length == 0) return new List<Entry>();
        try { return JsonSerializer.Deserialize<List<Entry>>(text) ?? new List<Entry>(); }
        catch (JsonException)
        {
            LDebug.LogWarning("LocalNotification", "The stored notification schedule is damaged; it starts empty");
            return new List<Entry>();
        }
    }
}

/// <summary>Schedules notifications through the platform and keeps the id of the last free-life reminder.</summary>
public sealed class LocalNotificationManager : ComponentSingleton<LocalNotificationManager>
{
    public const string LastIdKey = "LocalNotificationManager_lastId";

    private ILocalNotification? _platformNotification;
    private PersistenceData<string>? _lastSendLifeNotificationId;
    private float _nextCheck;

    public ILocalNotification? Platform => _platformNotification;
    public string LastSendLifeNotificationId => _lastSendLifeNotificationId?.Value ?? "";

    protected override void HandleAwake()
    {
        _platformNotification = new LocalNotificationDesktop();
        _lastSendLifeNotificationId = new PersistenceData<string>(LastIdKey, "");
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused && _lastSendLifeNotificationId == null) _lastSendLifeNotificationId = new PersistenceData<string>(LastIdKey, "");
    }

    protected override void Update()
    {
        if (Time.UnscaledTime < _nextCheck) return;
        // Unscaled time spaces the checks: after one at 12.3 the next comes at 13.3 or later.
        // Whether an entry is due is decided by the clock's Unix seconds.
        _nextCheck = Time.UnscaledTime + 1f;
        if (_platformNotification is LocalNotificationDesktop desktop) desktop.DeliverDue(Clock.UnixSeconds);
    }

    /// <summary>
    /// Due now, yet shown by the next check in Update and not by this call.
    /// </summary>
    public string? SendNotification(string title, string bodyText) => SendNotification(title, bodyText, Clock.LocalNow);

    /// <summary>
    /// Gives null while HandleAwake has not yet created the platform object.
    /// </summary>
    public string? SendNotification(string title, string bodyText, DateTime dateTime) =>
        _platformNotification?.SendNotification(LocalNotificationCommon.GenerateChannelID(), title, bodyText, dateTime);

    public void SendDailyFreeLifeNotification(DateTime dateTime)
    {
        var list = LocalNotificationCommon.gameFreeLifeData;
        var pick = list[Rand.Range(0, list.Count)];
        var id = SendNotification(pick.title, pick.content, dateTime) ?? "";
        // Only the newest id is kept, and the earlier reminder is not cancelled here. To replace
        // it, cancel LastSendLifeNotificationId first.
        if (_lastSendLifeNotificationId != null) _lastSendLifeNotificationId.Value = id;
        LDebug.Log("LocalNotification", "Send Daily FreeLife Notification identifier:" + id);
    }
}

/// <summary>On the persistent object: starts remote configuration and push with the switches' defaults.</summary>
public sealed class RemoteServicesStarter : Component
{
    /// <summary>
    /// FirebaseManager.Init stores the defaults on every call but starts the services once, so a
    /// second starter would only renew the defaults.
    /// </summary>
    protected override void Start() => FirebaseManager.Init(RemoteControlSystem.RemoteDefaults());
}
