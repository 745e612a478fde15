/*
 * Pins down what the player's profile and the remote switches leave in the preferences, down to
 * the exact keys and text, because a later start reads them back from there. The profile is one
 * JSON string under a single key, while each switch has a key of its own. A test opens a
 * TestWorld, acts through TuskProfile or RemoteControlSystem, then reads the result through their
 * own members or raw through Stored. Where a value must outlive the session, world.Restart comes
 * between writing and reading.
 */
using System.Globalization;
using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Persistence;

namespace Zephyrine.Game.Tests.Config;

/// <summary>The player's profile and the remote switches, as stored in the preferences.</summary>
public sealed class ProfileAndSwitchesTests
{
    /// <summary>
    /// The whole profile sits under this one key. The damaged-profile test also writes through it,
    /// so it must match the key the profile class uses.
    /// </summary>
    private const string ProfileKey = "PersistenceData_System.String_TuskProfile_LocalJson";

    /// <summary>
    /// Turns each typed preference into text so that numbers and strings can be compared alike. The
    /// invariant culture keeps a float's decimal point the same on any machine.
    /// </summary>
    private static Dictionary<string, string> Stored() =>
        Runtime.Current.Prefs.Snapshot().ToDictionary(e => e.Key, e => e.Kind switch
        {
            Zephyrine.Engine.Storage.PrefKind.Int => e.IntValue.ToString(CultureInfo.InvariantCulture),
            Zephyrine.Engine.Storage.PrefKind.Float => e.FloatValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => e.StringValue,
        });

    [Fact]
    public void A_fresh_profile_is_not_initialised_and_stores_its_default()
    {
        using var world = new TestWorld();
        Assert.False(TuskProfile.IsInit());
        // Nothing has called Set: asking IsInit is enough for the default text to be in the
        // preferences.
        Assert.Equal("{\"init\":false}", Stored()[ProfileKey]);
        Assert.Empty(world.Warnings);
    }

    /// <summary>
    /// One Set has three results: the value joins the stored JSON, one line is logged, and the
    /// profile goes to the user service. Here the last shows only as a debug line saying what would
    /// be sent.
    /// </summary>
    [Fact]
    public void A_value_set_is_read_back_stored_and_sent_to_the_user_service()
    {
        using var world = new TestWorld();
        App.Instance.InitCreateInstance();
        TuskProfile.Set("TestKey2", true);

        Assert.True(TuskProfile.Get("TestKey2", false));
        Assert.Equal("{\"init\":false,\"TestKey2\":true}", Stored()[ProfileKey]);
        Assert.Equal(1, world.CountLogs("Save True to TestKey2"));
        Assert.Contains(world.Logs, l => l.Level == LogLevel.Debug && l.Message.Contains("profile") && l.Message.Contains("would be sent"));

        // After the restart the value has to come from the stored text, not from memory.
        world.Restart();
        Assert.True(TuskProfile.Get("TestKey2", false));
    }

    /// <summary>
    /// A stored true cannot be read as an int. The answer is 0, not the 7 passed as the default;
    /// that argument is used only for a key that is absent, as the next test shows.
    /// </summary>
    [Fact]
    public void Asking_for_another_type_logs_the_parse_error_and_gives_zero()
    {
        using var world = new TestWorld();
        world.ExpectError("Parse error. check type");
        TuskProfile.Set("TestKey2", true);
        Assert.Equal(0, TuskProfile.Get("TestKey2", 7));
        Assert.Equal(1, world.CountLogs("Parse error. check type"));
    }

    [Fact]
    public void An_absent_key_gives_the_default_with_a_warning()
    {
        using var world = new TestWorld();
        Assert.Equal(5, TuskProfile.Get(TuskProfileConst.NormalLevel, 5));
        Assert.Contains(world.Warnings, w => w.Message.Contains("You use key:NormalLevel get profile is not exist"));
    }

    /// <summary>
    /// The server's text replaces the local profile as a whole and is stored as it came. Its init
    /// flag comes along, which is why IsInit turns true.
    /// </summary>
    [Fact]
    public void The_server_profile_replaces_the_local_one()
    {
        using var world = new TestWorld();
        TuskProfile.UpdateLocalJsonData("{\"init\":true,\"NormalLevel\":4}");
        Assert.True(TuskProfile.IsInit());
        Assert.Equal(4, TuskProfile.Get(TuskProfileConst.NormalLevel, TuskProfileConst.NormalLevel_Default));
        Assert.Equal("{\"init\":true,\"NormalLevel\":4}", Stored()[ProfileKey]);
        Assert.Equal(1, world.CountLogs("UpdateLocalJsonData :{\"init\":true,\"NormalLevel\":4}"));
    }

    /// <summary>
    /// The type is chosen from the text, not from the JSON kind: "12" in quotes becomes an int and
    /// "FALSE" a bool in any case. 1.5 does not read as an int and becomes a float. What fits none
    /// of these stays a string, and an array keeps its raw text, spaces included.
    /// </summary>
    [Theory]
    [InlineData("{\"a\": true}", typeof(bool), "True")]
    [InlineData("{\"a\": \"FALSE\"}", typeof(bool), "False")]
    [InlineData("{\"a\": 12}", typeof(int), "12")]
    [InlineData("{\"a\": \"12\"}", typeof(int), "12")]
    [InlineData("{\"a\": 1.5}", typeof(float), "1.5")]
    [InlineData("{\"a\": \"hello\"}", typeof(string), "hello")]
    [InlineData("{\"a\": [1, 2]}", typeof(string), "[1, 2]")]
    public void Stored_values_come_back_as_the_first_type_their_text_reads_as(string json, Type type, string text)
    {
        using var world = new TestWorld();
        var unit = new TuskProfileUnit(json);
        var value = unit.KeyToObj["a"];
        Assert.Equal(type, value.GetType());
        Assert.Equal(text, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The string "12" is written without quotes, because its text reads as a number; it would come
    /// back as an int. Only text that reads as no other type is quoted and escaped. The keys keep
    /// the order in which they were set.
    /// </summary>
    [Fact]
    public void The_profile_is_written_back_with_json_types()
    {
        var unit = new TuskProfileUnit("");
        unit.Set("b", false);
        unit.Set("i", 3);
        unit.Set("f", 2.25f);
        unit.Set("s", "12");
        unit.Set("t", "text \"quoted\"");
        Assert.Equal("{\"b\":false,\"i\":3,\"f\":2.25,\"s\":12,\"t\":\"text \\\"quoted\\\"\"}", unit.DicToJsonString());
    }

    [Fact]
    public void A_damaged_profile_starts_empty_and_the_game_runs_on()
    {
        using var world = new TestWorld();
        world.ExpectError("The profile is not valid JSON");
        // The damaged text must be in place before the first call to TuskProfile, which is when it
        // is parsed. The error is logged, the profile starts without entries, and a later Set
        // works as usual.
        Storage.Instance.SetString(ProfileKey, "{not json");
        Assert.False(TuskProfile.IsInit());
        TuskProfile.Set("init", true);
        Assert.True(TuskProfile.IsInit());
    }

    /// <summary>
    /// Each key with the text Stored gives for its default. A bool is kept as the number 0 or 1.
    /// One key reads EndReviveType_DifficultMode, without the RemoteControlSystem part the others
    /// carry.
    /// </summary>
    private static readonly (string Key, string Value)[] SwitchKeys =
    {
        ("PersistenceData_System.Int32_RemoteControlSystem_FirstBgType", "0"),
        ("PersistenceData_System.Boolean_RemoteControlSystem_IsOpenNetEarned", "1"),
        ("PersistenceData_System.Int32_RemoteControlSystem_LoseADReviveTime", "10"),
        ("PersistenceData_System.Int32_RemoteControlSystem_DailySlowLevel", "0"),
        ("PersistenceData_System.Int32_RemoteControlSystem_InsertAdShowTime", "120"),
        ("PersistenceData_System.Int32_EndReviveType_DifficultMode", "0"),
        ("PersistenceData_System.Int32_RemoteControlSystem_DifficultMode", "0"),
        ("PersistenceData_System.Int32_RemoteControlSystem_UseDiffType", "0"),
        ("PersistenceData_System.Int32_RemoteControlSystem_DynamicDiffEffectLevel", "20"),
        ("PersistenceData_System.Int32_RemoteControlSystem_IntersistalEffectLevel", "10"),
        ("PersistenceData_System.Int32_RemoteControlSystem_BannerOpenLevel", "10"),
    };

    [Fact]
    public void On_a_fresh_data_folder_the_switches_write_their_defaults_under_their_keys()
    {
        using var world = new TestWorld();
        new RemoteControlSystem().Init();
        var stored = Stored();
        foreach (var (key, value) in SwitchKeys)
        {
            Assert.True(stored.TryGetValue(key, out var actual), "missing " + key);
            Assert.Equal(value, actual);
        }
        // The loop shows that the listed keys exist; this count shows that no other switch key was
        // written. The second pattern catches the one key with the different name. A new switch
        // needs an entry above and a higher number here.
        Assert.Equal(11, stored.Keys.Count(k => k.Contains("RemoteControlSystem_") || k.Contains("EndReviveType_DifficultMode")));
    }

    [Fact]
    public void Switches_changed_by_the_remote_configuration_survive_a_restart()
    {
        using var world = new TestWorld();
        var system = new RemoteControlSystem();
        system.Init();
        system.EndReviveType.Value = 2;
        system.IsOpenNetEarned.Value = false;
        system.BannerOpenLevel.Value = 30;

        world.Restart();
        // A new object after a restart can know the changed values only from the preferences.
        // InsertAdShowTime was not touched and must still have its default.
        var again = new RemoteControlSystem();
        again.Init();
        Assert.Equal(2, again.EndReviveType.Value);
        Assert.False(again.IsOpenNetEarned.Value);
        Assert.Equal(30, again.BannerOpenLevel.Value);
        Assert.Equal(RemoteControlSystem.InsertAdShowTime_Default, again.InsertAdShowTime.Value);
        Assert.True(again.IsDynamicDiffType());
    }

    /// <summary>
    /// EndReviveType is set to 3 and must still not appear. The order of the lines is fixed and
    /// differs from that of SwitchKeys, the text ends with a line break, and a bool prints as True
    /// although it is stored as 1.
    /// </summary>
    [Fact]
    public void The_debug_text_lists_the_switches_in_order_without_EndReviveType()
    {
        using var world = new TestWorld();
        var system = App.Instance.GetSystem<RemoteControlSystem>(); // registered when the root is built
        system.EndReviveType.Value = 3;
        const string expected = "FirstBgType:0\nLoseADReviveTime:10\nIsOpenNetEarned:True\nDailySlowLevel:0\nInsertAdShowTime:120\n" +
                                "DifficultMode:0\nUseDiffType:0\nDynamicDiffEffectLevel:20\nBannerOpenLevel:10\nIntersistalEffectLevel:10\n";
        Assert.Equal(expected, system.GetDebugString());

        var written = new List<string>();
        RemoteControlSystem.TerminalOutput = written.Add;
        RemoteControlSystem.TermaialDisRC();
        // The terminal gets the whole text in one write, not line by line.
        Assert.Equal(new[] { expected }, written);
    }

    [Fact]
    public void The_terminal_is_told_when_the_switches_are_not_registered()
    {
        using var world = new TestWorld();
        // The switches are registered when the root is built, so they have to be taken out to
        // reach this case. The terminal then gets one plain line instead of an exception.
        App.Instance.SystemGroup.UnregisterSystem<RemoteControlSystem>();
        var written = new List<string>();
        RemoteControlSystem.TerminalOutput = written.Add;
        RemoteControlSystem.TermaialDisRC();
        Assert.Equal(new[] { "RemoteControlSystem is not registered" }, written);
    }
}
