/*
 * Gives an online test its two halves: a development server with a database in a temporary folder,
 * and a TestWorld whose settings file holds that server's address, key and game id. StartAsync
 * starts the server first, because its address goes into the settings, and writes the settings
 * before the test calls Boot. The test then drives frames with StepUntil and compares the game's
 * state with the rows it reads from the server's database.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Zephyrine.DevServer;
using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Online;
using Zephyrine.Game.Shell;

namespace Zephyrine.Online.Tests;

/// <summary>A development server on 127.0.0.1 and a free port for one test, with a world whose settings point at it.</summary>
public sealed class OnlineWorld : IAsyncDisposable
{
    public const string Key = "k3y-for-tests-only-0123456789abc";
    public const int GameId = 7;

    /// <summary>
    /// A new name for each instance keeps tests that run side by side out of each other's database.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "online-server-" + Guid.NewGuid().ToString("N"));

    private OnlineWorld() { }

    /// <summary>
    /// Stays null when StartAsync is told not to start a server; BaseAddress, User, Topics,
    /// PushToken and DevPost then throw.
    /// </summary>
    public DevGameServer Server { get; private set; } = null!;
    public TestWorld World { get; private set; } = null!;
    public string BaseAddress => Server.BaseAddress;

    public static async Task<OnlineWorld> StartAsync(Action<Dictionary<string, object>>? settings = null, bool startServer = true)
    {
        var online = new OnlineWorld();
        if (startServer)
            online.Server = await DevGameServer.StartAsync(new DevServerOptions { Key = Key, GameId = GameId, DatabasePath = Path.Combine(online._folder, "dev.db") });
        online.World = new TestWorld();
        var values = new Dictionary<string, object>
        {
            ["apiHost"] = startServer ? online.BaseAddress : "http://127.0.0.1:9/",
            ["gameId"] = GameId,
            ["aesKey"] = Key,
            ["netConnectTimeout"] = 2,
            ["pushPollSeconds"] = 1,
        };
        if (startServer)
        {
            values["ipInfoHost1"] = online.BaseAddress;
            values["ipInfoHost2"] = online.BaseAddress;
        }
        // Runs after the defaults are filled in, so a test can replace any of them, such as
        // apiHost with the address of a stub.
        settings?.Invoke(values);
        online.WriteSettings(values);
        return online;
    }

    /// <summary>
    /// Replaces the whole file, so the values passed must be complete.
    /// </summary>
    public void WriteSettings(Dictionary<string, object> values)
    {
        Directory.CreateDirectory(World.DataPath);
        File.WriteAllText(Path.Combine(World.DataPath, DeploymentSettings.FileName), System.Text.Json.JsonSerializer.Serialize(values));
    }

    /// <summary>Steps frames (real time passing) until <paramref name="done"/> holds; fails after a few seconds.</summary>
    public void StepUntil(Func<bool> done, double seconds = 5)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            // The condition is tested before the clock, so one that already holds costs no frame.
            // The limit is real time, not game time.
            if (watch.Elapsed.TotalSeconds > seconds) throw new Xunit.Sdk.XunitException("Timed out waiting for the server");
            World.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Puts the network manager (and the root) in place, as the basic components would.</summary>
    public NetworkManager Boot()
    {
        _ = App.Instance;
        var obj = new SceneObject("Net");
        var net = obj.AddComponent<NetworkManager>();
        Scenes.ActiveScene.Add(obj);
        return net;
    }

    /// <summary>The server's row of a user, read straight from its database (for conditions stepped on).</summary>
    public UserRow? User(long id) => Server.Database.GetUserAsync(id).GetAwaiter().GetResult();

    public List<string> Topics(long id) => Server.Database.TopicsAsync(id).GetAwaiter().GetResult();

    public string? PushToken(long id) => Server.Database.GetPushTokenAsync(id).GetAwaiter().GetResult();

    /// <summary>
    /// Sends plain JSON, without the encrypted envelope, and throws on an error status. The path is
    /// joined to the address as it is, so it is given without a leading slash.
    /// </summary>
    public async Task<JsonNode?> DevPost(string path, object body)
    {
        using var client = new HttpClient();
        var response = await client.PostAsJsonAsync(BaseAddress + path, body);
        response.EnsureSuccessStatusCode();
        return JsonNode.Parse(await response.Content.ReadAsStringAsync());
    }

    public async ValueTask DisposeAsync()
    {
        World.Dispose();
        if (Server != null) await Server.DisposeAsync();
        // Without a server the folder was never made, and the exception for a missing folder is an
        // IOException too. A file still in use also only leaves the folder behind.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
