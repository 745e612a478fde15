using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Zephyrine.DevServer;
using Zephyrine.Game.Online;

// Load test of the development server: guest logins from concurrent clients over loopback.
// Bounded: at most LOGINS logins and 60 seconds. Usage: dotnet run -c Release --project bench/DevServerLoad [LOGINS] [CLIENTS]
int logins = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
int clients = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 32;
var deadline = TimeSpan.FromSeconds(60);
var key = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
var folder = Path.Combine(Path.GetTempPath(), "devserver-load-" + Guid.NewGuid().ToString("N"));
await using var server = await DevGameServer.StartAsync(new DevServerOptions { Key = key, GameId = 7, DatabasePath = Path.Combine(folder, "load.db") });
var url = server.BaseAddress + "auth/signinD?gameId=7";
using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };

var latencies = new double[logins];
int next = -1, failures = 0;
var total = Stopwatch.StartNew();
await Task.WhenAll(Enumerable.Range(0, clients).Select(async _ =>
{
    while (true)
    {
        int i = Interlocked.Increment(ref next);
        if (i >= logins || total.Elapsed > deadline) return;
        var user = new JsonObject { ["IsFetchFormService"] = false, ["Type"] = 0, ["device_id"] = "load-device-" + i };
        var envelope = new JsonObject { ["success"] = false, ["data"] = PayloadCipher.Encrypt(key, user.ToJsonString()) };
        var watch = Stopwatch.StartNew();
        try
        {
            using var response = await http.PostAsync(url, new StringContent(envelope.ToJsonString(), Encoding.UTF8, "application/json"));
            var body = await response.Content.ReadAsStringAsync();
            var answer = JsonNode.Parse(PayloadCipher.Decrypt(key, JsonNode.Parse(body)?["data"]?.GetValue<string>()) ?? "null");
            if (!response.IsSuccessStatusCode || string.IsNullOrEmpty(answer?["token"]?.GetValue<string>())) Interlocked.Increment(ref failures);
        }
        catch (Exception) { Interlocked.Increment(ref failures); }
        latencies[i] = watch.Elapsed.TotalMilliseconds;
    }
}));
total.Stop();
int done = Math.Min(logins, next);
var sorted = latencies.Take(done).OrderBy(x => x).ToArray();
double p99 = sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"logins {done}, clients {clients}, failures {failures}, {total.Elapsed.TotalSeconds:F2} s, throughput {done / total.Elapsed.TotalSeconds:F0}/s, p50 {sorted[sorted.Length / 2]:F1} ms, p99 {p99:F1} ms"));
try { Directory.Delete(folder, true); } catch (IOException) { }
return failures == 0 ? 0 : 1;
