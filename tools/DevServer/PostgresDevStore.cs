/*
 * Keeps the development server's players, tokens, topics, messages and remote values in
 * PostgreSQL. OpenAsync is the way in: it builds the connection pool, brings the schema up to
 * date, and only then hands out a store, so the query methods can count on the tables being there.
 * Each call borrows its own pooled connection and sends one auto-committed statement, mostly
 * through Run and Scalar, which in turn build on Execute and Command. The instance holds just the
 * pool and the schema version, so calls may overlap freely and the database settles races between
 * them.
 */
using System.Text.Json.Nodes;
using Npgsql;
using Zephyrine.Engine;

namespace Zephyrine.DevServer;

/// <summary>
/// The shared store: one PostgreSQL database that any number of servers use at once. Every request is one
/// statement (a sign-in too, written as one statement with data-modifying parts), so it needs no lock of
/// its own; a message poll claims its rows with FOR UPDATE SKIP LOCKED, so two polls for the same player,
/// on one server or two, never deliver a message twice.
/// </summary>
public sealed class PostgresDevStore : IDevStore
{
    /// <summary>The advisory lock the servers take while they migrate, so two starting together migrate once.</summary>
    public const long MigrationLock = 0x5a657068_44657653;

    /// <summary>The schema, one step per version; a step runs once, in order, in its own transaction.</summary>
    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE users (
            user_id BIGSERIAL PRIMARY KEY,
            device_id TEXT NOT NULL UNIQUE,
            username TEXT NOT NULL DEFAULT '',
            avatar_url TEXT NOT NULL DEFAULT '',
            city TEXT NOT NULL DEFAULT '',
            country TEXT NOT NULL DEFAULT '',
            profile TEXT NOT NULL DEFAULT '',
            refer_user BIGINT NOT NULL DEFAULT 0,
            type INTEGER NOT NULL DEFAULT 0,
            created BIGINT NOT NULL);
        CREATE TABLE tokens (token TEXT PRIMARY KEY, user_id BIGINT NOT NULL, created BIGINT NOT NULL);
        CREATE TABLE push_tokens (user_id BIGINT PRIMARY KEY, token TEXT NOT NULL, updated BIGINT NOT NULL);
        CREATE TABLE topics (user_id BIGINT NOT NULL, topic TEXT NOT NULL, PRIMARY KEY (user_id, topic));
        CREATE INDEX topics_by_topic ON topics (topic);
        CREATE TABLE messages (
            id BIGSERIAL PRIMARY KEY,
            user_id BIGINT NOT NULL,
            sender TEXT NOT NULL, title TEXT, body TEXT, link TEXT, data TEXT,
            created BIGINT NOT NULL, delivered BOOLEAN NOT NULL DEFAULT FALSE);
        CREATE INDEX messages_waiting ON messages (user_id, id) WHERE NOT delivered;
        CREATE TABLE remote_config (key TEXT PRIMARY KEY, value TEXT NOT NULL);
        """,
        "CREATE INDEX tokens_of_user ON tokens (user_id);",
    ];

    /// <summary>
    /// The order is a contract with ReadUser, which reads these columns by position from 0 to 8. A
    /// column added or moved here must be added or moved there too.
    /// </summary>
    private const string UserColumns = "user_id, device_id, username, avatar_url, city, country, profile, refer_user, type";

    /// <summary>
    /// Owned by the store: OpenAsync creates it, each method opens and returns a connection of its
    /// own, and DisposeAsync closes it.
    /// </summary>
    private readonly NpgsqlDataSource _source;

    /// <summary>
    /// Private, so that a store can only come from OpenAsync, after the migration has succeeded.
    /// </summary>
    private PostgresDevStore(NpgsqlDataSource source, int version)
    {
        _source = source;
        SchemaVersion = version;
    }

    public string Engine => "postgres";

    /// <summary>
    /// The version MigrateAsync found or reached when the store was opened; it isn't read again
    /// later.
    /// </summary>
    public int SchemaVersion { get; }

    /// <summary>The schema version this build migrates to.</summary>
    public static int LatestVersion => Migrations.Length;

    public static async Task<PostgresDevStore> OpenAsync(string connectionString)
    {
        var source = NpgsqlDataSource.Create(connectionString);
        try
        {
            int version = await MigrateAsync(source).ConfigureAwait(false);
            return new PostgresDevStore(source, version);
        }
        catch
        {
            // No store exists yet to own the pool, so a failed migration must close it here before
            // the error goes on to the caller.
            await source.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>Brings the database to the newest schema under the advisory lock; a server starting meanwhile waits for it, then finds nothing to do.</summary>
    private static async Task<int> MigrateAsync(NpgsqlDataSource source)
    {
        // One connection serves the whole migration, because the advisory lock belongs to the
        // database session that took it and has to be released on that same session.
        await using var connection = await source.OpenConnectionAsync().ConfigureAwait(false);
        // Taken outside a transaction and at session level, so it outlasts the separate
        // transaction of each step below.
        await Execute(connection, null, "SELECT pg_advisory_lock(@lock)", ("lock", MigrationLock)).ConfigureAwait(false);
        try
        {
            // Runs before the version is read, since on an empty database the table queried next
            // would not exist.
            await Execute(connection, null, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY, applied BIGINT NOT NULL)").ConfigureAwait(false);
            // The number of steps already applied, which is also the index of the next one to run.
            // COALESCE turns the NULL that MAX gives on an empty table into 0.
            int version;
            await using (var command = Command(connection, null, "SELECT COALESCE(MAX(version), 0) FROM schema_version"))
                version = Convert.ToInt32(await command.ExecuteScalarAsync().ConfigureAwait(false), System.Globalization.CultureInfo.InvariantCulture);
            // On an empty database version starts at 0: step 0 runs and is recorded as 1, step 1
            // runs and is recorded as 2, and 2 is returned. A database already at 2 skips the
            // loop. New steps therefore go at the end of the array; inserting or reordering them
            // would shift the meaning of recorded versions.
            for (; version < Migrations.Length; version++)
            {
                await using var transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
                await Execute(connection, transaction, Migrations[version]).ConfigureAwait(false);
                // Written in the same transaction as the step itself, so a step that fails leaves
                // neither its tables nor its version row, and the next start tries it again.
                await Execute(connection, transaction, "INSERT INTO schema_version (version, applied) VALUES (@version, @now)", ("version", version + 1), ("now", Now())).ConfigureAwait(false);
                await transaction.CommitAsync().ConfigureAwait(false);
            }
            return version;
        }
        finally
        {
            // Ending a transaction doesn't release a session-level lock, so it is given back
            // explicitly, also when a step has thrown.
            await Execute(connection, null, "SELECT pg_advisory_unlock(@lock)", ("lock", MigrationLock)).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// One statement: updates a known device (its location when one was sent), or inserts a new one named
    /// after its id (a second first sign-in of the same device racing this one lands on ON CONFLICT), and
    /// issues the token.
    /// </summary>
    public async Task<(UserRow User, string Token)> SignInAsync(string deviceId, string? city, string? country, int type)
    {
        // Made here and sent as a parameter, so it can be returned without reading it back from
        // the insert.
        var token = DevStore.NewToken();
        // One non-empty part is enough, and then both columns are overwritten: city "Oslo" with a
        // null country stores "Oslo" and ''. With neither part, a known device keeps its stored
        // location.
        bool located = !string.IsNullOrEmpty(city) || !string.IsNullOrEmpty(country);
        // All parts of the statement see the same snapshot of the tables, so fresh learns of an
        // existing device from the rows known returns, not by looking at users again. For a new
        // device the id is drawn first because the name needs it: id 7 gives 'Guest7'. If another
        // sign-in inserts the device meanwhile, the conflict branch returns that row and the drawn
        // id goes unused. Either way signed holds one row. The final SELECT doesn't mention
        // issued, but PostgreSQL still runs a data-modifying part to completion.
        const string sql = $"""
            WITH known AS (
                UPDATE users SET
                    city = CASE WHEN @located THEN @city ELSE city END,
                    country = CASE WHEN @located THEN @country ELSE country END,
                    username = CASE WHEN username = '' THEN 'Guest' || user_id ELSE username END
                WHERE device_id = @device
                RETURNING {UserColumns}),
            fresh AS (
                INSERT INTO users AS u (user_id, device_id, username, city, country, type, created)
                SELECT id, @device, 'Guest' || id, @city, @country, @type, @now
                FROM (SELECT nextval(pg_get_serial_sequence('users', 'user_id')) AS id) AS next
                WHERE NOT EXISTS (SELECT 1 FROM known)
                ON CONFLICT (device_id) DO UPDATE SET
                    city = CASE WHEN @located THEN EXCLUDED.city ELSE u.city END,
                    country = CASE WHEN @located THEN EXCLUDED.country ELSE u.country END
                RETURNING {UserColumns}),
            signed AS (SELECT * FROM known UNION ALL SELECT * FROM fresh),
            issued AS (INSERT INTO tokens (token, user_id, created) SELECT @token, user_id, @now FROM signed)
            SELECT {UserColumns} FROM signed
            """;
        await using var connection = await _source.OpenConnectionAsync().ConfigureAwait(false);
        // The city and country columns are NOT NULL, so a missing value is sent as an empty
        // string.
        await using var command = Command(connection, null, sql, ("located", located), ("city", city ?? ""), ("country", country ?? ""), ("device", deviceId), ("type", type), ("now", Now()), ("token", token));
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        if (!await reader.ReadAsync().ConfigureAwait(false)) throw new InvalidOperationException("the sign-in returned no user");
        return (ReadUser(reader), token);
    }

    /// <summary>
    /// Scalar gives null for an unknown token, which fails the type test and comes back as null.
    /// The column is BIGINT, so a match arrives as long.
    /// </summary>
    public async Task<long?> UserOfTokenAsync(string token) =>
        await Scalar("SELECT user_id FROM tokens WHERE token = @token", ("token", token)).ConfigureAwait(false) is long id ? id : null;

    public async Task<UserRow?> GetUserAsync(long userId)
    {
        await using var connection = await _source.OpenConnectionAsync().ConfigureAwait(false);
        await using var command = Command(connection, null, $"SELECT {UserColumns} FROM users WHERE user_id = @id", ("id", userId));
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        return await reader.ReadAsync().ConfigureAwait(false) ? ReadUser(reader) : null;
    }

    /// <summary>
    /// A null argument leaves its column as it was, while an empty string overwrites it. The ::text
    /// casts give a null parameter the type that its value can't supply.
    /// </summary>
    public Task UpdateInfoAsync(long userId, string? username, string? avatarUrl) =>
        Run("UPDATE users SET username = COALESCE(@name::text, username), avatar_url = COALESCE(@avatar::text, avatar_url) WHERE user_id = @id", ("name", username), ("avatar", avatarUrl), ("id", userId));

    public Task UpdateProfileAsync(long userId, string profile) => Run("UPDATE users SET profile = @profile WHERE user_id = @id", ("profile", profile), ("id", userId));

    public Task SetReferUserAsync(long userId, long referUser) => Run("UPDATE users SET refer_user = @refer WHERE user_id = @id", ("refer", referUser), ("id", userId));

    /// <summary>
    /// user_id is the primary key, so a user has one push token and a newer one replaces it.
    /// </summary>
    public Task SetPushTokenAsync(long userId, string token) =>
        Run("INSERT INTO push_tokens (user_id, token, updated) VALUES (@id, @token, @now) ON CONFLICT (user_id) DO UPDATE SET token = EXCLUDED.token, updated = EXCLUDED.updated", ("id", userId), ("token", token), ("now", Now()));

    public async Task<string?> GetPushTokenAsync(long userId) => await Scalar("SELECT token FROM push_tokens WHERE user_id = @id", ("id", userId)).ConfigureAwait(false) as string;

    /// <summary>
    /// The primary key covers user and topic, so subscribing twice leaves one row and raises no
    /// error.
    /// </summary>
    public Task SubscribeAsync(long userId, string topic) => Run("INSERT INTO topics (user_id, topic) VALUES (@id, @topic) ON CONFLICT DO NOTHING", ("id", userId), ("topic", topic));

    public Task UnsubscribeAsync(long userId, string topic) => Run("DELETE FROM topics WHERE user_id = @id AND topic = @topic", ("id", userId), ("topic", topic));

    public async Task<List<string>> TopicsAsync(long userId)
    {
        await using var connection = await _source.OpenConnectionAsync().ConfigureAwait(false);
        await using var command = Command(connection, null, "SELECT topic FROM topics WHERE user_id = @id ORDER BY topic", ("id", userId));
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        var list = new List<string>();
        while (await reader.ReadAsync().ConfigureAwait(false)) list.Add(reader.GetString(0));
        return list;
    }

    /// <summary>
    /// Returns the number of messages stored, one per recipient: a topic with three subscribers
    /// gives 3. When userId is set the topic is ignored. Selecting from users or topics, instead of
    /// inserting plain values, makes an unknown user or a topic without subscribers give 0.
    /// </summary>
    public async Task<int> QueueMessageAsync(long? userId, string? topic, string sender, string? title, string? body, string? link, string? dataJson)
    {
        // The four optional texts are cast because a null parameter in a select list carries no
        // type of its own; sender and now always have a value.
        const string values = "@sender, @title::text, @body::text, @link::text, @data::text, @now";
        var args = new (string, object?)[] { ("sender", sender), ("title", title), ("body", body), ("link", link), ("data", dataJson), ("now", Now()) };
        return userId != null
            ? await Run($"INSERT INTO messages (user_id, sender, title, body, link, data, created) SELECT user_id, {values} FROM users WHERE user_id = @id", [.. args, ("id", userId)]).ConfigureAwait(false)
            : await Run($"INSERT INTO messages (user_id, sender, title, body, link, data, created) SELECT user_id, {values} FROM topics WHERE topic = @topic", [.. args, ("topic", topic)]).ConfigureAwait(false);
    }

    /// <summary>Claims and marks the waiting messages in one statement; rows another poll holds are skipped, and rows it has marked no longer match.</summary>
    public async Task<JsonArray> TakeMessagesAsync(long userId)
    {
        // Takes the oldest unlocked messages, at most 100 per call: with 250 waiting, successive
        // polls get 100, 100 and 50. The row locks last until the statement commits, and by then
        // the rows are marked.
        const string sql = """
            UPDATE messages AS m SET delivered = TRUE
            FROM (SELECT id FROM messages WHERE user_id = @id AND NOT delivered ORDER BY id LIMIT 100 FOR UPDATE SKIP LOCKED) AS claimed
            WHERE m.id = claimed.id
            RETURNING m.id, m.sender, m.title, m.body, m.link, m.data
            """;
        await using var connection = await _source.OpenConnectionAsync().ConfigureAwait(false);
        await using var command = Command(connection, null, sql, ("id", userId));
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        var taken = new List<JsonObject>();
        while (await reader.ReadAsync().ConfigureAwait(false))
            taken.Add(DevStore.Message(reader.GetInt64(0), reader.GetString(1), Text(reader, 2), Text(reader, 3), Text(reader, 4), Text(reader, 5)));
        // RETURNING promises no order, so the ORDER BY in the subselect decides which rows are
        // claimed but not how they come back; they are sorted by id here.
        return [.. taken.OrderBy(m => (long)m["id"]!)];
    }

    /// <summary>
    /// The text is stored as it comes and parsed only in RemoteValuesAsync, so jsonValue has to be
    /// valid JSON.
    /// </summary>
    public Task SetRemoteValueAsync(string key, string jsonValue) =>
        Run("INSERT INTO remote_config (key, value) VALUES (@key, @value) ON CONFLICT (key) DO UPDATE SET value = EXCLUDED.value", ("key", key), ("value", jsonValue));

    public async Task<JsonObject> RemoteValuesAsync()
    {
        await using var connection = await _source.OpenConnectionAsync().ConfigureAwait(false);
        await using var command = Command(connection, null, "SELECT key, value FROM remote_config ORDER BY key");
        await using var reader = await command.ExecuteReaderAsync().ConfigureAwait(false);
        var values = new JsonObject();
        while (await reader.ReadAsync().ConfigureAwait(false)) values[reader.GetString(0)] = JsonNode.Parse(reader.GetString(1));
        return values;
    }

    /// <summary>
    /// Makes a real round trip. The listed connection, timeout and state errors count as
    /// unreachable; other exceptions go on to the caller.
    /// </summary>
    public async Task<bool> IsReachableAsync()
    {
        try { return await Scalar("SELECT 1").ConfigureAwait(false) is int; }
        catch (Exception e) when (e is NpgsqlException or TimeoutException or InvalidOperationException) { return false; }
    }

    public ValueTask DisposeAsync() => _source.DisposeAsync();

    private static UserRow ReadUser(NpgsqlDataReader reader) =>
        new(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), reader.GetString(3), reader.GetString(4), reader.GetString(5), reader.GetString(6), reader.GetInt64(7), reader.GetInt32(8));

    /// <summary>
    /// GetString throws on a SQL NULL, so nullable columns are tested first.
    /// </summary>
    private static string? Text(NpgsqlDataReader reader, int column) => reader.IsDBNull(column) ? null : reader.GetString(column);

    private async Task<int> Run(string sql, params (string Name, object? Value)[] args)
    {
        await using var connection = await _source.OpenConnectionAsync().ConfigureAwait(false);
        return await Execute(connection, null, sql, args).ConfigureAwait(false);
    }

    /// <summary>
    /// Returns the first column of the first row, or null when there is no row. Callers test the
    /// type with "is" or "as", which also turns a SQL NULL into null.
    /// </summary>
    private async Task<object?> Scalar(string sql, params (string Name, object? Value)[] args)
    {
        await using var connection = await _source.OpenConnectionAsync().ConfigureAwait(false);
        await using var command = Command(connection, null, sql, args);
        return await command.ExecuteScalarAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// Uses the caller's connection and transaction, which lets MigrateAsync keep its steps on the
    /// locked session. Returns the number of rows affected.
    /// </summary>
    private static async Task<int> Execute(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql, params (string Name, object? Value)[] args)
    {
        await using var command = Command(connection, transaction, sql, args);
        return await command.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    /// <summary>
    /// The caller disposes the command. A null value becomes DBNull, the form ADO.NET uses for SQL
    /// NULL.
    /// </summary>
    private static NpgsqlCommand Command(NpgsqlConnection connection, NpgsqlTransaction? transaction, string sql, params (string Name, object? Value)[] args)
    {
        var command = new NpgsqlCommand(sql, connection, transaction);
        foreach (var (name, value) in args) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    private static long Now() => Clock.UnixSeconds;
}
