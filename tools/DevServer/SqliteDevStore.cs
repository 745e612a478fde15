/*
 * Keeps the development server's data in a local SQLite file, with reads and writes on separate
 * paths. The constructor opens the writer connection, migrates the file and then starts WriteLoop,
 * which from then on has that connection to itself. A write is wrapped in a Write<T> and queued by
 * WriteAsync; the loop runs it in a batch and settles its task after the commit. A read goes
 * through Read, which opens a pooled connection and does the work at once on the calling thread.
 * DisposeAsync closes the queue and lets the loop finish before the writer connection goes away.
 */
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Zephyrine.Engine;

namespace Zephyrine.DevServer;

/// <summary>
/// The embedded store: one SQLite file in WAL mode. Reads run on pooled connections side by side; every
/// write goes to one writer, which runs all the writes waiting at that moment in one transaction (each in
/// its own savepoint, so one failing write fails only itself), so concurrent logins share a commit instead
/// of queueing on the file's lock. A write's task completes once its transaction is committed.
/// </summary>
public sealed class SqliteDevStore : IDevStore
{
    /// <summary>Milliseconds a connection waits on another process's lock of the file before it gives up.</summary>
    public const int BusyTimeoutMs = 5000;

    /// <summary>
    /// Caps one transaction, so a long queue doesn't hold back the first callers' commit: 300
    /// waiting writes become batches of 256 and 44.
    /// </summary>
    private const int MaxBatch = 256;

    /// <summary>The schema, one step per version; a step runs once, in order, at start.</summary>
    private static readonly string[] Migrations =
    [
        """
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
        """,
        "CREATE INDEX IF NOT EXISTS tokens_of_user ON tokens (user_id);",
    ];

    /// <summary>
    /// Shared by the writer and the readers; it also identifies the connection pool that
    /// DisposeAsync clears.
    /// </summary>
    private readonly string _connectionString;
    /// <summary>
    /// Used by the constructor, then only by WriteLoop until that has ended. Other code must go
    /// through WriteAsync, as a connection isn't made for use by several threads at once.
    /// </summary>
    private readonly SqliteConnection _writer;
    /// <summary>
    /// Unbounded, so adding a write fails only once the channel is completed. SingleReader is a
    /// promise that only WriteLoop reads from it.
    /// </summary>
    private readonly Channel<Write> _writes = Channel.CreateUnbounded<Write>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writing;

    public SqliteDevStore(string path)
    {
        // The full path is taken first so that a bare file name resolves to the current directory
        // instead of an empty folder name.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 30 }.ToString();
        _writer = Open();
        // Must run before Migrate opens its transaction, because SQLite can't switch the journal
        // mode inside one. WAL mode is remembered in the file, but synchronous applies per
        // connection and matters here, on the one that commits.
        Execute(_writer, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;");
        SchemaVersion = Migrate(_writer);
        // Done after the migration, when SQLite may have created the -wal and -shm files beside
        // the database. They hold the same data, so they too are limited to their owner.
        if (!OperatingSystem.IsWindows())
            foreach (var file in new[] { path, path + "-wal", path + "-shm" })
                if (File.Exists(file)) File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // Started last: from here on the loop owns _writer, and the constructor must not touch it
        // again.
        _writing = Task.Run(WriteLoop);
    }

    public string Engine => "sqlite";

    public int SchemaVersion { get; }

    /// <summary>The schema version this build migrates to.</summary>
    public static int LatestVersion => Migrations.Length;

    /// <summary>Brings the file to the newest schema. The write lock taken first (BEGIN IMMEDIATE) keeps a second process starting at once waiting until this one is done.</summary>
    private static int Migrate(SqliteConnection connection)
    {
        Execute(connection, "BEGIN IMMEDIATE");
        try
        {
            // user_version is a number SQLite keeps in the file header, 0 in a new file.
            int version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version"), System.Globalization.CultureInfo.InvariantCulture);
            for (; version < Migrations.Length; version++)
                Execute(connection, Migrations[version] + $"\nPRAGMA user_version = {version + 1};");
            Execute(connection, "COMMIT");
            return version;
        }
        catch
        {
            Execute(connection, "ROLLBACK");
            throw;
        }
    }

    /// <summary>
    /// Runs as a single write, so no other write of this store comes between its steps, and a
    /// failure in one undoes them all.
    /// </summary>
    public Task<(UserRow User, string Token)> SignInAsync(string deviceId, string? city, string? country, int type) => WriteAsync(connection =>
    {
        long now = Now();
        // A known device hits the UNIQUE constraint and is left alone, keeping its first created
        // time and type.
        Execute(connection, "INSERT OR IGNORE INTO users (device_id, created, type) VALUES ($device, $now, $type)", ("$device", deviceId), ("$now", now), ("$type", type));
        // If either part is given both are overwritten, a missing one with an empty string; if
        // neither is, the stored location stays.
        if (!string.IsNullOrEmpty(city) || !string.IsNullOrEmpty(country))
            Execute(connection, "UPDATE users SET city = $city, country = $country WHERE device_id = $device", ("$city", city ?? ""), ("$country", country ?? ""), ("$device", deviceId));
        // Can't be null: the row was either inserted above or already there.
        var user = ReadUser(connection, "device_id = $key", deviceId)!;
        // The default name contains the user id, which exists only after the insert, so it is
        // filled in afterwards: id 7 becomes "Guest7". The returned record is changed along with
        // the row so that the two agree.
        if (user.Username.Length == 0)
        {
            Execute(connection, "UPDATE users SET username = $name WHERE user_id = $id", ("$name", "Guest" + user.UserId), ("$id", user.UserId));
            user = user with { Username = "Guest" + user.UserId };
        }
        var token = DevStore.NewToken();
        Execute(connection, "INSERT INTO tokens (token, user_id, created) VALUES ($token, $id, $now)", ("$token", token), ("$id", user.UserId), ("$now", now));
        return (user, token);
    });

    /// <summary>
    /// The "is long" test turns the null of an unknown token into a null result.
    /// </summary>
    public Task<long?> UserOfTokenAsync(string token) => Read(connection => Scalar(connection, "SELECT user_id FROM tokens WHERE token = $token", ("$token", token)) is long id ? id : (long?)null);

    public Task<UserRow?> GetUserAsync(long userId) => Read(connection => ReadUser(connection, "user_id = $key", userId));

    /// <summary>
    /// Null keeps the stored value; an empty string replaces it.
    /// </summary>
    public Task UpdateInfoAsync(long userId, string? username, string? avatarUrl) => Run("UPDATE users SET username = COALESCE($name, username), avatar_url = COALESCE($avatar, avatar_url) WHERE user_id = $id", ("$name", username), ("$avatar", avatarUrl), ("$id", userId));

    public Task UpdateProfileAsync(long userId, string profile) => Run("UPDATE users SET profile = $profile WHERE user_id = $id", ("$profile", profile), ("$id", userId));

    public Task SetReferUserAsync(long userId, long referUser) => Run("UPDATE users SET refer_user = $refer WHERE user_id = $id", ("$refer", referUser), ("$id", userId));

    public Task SetPushTokenAsync(long userId, string token) => Run("INSERT INTO push_tokens (user_id, token, updated) VALUES ($id, $token, $now) ON CONFLICT (user_id) DO UPDATE SET token = $token, updated = $now", ("$id", userId), ("$token", token), ("$now", Now()));

    public Task<string?> GetPushTokenAsync(long userId) => Read(connection => Scalar(connection, "SELECT token FROM push_tokens WHERE user_id = $id", ("$id", userId)) as string);

    public Task SubscribeAsync(long userId, string topic) => Run("INSERT OR IGNORE INTO topics (user_id, topic) VALUES ($id, $topic)", ("$id", userId), ("$topic", topic));

    public Task UnsubscribeAsync(long userId, string topic) => Run("DELETE FROM topics WHERE user_id = $id AND topic = $topic", ("$id", userId), ("$topic", topic));

    public Task<List<string>> TopicsAsync(long userId) => Read(connection =>
    {
        using var command = Command(connection, "SELECT topic FROM topics WHERE user_id = $id ORDER BY topic", ("$id", userId));
        using var reader = command.ExecuteReader();
        var list = new List<string>();
        while (reader.Read()) list.Add(reader.GetString(0));
        return list;
    });

    /// <summary>
    /// Returns how many messages were stored, one per user found: 0 for an unknown user or a topic
    /// nobody follows. A userId takes precedence over the topic.
    /// </summary>
    public Task<int> QueueMessageAsync(long? userId, string? topic, string sender, string? title, string? body, string? link, string? dataJson) => WriteAsync(connection =>
    {
        const string values = "$sender, $title, $body, $link, $data, $now";
        // Holds the parameters of both statements; Command leaves out the one the chosen statement
        // doesn't mention.
        var args = new (string, object?)[] { ("$sender", sender), ("$title", title), ("$body", body), ("$link", link), ("$data", dataJson), ("$now", Now()), ("$id", userId), ("$topic", topic) };
        return userId != null
            ? Execute(connection, $"INSERT INTO messages (user_id, sender, title, body, link, data, created) SELECT user_id, {values} FROM users WHERE user_id = $id", args)
            : Execute(connection, $"INSERT INTO messages (user_id, sender, title, body, link, data, created) SELECT user_id, {values} FROM topics WHERE topic = $topic", args);
    });

    /// <summary>Taking is a write: the one writer reads and marks the messages in one step, so no two polls get the same one.</summary>
    public Task<JsonArray> TakeMessagesAsync(long userId) => WriteAsync(connection =>
    {
        var list = new JsonArray();
        // Ids are gathered first and marked after the reader is closed, so the table isn't updated
        // while it is still being read.
        var ids = new List<long>();
        using (var command = Command(connection, "SELECT id, sender, title, body, link, data FROM messages WHERE user_id = $id AND delivered = 0 ORDER BY id LIMIT 100", ("$id", userId)))
        using (var reader = command.ExecuteReader())
            while (reader.Read())
            {
                ids.Add(reader.GetInt64(0));
                list.Add(DevStore.Message(reader.GetInt64(0), reader.GetString(1), NullableText(reader, 2), NullableText(reader, 3), NullableText(reader, 4), NullableText(reader, 5)));
            }
        // Marks exactly the rows that were read. Messages beyond the limit of 100 stay waiting for
        // a later poll.
        foreach (var id in ids) Execute(connection, "UPDATE messages SET delivered = 1 WHERE id = $id", ("$id", id));
        return list;
    });

    public Task SetRemoteValueAsync(string key, string jsonValue) => Run("INSERT INTO remote_config (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = $value", ("$key", key), ("$value", jsonValue));

    public Task<JsonObject> RemoteValuesAsync() => Read(connection =>
    {
        using var command = Command(connection, "SELECT key, value FROM remote_config ORDER BY key");
        using var reader = command.ExecuteReader();
        var values = new JsonObject();
        while (reader.Read()) values[reader.GetString(0)] = JsonNode.Parse(reader.GetString(1));
        return values;
    });

    /// <summary>
    /// SQLite returns integers as long, hence the type tested. This opens a connection for reading
    /// and doesn't go through the write queue.
    /// </summary>
    public async Task<bool> IsReachableAsync()
    {
        try { return await Read(connection => Scalar(connection, "SELECT 1") is long).ConfigureAwait(false); }
        catch (SqliteException) { return false; }
    }

    public async ValueTask DisposeAsync()
    {
        // Refuses new writes but keeps those already queued; the loop works through them and then
        // ends.
        _writes.Writer.TryComplete();
        // The loop still uses _writer until this completes, so the connection may be disposed only
        // afterwards.
        await _writing.ConfigureAwait(false);
        _writer.Dispose();
        // Pooled connections stay open after use and keep the file open. The connection made here
        // is never opened; it only names the pool to clear.
        SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
    }

    /// <summary>One write waiting for the writer.</summary>
    private abstract class Write
    {
        /// <summary>Runs the write; false when it failed (its failure is kept for <see cref="Finish"/>).</summary>
        public abstract bool Run(SqliteConnection connection);
        /// <summary>
        /// Settles the caller's task. The argument is a failure of the whole batch, or null when
        /// there was none or when the write has its own to report.
        /// </summary>
        public abstract void Finish(Exception? failure);
    }

    /// <summary>
    /// The base class has no type parameter so that writes with different result types can share
    /// one queue and one batch.
    /// </summary>
    private sealed class Write<T>(Func<SqliteConnection, T> work) : Write
    {
        private T _result = default!;
        private Exception? _own;

        /// <summary>
        /// Without this option a caller's continuation could run inside TrySetResult, on the writer
        /// loop, and hold up every other write.
        /// </summary>
        public TaskCompletionSource<T> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override bool Run(SqliteConnection connection)
        {
            // Catches every exception, not just SQLite's, so that one failing piece of work can't
            // end the loop for all later writes.
            try
            {
                _result = work(connection);
                return true;
            }
            catch (Exception e)
            {
                _own = e;
                return false;
            }
        }

        public override void Finish(Exception? failure)
        {
            if ((failure ?? _own) is { } e) Done.TrySetException(e);
            else Done.TrySetResult(_result);
        }
    }

    /// <summary>
    /// The work runs later, on the writer loop and inside its transaction. It must use only the
    /// connection it is given, and must not wait for another WriteAsync, which couldn't start until
    /// this one returned.
    /// </summary>
    private Task<T> WriteAsync<T>(Func<SqliteConnection, T> work)
    {
        var write = new Write<T>(work);
        // The queue is closed only by DisposeAsync, so a refusal means the store is disposed; the
        // caller gets a failed task.
        if (!_writes.Writer.TryWrite(write)) return Task.FromException<T>(new ObjectDisposedException(nameof(SqliteDevStore)));
        return write.Done.Task;
    }

    private Task Run(string sql, params (string Name, object? Value)[] args) => WriteAsync(connection => Execute(connection, sql, args));

    /// <summary>Takes every write waiting, runs them in one transaction and commits once.</summary>
    private async Task WriteLoop()
    {
        var batch = new List<Write>(MaxBatch);
        var failed = new HashSet<Write>();
        // Sleeps until a write arrives, and gives false once the queue is both closed and empty,
        // which ends the loop.
        while (await _writes.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            failed.Clear();
            while (batch.Count < MaxBatch && _writes.Reader.TryRead(out var write)) batch.Add(write);
            Exception? commitFailure = null;
            try
            {
                // Takes the write lock up front, so any wait for another process happens before
                // work has been done.
                Execute(_writer, "BEGIN IMMEDIATE");
                foreach (var write in batch)
                {
                    Execute(_writer, "SAVEPOINT one");
                    if (write.Run(_writer)) Execute(_writer, "RELEASE one");
                    else
                    {
                        // ROLLBACK TO undoes the changes but leaves the savepoint open, so it must
                        // be released as well. If the second of three writes fails, the first and
                        // third are still committed.
                        Execute(_writer, "ROLLBACK TO one; RELEASE one");
                        failed.Add(write);
                    }
                }
                Execute(_writer, "COMMIT");
            }
            catch (SqliteException e)
            {
                // Reached when the transaction itself fails, for example at BEGIN or COMMIT.
                // Nothing was kept, so writes that ran without error must be reported as failed
                // too.
                commitFailure = e;
                // SQLite may have no transaction open by now, in which case ROLLBACK is itself an
                // error; TryExecute swallows it.
                TryExecute(_writer, "ROLLBACK");
            }
            // Comes after the commit or rollback, so no caller sees success early. A write in
            // failed gets null here and reports its own exception.
            foreach (var write in batch) write.Finish(failed.Contains(write) ? null : commitFailure);
        }
    }

    /// <summary>
    /// The work finishes before the method returns, so the task is already complete. The connection
    /// is disposed on the way out, so the work must return finished data, not an open reader.
    /// </summary>
    private Task<T> Read<T>(Func<SqliteConnection, T> work)
    {
        try
        {
            using var connection = Open();
            return Task.FromResult(work(connection));
        }
        catch (SqliteException e) { return Task.FromException<T>(e); }
    }

    /// <summary>
    /// The condition becomes part of the SQL text, so it must be a constant that refers to $key;
    /// the value itself travels as a parameter. Returns null when no row matches.
    /// </summary>
    private static UserRow? ReadUser(SqliteConnection connection, string where, object key)
    {
        using var command = Command(connection, "SELECT user_id, device_id, username, avatar_url, city, country, profile, refer_user, type FROM users WHERE " + where, ("$key", key));
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        return new UserRow(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4), reader.GetString(5), reader.GetString(6), reader.GetInt64(7), reader.GetInt32(8));
    }

    private static string? NullableText(SqliteDataReader reader, int column) => reader.IsDBNull(column) ? null : reader.GetString(column);

    /// <summary>
    /// busy_timeout belongs to the connection and isn't stored in the file, so it is set at every
    /// open.
    /// </summary>
    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // SQLite's own wait on a lock held by another process, finer than the provider's retry loop.
        Execute(connection, $"PRAGMA busy_timeout = {BusyTimeoutMs}");
        return connection;
    }

    private static void TryExecute(SqliteConnection connection, string sql)
    {
        try { Execute(connection, sql); }
        catch (SqliteException) { }
    }

    private static int Execute(SqliteConnection connection, string sql, params (string Name, object? Value)[] args)
    {
        using var command = Command(connection, sql, args);
        return command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql, params (string Name, object? Value)[] args)
    {
        using var command = Command(connection, sql, args);
        return command.ExecuteScalar();
    }

    /// <summary>
    /// Adds only parameters whose name, including the $, occurs in the SQL, so callers may pass one
    /// list to alternative statements. Null is sent as DBNull, and the caller disposes the command.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object? Value)[] args)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in args)
            if (sql.Contains(name, StringComparison.Ordinal)) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    private static long Now() => Clock.UnixSeconds;
}
