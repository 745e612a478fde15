/*
 * Checks the general settings in GameConfig and the deployment settings that supply the server
 * address, game id and support address. The latter are read from settings.json in the data folder,
 * and an environment variable overrides the file. A test therefore creates its TestWorld, writes
 * the file into that world's data folder, and only then reads Configs, GameConfig or
 * DeploymentSettings. Bad input leaves a setting unset with a warning and does not stop the game.
 */
using Zephyrine.Engine;
using Zephyrine.Game.Config;

namespace Zephyrine.Game.Tests.Config;

/// <summary>The general settings asset and the deployment settings behind the server address.</summary>
public sealed class SettingsTests
{
    [Fact]
    public void The_shipped_game_settings_hold_the_defaults()
    {
        using var world = new TestWorld();
        var config = GameConfig.Instance;
        Assert.Equal("Suggestion about Zephyrine", config.FeedbackSubject);
        Assert.Equal("Hello Zephyrine Team, \n", config.FeedbackBody);
        Assert.Equal("+ab1", config.DebugUserString);
        Assert.Equal(480, config.SavingPotMaxCoin);
        Assert.Equal(60, config.ReviveAddTime);
        Assert.Equal("", config.SupportEmail);
        Assert.Equal("Zephyrine\t\n" + Application.Version + "." + config.BundleVersionCode, GameConfig.GetVersionInfo());
        Assert.Empty(world.Warnings);
    }

    [Fact]
    public void Without_the_asset_the_defaults_are_used()
    {
        using var files = new TableFiles();
        // The folder holds no settings asset, so the values come from the class itself.
        // BundleVersionCode has no default there and stays null.
        using var world = new TestWorld(resourcesPath: files.Root);
        var config = GameConfig.Instance;
        Assert.Equal("Suggestion about Zephyrine", config.FeedbackSubject);
        Assert.Equal(10, config.LevelFixedRewardCoin);
        Assert.Null(config.BundleVersionCode);
        Assert.Contains(world.Warnings, w => w.Message.Contains("No instance of GameConfig found, using default values"));
    }

    [Fact]
    public void The_server_is_unset_by_default()
    {
        using var world = new TestWorld();
        Assert.Equal("", Configs.apiHost);
        Assert.Equal(0, Configs.gameId);
        Assert.Equal("", Configs.wordExplainHost2);
        Assert.False(Configs.HasServer);
    }

    [Fact]
    public void Settings_come_from_the_data_folder_and_the_environment_wins()
    {
        using var world = new TestWorld();
        // The file says 17 for gameId and the variable below says 23, so the two sources can be
        // told apart. The ftp address is refused on its own: it stays empty with a warning while
        // the other settings are used.
        File.WriteAllText(Path.Combine(world.DataPath, "settings.json"),
            "{\"apiHost\": \"https://game.example.test/api/\", \"gameId\": 17, \"wordExplainHost2\": \"ftp://nope\", \"supportEmail\": \"help@example.test\"}");
        Environment.SetEnvironmentVariable("ZEPHYRINE_GAME_ID", "23");
        try
        {
            Assert.Equal("https://game.example.test/api/", Configs.apiHost);
            Assert.Equal(23, Configs.gameId);
            Assert.Equal("", Configs.wordExplainHost2);
            Assert.Equal("help@example.test", GameConfig.Instance.SupportEmail);
            Assert.Contains(world.Warnings, l => l.Message.Contains("Setting 'wordExplainHost2' = \"ftp://nope\": not an http(s) address; it stays unset"));
        }
        finally
        {
            // Environment variables belong to the whole process. Setting null removes this one
            // even when an assertion fails; otherwise later tests would read 23 as their game id.
            Environment.SetEnvironmentVariable("ZEPHYRINE_GAME_ID", null);
        }
    }

    /// <summary>
    /// The JSON breaks off after a complete apiHost, and even that value is not used. The warning
    /// names the file but must not quote it, since settings can hold private addresses.
    /// </summary>
    [Fact]
    public void A_broken_settings_file_is_logged_without_its_content_and_leaves_everything_unset()
    {
        using var world = new TestWorld();
        File.WriteAllText(Path.Combine(world.DataPath, "settings.json"), "{\"apiHost\": \"https://secret.example.test\", ");
        Assert.Equal("", Configs.apiHost);
        Assert.Contains(world.Warnings, l => l.Message.Contains("settings.json cannot be read"));
        Assert.DoesNotContain(world.Logs, l => l.Message.Contains("secret"));
    }

    /// <summary>
    /// A capital letter starts a new word: wordExplainHost2 becomes WORD_EXPLAIN_HOST2 behind the
    /// common prefix, with the digit left on its word.
    /// </summary>
    [Theory]
    [InlineData("apiHost", "ZEPHYRINE_API_HOST")]
    [InlineData("gameId", "ZEPHYRINE_GAME_ID")]
    [InlineData("wordExplainHost2", "ZEPHYRINE_WORD_EXPLAIN_HOST2")]
    [InlineData("supportEmail", "ZEPHYRINE_SUPPORT_EMAIL")]
    public void Environment_names_are_the_setting_names_in_upper_case(string name, string environment) =>
        Assert.Equal(environment, DeploymentSettings.EnvironmentName(name));

    /// <summary>
    /// The value is pasted in as raw JSON, so quoted and bare forms are both covered. A missing
    /// value and a plain "off" are silent; "sometimes" is neither on nor off, so it counts as off
    /// and is logged once.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData("true", true, false)]
    [InlineData("\"Yes\"", true, false)]
    [InlineData("1", true, false)]
    [InlineData("\"off\"", false, false)]
    [InlineData("false", false, false)]
    [InlineData("\"sometimes\"", false, true)]
    public void A_switch_is_off_unless_plainly_on(string? json, bool on, bool logged)
    {
        using var world = new TestWorld();
        // For null no file is written at all, which covers a data folder without settings.
        if (json != null) File.WriteAllText(Path.Combine(world.DataPath, "settings.json"), "{\"welcomeBack\": " + json + "}");
        Assert.Equal(on, DeploymentSettings.IsOn("welcomeBack"));
        Assert.Equal(logged ? 1 : 0, world.Warnings.Count(l => l.Message.Contains("Setting 'welcomeBack'", StringComparison.Ordinal)));
    }
}
