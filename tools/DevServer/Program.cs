using System.Globalization;
using System.Security.Cryptography;
using Zephyrine.DevServer;

// Development server of the game's protocol. Settings (environment):
//   ZEPHYRINE_AES_KEY          the 32-character payload key the game uses too
//   ZEPHYRINE_GAME_ID          the game id (0 when unset)
//   ZEPHYRINE_DEV_SERVER_PORT  loopback port (5080 when unset)
//   ZEPHYRINE_DEV_SERVER_DIR   folder of the key file and the SQLite database (./devserver-data when unset)
//   ZEPHYRINE_DEV_SERVER_DB    "postgres:<Npgsql connection string>" to keep the players in PostgreSQL, which
//                              any number of servers may share; unset: SQLite in the folder above
//   ZEPHYRINE_DEV_SERVER_LOG   "plain" for plain log lines; JSON lines otherwise
// SIGTERM (or Ctrl+C) stops it after the requests in flight are answered.
var folder = Environment.GetEnvironmentVariable("ZEPHYRINE_DEV_SERVER_DIR") is { Length: > 0 } dir ? dir : Path.Combine(Environment.CurrentDirectory, "devserver-data");
Directory.CreateDirectory(folder);
// Owner-only access, since the folder can hold the key file. The guard is needed because
// SetUnixFileMode throws on Windows.
if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

var key = Environment.GetEnvironmentVariable("ZEPHYRINE_AES_KEY");
if (string.IsNullOrEmpty(key))
{
    var keyFile = Path.Combine(folder, "aes-key");
    if (!File.Exists(keyFile))
    {
        File.WriteAllText(keyFile, Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant());
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(keyFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }
    key = File.ReadAllText(keyFile).Trim();
    Console.WriteLine($"ZEPHYRINE_AES_KEY is not set: using the key in {keyFile}; give the game the same one (ZEPHYRINE_AES_KEY=$(cat {keyFile})).");
}
if (!Zephyrine.Game.Online.PayloadCipher.IsValidKey(key))
{
    Console.Error.WriteLine("ZEPHYRINE_AES_KEY must be 32 characters.");
    return 2;
}
int gameId = int.TryParse(Environment.GetEnvironmentVariable("ZEPHYRINE_GAME_ID"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var g) ? g : 0;
(string? sqlitePath, string? postgres) storage;
try { storage = DevStore.ParseSetting(Environment.GetEnvironmentVariable("ZEPHYRINE_DEV_SERVER_DB"), Path.Combine(folder, "devserver.db")); }
catch (ArgumentException e)
{
    Console.Error.WriteLine($"devserver: {e.Message}");
    return 2;
}
int port = int.TryParse(Environment.GetEnvironmentVariable("ZEPHYRINE_DEV_SERVER_PORT"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var p) ? p : 5080;

DevGameServer server;
try
{
    server = await DevGameServer.StartAsync(new DevServerOptions
    {
        Key = key,
        GameId = gameId,
        DatabasePath = storage.sqlitePath,
        Postgres = storage.postgres,
        Port = port,
        LogLevel = LogLevel.Information,
        JsonLogs = !string.Equals(Environment.GetEnvironmentVariable("ZEPHYRINE_DEV_SERVER_LOG"), "plain", StringComparison.OrdinalIgnoreCase),
    });
}
catch (IOException e) when (e.InnerException is Microsoft.AspNetCore.Connections.AddressInUseException)
{
    Console.Error.WriteLine($"devserver: port {port} on 127.0.0.1 is in use (another development server?); stop it, or set ZEPHYRINE_DEV_SERVER_PORT to another port");
    return 1;
}
catch (IOException e)
{
    Console.Error.WriteLine($"devserver: cannot start: {e.Message}");
    return 1;
}
catch (Exception e) when (e is Npgsql.NpgsqlException or Microsoft.Data.Sqlite.SqliteException or ArgumentException or TimeoutException)
{
    Console.Error.WriteLine($"devserver: cannot open the database ({(storage.postgres != null ? "PostgreSQL" : "SQLite")}): {e.Message}");
    return 1;
}
await using var running = server;
Console.WriteLine($"Development game server on {server.BaseAddress} (game id {gameId}, {server.Database.Engine} schema {server.Database.SchemaVersion}); point the game at it with ZEPHYRINE_API_HOST={server.BaseAddress}");
await server.WaitForShutdownAsync();
Console.WriteLine("Development game server stopped");
return 0;
