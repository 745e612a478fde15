/*
 * Stores the development server's state in one SQLite file and hands it back as records, lists and
 * JSON. The constructor creates the folder, the tables and the file rights, so it has to finish
 * before other calls. After that the object holds only a connection string: each public method
 * opens its own connection and disposes it on return. Single writes go through Run, while sign-in
 * and message delivery wrap several statements in a transaction. Execute and ReadUser build their
 * statements with Command, which binds the values.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Zephyrine.Engine;

namespace Zephyrine.DevServer;

/// <summary>The server's SQLite database: users, tokens, topics, push tokens, queued messages and remote values. Every statement is parameterized.</summary>
public sealed class DevDatabase
{
    private readonly string _connectionString;

    public DevDatabase(string path)
    {
        // The full path is taken first because a bare file name such as "dev.db" has no folder
        // part of its own. SQLite creates a missing file but not a missing folder.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // The timeout is in seconds: a statement that meets another connection's lock keeps trying
        // that long before it fails.
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 30 }.ToString();
        using var connection = Open();
        // This runs at each start, so every statement must be harmless when repeated. IF NOT
        // EXISTS leaves an existing table as it is: a column added here does not reach a database
        // file made earlier. WAL lets readers go on while another connection writes.
        Execute(connection, """
            PRAGMA journal_mode=WAL;
            CREATE TABLE IF NOT EXISTS users (
                user_id INTEGER PRIMARY KEY AUTOINCREMENT,
                device_id TEXT NOT NULL UNIQUE,
                username TEXT NOT NULL DEFAULT '',
                avatar_url TEXT NOT NULL DEFAULT '',
                city TEXT NOT NULL DEFAULT '',
                country TEXT NOT NULL DEFAULT '',
                profile TEXT NOT NULL DEFAULT '',
                refer_user INTEGER NOT NULL DEFAULT 0,
                type INTEGER NOT NULL DEFAULT 0,
                created INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS tokens (token TEXT PRIMARY KEY, user_id INTEGER NOT NULL, created INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS push_tokens (user_id INTEGER PRIMARY KEY, token TEXT NOT NULL, updated INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS topics (user_id INTEGER NOT NULL, topic TEXT NOT NULL, PRIMARY KEY (user_id, topic));
            CREATE TABLE IF NOT EXISTS messages (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                user_id INTEGER NOT NULL,
                sender TEXT NOT NULL, title TEXT, body TEXT, link TEXT, data TEXT,
                created INTEGER NOT NULL, delivered INTEGER NOT NULL DEFAULT 0);
            CREATE INDEX IF NOT EXISTS messages_waiting ON messages (user_id, delivered);
            CREATE TABLE IF NOT EXISTS remote_config (key TEXT PRIMARY KEY, value TEXT NOT NULL);
            """);
        // Only the owner may read or write the database, which holds login tokens. The -wal and
        // -shm files beside it carry recent data in WAL mode and may be absent, hence the
        // existence check. Unix file modes are not supported on Windows.
        if (!OperatingSystem.IsWindows())
            foreach (var file in new[] { path, path + "-wal", path + "-shm" })
                if (File.Exists(file)) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    public sealed record UserRow(long UserId, string DeviceId, string Username, string AvatarUrl, string City, string Country, string Profile, long ReferUser, int Type);

    /// <summary>Finds the device's user or makes one, stores the location it sent, and issues a new login token.</summary>
    public (UserRow User, string Token) SignIn(string deviceId, string? city, string? country, int type)
    {
        using var connection = Open();
        // All steps commit together or, if one throws, roll back when the transaction is disposed,
        // so no user is left without a name or token.
        using var transaction = connection.BeginTransaction();
        long now = Now();
        // The unique device_id turns this into a no-op for a known device, so type and created
        // keep the values of the first sign-in.
        Execute(connection, "INSERT OR IGNORE INTO users (device_id, created, type) VALUES ($device, $now, $type)", ("$device", deviceId), ("$now", now), ("$type", type));
        // The two fields are written as a pair: with only a city sent, country becomes empty. With
        // neither sent, the stored location stays.
        if (!string.IsNullOrEmpty(city) || !string.IsNullOrEmpty(country))
            Execute(connection, "UPDATE users SET city = $city, country = $country WHERE device_id = $device", ("$city", city ?? ""), ("$country", country ?? ""), ("$device", deviceId));
        var user = ReadUser(connection, "device_id = $key", deviceId)!;
        // The default name needs the id that the insert has just assigned, so user 7 becomes
        // "Guest7" in a second step. The record in memory is changed as well, because it was read
        // before the update.
        if (user.Username.Length == 0)
        {
            Execute(connection, "UPDATE users SET username = $name WHERE user_id = $id", ("$name", "Guest" + user.UserId), ("$id", user.UserId));
            user = user with { Username = "Guest" + user.UserId };
        }
        // 24 random bytes give 48 lowercase hex digits. Earlier tokens of the user stay in the
        // table, so several logins can be valid at once.
        var token = Convert.ToHexString(RandomNumberGenerator.GetBytes(24)).ToLowerInvariant();
        Execute(connection, "INSERT INTO tokens (token, user_id, created) VALUES ($token, $id, $now)", ("$token", token), ("$id", user.UserId), ("$now", now));
        transaction.Commit();
        return (user, token);
    }

    /// <summary>The user a login token belongs to, or null.</summary>
    public long? UserOfToken(string token)
    {
        using var connection = Open();
        using var command = Command(connection, "SELECT user_id FROM tokens WHERE token = $token", ("$token", token));
        // SQLite integers arrive as long; an unknown token yields no row, which fails the pattern
        // and becomes null.
        return command.ExecuteScalar() is long id ? id : null;
    }

    public UserRow? GetUser(long userId)
    {
        using var connection = Open();
        return ReadUser(connection, "user_id = $key", userId);
    }

    /// <summary>
    /// A null argument keeps the stored value, while an empty string replaces it.
    /// </summary>
    public void UpdateInfo(long userId, string? username, string? avatarUrl) => Run("UPDATE users SET username = COALESCE($name, username), avatar_url = COALESCE($avatar, avatar_url) WHERE user_id = $id", ("$name", username), ("$avatar", avatarUrl), ("$id", userId));

    public void UpdateProfile(long userId, string profile) => Run("UPDATE users SET profile = $profile WHERE user_id = $id", ("$profile", profile), ("$id", userId));

    public void SetReferUser(long userId, long referUser) => Run("UPDATE users SET refer_user = $refer WHERE user_id = $id", ("$refer", referUser), ("$id", userId));

    /// <summary>
    /// user_id is the primary key, so a user has one push token and a newer one takes its place.
    /// </summary>
    public void SetPushToken(long userId, string token) => Run("INSERT INTO push_tokens (user_id, token, updated) VALUES ($id, $token, $now) ON CONFLICT (user_id) DO UPDATE SET token = $token, updated = $now", ("$id", userId), ("$token", token), ("$now", Now()));

    public string? GetPushToken(long userId)
    {
        using var connection = Open();
        using var command = Command(connection, "SELECT token FROM push_tokens WHERE user_id = $id", ("$id", userId));
        return command.ExecuteScalar() as string;
    }

    /// <summary>
    /// The key over user and topic makes a repeated subscription a no-op.
    /// </summary>
    public void Subscribe(long userId, string topic) => Run("INSERT OR IGNORE INTO topics (user_id, topic) VALUES ($id, $topic)", ("$id", userId), ("$topic", topic));

    public void Unsubscribe(long userId, string topic) => Run("DELETE FROM topics WHERE user_id = $id AND topic = $topic", ("$id", userId), ("$topic", topic));

    public List<string> Topics(long userId)
    {
        using var connection = Open();
        using var command = Command(connection, "SELECT topic FROM topics WHERE user_id = $id ORDER BY topic", ("$id", userId));
        using var reader = command.ExecuteReader();
        var list = new List<string>();
        while (reader.Read()) list.Add(reader.GetString(0));
        return list;
    }

    /// <summary>Queues a message for one user, or for every subscriber of a topic; returns how many were queued.</summary>
    public int QueueMessage(long? userId, string? topic, string sender, string? title, string? body, string? link, string? dataJson)
    {
        // INSERT ... SELECT writes one row per match: a topic with three subscribers queues 3
        // messages, an unknown user or a topic without subscribers 0. When both a user and a topic
        // are given, the user wins.
        using var connection = Open();
        const string values = "$sender, $title, $body, $link, $data, $now";
        // One list serves both statements, since Command binds only the names that occur in the
        // SQL.
        var args = new (string, object?)[] { ("$sender", sender), ("$title", title), ("$body", body), ("$link", link), ("$data", dataJson), ("$now", Now()), ("$id", userId), ("$topic", topic) };
        return userId != null
            ? Execute(connection, $"INSERT INTO messages (user_id, sender, title, body, link, data, created) SELECT user_id, {values} FROM users WHERE user_id = $id", args)
            : Execute(connection, $"INSERT INTO messages (user_id, sender, title, body, link, data, created) SELECT user_id, {values} FROM topics WHERE topic = $topic", args);
    }

    /// <summary>The user's waiting messages, oldest first; they count as delivered from now on.</summary>
    public JsonArray TakeMessages(long userId)
    {
        using var connection = Open();
        // Reading and marking share a transaction, so if building the list throws, the messages
        // stay waiting.
        using var transaction = connection.BeginTransaction();
        var list = new JsonArray();
        var ids = new List<long>();
        // One call takes at most 100 messages: with 250 waiting, three calls return 100, 100 and
        // 50.
        using (var command = Command(connection, "SELECT id, sender, title, body, link, data FROM messages WHERE user_id = $id AND delivered = 0 ORDER BY id LIMIT 100", ("$id", userId)))
        using (var reader = command.ExecuteReader())
            while (reader.Read())
            {
                ids.Add(reader.GetInt64(0));
                var message = new JsonObject
                {
                    ["id"] = reader.GetInt64(0),
                    ["from"] = reader.GetString(1),
                    ["title"] = reader.IsDBNull(2) ? null : reader.GetString(2),
                    ["body"] = reader.IsDBNull(3) ? null : reader.GetString(3),
                    ["link"] = reader.IsDBNull(4) ? null : reader.GetString(4),
                    ["data"] = reader.IsDBNull(5) ? null : JsonNode.Parse(reader.GetString(5)),
                };
                list.Add(message);
            }
        // Only the ids just read are marked, not all waiting messages of the user, or those past
        // the limit would be lost. The reader is closed by now.
        foreach (var id in ids) Execute(connection, "UPDATE messages SET delivered = 1 WHERE id = $id", ("$id", id));
        transaction.Commit();
        return list;
    }

    /// <summary>
    /// The value must be JSON text, because RemoteValues parses it: a string needs its own quotes,
    /// as in "red".
    /// </summary>
    public void SetRemoteValue(string key, string jsonValue) => Run("INSERT INTO remote_config (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = $value", ("$key", key), ("$value", jsonValue));

    public JsonObject RemoteValues()
    {
        using var connection = Open();
        using var command = Command(connection, "SELECT key, value FROM remote_config ORDER BY key");
        using var reader = command.ExecuteReader();
        var values = new JsonObject();
        while (reader.Read()) values[reader.GetString(0)] = JsonNode.Parse(reader.GetString(1));
        return values;
    }

    /// <summary>
    /// The where text becomes part of the SQL, so callers pass a fixed condition on $key and keep
    /// outside values in key.
    /// </summary>
    private static UserRow? ReadUser(SqliteConnection connection, string where, object key)
    {
        using var command = Command(connection, "SELECT user_id, device_id, username, avatar_url, city, country, profile, refer_user, type FROM users WHERE " + where, ("$key", key));
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        // Columns are read by position, so the SELECT list and the UserRow parameters must keep
        // the same order. No null checks are needed, as the table declares these columns NOT NULL
        // or as its key.
        return new UserRow(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4), reader.GetString(5), reader.GetString(6), reader.GetInt64(7), reader.GetInt32(8));
    }

    /// <summary>
    /// The caller owns the connection and must dispose it, which returns it to the pool.
    /// </summary>
    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return connection;
    }

    private void Run(string sql, params (string Name, object? Value)[] args)
    {
        using var connection = Open();
        Execute(connection, sql, args);
    }

    /// <summary>
    /// Returns the number of rows changed, which QueueMessage passes on as its count.
    /// </summary>
    private static int Execute(SqliteConnection connection, string sql, params (string Name, object? Value)[] args)
    {
        using var command = Command(connection, sql, args);
        return command.ExecuteNonQuery();
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object? Value)[] args)
    {
        // CreateCommand gives the command the connection's current transaction, so the helpers
        // work inside SignIn and TakeMessages without being passed one.
        var command = connection.CreateCommand();
        command.CommandText = sql;
        // A null value is bound as DBNull, which SQL sees as NULL; UpdateInfo's COALESCE relies on
        // that.
        foreach (var (name, value) in args)
            if (sql.Contains(name, StringComparison.Ordinal)) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    private static long Now() => Clock.UnixSeconds;
}
