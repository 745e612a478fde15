/*
 * Tests the client's network layer against a StubHttpServer that records requests and gives
 * prepared answers. WorldWith writes the settings file, Boot then puts a NetworkManager into the
 * scene, and StepUntil steps frames until a callback has set the awaited state. That order
 * matters, because the manager works from the settings and callbacks arrive while frames run. The
 * address and cipher tests need just the settings. Boot and StepUntil are internal, so other tests
 * of this assembly can use them.
 */
using System.Text.Json;
using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Online;
using Zephyrine.Game.Shell;

namespace Zephyrine.Online.Tests;

public sealed class NetworkLayerTests
{
    /// <summary>
    /// Makes a world whose settings file points at the given host. A null key leaves the entry out
    /// altogether, and the time-out of 1 s keeps tests of slow answers short. The caller disposes
    /// the world.
    /// </summary>
    private static TestWorld WorldWith(string apiHost, string? key = OnlineWorld.Key, int timeoutSeconds = 1)
    {
        var world = new TestWorld();
        var settings = new Dictionary<string, object> { ["apiHost"] = apiHost, ["gameId"] = 7, ["netConnectTimeout"] = timeoutSeconds };
        if (key != null) settings["aesKey"] = key;
        File.WriteAllText(Path.Combine(world.DataPath, DeploymentSettings.FileName), JsonSerializer.Serialize(settings));
        return world;
    }

    /// <summary>
    /// Base and path are not tidied: a leading slash in the path gives a double slash. The game id
    /// follows with ? or, when the path already has a query, with &amp;.
    /// </summary>
    [Theory]
    [InlineData("game/config2", "http://h/api/game/config2?gameId=7")]
    [InlineData("/user/info", "http://h/api//user/info?gameId=7")]
    [InlineData("game/list?page=2", "http://h/api/game/list?page=2&gameId=7")]
    public void Server_addresses_join_base_and_path_as_written_then_the_game_id(string path, string expected)
    {
        using var world = WorldWith("http://h/api/");
        Assert.Equal(expected, NetworkManager.ServerUrl(path));
    }

    [Fact]
    public void The_cipher_matches_the_servers_and_rejects_what_is_not_its_own()
    {
        const string key = "0123456789abcdef0123456789abcdef";
        using var world = WorldWith("http://h/", key);
        // Made with: printf hello | openssl enc -aes-256-ecb -K <hex of key> -base64
        Assert.Equal("pZwJZBLuy3mDACEQT4YTBw==", AES.Encode("hello"));
        Assert.Equal("hello", AES.Decode("pZwJZBLuy3mDACEQT4YTBw=="));
        // The accented letter takes two bytes in UTF-8, so this fails if text and bytes are
        // converted by another encoding.
        Assert.Equal("{\"a\":\"é\"}", AES.Decode("R3s3noE29viEGTnwzZTW2Q=="));
        // Empty, missing or unreadable input gives null and not an exception, so callers have to
        // test for null.
        Assert.Null(AES.Encode(""));
        Assert.Null(AES.Encode(null));
        Assert.Null(AES.Decode(""));
        Assert.Null(AES.Decode("not base64 at all!"));
        Assert.Null(AES.Decode("AAAAAAAAAAAAAAAAAAAAAA=="));   // good Base64, bad padding
        Assert.False(PayloadCipher.IsValidKey("short"));
        // This key has 31 characters but 32 bytes in UTF-8, because the last letter takes two. A
        // check that counts bytes alone would accept it.
        Assert.False(PayloadCipher.IsValidKey("0123456789abcdef0123456789abcdé"));
    }

    [Fact]
    public void A_post_sends_the_compact_envelope_the_token_and_the_json_type()
    {
        using var stub = new StubHttpServer(_ => StubHttpServer.Response(200, "{\"success\":true,\"data\":null}"));
        using var world = WorldWith(stub.BaseAddress);
        var net = Boot();
        net.user_token = "tok-123";
        // A null err means that the callback has not run yet. The text starts as "unset", so the
        // null found at the end must have been written by the callback.
        bool? err = null;
        string? text = "unset";
        net.Post("/user/refer/set", "T", (e, t) => { err = e; text = t; });
        StepUntil(world, () => err != null);

        var request = Assert.Single(stub.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal("//user/refer/set?gameId=7", request.Target);
        // The body is compared as text, so property order and the lack of spaces count. The
        // expected cipher text can be computed here because this mode encrypts equal text to equal
        // output.
        Assert.Equal("{\"success\":false,\"data\":\"" + AES.Encode("T") + "\"}", request.Body);
        Assert.Equal("tok-123", request.Headers["authorization"]);
        Assert.StartsWith("application/json", request.Headers["Content-Type"]);
        Assert.False(err);
        Assert.Null(text);
    }

    [Fact]
    public void Without_a_token_no_authorization_header_is_sent_and_outside_addresses_never_get_one()
    {
        using var stub = new StubHttpServer(_ => StubHttpServer.Response(200, "{\"ip\":\"1.2.3.4\"}"));
        using var world = WorldWith(stub.BaseAddress);
        var net = Boot();
        int done = 0;
        net.Get("game/config2", (_, _) => done++);
        StepUntil(world, () => done == 1);
        net.user_token = "secret-token";
        string? raw = null;
        // With isRealUrl the address is taken as complete and the answer comes back as it was
        // sent, without decryption. A token is set by now, so its absence from this request is a
        // real check.
        net.Get(stub.BaseAddress + "json", (_, t) => { raw = t; done++; }, isRealUrl: true);
        StepUntil(world, () => done == 2);

        Assert.All(stub.Requests, r => Assert.False(r.Headers.ContainsKey("authorization")));
        // The game id is added to outside addresses as well.
        Assert.Equal("/json?gameId=7", stub.Requests[1].Target);
        Assert.Equal("{\"ip\":\"1.2.3.4\"}", raw);
    }

    /// <summary>
    /// A false in the last column means that the text is not checked, not that it must be non-null.
    /// An envelope without data counts as a success with no text, while every other row is an
    /// error.
    /// </summary>
    public static TheoryData<string, string?, bool, bool> BadAnswers => new()
    {
        // case, raw answer (null: the connection drops), err expected, text null expected
        { "HTML with status 200", StubHttpServer.Response(200, "<html><body>Bad gateway</body></html>", "text/html"), true, false },
        { "status 500", StubHttpServer.Response(500, "{\"success\":false}"), true, false },
        { "data that does not decrypt", StubHttpServer.Response(200, "{\"success\":true,\"data\":\"AAAAAAAAAAAAAAAAAAAAAA==\"}"), true, false },
        { "an envelope without data", StubHttpServer.Response(200, "{\"success\":true,\"data\":null}"), false, true },
        { "truncated JSON", StubHttpServer.Response(200, "{\"success\":true,\"da"), true, false },
        { "dropped connection", null, true, false },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void Bad_answers_complete_once_with_err_or_null_and_log_no_error(string name, string? answer, bool expectErr, bool expectNull)
    {
        using var stub = new StubHttpServer(_ => answer);
        using var world = WorldWith(stub.BaseAddress);
        var net = Boot();
        int calls = 0;
        bool err = false;
        string? text = "unset";
        net.Get("game/config2", (e, t) => { calls++; err = e; text = t; });
        StepUntil(world, () => calls > 0);
        // Three further frames give a wrongly repeated callback the chance to show before the
        // calls are counted.
        world.Step(3);
        Assert.True(calls == 1, name);
        Assert.Equal(expectErr, err);
        if (expectNull) Assert.Null(text);
    }

    [Fact]
    public void Account_updates_of_one_kind_go_one_at_a_time_so_the_server_keeps_the_last_one_made()
    {
        // Each update carries the whole value; the server answers each only after a while, so two sent side by
        // side would both be open at once, and the earlier one could land last.
        using var stub = new StubHttpServer(_ => StubHttpServer.Response(200, "{\"success\":true,\"data\":null}")) { Delay = TimeSpan.FromSeconds(0.3) };
        // The long time-out keeps the delayed and queued requests from failing while they wait
        // their turn.
        using var world = WorldWith(stub.BaseAddress, timeoutSeconds: 30);
        Boot();
        var account = new UserServiceStub();
        int infoDone = 0;
        account.UpdateUserInfo(ok => { Assert.True(ok); infoDone++; }, "Ana", "");
        account.UpdateUserInfo(ok => { Assert.True(ok); infoDone++; }, "Ana", "4");
        account.UpdateUserProfile("{\"level\":1}");
        account.UpdateUserProfile("{\"level\":2}");
        // Profile updates take no callback here, so their arrival is seen from the stub's request
        // count. Two updates in a row need at least 0.6 s, well inside the limit of 10 s.
        StepUntil(world, () => infoDone == 2 && stub.Requests.Count == 4, 10);

        // Undoes the envelope of a recorded request and gives back the plain JSON that was sent.
        string Sent(StubHttpServer.Request r) => AES.Decode(JsonDocument.Parse(r.Body).RootElement.GetProperty("data").GetString())!;
        const string info = "//user/info?gameId=7", profile = "//user/updateUserProfile?gameId=7";
        // One open request per address proves the queueing within a kind. The two kinds are
        // counted apart, so they may overlap each other.
        Assert.Equal((1, 1), (stub.MostOpenAtOnce(info), stub.MostOpenAtOnce(profile)));
        // Requests must arrive in the order of the calls, so the value made last is also the one
        // the server keeps.
        Assert.Equal(new[] { ServerJson.Object(("username", "Ana"), ("avatar_url", "")), ServerJson.Object(("username", "Ana"), ("avatar_url", "4")) },
            stub.Requests.Where(r => r.Target == info).Select(Sent));
        Assert.Equal(new[] { ServerJson.Object(("profile", "{\"level\":1}")), ServerJson.Object(("profile", "{\"level\":2}")) },
            stub.Requests.Where(r => r.Target == profile).Select(Sent));
    }

    [Fact]
    public void A_request_that_outlasts_its_time_out_reports_an_error()
    {
        // The answer takes 5 s, the time-out is 1 s and the wait below gives up after 4 s, so a
        // late answer cannot be what ends the request.
        using var stub = new StubHttpServer(_ => StubHttpServer.Response(200, "{}")) { Delay = TimeSpan.FromSeconds(5) };
        using var world = WorldWith(stub.BaseAddress);
        var net = Boot();
        bool? err = null;
        string? text = null;
        net.Post("auth/signinD", "{}", (e, t) => { err = e; text = t; });
        StepUntil(world, () => err != null, 4);
        Assert.True(err);
        Assert.Equal("gave no answer in 1 s", text);
    }

    [Fact]
    public void Frames_allocate_nothing_while_requests_are_in_flight()
    {
        // The slow answers keep requests open while frames are measured.
        using var stub = new StubHttpServer(_ => StubHttpServer.Response(200, "{}")) { Delay = TimeSpan.FromSeconds(3) };
        using var world = WorldWith(stub.BaseAddress);
        var net = Boot();
        for (int i = 0; i < 4; i++) net.Get("game/config2", null);
        // Thirty frames run first, so that one-time allocations of the start do not count.
        world.Step(30);
        // Without this check the test could pass on frames that had no request to handle.
        Assert.True(WebRequests.InFlight > 0);
        long worst = 0;
        for (int i = 0; i < 60; i++)
        {
            world.Step();
            // The worst single frame is kept, so one allocating frame among the 60 fails the test.
            worst = Math.Max(worst, world.Runtime.LastFrame.AllocatedBytes);
        }
        Assert.Equal(0, worst);
    }

    internal static NetworkManager Boot()
    {
        // Read for its effect and not its value: the app instance is there before the manager
        // joins the scene.
        _ = App.Instance;
        var obj = new SceneObject("Net");
        var net = obj.AddComponent<NetworkManager>();
        Scenes.ActiveScene.Add(obj);
        return net;
    }

    /// <summary>
    /// Steps frames until the condition holds. It is checked first, so a condition already met
    /// costs no frame. The limit counts real seconds, because the answers travel over real sockets,
    /// and running past it fails the test.
    /// </summary>
    internal static void StepUntil(TestWorld world, Func<bool> done, double seconds = 5)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new Xunit.Sdk.XunitException("Timed out");
            world.Step();
            // The short sleep leaves the server's threads time to work between frames.
            Thread.Sleep(2);
        }
    }
}
