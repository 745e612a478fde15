using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Zephyrine.Game.Online;

namespace Zephyrine.DevServer;

/// <summary>How the development server runs.</summary>
public sealed record DevServerOptions
{
    /// <summary>The 32-character payload key shared with the game.</summary>
    public required string Key { get; init; }
    /// <summary>The game id every request must carry.</summary>
    public int GameId { get; init; }
    /// <summary>The SQLite file, used when <see cref="Postgres"/> is not set.</summary>
    public string? DatabasePath { get; init; }
    /// <summary>An Npgsql connection string: the players are kept in that PostgreSQL database, which other servers may share.</summary>
    public string? Postgres { get; init; }
    /// <summary>Loopback port; 0 picks a free one.</summary>
    public int Port { get; init; }
    public LogLevel LogLevel { get; init; } = LogLevel.Warning;
    /// <summary>Log lines as JSON objects, one a line (the standalone server); otherwise the plain console.</summary>
    public bool JsonLogs { get; init; }
    /// <summary>Another place the log goes (tests read the request log through it).</summary>
    public ILoggerProvider? LogSink { get; init; }
    /// <summary>How long a stop waits for the requests in flight.</summary>
    public TimeSpan ShutdownTimeout { get; init; } = TimeSpan.FromSeconds(30);
}

/// <summary>
/// A development server that speaks the game's protocol: encrypted envelopes, the game id, login
/// tokens, the account endpoints, remote values, push topics and queued messages. It listens on
/// the loopback address only.
/// </summary>
public sealed class DevGameServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly DevServerOptions _options;

    private readonly ILogger _requests;

    private DevGameServer(WebApplication app, DevServerOptions options, IDevStore database)
    {
        _app = app;
        _options = options;
        Database = database;
        _requests = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Zephyrine.DevServer.Requests");
    }

    /// <summary>Where the players are kept; nothing else that a request needs stays in this process.</summary>
    public IDevStore Database { get; }

    /// <summary>The largest request body taken; a longer one is answered 413.</summary>
    public const int MaxBodyBytes = 1 << 20;

    /// <summary>The base address the game takes as its server ("http://127.0.0.1:PORT/").</summary>
    public string BaseAddress { get; private set; } = "";

    /// <summary>Seconds a remote-config fetch is to wait; above 0 the fetch answers "throttled" without values.</summary>
    public int RemoteThrottleSeconds { get; set; }

    public static async Task<DevGameServer> StartAsync(DevServerOptions options, CancellationToken cancel = default)
    {
        if (!PayloadCipher.IsValidKey(options.Key)) throw new ArgumentException("The payload key must be 32 characters");
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.SetMinimumLevel(options.LogLevel);
        if (options.JsonLogs)
        {
            builder.Logging.ClearProviders();
            builder.Logging.AddJsonConsole(o => o.UseUtcTimestamp = true);
        }
        if (options.LogSink != null) builder.Logging.AddProvider(options.LogSink);
        // Each request is logged once, by the server's own line; the framework's would repeat it with the query.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = options.ShutdownTimeout);
        // A start that fails (a port in use) is thrown to the caller, who says it in one line; the host's own
        // report of it is a stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, options.Port);
            // Counted on the bytes read, so a chunked body without a length is held to it too.
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
        });
        var app = builder.Build();
        IDevStore store;
        try
        {
            store = options.Postgres != null
                ? await DevStore.OpenPostgresAsync(options.Postgres).ConfigureAwait(false)
                : await DevStore.OpenSqliteAsync(options.DatabasePath ?? throw new ArgumentException("Give the server a SQLite file or a PostgreSQL connection string")).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        var server = new DevGameServer(app, options, store);
        server.Map();
        try { await app.StartAsync(cancel).ConfigureAwait(false); }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.BaseAddress = address.TrimEnd('/') + "/";
        return server;
    }

    public Task StopAsync() => _app.StopAsync();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        await Database.DisposeAsync().ConfigureAwait(false);
    }

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    private void Map()
    {
        // One structured line a request: method, path (no query), status and time. Never the key, the login
        // token or the body.
        _app.Use(async (context, next) =>
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            try { await next(context).ConfigureAwait(false); }
            finally
            {
                if (_requests.IsEnabled(LogLevel.Information))
                    LogRequest(_requests, context.Request.Method, context.Request.Path.Value ?? "", context.Response.StatusCode, Math.Round(System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds, 2), null);
            }
        });

        // The game writes some paths with a leading "/" after a base address ending in "/".
        _app.Use((context, next) =>
        {
            var path = context.Request.Path.Value ?? "";
            if (path.StartsWith("//", StringComparison.Ordinal)) context.Request.Path = "/" + path.TrimStart('/');
            return next(context);
        });
        _app.UseRouting();

        _app.MapPost("/auth/signinD", Route(false, async (_, body) =>
        {
            var request = body as JsonObject;
            var device = Text(request, "device_id");
            if (string.IsNullOrWhiteSpace(device) || device.Length > 200) return Bad("device_id must be a string of 1 to 200 characters");
            var (user, token) = await Database.SignInAsync(device, Text(request, "city"), Text(request, "country"), Int(request, "Type"));
            return Answer(UserRecord(user, token));
        }));

        _app.MapGet("/game/config2", Route(false, (_, _) => Task.FromResult(Answer(GameConfigRecord()))));

        _app.MapGet("/game/remoteConfig", Route(false, async (_, _) =>
            Answer(RemoteThrottleSeconds > 0
                ? new JsonObject { ["values"] = null, ["throttle_seconds"] = RemoteThrottleSeconds }
                : new JsonObject { ["values"] = await Database.RemoteValuesAsync(), ["throttle_seconds"] = 0 })));

        _app.MapPost("/user/info", Route(true, async (user, body) =>
        {
            await Database.UpdateInfoAsync(user, Text(body, "username"), Text(body, "avatar_url"));
            return Answer(new JsonObject { ["success"] = true });
        }));

        _app.MapPost("/user/updateUserProfile", Route(true, async (user, body) =>
        {
            var profile = Text(body, "profile");
            if (profile == null) return Results.BadRequest();
            await Database.UpdateProfileAsync(user, profile);
            return Answer(new JsonObject { ["success"] = true });
        }));

        _app.MapPost("/user/refer/set", Route(true, async (user, body) =>
        {
            if (!long.TryParse(Text(body, "refer_user"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var refer) || refer <= 0 || refer == user) return Results.BadRequest();
            await Database.SetReferUserAsync(user, refer);
            return Answer(new JsonObject { ["success"] = true });
        }));

        _app.MapPost("/user/firebaseUserToken", Route(true, async (user, body) =>
        {
            var token = Text(body, "token");
            if (string.IsNullOrEmpty(token) || token.Length > 400) return Answer(new JsonObject { ["success"] = false });
            await Database.SetPushTokenAsync(user, token);
            return Answer(new JsonObject { ["success"] = true });
        }));

        _app.MapPost("/user/topic/subscribe", Route(true, async (user, body) =>
        {
            var topic = Text(body, "topic");
            if (!IsTopic(topic)) return Results.BadRequest();
            await Database.SubscribeAsync(user, topic!);
            return Answer(new JsonObject { ["success"] = true });
        }));

        _app.MapPost("/user/topic/unsubscribe", Route(true, async (user, body) =>
        {
            var topic = Text(body, "topic");
            if (!IsTopic(topic)) return Results.BadRequest();
            await Database.UnsubscribeAsync(user, topic!);
            return Answer(new JsonObject { ["success"] = true });
        }));

        _app.MapGet("/user/messages", Route(true, async (user, _) =>
            Answer(new JsonObject { ["messages"] = await Database.TakeMessagesAsync(user) })));

        // Stands in for the public IP-information services (plain JSON, no envelope).
        _app.MapGet("/json", (HttpContext c) => Results.Json(new JsonObject
        {
            ["ip"] = c.Connection.RemoteIpAddress?.ToString(),
            ["city"] = "Loopback",
            ["country"] = "ZZ",
            ["countryCode"] = "ZZ",
            ["org"] = "Zephyrine development server",
        }));

        // Development controls, plain JSON, loopback callers only.
        _app.MapPost("/dev/push", async (HttpContext c) =>
        {
            if (!IsLoopback(c)) return Results.StatusCode(403);
            var (body, refused) = await ReadPlain(c).ConfigureAwait(false);
            if (body == null) return refused!;
            if (PushProblem(body) is string problem) return Bad(problem);
            long? user = body["user_id"] is JsonValue u && u.TryGetValue<long>(out var id) ? id : null;
            var topic = Text(body, "topic");
            int queued = await Database.QueueMessageAsync(user, topic, Text(body, "from") ?? "dev-server", Text(body, "title"), Text(body, "body"), Text(body, "link"), body["data"] is JsonObject d ? d.ToJsonString() : null);
            return Results.Json(new JsonObject { ["queued"] = queued });
        });

        _app.MapPost("/dev/remoteConfig", async (HttpContext c) =>
        {
            if (!IsLoopback(c)) return Results.StatusCode(403);
            var (body, refused) = await ReadPlain(c).ConfigureAwait(false);
            if (body == null) return refused!;
            foreach (var (key, value) in body) await Database.SetRemoteValueAsync(key, value?.ToJsonString() ?? "null");
            return Results.Json(new JsonObject { ["values"] = await Database.RemoteValuesAsync() });
        });

        // Whether this server can reach its database, for a load balancer or a watchdog on this machine.
        _app.MapGet("/health", async (HttpContext c) =>
        {
            if (!IsLoopback(c)) return Results.StatusCode(403);
            bool up = await Database.IsReachableAsync().ConfigureAwait(false);
            return Results.Json(new JsonObject { ["status"] = up ? "ok" : "database unreachable", ["database"] = Database.Engine }, statusCode: up ? 200 : 503);
        });
    }

    private static readonly Action<ILogger, string, string, int, double, Exception?> LogRequest =
        LoggerMessage.Define<string, string, int, double>(LogLevel.Information, new EventId(1, "Request"), "{Method} {Path} {Status} {ElapsedMs} ms");

    private Delegate Route(bool authenticated, Func<long, JsonNode?, Task<IResult>> handler) =>
        (Func<HttpContext, Task<IResult>>)(c => Handle(c, authenticated, handler));

    /// <summary>Checks the game id and (where asked) the login token, opens the request envelope, runs the handler.</summary>
    private async Task<IResult> Handle(HttpContext context, bool authenticated, Func<long, JsonNode?, Task<IResult>> handler)
    {
        if (context.Request.Query["gameId"] is not { Count: 1 } gameId || gameId[0] != _options.GameId.ToString(System.Globalization.CultureInfo.InvariantCulture))
            return Results.NotFound();
        long user = 0;
        if (authenticated)
        {
            var token = context.Request.Headers.Authorization.ToString();
            if (token.Length == 0 || await Database.UserOfTokenAsync(token).ConfigureAwait(false) is not long id) return Results.StatusCode(401);
            user = id;
        }
        JsonNode? body = null;
        if (HttpMethods.IsPost(context.Request.Method))
        {
            var (envelope, refused) = await ReadPlain(context).ConfigureAwait(false);
            if (envelope == null) return refused!;
            var data = envelope?["data"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
            var text = PayloadCipher.Decrypt(_options.Key, data);
            if (text == null) return Results.BadRequest();
            try { body = JsonNode.Parse(text); }
            catch (JsonException) { return Results.BadRequest(); }
        }
        return await handler(user, body).ConfigureAwait(false);
    }

    /// <summary>
    /// The outer success is fixed at true and the payload travels as encrypted text in data. A
    /// handler that wants to report failure puts its own success field in the payload.
    /// </summary>
    private IResult Answer(JsonNode payload) =>
        Results.Content(new JsonObject { ["success"] = true, ["data"] = PayloadCipher.Encrypt(_options.Key, payload.ToJsonString()) }.ToJsonString(), "application/json");

    /// <summary>The request's JSON object, or the answer refusing it: 413 past <see cref="MaxBodyBytes"/>, 400 when it is not one JSON object.</summary>
    private static async Task<(JsonObject? Body, IResult? Refused)> ReadPlain(HttpContext context)
    {
        var tooLarge = Results.Json(new JsonObject { ["error"] = $"the body is larger than {MaxBodyBytes} bytes" }, statusCode: StatusCodes.Status413PayloadTooLarge);
        if (context.Request.ContentLength > MaxBodyBytes) return (null, tooLarge);
        try
        {
            return await JsonNode.ParseAsync(context.Request.Body).ConfigureAwait(false) is JsonObject o
                ? (o, null) : (null, Bad("the body must be one JSON object"));
        }
        catch (JsonException) { return (null, Bad("the body is not JSON")); }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge) { return (null, tooLarge); }
    }

    /// <summary>400 with the reason, as plain JSON.</summary>
    private static IResult Bad(string error) => Results.Json(new JsonObject { ["error"] = error }, statusCode: StatusCodes.Status400BadRequest);

    /// <summary>Why a pushed message would not reach the game as the game reads it, or null when it would.</summary>
    private static string? PushProblem(JsonObject body)
    {
        foreach (var name in new[] { "from", "title", "body", "link", "topic" })
            if (body[name] is { } v && (v is not JsonValue value || !value.TryGetValue<string>(out _)))
                return $"{name} must be a string";
        if (body["user_id"] is { } u && (u is not JsonValue uv || !uv.TryGetValue<long>(out var id) || id <= 0))
            return "user_id must be a whole number above 0";
        if (body["user_id"] == null && !IsTopic(Text(body, "topic")))
            return "give a user_id, or a topic of letters, digits, '-' and '_' (at most 64)";
        if (body["data"] is { } data)
        {
            if (data is not JsonObject fields) return "data must be an object of string values";
            foreach (var (key, value) in fields)
                if (value is not JsonValue field || !field.TryGetValue<string>(out _))
                    return $"data.{key} must be a string";
        }
        return null;
    }

    private static JsonObject UserRecord(UserRow user, string token) => new()
    {
        ["IsFetchFormService"] = true,
        ["Type"] = user.Type,
        ["user_id"] = user.UserId,
        ["username"] = user.Username,
        ["avatar_url"] = user.AvatarUrl,
        ["balance"] = 0,
        ["balance_token"] = 0,
        ["balance_energy"] = 0,
        ["device_id"] = user.DeviceId,
        ["facebook_id"] = "",
        ["gp_id"] = "",
        ["city"] = user.City,
        ["country"] = user.Country,
        ["gender"] = 0,
        ["email"] = "",
        ["token"] = token,
        ["refer_code"] = "U" + user.UserId,
        ["refer_user"] = user.ReferUser,
        ["profile"] = user.Profile,
        ["isInvited"] = user.ReferUser != 0,
        ["InvitedCode"] = "",
        ["ranking_tokens"] = 0,
        ["ranking"] = 0,
        ["can_redeem"] = false,
        ["valuableBookStage"] = 0,
    };

    /// <summary>
    /// Fixed values, the same for each caller; nothing here is read from the database.
    /// </summary>
    private static JsonObject GameConfigRecord() => new()
    {
        ["lottoReward"] = new JsonArray(10, 20, 50, 100),
        ["lottoRewardType"] = new JsonArray("coin", "coin", "coin", "gem"),
        ["giftReward"] = new JsonObject { ["daily_bonus"] = new JsonArray(10, 20, 30, 40, 50, 60, 100), ["bind_facebook"] = 100, ["watch_video"] = 20 },
        ["canRedeem"] = false,
        ["cost"] = new JsonObject { ["reward0"] = 0, ["reward1"] = 10, ["reward2"] = 20, ["lotto"] = 5 },
        ["daily"] = new JsonObject { ["scratch"] = 3, ["lotto"] = 3, ["reward"] = 1, ["video"] = 10, ["share"] = 1 },
        ["global"] = new JsonObject { ["canRedeem"] = false, ["minRedeemAmount"] = 1000, ["daily_ranking_reward"] = new JsonArray(500, 300, 100) },
    };

    /// <summary>
    /// A connection without a remote address doesn't count as loopback.
    /// </summary>
    private static bool IsLoopback(HttpContext c) => c.Connection.RemoteIpAddress is { } ip && IPAddress.IsLoopback(ip);

    /// <summary>
    /// Allows 1 to 64 ASCII letters, digits, hyphens and underscores: "news-1" passes, "my topic"
    /// doesn't.
    /// </summary>
    private static bool IsTopic(string? topic) => !string.IsNullOrEmpty(topic) && topic.Length <= 64 && topic.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_');

    /// <summary>
    /// Doesn't throw on odd input: a body that isn't an object, a missing name or a value of
    /// another kind gives null, so {"profile": 5} reads as no profile.
    /// </summary>
    private static string? Text(JsonNode? node, string name) => node is JsonObject o && o[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    /// <summary>
    /// Like Text, but falls back to 0, so a number sent as text also reads as 0.
    /// </summary>
    private static int Int(JsonNode? node, string name) => node is JsonObject o && o[name] is JsonValue v && v.TryGetValue<int>(out var i) ? i : 0;
}
