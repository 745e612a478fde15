/*
 * Covers what the SDK start learns about the install and what the player can pass on. Start places
 * an invite link or a referrer file, hooks the referrer reporter and only then starts the SDKs.
 * The answer arrives within the following frames and sets the organic flag, the stored value, the
 * analytics events and the reported referrer. The other tests use the same start and then call
 * sharing, the social login or the hidden switch directly.
 */
using Zephyrine.Engine;
using Zephyrine.Game.Ads;
using Zephyrine.Game.Ads.House;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Persistence;

namespace Zephyrine.Game.Tests.Ads;

/// <summary>Where the install came from, the referrer report, invite links, sharing and the social login on the desktop.</summary>
public sealed class AttributionTests
{
    /// <summary>
    /// The link, the file and the reporter must be in place before InitSDK, since the start reads
    /// them; hence the fixture is told not to start the SDKs itself. Half a second lets the answer
    /// arrive. The caller disposes the fixture.
    /// </summary>
    private static AdFixture Start(string? inviteLink, List<string> reported, string? referrerFile = null)
    {
        var f = new AdFixture(new HouseAdSettings(), startSdk: false);
        LaunchAttribution.InviteLink = inviteLink;
        if (referrerFile != null) File.WriteAllText(Path.Combine(f.World.DataPath, LaunchAttribution.ReferrerFileName), referrerFile);
        SDKManager.ReferUserReporter = reported.Add;
        SDKManager.InitSDK();
        f.Seconds(0.5f);
        return f;
    }

    [Theory]
    [InlineData("zephyrine://invite?referrerUID=123&referrersName=Ann", null, false, "123", "cash")]
    [InlineData(null, """{"media_source":"af_app_invites","referrerUID":"77"}""", false, "77", "cash")]
    [InlineData(null, """{"media_source":"FaceBook Ads","af_status":"Non-organic"}""", true, null, "normal")]
    [InlineData(null, null, true, null, "normal")]
    // Outside input that is not ours, or not a user id, never reaches the server.
    [InlineData("zephyrine://invite?referrerUID=1;DROP&x=1", null, false, null, "cash")]
    [InlineData("https://elsewhere.example/invite?referrerUID=5", null, true, null, "normal")]
    [InlineData(null, "[not an object", true, null, "normal")]
    public void The_launch_decides_the_install_and_a_referrer_is_reported_once(string? link, string? file, bool organic, string? referrer, string playerType)
    {
        var reported = new List<string>();
        using var f = Start(link, reported, file);
        // An invite of our own scheme makes the install non-organic even when its user id is
        // refused, as with 1;DROP. A foreign link, an unreadable file or the FaceBook Ads source
        // leaves it organic, the last despite its Non-organic status.
        Assert.Equal(organic, SDKManager.IsOrganicInstall);
        // Stored as 1 for organic and 0 otherwise; a missing key reads as 1, the organic case.
        Assert.Equal(organic ? 1 : 0, Storage.Instance.GetInt(SDKManager.AppsFlyerOrganicInstallKey, 1));
        Assert.Equal(referrer == null ? Array.Empty<string>() : new[] { referrer }, reported);
        Assert.Contains($"AppsFlyer_Player_Type(type={playerType})", f.Analytics.Events);
        Assert.Contains(f.Analytics.Events, e => e.StartsWith("AppsFlyer_Install_Type(status=", StringComparison.Ordinal));

        // A second answer in the same process reports nothing more.
        AppsFlyerManager.Instance!.onConversionDataSuccess("""{"af_status":"Non-organic","media_source":"af_app_invites","referrerUID":"9"}""");
        // A later invite answer gets through only if the first left the install organic: then its
        // 9 is the one report. After a first answer that was an invite, the list stays as it was,
        // even where the refused id left it empty.
        Assert.Equal(referrer == null && organic ? new[] { "9" } : reported.Take(1).ToArray(), reported.ToArray());
    }

    [Theory]
    [InlineData("zephyrine://invite?referrerUID", "not key=value")]
    [InlineData("zephyrine://invite?referrerUID=12&garbage", "not key=value")]
    [InlineData("zephyrine://invite?referrersName=%E4%zz&referrerUID=12", "badly %-escaped")]
    [InlineData("zephyrine://invite?", "names no referrer")]
    [InlineData("zephyrine://invite?x=1&y=2", "names no referrer")]
    public void A_malformed_invite_link_is_said_once_and_the_install_stays_organic(string link, string reason)
    {
        // One bad part spoils the whole link: referrerUID=12 is valid in two of the rows, yet
        // nothing is reported.
        var reported = new List<string>();
        using var f = Start(link, reported);
        Assert.True(SDKManager.IsOrganicInstall);
        Assert.Empty(reported);
        // Single demands exactly one such warning, so repeating it on later frames would fail the
        // test.
        var warning = Assert.Single(f.World.Warnings, w => w.Message.Contains("invite link", StringComparison.Ordinal));
        Assert.Contains("malformed (", warning.Message);
        Assert.Contains(reason, warning.Message);
    }

    [Fact]
    public void An_answer_without_a_status_does_nothing_after_the_log()
    {
        var reported = new List<string>();
        using var f = Start(null, reported);
        // Taken after the start, which logs events of its own.
        int before = f.Analytics.Events.Count;
        // Names a valid referrer but has no af_status, and that alone is enough for it to be
        // ignored.
        AppsFlyerManager.Instance!.onConversionDataSuccess("""{"media_source":"af_app_invites","referrerUID":"9"}""");
        AppsFlyerManager.Instance!.onConversionDataSuccess("not json");
        Assert.Equal(before, f.Analytics.Events.Count);
        Assert.Empty(reported);
        // Text that cannot be parsed is logged as received, once; the answer before it was
        // readable and does not add to this count.
        Assert.Equal(1, f.World.CountLogs("onConversionDataSuccess conversionDataDictionary is null,conversionData:not json"));
    }

    [Fact]
    public void Sharing_copies_the_sentence_followed_by_the_invite_link_and_counts_as_shared()
    {
        using var f = Start(null, new List<string>());
        // Set before sharing, because the link carries this user's id.
        App.Instance.LocalUser.SetUser(new Zephyrine.Game.Online.Models.User { user_id = 4321 });
        SDKManager.CreateLinkAndShare();
        var link = App.Instance.LocalUser.AppsFlyShareLink;
        Assert.StartsWith("zephyrine://invite?", link);
        Assert.Contains("UserID=4321", link);
        var sentences = SDKManager.ShareTextKeys.Select(k => LocalizationManager.Instance.GetTextByTag(k)).ToArray();
        // Any of the sentences is accepted, as the test does not fix which key is used. The link
        // must follow with nothing in between.
        Assert.Contains(Clipboard.Text, sentences.Select(s => s + link));
        Assert.Contains("ShareSuccess", f.Analytics.Events);
        Assert.Equal(1, f.World.CountLogs("Share...ret:True"));
    }

    [Fact]
    public void The_social_login_fails_on_the_desktop_through_the_failure_path()
    {
        using var f = Start(null, new List<string>());
        var results = new List<bool>();
        SDKManager.FacebookLogin(results.Add);
        // The callback gets false at once, without a frame being stepped, so a caller is not left
        // waiting for a login.
        Assert.Equal(new[] { false }, results);
        Assert.Equal(1, f.World.CountLogs("User cancelled login " + FacebookManager.NotAvailable));
    }

    [Fact]
    public void The_hidden_switch_calls_the_non_organic_notice_from_its_eighth_click_and_counts_again_when_reenabled()
    {
        using var f = Start(null, new List<string>());
        var notices = new List<bool>();
        SDKManager.OnOrganicInstallValueChange = notices.Add;
        var button = UIFactoryButton();
        var extra = button.SceneObject.AddComponent<OrganicInstallExtra>();
        // Seven clicks stay below the limit. The eighth and the ninth each send a notice with
        // false, so the switch keeps firing once it is reached.
        for (int i = 0; i < 7; i++) button.OnClick.Invoke();
        Assert.Empty(notices);
        button.OnClick.Invoke();
        button.OnClick.Invoke();
        Assert.Equal(new[] { false, false }, notices);
        // Switching the object off and on resets the count to zero, so the click that follows is
        // the first of a new series and sends nothing.
        button.SceneObject.SetActive(false);
        button.SceneObject.SetActive(true);
        Assert.Equal(0, extra.clickCount);
        button.OnClick.Invoke();
        Assert.Equal(2, notices.Count);
        // The count reached 9 once, before the reset; the click after it is logged as 1.
        Assert.Equal(1, f.World.CountLogs("OrganicInstallExtra OnClickSelf,clickCount:9"));
    }

    /// <summary>
    /// Builds a button on a canvas of its own in the active scene, so that components added to it
    /// are enabled and follow SetActive.
    /// </summary>
    private static Zephyrine.Engine.UI.Button UIFactoryButton()
    {
        var canvas = Zephyrine.Engine.UI.UIFactory.Canvas("Switch Canvas");
        Scenes.ActiveScene.Add(canvas);
        return Zephyrine.Engine.UI.UIFactory.Button("Switch", canvas.Transform, new System.Numerics.Vector2(0.5f, 0.5f), default, new System.Numerics.Vector2(40, 40), Zephyrine.Engine.Color.White, "");
    }
}
