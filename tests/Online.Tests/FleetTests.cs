/*
 * Runs development servers on a TestDatabase and checks what they share, what they log and how
 * they stop. The fleet test gives two servers one database and talks to each through its own
 * ProtocolClient. The log test hands a CapturingLogs provider to the server and reads its queue
 * after the requests. The stop test holds a half-sent request open on a raw socket and uses
 * Connects to see when the listener has gone. The database is created before the servers and
 * disposed after them, since they work on it until they stop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Zephyrine.Online.Tests;

/// <summary>Two development servers on one database serve the same players, as a fleet behind a balancer would.</summary>
public sealed class FleetTests
{
    [Theory]
    [InlineData("sqlite")]
    [PostgresData]
    public async Task Two_servers_on_one_database_share_tokens_and_deliver_a_pushed_message_once(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        await using var one = await database.StartServerAsync();
        await using var two = await database.StartServerAsync();
        using var a = new ProtocolClient(one.BaseAddress);
        using var b = new ProtocolClient(two.BaseAddress);

        // A token made by one server works on the other, and what is uploaded there is seen here.
        var (user, token) = await a.SignInAsync("fleet-device");
        var (status, _) = await b.PostAsync("user/updateUserProfile", token, new JsonObject { ["profile"] = """{"init":true}""" });
        Assert.Equal(200, status);
        // The profile was uploaded through the second server and is read through the first one's
        // database.
        Assert.Equal("""{"init":true}""", (await one.Database.GetUserAsync(user))!.Profile);
        // A made-up token must fail on the second server, or its acceptance of the real one would
        // prove nothing.
        Assert.Equal(401, (await b.GetAsync("user/messages", "made-up-token")).Status);

        // Messages pushed once through one server, polled through both at once: each arrives exactly once.
        const int pushed = 20;
        for (int i = 0; i < pushed; i++)
            Assert.Equal(1, (int)(await a.DevPostAsync("dev/push", new { user_id = user, title = "m" + i }))!["queued"]!);
        // Eight tasks add titles at the same time, so the collection has to be thread-safe.
        var delivered = new ConcurrentBag<string>();
        // Even workers poll the first server and odd ones the second, four each. With three rounds
        // that makes 24 polls competing for the same 20 messages, where two servers could hand out
        // one message twice.
        await Task.WhenAll(Enumerable.Range(0, 8).Select(i => Task.Run(async () =>
        {
            var client = i % 2 == 0 ? a : b;
            for (int round = 0; round < 3; round++)
            {
                var (polled, answer) = await client.GetAsync("user/messages", token);
                Assert.Equal(200, polled);
                foreach (var message in answer!["messages"]!.AsArray()) delivered.Add((string)message!["title"]!);
            }
        })));
        // The bag keeps no order, so both sides are sorted as text. A lost message leaves a title
        // out and a double delivery adds one, and either makes the lists differ.
        Assert.Equal(Enumerable.Range(0, pushed).Select(i => "m" + i).Order(), delivered.Order());

        foreach (var server in new[] { one, two })
        {
            using var probe = new ProtocolClient(server.BaseAddress);
            var health = await probe.DevGetAsync("health");
            // The server reports the engine in use, so this also proves that the test ran on the
            // database named by its row.
            Assert.Equal(("ok", engine), ((string)health!["status"]!, (string)health["database"]!));
        }
    }

    [Fact]
    public async Task The_request_log_has_one_structured_line_a_request_without_key_token_or_body()
    {
        var sink = new CapturingLogs();
        await using var database = await TestDatabase.CreateAsync("sqlite");
        await using var server = await database.StartServerAsync(sink);
        using var client = new ProtocolClient(server.BaseAddress);
        var (_, token) = await client.SignInAsync("secret-device-id");
        await client.PostAsync("user/updateUserProfile", token, new JsonObject { ["profile"] = "secret-profile-text" });
        // A refused request must leave its log line too, here with status 401.
        await client.GetAsync("user/messages", "wrong-token");

        var requests = sink.Entries.Where(e => e.Category == "Zephyrine.DevServer.Requests").ToList();
        Assert.Equal(3, requests.Count);
        // The paths must come without their query. The word gameId is among the forbidden texts
        // below for the same reason.
        Assert.Equal(
            [("POST", "/auth/signinD", 200), ("POST", "/user/updateUserProfile", 200), ("GET", "/user/messages", 401)],
            requests.Select(e => ((string)e.Fields["Method"]!, (string)e.Fields["Path"]!, (int)e.Fields["Status"]!)));
        Assert.All(requests, e => Assert.IsType<double>(e.Fields["ElapsedMs"]));
        // All categories are searched, not just the request lines, so a secret that leaks through
        // another logger is found as well.
        foreach (var entry in sink.Entries)
            foreach (var secret in new[] { token, OnlineWorld.Key, "secret-device-id", "secret-profile-text", "gameId" })
                Assert.DoesNotContain(secret, entry.Text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_stop_answers_the_request_in_flight_before_the_server_goes()
    {
        await using var database = await TestDatabase.CreateAsync("sqlite");
        var server = await database.StartServerAsync();
        int port = new Uri(server.BaseAddress).Port;
        var body = Encoding.UTF8.GetBytes("""{"topic":"daily","title":"in flight"}""");
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(IPAddress.Loopback, port);
        // The header announces the whole body, but only 10 bytes of it follow for now. The server
        // has to wait for the rest, which keeps this request in flight.
        await socket.SendAsync(Encoding.ASCII.GetBytes($"POST /dev/push HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\n\r\n"));
        await socket.SendAsync(body.AsMemory(0, 10));

        // The stop begins (no new connection is taken) while the request is still being sent.
        var stopping = server.StopAsync();
        // StopAsync was started without being awaited, so the listener may take a moment to close.
        // The loop allows up to 200 probes with pauses of 10 ms, about two seconds of waiting.
        for (int tries = 0; tries < 200 && await Connects(port); tries++) await Task.Delay(10);
        Assert.False(await Connects(port));
        // New connections are refused by now, yet the stop must still be waiting for the
        // unfinished request.
        Assert.False(stopping.IsCompleted);

        await socket.SendAsync(body.AsMemory(10));
        var answer = new StringBuilder();
        var buffer = new byte[4096];
        int read;
        // Each pass receives first and looks at the text afterwards. Once the answer is complete,
        // the next receive gives 0 when the stopping server closes the connection.
        while ((read = await socket.ReceiveAsync(buffer)) > 0 && !answer.ToString().Contains("queued", StringComparison.Ordinal))
            answer.Append(Encoding.ASCII.GetString(buffer, 0, read));
        Assert.StartsWith("HTTP/1.1 200", answer.ToString());
        // With the request answered, nothing holds the stop back and it must complete.
        await stopping;
        await server.DisposeAsync();
    }

    /// <summary>
    /// Tells whether the port still takes connections. Each probe uses a fresh socket that is
    /// closed at once, and a refused connection shows as a SocketException.
    /// </summary>
    private static async Task<bool> Connects(int port)
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            await probe.ConnectAsync(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException) { return false; }
    }

    /// <summary>Keeps every log entry with its fields, for the test to read.</summary>
    private sealed class CapturingLogs : ILoggerProvider
    {
        /// <summary>
        /// Loggers of all categories write here from the server's threads while the test may be
        /// reading, hence the concurrent queue.
        /// </summary>
        public ConcurrentQueue<(string Category, string Text, Dictionary<string, object?> Fields)> Entries { get; } = new();

        public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

        /// <summary>
        /// Nothing is released or cleared, so the entries can still be read once the server has
        /// disposed its providers.
        /// </summary>
        public void Dispose() { }

        private sealed class Logger(CapturingLogs owner, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => true;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                // Structured logging passes its named values as key and value pairs in the state.
                // A state of another shape gives an empty dictionary.
                var fields = state is IEnumerable<KeyValuePair<string, object?>> pairs ? pairs.ToDictionary(p => p.Key, p => p.Value) : [];
                // The field values are appended to the message, so a search of Text also finds a
                // value that the message template leaves out.
                owner.Entries.Enqueue((category, formatter(state, exception) + " " + string.Join(" ", fields.Values), fields));
            }
        }
    }
}
