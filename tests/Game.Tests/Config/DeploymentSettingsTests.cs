/*
 * Puts a settings.json into the data folder of a fresh TestWorld, then asks the code that uses a
 * setting for its value and looks at what was logged. The large theory joins two tables: a row of
 * Cases gives the JSON, the name of an entry in Readers, the expected value and the expected
 * warning, and that entry calls the real consumer. AssertOneWarning then judges the log. The other
 * tests cover what one JSON value cannot show: boot, a folder in place of the file, environment
 * variables, secrets, the plain defaults and the documentation page.
 */
using Zephyrine.Engine;
using Zephyrine.Game.Ads;
using Zephyrine.Game.Ads.House;
using Zephyrine.Game.Config;
using Zephyrine.Game.Diagnostics.Logs;
using Zephyrine.Game.Online;

namespace Zephyrine.Game.Tests.Config;

/// <summary>
/// The settings table read through the code that uses each setting: a good value arrives, a bad one
/// arrives as the default with exactly one warning naming the key, the value and the default.
/// </summary>
public sealed class DeploymentSettingsTests
{
    /// <summary>What the game makes of a setting, read where the game reads it.</summary>
    private static readonly Dictionary<string, Func<object>> Readers = new()
    {
        ["interstitial fill"] = () => HouseAdSettings.FromDeployment().InterstitialFillRate,
        ["rewarded fill"] = () => HouseAdSettings.FromDeployment().RewardedFillRate,
        ["banner fill"] = () => HouseAdSettings.FromDeployment().BannerFillRate,
        ["load seconds"] = () => HouseAdSettings.FromDeployment().LoadSeconds,
        ["close seconds"] = () => HouseAdSettings.FromDeployment().CloseDelaySeconds,
        ["rewarded seconds"] = () => HouseAdSettings.FromDeployment().RewardedSeconds,
        ["ad back end"] = () => IADDelegate.Current.GetType().Name,
        ["headless ad back end"] = () =>
        {
            // The default must be set before Current is read. A bad adBackend counts as unset, so
            // this default then decides, and the result is NullableADDelegate where the plain "ad
            // back end" reader gets MAXADDelegate.
            IADDelegate.DefaultBackend = "none";
            return IADDelegate.Current.GetType().Name;
        },
        ["api host"] = () => Configs.apiHost,
        ["login url"] = () => NetworkManager.ServerUrl("user/login"),
        ["game id"] = () => Configs.gameId,
        ["time-out"] = () => NetworkSetting.Instance.NetConnectTimeout,
        ["poll"] = () => NetworkSetting.Instance.PushPollSeconds,
        ["online switch"] = () => NetworkSetting.Instance.OpenUserServiceStub,
        ["smtp port"] = () => ReadMail().MailSMTPPort,
        ["mail security"] = () => ReadMail().MailSecurity.ToString(),
        ["support mail"] = () => GameConfig.Instance.SupportEmail,
        ["terminal code"] = () => DeploymentSettings.GetInt("terminalCode"),
        ["invite template"] = () => DeploymentSettings.Get(AppsFlyerManager.InviteTemplateKey) ?? "",
        ["developer tools"] = () => DeploymentSettings.IsOn("developerTools"),
    };

    /// <summary>(settings.json, what is read, the value the game gets, the warning or null for none).</summary>
    public static TheoryData<string, string, object, string?> Cases => new()
    {
        { """{"adFillRate": 0.25}""", "interstitial fill", 0.25f, null },
        { """{"adFillRate": 0.25}""", "banner fill", 0.25f, null },
        { """{}""", "banner fill", 1f, null },
        { """{"adFillRate": 5}""", "interstitial fill", 0.9f, "Setting 'adFillRate' = \"5\": not a number from 0 to 1; the default \"0.9\" is used" },
        { """{"adFillRate": -1}""", "rewarded fill", 0.9f, "Setting 'adFillRate' = \"-1\": not a number from 0 to 1; the default \"0.9\" is used" },
        { """{"adFillRate": 5}""", "banner fill", 1f, "'adFillRate' = \"5\"" },
        { """{"adRewardedFillRate": 2, "adFillRate": 0.5}""", "rewarded fill", 0.5f, "Setting 'adRewardedFillRate' = \"2\": not a number from 0 to 1; it stays unset" },
        { """{"adLoadSeconds": -3}""", "load seconds", 2f, "Setting 'adLoadSeconds' = \"-3\": not a number from 0 to 600; the default \"2\" is used" },
        { """{"adCloseDelaySeconds": -1}""", "close seconds", 5f, "Setting 'adCloseDelaySeconds' = \"-1\": not a number from 0 to 600" },
        { """{"adRewardedSeconds": 1e30}""", "rewarded seconds", 15f, "Setting 'adRewardedSeconds' = \"1e30\": not a number from 1 to 600; the default \"15\" is used" },
        { """{"adRewardedSeconds": "soon"}""", "rewarded seconds", 15f, "Setting 'adRewardedSeconds' = \"soon\": not a number from 1 to 600" },
        { """{"adBackend": "bogus"}""", "ad back end", nameof(MAXADDelegate), "Setting 'adBackend' = \"bogus\": not house, editor or none; it stays unset" },
        { """{"adBackend": "bogus"}""", "headless ad back end", nameof(NullableADDelegate), "Setting 'adBackend' = \"bogus\"" },
        { """{"adBackend": " Editor "}""", "ad back end", nameof(EditorADDelegate), null },
        { """{"apiHost": {"url": "https://game.example.test/"}}""", "api host", "", "Setting 'apiHost' = a JSON object: not an http(s) address (a final \"/\" is added); it stays unset" },
        { """{"apiHost": ["https://game.example.test/"]}""", "api host", "", "Setting 'apiHost' = a JSON array" },
        { """{"apiHost": "ftp://game.example.test/"}""", "api host", "", "Setting 'apiHost' = \"ftp://game.example.test/\": not an http(s) address" },
        { """{"apiHost": "https://game.example.test/api?x=1"}""", "api host", "", "Setting 'apiHost' = \"https://game.example.test/api?x=1\"" },
        { """{"apiHost": "http://127.0.0.1:5080"}""", "login url", "http://127.0.0.1:5080/user/login?gameId=0", null },
        { """{"apiHost": "http://127.0.0.1:5080/"}""", "login url", "http://127.0.0.1:5080/user/login?gameId=0", null },
        { """{"apiHost": "https://game.example.test/api", "gameId": 3}""", "login url", "https://game.example.test/api/user/login?gameId=3", null },
        { """{"gameId": -4}""", "game id", 0, "Setting 'gameId' = \"-4\": not a whole number of at least 0; the default \"0\" is used" },
        { """{"gameId": 2.5}""", "game id", 0, "Setting 'gameId' = \"2.5\"" },
        { """{"logMailSmtpPort": 99999}""", "smtp port", 587, "Setting 'logMailSmtpPort' = \"99999\": not a whole number from 1 to 65535; the default \"587\" is used" },
        { """{"logMailSmtpPort": 2525}""", "smtp port", 2525, null },
        { """{"logMailSecurity": "tls9"}""", "mail security", "StartTls", "Setting 'logMailSecurity' = \"tls9\": not StartTls, SslOnConnect or None" },
        { """{"netConnectTimeout": -5}""", "time-out", 30, "Setting 'netConnectTimeout' = \"-5\": not a whole number from 1 to 600; the default \"30\" is used" },
        { """{"netConnectTimeout": 0}""", "time-out", 30, "Setting 'netConnectTimeout' = \"0\"" },
        { """{"pushPollSeconds": -1}""", "poll", 15f, "Setting 'pushPollSeconds' = \"-1\": not a whole number from 1 to 86400; the default \"15\" is used" },
        { """{"openUserServiceStub": "maybe"}""", "online switch", true, "Setting 'openUserServiceStub' = \"maybe\": not on or off; the default \"true\" is used" },
        { """{"openUserServiceStub": false}""", "online switch", false, null },
        { """{"supportEmail": {"to": "a"}}""", "support mail", "", "Setting 'supportEmail' = a JSON object: not text; it stays unset" },
        { """{"terminalCode": 1230}""", "terminal code", 0, "Setting 'terminalCode' = (not shown): not a code of cells 1 to 9; the default \"0\" is used" },
        { """{"inviteLinkTemplate": "zephyrine://invite?{2}"}""", "invite template", "zephyrine://invite?af_t={0}&{1}", "Setting 'inviteLinkTemplate' = \"zephyrine://invite?{2}\": not a link template with {0} and {1}" },
        { """{"developerTools": "yes"}""", "developer tools", true, null },
        { """{"apihost": "https://game.example.test/"}""", "api host", "", "has an unknown setting \"apihost\" (did you mean 'apiHost'?); it is ignored" },
        { """{"adFillRate": "a\nb"}""", "interstitial fill", 0.9f, "Setting 'adFillRate' = \"a\\u000ab\"" },
        { """{"adFillRate": null, "apiHost": ""}""", "api host", "", null },
        { """[1, 2]""", "api host", "", "settings.json must hold one JSON object of settings" },
    };

    /// <summary>
    /// Some cases show a chain of fallbacks. An adRewardedFillRate of 2 is out of range and becomes
    /// unset, so the rewarded rate falls back to adFillRate, 0.5. An adFillRate of 5 is replaced by
    /// its default, giving 0.9 for interstitials, yet banners then get 1, as they do when nothing
    /// is set. JSON null and an empty string count as unset and give no warning. The expected
    /// warning may be just a fragment of the line.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_setting_is_read_or_named_once_with_its_default(string json, string read, object expected, string? warning)
    {
        // Each case has its own world, so neither cached settings nor warnings of an earlier case
        // can mix in.
        using var world = new TestWorld(inMemoryPrefs: true);
        // The file has to be in place before the reader runs, since the first read is what loads
        // and checks it.
        File.WriteAllText(Path.Combine(world.DataPath, DeploymentSettings.FileName), json);
        // Goes through the consumer because it may shape the value further. The login url reader,
        // for example, gives the same address for a host with or without a final slash, keeps a
        // path such as "/api" in front of "user/login", and adds the game id as a query.
        Assert.Equal(expected, Readers[read]());
        _ = Readers[read]();   // a second read says nothing more
        // Checked after two reads, so a warning that was repeated on every read would make the
        // count 2 and fail. The value is not always quoted: the terminal code appears as "(not
        // shown)", and a line break inside a value is escaped, so the message stays on one line.
        AssertOneWarning(world, warning);
    }

    [Fact]
    public void Bad_settings_are_named_when_the_game_boots_before_anything_reads_them()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        File.WriteAllText(Path.Combine(world.DataPath, DeploymentSettings.FileName), """{"adBackend": "bogus"}""");
        // No reader is called in this test, so the warning can only come from the boot step.
        GameBoot.Register();
        AssertOneWarning(world, "Setting 'adBackend' = \"bogus\"");
    }

    [Fact]
    public void A_folder_in_place_of_the_settings_file_is_named_once_and_leaves_the_defaults()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        // A directory with the file's name makes the path exist without being readable as a file.
        Directory.CreateDirectory(Path.Combine(world.DataPath, DeploymentSettings.FileName));
        Assert.Equal(0.9f, HouseAdSettings.FromDeployment().InterstitialFillRate);
        // A second consumer, asking for another setting, must get its default without a second
        // warning about the folder.
        Assert.Equal(30, NetworkSetting.Instance.NetConnectTimeout);
        AssertOneWarning(world, "settings.json is a folder, not a settings file; every setting keeps its default");
    }

    [Fact]
    public void A_bad_value_from_the_environment_names_the_variable()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        // The file holds a good value on purpose. The environment takes precedence even when its
        // value is bad: the 7 is rejected and the result is the table default 0, not the 0.5 from
        // the file.
        File.WriteAllText(Path.Combine(world.DataPath, DeploymentSettings.FileName), """{"adDisplayFailRate": 0.5}""");
        // The variable name is the setting name in capitals with an underscore between its words,
        // after the prefix ZEPHYRINE_.
        Environment.SetEnvironmentVariable("ZEPHYRINE_AD_DISPLAY_FAIL_RATE", "7");
        try
        {
            Assert.Equal(0f, HouseAdSettings.FromDeployment().DisplayFailRate);
            AssertOneWarning(world, "Setting 'adDisplayFailRate' (ZEPHYRINE_AD_DISPLAY_FAIL_RATE) = \"7\": not a number from 0 to 1; the default \"0\" is used");
        }
        finally
        {
            // Environment variables belong to the whole process. Setting this one to null removes
            // it, even after a failed assertion, so later tests do not read the 7.
            Environment.SetEnvironmentVariable("ZEPHYRINE_AD_DISPLAY_FAIL_RATE", null);
        }
    }

    [Fact]
    public void A_secret_never_reaches_the_log()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        // Both values have the wrong shape, an object and an array, because a rejected value is
        // what a warning would normally quote.
        File.WriteAllText(Path.Combine(world.DataPath, DeploymentSettings.FileName), """{"aesKey": {"k": "hunter2-hunter2"}, "logMailPassword": ["hunter2-pw"]}""");
        Assert.Null(DeploymentSettings.Get("aesKey"));
        // Only aesKey is read, yet both keys are reported: the first read checks the whole file.
        Assert.Equal(2, world.Warnings.Count());
        // Searches the log lines of every level, not just the two warnings.
        Assert.DoesNotContain(world.Logs, l => l.Message.Contains("hunter2", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_file_every_setting_has_its_table_default_and_nothing_is_said()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        // Walks the table itself, so a newly added setting is covered without a change here.
        foreach (var setting in SettingsTable.All)
        {
            Assert.Equal(setting.Default, DeploymentSettings.Get(setting.Name));
            // Get returns the default for a setting nobody gave, so IsSet is what tells a given
            // value from a default.
            Assert.False(DeploymentSettings.IsSet(setting.Name));
        }
        Assert.Empty(world.Warnings);
    }

    [Fact]
    public void The_options_page_lists_the_table()
    {
        // Line endings are made uniform first, so a checkout with Windows line endings still
        // matches the generated table.
        var page = File.ReadAllText(Path.Combine(Repository.Root, "docs", "OPTIONS.md")).ReplaceLineEndings("\n");
        // The page may hold other text around the table, but the table must appear exactly as
        // Markdown builds it. After a change to SettingsTable the page has to be updated too, and
        // the failure message prints the text to paste in.
        Assert.True(page.Contains(SettingsTable.Markdown(), StringComparison.Ordinal),
            "docs/OPTIONS.md does not hold the settings table as the code has it; replace its table with:\n" + SettingsTable.Markdown());
    }

    /// <summary>
    /// Uses a new LogSetting for each call, so the mail values come from the current world's
    /// settings and not from an object filled earlier.
    /// </summary>
    private static LogSetting ReadMail()
    {
        var setting = new LogSetting();
        setting.ReadMailAccount();
        return setting;
    }

    private static void AssertOneWarning(TestWorld world, string? warning)
    {
        // Errors count as well as warnings, so a setting that logged an error in addition to its
        // warning would fail the test.
        var said = world.Logs.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).ToList();
        // With null, nothing at warning level or above may be logged. Otherwise there must be
        // exactly one such line and it must contain the text; a second line fails the test even
        // when the first one matches.
        if (warning == null) Assert.Empty(said);
        else Assert.True(said.Count == 1 && said[0].Contains(warning, StringComparison.Ordinal), "expected one line with: " + warning + "\ngot:\n" + string.Join("\n", said));
    }
}
