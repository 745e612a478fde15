/*
 * Runs the client's account flow against a development server started by OnlineWorld. Most tests
 * boot the client and go through RunStartSteps, which logs in and then fetches location and
 * config, with callbacks that arrive while frames are stepped. World.Restart followed by Boot
 * plays a new start of the game against the same server, so a test can compare what storage and
 * database kept. The offline test feeds unusable settings to the same login, and the location test
 * calls its rule directly without a world.
 */
using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Online;
using Zephyrine.Game.Online.Models;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Persistence;

namespace Zephyrine.Online.Tests;

public sealed class AccountTests
{
    /// <summary>
    /// Needs Boot to have run. The user system is looked up on every call, so the method works
    /// again after a Restart.
    /// </summary>
    private static (bool Login, int Ip, bool Config) RunStartSteps(OnlineWorld online)
    {
        var users = App.Instance.GetSystem<LocalUserSystem>();
        bool login = false, config = false;
        int ip = 0;
        users.GuestLogin(() =>
        {
            login = true;
            // Both fetches start inside the login callback, so they run after the login has ended.
            // FetchIpInfo is expected to call back twice, in line with the two slots of
            // IpInfoGroup, hence a counter and not a flag.
            users.FetchIpInfo(() => ip++);
            users.FetchGameConfig(() => config = true);
        });
        online.StepUntil(() => login && ip == 2 && config);
        return (login, ip, config);
    }

    [Fact]
    public async Task A_fresh_start_logs_in_as_a_guest_keeps_the_token_and_fetches_config_and_location()
    {
        await using var online = await OnlineWorld.StartAsync();
        var net = online.Boot();
        RunStartSteps(online);

        var data = App.Instance.LocalUser;
        Assert.NotNull(data.User);
        Assert.True(data.User!.IsFetchFormService);
        Assert.True(data.User.user_id > 0);
        Assert.False(string.IsNullOrEmpty(data.Token));
        // The token must agree in three places: the user data, the storage that outlives a
        // restart, and the network manager, which sends it with requests.
        Assert.Equal(data.Token, Storage.Instance.GetString(LocalUserData.TokenSaveID, ""));
        Assert.Equal(data.Token, net.user_token);
        // The device id begins with the identifier of the device and ends with the debug string,
        // so both ends are checked.
        Assert.EndsWith(GameConfig.Instance.DebugUserString, data.User.device_id);
        Assert.StartsWith(Application.DeviceUniqueIdentifier, data.User.device_id);
        Assert.Equal(1000, data.NetGameConfig!.global!.minRedeemAmount);
        Assert.Equal("Loopback", data.IpGroup.GetValidIp()!.city);
        Assert.True(data.IpGroup.IsIPAvailable());

        // The same device gets the same account back on the next start, with a fresh token.
        var first = data.User.user_id;
        var firstToken = data.Token;
        online.World.Restart();
        online.Boot();
        RunStartSteps(online);
        Assert.Equal(first, App.Instance.LocalUser.User!.user_id);
        Assert.NotEqual(firstToken, App.Instance.LocalUser.Token);
    }

    [Fact]
    public async Task A_server_address_without_its_final_slash_is_the_same_server()
    {
        // The server still listens at the same address; just the client's setting loses its slash.
        // If base and path were joined without it, the port number would run straight into a path
        // such as game/config2.
        await using var online = await OnlineWorld.StartAsync(s => s["apiHost"] = BaseOf(s).TrimEnd('/'));
        online.Boot();
        RunStartSteps(online);
        // IsFetchFormService is false for the offline user, so true here means the login really
        // reached the server.
        Assert.True(App.Instance.LocalUser.User!.IsFetchFormService);
        Assert.Equal(1000, App.Instance.LocalUser.NetGameConfig!.global!.minRedeemAmount);

        static string BaseOf(Dictionary<string, object> s) => (string)s["apiHost"];
    }

    [Fact]
    public async Task Name_head_icon_profile_and_referrer_reach_the_server()
    {
        await using var online = await OnlineWorld.StartAsync();
        online.Boot();
        RunStartSteps(online);
        var users = App.Instance.GetSystem<LocalUserSystem>();
        int nameChanged = 0, iconChanged = 0;
        users.OnUserNameChange += () => nameChanged++;
        users.OnUserHeadIconChange += () => iconChanged++;
        // The quotes in the name, and the profile that is itself JSON text, break the request body
        // unless they are escaped on the way.
        users.SetUpdateUserName("Chef \"Ana\"");
        users.SetUpdateHeadIcon(4);
        users.UpdateProfile("{\"init\":true,\"NormalLevel\":3}");
        users.SetReferUser("1\" OR \"1\"=\"1");   // not a number: the server refuses it, the JSON stays valid
        var id = App.Instance.LocalUser.User!.user_id;
        // The calls above return before the server has stored anything, so the wait polls the
        // database row. Updates of the user info go one at a time in order, so once the avatar is
        // there the earlier name update has ended too.
        online.StepUntil(() => online.User(id) is { AvatarUrl: "4", Profile.Length: > 0 });

        var row = online.User(id)!;
        Assert.Equal("Chef \"Ana\"", row.Username);
        Assert.Equal("{\"init\":true,\"NormalLevel\":3}", row.Profile);
        Assert.Equal(0, row.ReferUser);
        Assert.Equal((1, 1), (nameChanged, iconChanged));
    }

    [Fact]
    public async Task The_server_profile_is_adopted_only_while_the_local_one_is_not_initialised()
    {
        await using var online = await OnlineWorld.StartAsync();
        online.Boot();
        RunStartSteps(online);
        var id = App.Instance.LocalUser.User!.user_id;
        // Writes straight to the database, so the client can learn of this profile only at its
        // next start.
        await online.Server.Database.UpdateProfileAsync(id, "{\"init\":true,\"NormalLevel\":5}");

        online.World.Restart();
        online.Boot();
        RunStartSteps(online);
        Assert.Equal(5, TuskProfile.Get("NormalLevel", 0));

        // By now the adopted profile has marked the local one as initialised, so the 9 on the
        // server must not replace the local 5.
        await online.Server.Database.UpdateProfileAsync(id, "{\"init\":true,\"NormalLevel\":9}");
        online.World.Restart();
        online.Boot();
        RunStartSteps(online);
        Assert.Equal(5, TuskProfile.Get("NormalLevel", 0));
    }

    /// <summary>
    /// Each entry edits the settings through the callback given to StartAsync. The wrong key has
    /// the valid length of 32, so it passes a length check and fails only when the two sides try to
    /// read each other.
    /// </summary>
    public static TheoryData<string, Action<Dictionary<string, object>>> OfflineSetups => new()
    {
        { "no server set", s => s.Remove("apiHost") },
        { "no key", s => s.Remove("aesKey") },
        { "a key that is not 32 characters", s => s["aesKey"] = "too-short" },
        { "the wrong key", s => s["aesKey"] = "another-key-of-32-characters-xyz" },
        { "a server that is not running", s => s["apiHost"] = "http://127.0.0.1:9/" },
    };

    [Theory]
    [MemberData(nameof(OfflineSetups))]
    public async Task Without_a_usable_server_the_login_ends_with_the_offline_user(string name, Action<Dictionary<string, object>> setup)
    {
        await using var online = await OnlineWorld.StartAsync(setup);
        online.Boot();
        // An old token is stored first, so the check below proves that the failed login overwrites
        // it.
        Storage.Instance.SetString(LocalUserData.TokenSaveID, "old-token");
        var analytics = new List<string>();
        var users = App.Instance.GetSystem<LocalUserSystem>();
        bool login = false;
        users.GuestLogin(() => login = true);
        online.StepUntil(() => login);
        Assert.True(login, name);
        Assert.Equal(UserServiceMockup.MockupLoginName, App.Instance.LocalUser.User!.username);
        Assert.False(App.Instance.LocalUser.User.IsFetchFormService);
        // The fallback "x" differs from the expected value, so a missing entry would fail here.
        Assert.Equal("", Storage.Instance.GetString(LocalUserData.TokenSaveID, "x"));
        Assert.Empty(online.World.Errors);
        // Being offline is an expected state: it may log up to two warnings but no error. The
        // messages are joined so that a failure shows them.
        Assert.True(online.World.Warnings.Count() <= 2, string.Join("\n", online.World.Warnings.Select(w => w.Message)));
    }

    [Fact]
    public void The_location_check_follows_its_table()
    {
        // The slots follow different rules, so the side matters: country SG blocks in the first
        // slot but passes in the second, while countryCode SG does the reverse. City names match
        // by case, as Reno blocks and reno passes. An org is matched by a part of its text, and
        // with no location at all the result is available.
        var cases = new (IPInfo? One, IPInfo? Two, bool Available)[]
        {
            (new IPInfo { city = "Reno" }, null, false),
            (null, new IPInfo { city = "San Jose" }, false),
            (new IPInfo { city = "reno" }, null, true),
            (new IPInfo { org = "AS15169 GOOGLE LLC" }, null, false),
            (null, new IPInfo { org = "Facebook, Inc." }, false),
            (null, new IPInfo { countryCode = "SG" }, false),
            (null, new IPInfo { country = "SG" }, true),
            (new IPInfo { country = "SG" }, null, false),
            (new IPInfo { countryCode = "SG" }, null, true),
            (null, null, true),
        };
        foreach (var (one, two, available) in cases)
            Assert.Equal(available, new IpInfoGroup { IPInfo_1 = one, IPInfo_2 = two }.IsIPAvailable());
        // When both lookups have an answer, the first slot wins.
        var both = new IpInfoGroup { IPInfo_1 = new IPInfo { ip = "1" }, IPInfo_2 = new IPInfo { ip = "2" } };
        Assert.Equal("1", both.GetValidIp()!.ip);
    }
}
