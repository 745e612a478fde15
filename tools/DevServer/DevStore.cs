using System.Security.Cryptography;
using System.Text.Json.Nodes;

namespace Zephyrine.DevServer;

/// <summary>A player's row, as the account endpoints answer it.</summary>
public sealed record UserRow(long UserId, string DeviceId, string Username, string AvatarUrl, string City, string Country, string Profile, long ReferUser, int Type);

/// <summary>
/// Where the server keeps everything a player has: accounts, login tokens, profiles, push tokens and topics,
/// queued messages and remote values. Nothing of it lives in a server process, so any number of servers
/// on one database serve the same players. Every statement is parameterized.
/// </summary>
public interface IDevStore : IAsyncDisposable
{
    /// <summary>"sqlite" or "postgres".</summary>
    string Engine { get; }

    /// <summary>The schema version the database is at after the start's migrations.</summary>
    int SchemaVersion { get; }

    /// <summary>Finds the device's user or makes one, stores the location it sent, and issues a new login token.</summary>
    Task<(UserRow User, string Token)> SignInAsync(string deviceId, string? city, string? country, int type);

    /// <summary>The user a login token belongs to, or null.</summary>
    Task<long?> UserOfTokenAsync(string token);

    Task<UserRow?> GetUserAsync(long userId);

    /// <summary>Sets the name and picture; a null leaves that one as it is.</summary>
    Task UpdateInfoAsync(long userId, string? username, string? avatarUrl);

    Task UpdateProfileAsync(long userId, string profile);

    Task SetReferUserAsync(long userId, long referUser);

    Task SetPushTokenAsync(long userId, string token);

    Task<string?> GetPushTokenAsync(long userId);

    Task SubscribeAsync(long userId, string topic);

    Task UnsubscribeAsync(long userId, string topic);

    /// <summary>The user's topics in order.</summary>
    Task<List<string>> TopicsAsync(long userId);

    /// <summary>Queues a message for one user, or for every subscriber of a topic; returns how many were queued.</summary>
    Task<int> QueueMessageAsync(long? userId, string? topic, string sender, string? title, string? body, string? link, string? dataJson);

    /// <summary>
    /// The user's waiting messages, oldest first (at most 100); they count as delivered from now on. Two
    /// callers at once, on one server or two, never both get the same message.
    /// </summary>
    Task<JsonArray> TakeMessagesAsync(long userId);

    Task SetRemoteValueAsync(string key, string jsonValue);

    Task<JsonObject> RemoteValuesAsync();

    /// <summary>Whether the database answers a trivial query.</summary>
    Task<bool> IsReachableAsync();
}

/// <summary>Opens the store a setting names.</summary>
public static class DevStore
{
    /// <summary>The prefix of a PostgreSQL setting: <c>postgres:</c> and then an Npgsql connection string.</summary>
    public const string PostgresPrefix = "postgres:";

    /// <summary>
    /// Reads ZEPHYRINE_DEV_SERVER_DB: unset or empty for SQLite in <paramref name="defaultSqlitePath"/>,
    /// <c>postgres:CONNECTION</c> for PostgreSQL (an Npgsql connection string), or <c>sqlite:FILE</c>. Anything
    /// else throws <see cref="ArgumentException"/> with the reason.
    /// </summary>
    public static (string? SqlitePath, string? Postgres) ParseSetting(string? setting, string defaultSqlitePath)
    {
        if (string.IsNullOrWhiteSpace(setting)) return (defaultSqlitePath, null);
        if (setting.StartsWith(PostgresPrefix, StringComparison.OrdinalIgnoreCase))
        {
            var connection = setting[PostgresPrefix.Length..].Trim();
            if (connection.Length == 0) throw new ArgumentException("ZEPHYRINE_DEV_SERVER_DB: give an Npgsql connection string after \"postgres:\"");
            return (null, connection);
        }
        if (setting.StartsWith(SqlitePrefix, StringComparison.OrdinalIgnoreCase) && setting.Length > SqlitePrefix.Length)
            return (setting[SqlitePrefix.Length..], null);
        throw new ArgumentException("ZEPHYRINE_DEV_SERVER_DB must be \"postgres:<Npgsql connection string>\" or \"sqlite:<file>\" (unset: SQLite in the server's folder)");
    }

    private const string SqlitePrefix = "sqlite:";

    public static async Task<IDevStore> OpenSqliteAsync(string path) => await Task.Run(() => (IDevStore)new SqliteDevStore(path)).ConfigureAwait(false);

    public static async Task<IDevStore> OpenPostgresAsync(string connectionString) => await PostgresDevStore.OpenAsync(connectionString).ConfigureAwait(false);

    /// <summary>A new login token: 24 random bytes in lower-case hex.</summary>
    internal static string NewToken() => Convert.ToHexString(RandomNumberGenerator.GetBytes(24)).ToLowerInvariant();

    /// <summary>A queued message as the game reads it.</summary>
    internal static JsonObject Message(long id, string sender, string? title, string? body, string? link, string? data) => new()
    {
        ["id"] = id,
        ["from"] = sender,
        ["title"] = title,
        ["body"] = body,
        ["link"] = link,
        ["data"] = data == null ? null : JsonNode.Parse(data),
    };
}
