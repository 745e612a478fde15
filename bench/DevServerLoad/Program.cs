/*
 * Parses the arguments, then either starts servers in this process or takes the given addresses,
 * and drives them with a fixed number of concurrent client loops. The loops claim player numbers
 * from one shared counter, next, so each number is played by one client. Encrypted requests go
 * through Call, which turns the failures it catches into null and records the time taken. Results
 * gather in per-player arrays and Interlocked counters, and only when all loops have ended are the
 * percentiles, the delivery check and the exit code worked out from them.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Zephyrine.DevServer;
using Zephyrine.Game.Online;

// Load test of the development server over loopback: guest logins from concurrent clients, or (--mixed) a
// player's whole visit: a login, then a config fetch, a profile upload and a message poll, with one message
// pushed to each player beforehand and polled through two servers at once, to check it arrives exactly once.
// Bounded: at most LOGINS players (100000) and --seconds (60). Usage:
//   dotnet run -c Release --project bench/DevServerLoad -- [LOGINS] [CLIENTS] [--url URL]... [--key KEY] [--game-id N] [--mixed] [--servers N] [--seconds S]
// With no --url it starts --servers servers (1) in this process, all on ZEPHYRINE_DEV_SERVER_DB's storage
// (unset: a new SQLite file). With --url (repeatable) the clients are spread over the addresses, which must be on this machine.
var positional = new List<int>();
var urls = new List<string>();
string? key = Environment.GetEnvironmentVariable("ZEPHYRINE_AES_KEY");
int? gameIdArg = null;
bool mixed = false;
int servers = 1;
double seconds = 60;
for (int a = 0; a < args.Length; a++)
{
    // Moves a itself onto the value, so the loop's own a++ then goes on to the argument after it.
    string Value() => a + 1 < args.Length ? args[++a] : throw new ArgumentException($"{args[a]} needs a value");
    switch (args[a])
    {
        // Exactly one trailing slash is kept, because request addresses are made by joining this
        // prefix to a relative path such as auth/signinD.
        case "--url": urls.Add(Value().TrimEnd('/') + "/"); break;
        case "--key": key = Value(); break;
        case "--game-id": gameIdArg = int.Parse(Value(), CultureInfo.InvariantCulture); break;
        case "--mixed": mixed = true; break;
        case "--servers": servers = Math.Clamp(int.Parse(Value(), CultureInfo.InvariantCulture), 1, 8); break;
        case "--seconds": seconds = Math.Clamp(double.Parse(Value(), CultureInfo.InvariantCulture), 1, 600); break;
        default:
            // Anything else must be a positive whole number, and at most two are taken, LOGINS
            // then CLIENTS. So "5000 64" is accepted, while 0, -5 or a third number ends the run
            // with code 2.
            if (!int.TryParse(args[a], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n <= 0 || positional.Count == 2)
            {
                Console.Error.WriteLine($"unknown argument {args[a]}; usage: [LOGINS] [CLIENTS] [--url URL]... [--key KEY] [--game-id N] [--mixed] [--servers N] [--seconds S]");
                return 2;
            }
            positional.Add(n);
            break;
    }
}
int logins = Math.Min(positional.Count > 0 ? positional[0] : 1000, 100_000);
int clients = Math.Min(positional.Count > 1 ? positional[1] : 32, 1024);
foreach (var url in urls)
    if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !uri.IsLoopback)
    {
        Console.Error.WriteLine($"--url {url}: the load test sends only to this machine (127.0.0.1, localhost, [::1])");
        return 2;
    }

var started = new List<DevGameServer>();
string? folder = null;
int gameId;
if (urls.Count == 0)
{
    // 16 random bytes give 32 hex digits. This replaces a key from --key or the environment, and
    // every server started here gets it, so Call can use one key for all addresses.
    key = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
    gameId = gameIdArg ?? 7;
    folder = Path.Combine(Path.GetTempPath(), "devserver-load-" + Guid.NewGuid().ToString("N"));
    // Parsed once, outside the loop, so all the servers share one storage; that is what lets a
    // message pushed through one server be polled through another.
    var (sqlite, postgres) = DevStore.ParseSetting(Environment.GetEnvironmentVariable("ZEPHYRINE_DEV_SERVER_DB"), Path.Combine(folder, "load.db"));
    for (int s = 0; s < servers; s++)
    {
        started.Add(await DevGameServer.StartAsync(new DevServerOptions { Key = key, GameId = gameId, DatabasePath = sqlite, Postgres = postgres }));
        urls.Add(started[^1].BaseAddress);
    }
}
else
{
    gameId = gameIdArg ?? (int.TryParse(Environment.GetEnvironmentVariable("ZEPHYRINE_GAME_ID"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var g) ? g : 0);
    // Call uses key! with no further check, so a missing or malformed key has to stop the run
    // here.
    if (!PayloadCipher.IsValidKey(key))
    {
        Console.Error.WriteLine("give the servers' 32-character payload key with --key (or ZEPHYRINE_AES_KEY)");
        return 2;
    }
}

using var http = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) }) { Timeout = TimeSpan.FromSeconds(10) };
// Part of each device_id and message title, so a run on storage kept from earlier runs does not
// count their messages as its own.
var run = Convert.ToHexString(RandomNumberGenerator.GetBytes(4)).ToLowerInvariant();
var deadline = TimeSpan.FromSeconds(seconds);
// Indexed by player number. One client owns each number, so writes here and to deliveries need no
// lock, while requestTimes is appended to by many clients at once.
var loginTimes = new double[logins];
var requestTimes = new ConcurrentBag<double>();
var deliveries = new int[logins];
// next starts at -1 because Interlocked.Increment returns the new value: the first claim gets 0.
int next = -1, failures = 0, pushed = 0;

// Encrypts the body if there is one, and returns the decrypted data field of the answer. Null
// stands for a bad status, a timeout, a broken connection or unreadable JSON alike, so callers
// only test what came back.
async Task<JsonNode?> Call(HttpMethod method, string baseAddress, string path, string? token, JsonObject? body)
{
    using var request = new HttpRequestMessage(method, baseAddress + path + "?gameId=" + gameId.ToString(CultureInfo.InvariantCulture));
    if (body != null)
        request.Content = new StringContent(new JsonObject { ["success"] = false, ["data"] = PayloadCipher.Encrypt(key!, body.ToJsonString()) }.ToJsonString(), Encoding.UTF8, "application/json");
    if (token != null) request.Headers.TryAddWithoutValidation("Authorization", token);
    // Taken after the body is encrypted, so the time covers sending, reading and decrypting, but
    // not the client's own encryption.
    long start = Stopwatch.GetTimestamp();
    try
    {
        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        if (!response.IsSuccessStatusCode) return null;
        // A null from Decrypt becomes the JSON text null, which Parse turns into a null node
        // instead of throwing.
        return JsonNode.Parse(PayloadCipher.Decrypt(key!, JsonNode.Parse(text)?["data"]?.GetValue<string>()) ?? "null");
    }
    catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException or InvalidOperationException)
    {
        // InvalidOperationException is what JsonNode throws when the answer has another shape,
        // such as an array or a data field that is not a string.
        return null;
    }
    finally
    {
        // Runs on every way out, so failed and timed-out requests count in the percentiles too.
        requestTimes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }
}

// Warm-up, not counted: one login per client opens its connection and runs each path once, so the figures
// measure a running server, not the first compile of its code.
for (int round = 0; round < 2; round++)
    await Task.WhenAll(Enumerable.Range(0, clients).Select(client =>
        Call(HttpMethod.Post, urls[client % urls.Count], "auth/signinD", null, new JsonObject { ["IsFetchFormService"] = false, ["Type"] = 0, ["device_id"] = $"warm-{run}-{client}" })));
requestTimes.Clear();
var total = Stopwatch.StartNew();

await Task.WhenAll(Enumerable.Range(0, clients).Select(async client =>
{
    // With two servers, client 3 has urls[1] as home and urls[0] as other; with one server both
    // are the same address.
    string home = urls[client % urls.Count], other = urls[(client + 1) % urls.Count];
    while (true)
    {
        int i = Interlocked.Increment(ref next);
        // The time limit is looked at only between players, so a visit already begun is finished
        // and the run can last a little longer than --seconds.
        if (i >= logins || total.Elapsed > deadline) return;
        long start = Stopwatch.GetTimestamp();
        var user = await Call(HttpMethod.Post, home, "auth/signinD", null, new JsonObject { ["IsFetchFormService"] = false, ["Type"] = 0, ["device_id"] = $"load-{run}-{i}" });
        loginTimes[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var token = user?["token"]?.GetValue<string>();
        if (string.IsNullOrEmpty(token))
        {
            // Counts once for the whole visit: without a token the remaining steps are skipped and
            // nothing is pushed for this player.
            Interlocked.Increment(ref failures);
            continue;
        }
        if (!mixed) continue;
        long id = user!["user_id"]!.GetValue<long>();
        try
        {
            // Sent as plain JSON and not through Call, so it is not timed: a full visit adds five
            // entries to requestTimes, for the login, config, profile and two polls.
            using var push = await http.PostAsync(other + "dev/push", new StringContent(new JsonObject { ["user_id"] = id, ["title"] = $"load-{run}-{i}" }.ToJsonString(), Encoding.UTF8, "application/json"));
            if (push.IsSuccessStatusCode) Interlocked.Increment(ref pushed);
            else Interlocked.Increment(ref failures);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            Interlocked.Increment(ref failures);
        }
        if (await Call(HttpMethod.Get, home, "game/remoteConfig", null, null) is not JsonObject) Interlocked.Increment(ref failures);
        // NormalLevel runs from 0 to 39 and repeats, so player 85 sends 5. The profile travels as
        // a string that holds JSON, not as a nested object.
        if (await Call(HttpMethod.Post, home, "user/updateUserProfile", token, new JsonObject { ["profile"] = $$"""{"init":true,"NormalLevel":{{i % 40}}}""" }) is not JsonObject) Interlocked.Increment(ref failures);
        // Two polls at once, through this server and the next one: the message must come back from exactly one.
        var polls = await Task.WhenAll(Call(HttpMethod.Get, home, "user/messages", token, null), Call(HttpMethod.Get, other, "user/messages", token, null));
        foreach (var poll in polls)
        {
            if (poll?["messages"] is not JsonArray messages)
            {
                Interlocked.Increment(ref failures);
                continue;
            }
            // Adds up both polls: 0 means lost, 1 delivered once, 2 handed out by both. Matching
            // the title leaves out any other message the player has.
            deliveries[i] += messages.Count(m => m?["title"]?.GetValue<string>() == $"load-{run}-{i}");
        }
    }
}));
total.Stop();

int done = Math.Min(logins, next);
// Nearest rank in an ascending array: with 5 values, p = 0.5 gives ceil(2.5) - 1 = index 2, and p
// = 0.99 gives index 4. An empty array gives 0.
static double Percentile(double[] sorted, double p) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, Math.Max(0, (int)Math.Ceiling(sorted.Length * p) - 1))];
var sortedLogins = loginTimes.Take(done).Order().ToArray();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"logins {done}, clients {clients}, failures {failures}, {total.Elapsed.TotalSeconds:F2} s, throughput {done / total.Elapsed.TotalSeconds:F0}/s, p50 {Percentile(sortedLogins, 0.5):F1} ms, p99 {Percentile(sortedLogins, 0.99):F1} ms"));
bool delivery = true;
if (mixed)
{
    var sortedRequests = requestTimes.Order().ToArray();
    int once = deliveries.Take(done).Count(d => d == 1), lost = deliveries.Take(done).Count(d => d == 0), twice = deliveries.Take(done).Count(d => d > 1);
    // The first equality finds lost or doubled messages; the second finds players whose login or
    // push failed, who had no message to lose.
    delivery = once == pushed && pushed == done;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"mixed: requests {sortedRequests.Length}, {sortedRequests.Length / total.Elapsed.TotalSeconds:F0}/s, p50 {Percentile(sortedRequests, 0.5):F1} ms, p99 {Percentile(sortedRequests, 0.99):F1} ms; messages pushed {pushed}, delivered once {once}, lost {lost}, delivered twice or more {twice}"));
}
// The servers stop before the folder is deleted, since their SQLite file may lie in it. A folder
// that was never made raises an IOException too, which is swallowed.
foreach (var server in started) await server.DisposeAsync();
if (folder != null)
    try { Directory.Delete(folder, true); } catch (IOException) { }
return failures == 0 && delivery && done == logins ? 0 : 1;
