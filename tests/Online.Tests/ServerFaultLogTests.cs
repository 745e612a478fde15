using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Zephyrine.Game.Analytics;
using Zephyrine.Game.Config;
using Zephyrine.Game.Online;
using Zephyrine.Game.Shell;

namespace Zephyrine.Online.Tests;

/// <summary>What the log says when the game server misbehaves: one warning per fault, naming its cause.</summary>
public sealed class ServerFaultLogTests
{
    /// <summary>The steps of a start that talk to the server: remote values, the guest login, the game configuration.</summary>
    private static void Start(OnlineWorld online)
    {
        online.Boot();
        FirebaseManager.Init(RemoteControlSystem.RemoteDefaults());
        var users = App.Instance.GetSystem<LocalUserSystem>();
        bool login = false, config = false;
        users.GuestLogin(() =>
        {
            login = true;
            users.FetchGameConfig(() => config = true);
        });
        online.StepUntil(() => login && config && FirebaseRemoteConfigManager.IsInit, 8);
        online.World.Step(5);
    }

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private static string Envelope(string payload) =>
        JsonSerializer.Serialize(new { success = true, data = PayloadCipher.Encrypt(OnlineWorld.Key, payload) });

    private static string PathOf(StubHttpServer.Request r) => r.Target.TrimStart('/').Split('?')[0];

    public static TheoryData<string, string> Faults => new()
    {
        // fault, what its one warning says
        { "HTTP 500", "answered HTTP 500" },
        { "an HTML page", "answered something that is not the envelope (21 bytes of text/html)" },
        { "another payload key", "sent a payload that does not decrypt: check that the game and the server share the payload key" },
        { "no answer", "gave no answer in 1 s" },
        { "nothing listening", "refused the connection" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task Each_server_fault_gives_one_warning_naming_its_cause_and_the_game_plays_offline(string fault, string cause)
    {
        using var stub = new StubHttpServer(_ => fault switch
        {
            "HTTP 500" => StubHttpServer.Response(500, "{\"success\":false}"),
            "an HTML page" => StubHttpServer.Response(200, "<html>gateway</html>\n", "text/html"),
            _ => StubHttpServer.Response(200, "{}"),
        });
        if (fault == "no answer") stub.Delay = TimeSpan.FromSeconds(3);
        int closedPort = FreePort();
        bool devServer = fault == "another payload key";
        await using var online = await OnlineWorld.StartAsync(s =>
        {
            s["netConnectTimeout"] = 1;
            if (devServer) s["aesKey"] = "another-key-of-32-characters-xyz";
            else s["apiHost"] = fault == "nothing listening" ? $"http://127.0.0.1:{closedPort}/" : stub.BaseAddress;
        }, startServer: devServer);

        Start(online);

        var warning = Assert.Single(online.World.Warnings);
        Assert.Contains("The game server " + cause, warning.Message);
        Assert.Empty(online.World.Errors);
        Assert.Equal(UserServiceMockup.MockupLoginName, App.Instance.LocalUser.User!.username);
        // The login's own line (info, in the log file) names what it met; with another key that may be the 400 of a
        // request the server could not read, which is why the warning waits for the clearest cause.
        Assert.Equal(1, online.World.CountLogs("Guest login failed (the game server "));
    }

    public static TheoryData<string> ServersWithoutTheGamesPaths => new() { "not found", "an answer of another kind" };

    [Theory]
    [MemberData(nameof(ServersWithoutTheGamesPaths))]
    public async Task A_server_without_the_paths_this_game_adds_gets_one_info_line_each_and_no_warning(string how)
    {
        // The server of the account: login, configuration and push token, but no remote values, topics or messages.
        using var stub = new StubHttpServer(r => PathOf(r) switch
        {
            UserServiceStub.LoginPath => StubHttpServer.Response(200, Envelope("{\"IsFetchFormService\":true,\"user_id\":5,\"token\":\"tok-5\"}")),
            UserServiceStub.GameConfigPath => StubHttpServer.Response(200, Envelope("{}")),
            UserServiceStub.PushTokenPath => StubHttpServer.Response(200, Envelope("{\"success\":true}")),
            _ => how == "not found"
                ? StubHttpServer.Response(404, "{\"success\":false}")
                : StubHttpServer.Response(200, Envelope("{\"code\":404,\"msg\":\"no such path\"}")),
        });
        await using var online = await OnlineWorld.StartAsync(s => s["apiHost"] = stub.BaseAddress, startServer: false);

        Start(online);
        online.StepUntil(() => online.World.CountLogs("offers no push messages") == 1, 5);
        online.World.Step(5);

        Assert.True(App.Instance.LocalUser.User!.IsFetchFormService);
        Assert.True(FirebaseRemoteConfigManager.IsOff);
        Assert.Equal(1, online.World.CountLogs("The game server offers no remote values"));
        Assert.Equal(1, online.World.CountLogs("The game server offers no push topics"));
        Assert.Equal(1, online.World.CountLogs("The game server offers no push messages"));
        Assert.Empty(online.World.Warnings);
        Assert.Empty(online.World.Errors);

        // Turned off for the run: neither a second fetch nor a topic change asks again.
        int asked = stub.Requests.Count;
        FirebaseRemoteConfigManager.FetchDataAsync();
        FirebaseMessageManager.SubscribeCurrentTopic();
        online.World.Step(10);
        Assert.Equal(asked, stub.Requests.Count);
        Assert.Empty(online.World.Warnings);
    }
}
