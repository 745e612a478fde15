/*
 * Gives a storage test a database of its own and a client to talk to the server running on it. A
 * test calls TestDatabase.CreateAsync with an engine name, then OpenAsync for the bare store or
 * StartServerAsync for a whole server on the same data, and disposes the database last. After
 * creation either SqlitePath or Postgres is set and the other stays null; the later methods choose
 * the engine by that. ProtocolClient encrypts request bodies and decrypts answers with the key in
 * OnlineWorld that StartServerAsync also hands to the server, so the two must stay in step.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Npgsql;
using Xunit.Sdk;
using Zephyrine.DevServer;
using Zephyrine.Game.Online;

namespace Zephyrine.Online.Tests;

/// <summary>The engines a storage test runs on: SQLite always, PostgreSQL where a cluster is given.</summary>
public static class Engines
{
    /// <summary>An Npgsql connection string of a throw-away cluster whose user may create databases (.ci/run sets it).</summary>
    public const string PostgresVariable = "ZEPHYRINE_TEST_POSTGRES";

    /// <summary>
    /// An empty variable counts as unset, so callers need to test for null and nothing else.
    /// </summary>
    public static string? Postgres => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } s ? s : null;
}

/// <summary>The PostgreSQL row of a storage theory; skipped, saying why, when no cluster is given.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PostgresDataAttribute : DataAttribute
{
    public PostgresDataAttribute()
    {
        // Skip is set while the attribute is constructed, so the row shows up as skipped and the
        // test body does not run.
        if (Engines.Postgres == null)
            Skip = $"no PostgreSQL cluster: set {Engines.PostgresVariable} to an Npgsql connection string (.ci/run starts a throw-away cluster with .ci/postgres-cluster.sh)";
    }

    /// <summary>
    /// One row with one argument, the engine name that the test passes on to CreateAsync.
    /// </summary>
    public override IEnumerable<object[]> GetData(System.Reflection.MethodInfo testMethod) => [["postgres"]];
}

/// <summary>A fresh, empty database of one engine for one test, removed afterwards.</summary>
public sealed class TestDatabase : IAsyncDisposable
{
    /// <summary>
    /// Just a name at this point: nothing in this class creates the folder, and with PostgreSQL it
    /// need not ever exist.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "devstore-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null for SQLite; otherwise it tells DisposeAsync which database to drop.
    /// </summary>
    private string? _postgresName;

    private TestDatabase(string engine) => Engine = engine;

    public string Engine { get; }
    public string? SqlitePath { get; private set; }
    public string? Postgres { get; private set; }

    public static async Task<TestDatabase> CreateAsync(string engine)
    {
        var database = new TestDatabase(engine);
        // The match is exact: any other name, not just "postgres", goes on to PostgreSQL and
        // throws when no cluster is given.
        if (engine == "sqlite")
        {
            database.SqlitePath = Path.Combine(database._folder, "dev.db");
            return database;
        }
        var admin = Engines.Postgres ?? throw new InvalidOperationException($"{Engines.PostgresVariable} is not set");
        // A database name cannot be a command parameter, so it is put into the SQL text. The
        // prefix and 32 lower-case hex digits make 47 characters, which needs no quoting and stays
        // under PostgreSQL's limit of 63 bytes.
        database._postgresName = "zephyrine_test_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE DATABASE {database._postgresName}", connection);
            await command.ExecuteNonQueryAsync();
        }
        // Keeps the host, user and other settings of the admin string and swaps the database
        // alone.
        database.Postgres = new NpgsqlConnectionStringBuilder(admin) { Database = database._postgresName }.ToString();
        return database;
    }

    /// <summary>
    /// Each call opens the same database again, so a test can close a store and check what was
    /// kept.
    /// </summary>
    public async Task<IDevStore> OpenAsync() =>
        Postgres != null ? await DevStore.OpenPostgresAsync(Postgres) : await DevStore.OpenSqliteAsync(SqlitePath!);

    /// <summary>
    /// Both locations are passed and one of them is null. Information messages are let through when
    /// a sink is there to collect them; otherwise the level is Warning.
    /// </summary>
    public Task<DevGameServer> StartServerAsync(ILoggerProvider? logSink = null) => DevGameServer.StartAsync(new DevServerOptions
    {
        Key = OnlineWorld.Key,
        GameId = OnlineWorld.GameId,
        DatabasePath = SqlitePath,
        Postgres = Postgres,
        LogLevel = logSink != null ? LogLevel.Information : LogLevel.Warning,
        LogSink = logSink,
    });

    public async ValueTask DisposeAsync()
    {
        if (_postgresName != null)
        {
            // Pooled connections stay open after their users dispose them and would count as
            // sessions on the database. FORCE then ends those that are left, and the drop runs
            // over the admin connection because PostgreSQL refuses to drop the database a session
            // is connected to.
            NpgsqlConnection.ClearAllPools();
            await using var connection = new NpgsqlConnection(Engines.Postgres);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS {_postgresName} WITH (FORCE)", connection);
            await command.ExecuteNonQueryAsync();
        }
        // A folder that was never made raises DirectoryNotFoundException, which is an IOException
        // and so is ignored here too.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

/// <summary>Speaks the game's protocol to a server, as the game does: envelopes, the game id, the login token.</summary>
public sealed class ProtocolClient(string baseAddress) : IDisposable
{
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(20) };

    public string BaseAddress { get; } = baseAddress;

    public async Task<(long UserId, string Token)> SignInAsync(string device)
    {
        var (status, answer) = await PostAsync("auth/signinD", null, new JsonObject { ["IsFetchFormService"] = false, ["Type"] = 0, ["device_id"] = device });
        Assert.Equal(200, status);
        return ((long)answer!["user_id"]!, (string)answer["token"]!);
    }

    public async Task<(int Status, JsonNode? Answer)> PostAsync(string path, string? token, JsonObject body)
    {
        var envelope = new JsonObject { ["success"] = false, ["data"] = PayloadCipher.Encrypt(OnlineWorld.Key, body.ToJsonString()) };
        using var request = new HttpRequestMessage(HttpMethod.Post, Address(path)) { Content = new StringContent(envelope.ToJsonString(), Encoding.UTF8, "application/json") };
        return await SendAsync(request, token);
    }

    public async Task<(int Status, JsonNode? Answer)> GetAsync(string path, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Address(path));
        return await SendAsync(request, token);
    }

    /// <summary>A development control: plain JSON.</summary>
    public async Task<JsonNode?> DevPostAsync(string path, object body)
    {
        using var response = await _http.PostAsJsonAsync(BaseAddress + path, body);
        response.EnsureSuccessStatusCode();
        return JsonNode.Parse(await response.Content.ReadAsStringAsync());
    }

    /// <summary>A plain GET (the health check); the answer whatever its status.</summary>
    public async Task<JsonNode?> DevGetAsync(string path)
    {
        using var response = await _http.GetAsync(BaseAddress + path);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Plain concatenation: the base address must end in a slash, and the path must have neither a
    /// leading slash nor a query of its own.
    /// </summary>
    private string Address(string path) => BaseAddress + path + "?gameId=" + OnlineWorld.GameId;

    /// <summary>
    /// A null answer has two meanings, told apart by the status: an error status, whose body is not
    /// read, or a success whose data decrypts to null.
    /// </summary>
    private async Task<(int Status, JsonNode? Answer)> SendAsync(HttpRequestMessage request, string? token)
    {
        // The token is sent as it stands, with no scheme before it and without the header parser
        // checking its form.
        if (token != null) request.Headers.TryAddWithoutValidation("Authorization", token);
        using var response = await _http.SendAsync(request);
        if (!response.IsSuccessStatusCode) return ((int)response.StatusCode, null);
        var envelope = JsonNode.Parse(await response.Content.ReadAsStringAsync());
        var plain = PayloadCipher.Decrypt(OnlineWorld.Key, (string?)envelope?["data"]);
        return ((int)response.StatusCode, plain == null ? null : JsonNode.Parse(plain));
    }

    public void Dispose() => _http.Dispose();
}
