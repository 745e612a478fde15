using Zephyrine.Game.Ads;
using Zephyrine.Game.Online;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Persistence;

namespace Zephyrine.Online.Tests;

/// <summary>An install opened with a friend's invite link reports the friend to the game server, once.</summary>
public sealed class ReferrerTests
{
    [Fact]
    public async Task A_launch_with_an_invite_link_marks_the_install_and_reports_the_referrer_once_after_the_login()
    {
        await using var online = await OnlineWorld.StartAsync();
        online.Boot();
        LaunchAttribution.InviteLink = "zephyrine://invite?referrerUID=424242&referrersName=Ann";
        SDKManager.InitSDK();
        // The install's answer comes before the login has finished: the report waits for its token.
        online.StepUntil(() => online.World.CountLogs("SetReferUser waits for the login") == 1);
        var users = App.Instance.GetSystem<LocalUserSystem>();
        bool login = false;
        users.GuestLogin(() => login = true);
        online.StepUntil(() => login && online.World.CountLogs("SetReferUser done") == 1);

        Assert.False(SDKManager.IsOrganicInstall);
        Assert.Equal(0, Storage.Instance.GetInt(SDKManager.AppsFlyerOrganicInstallKey, 1));
        var row = online.User(App.Instance.LocalUser.User!.user_id)!;
        Assert.Equal(424242, row.ReferUser);

        // A second answer in the same process reports nothing more.
        AppsFlyerManager.Instance!.onConversionDataSuccess("""{"af_status":"Non-organic","media_source":"af_app_invites","referrerUID":"7"}""");
        online.World.StepSeconds(0.5f);
        Assert.Equal(1, online.World.CountLogs("SetReferUser 424242"));
        Assert.Equal(0, online.World.CountLogs("SetReferUser 7"));
    }

    [Fact]
    public async Task Without_a_server_the_referrer_report_fails_cleanly_and_is_logged()
    {
        await using var online = await OnlineWorld.StartAsync(startServer: false);
        online.Boot();
        LaunchAttribution.InviteLink = "zephyrine://invite?referrerUID=99";
        SDKManager.InitSDK();
        var users = App.Instance.GetSystem<LocalUserSystem>();
        bool login = false;
        users.GuestLogin(() => login = true);
        // Whichever comes first, the failed login or the install's answer, the report ends in one logged line.
        online.StepUntil(() => login && online.World.CountLogs("SetReferUser not sent: the login fell back to the offline user") == 1, 10);
        Assert.False(SDKManager.IsOrganicInstall);
    }
}
