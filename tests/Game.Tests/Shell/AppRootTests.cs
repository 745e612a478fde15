/*
 * Checks the shell's foundations: the App root and its group of systems, the singleton bases, the
 * log format and its gate, and the analytics heartbeat. Tests that need engine state or logs
 * create a TestWorld first, so that what the code logs while it is being built is captured too.
 * Errors a test provokes on purpose are announced through ExpectError before the call that logs
 * them. Small nested types stand in for real services and singletons, with counters that show how
 * often their hooks ran.
 */
using Brindle;
using Brindle.Utils;
using Zephyrine.Engine;
using Zephyrine.Game.Online;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Tests.Shell;

public class AppRootTests
{
    [Fact]
    public void Two_accesses_build_one_root_and_log_its_seed_once()
    {
        using var world = new TestWorld();
        var a = App.Instance;
        var b = App.Instance;
        Assert.Same(a, b);
        Assert.Equal(1, world.CountLogs("App instantiate. seed:"));
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.NotNull(a.GetSystem<LocalUserSystem>());
    }

    [Fact]
    public void A_second_registration_of_a_service_type_keeps_the_first_and_logs_once()
    {
        using var world = new TestWorld();
        world.ExpectError("System already registered: Zephyrine.Game.Online.LocalUserSystem");
        var first = App.Instance.GetSystem<LocalUserSystem>();
        // Building the root has already registered this type, so this instance is the duplicate:
        // it is turned away with a logged error, not an exception.
        App.Instance.SystemGroup.RegisterSystem(new LocalUserSystem());
        Assert.Same(first, App.Instance.GetSystem<LocalUserSystem>());
        Assert.Single(world.Errors);
    }

    [Fact]
    public void Unregistering_calls_destroy_and_an_unknown_service_is_reported_to_the_caller()
    {
        using var world = new TestWorld();
        var group = new SystemGroup();
        var service = new CountingSystem();
        group.RegisterSystem(service);
        Assert.Equal(1, service.Inits);
        group.UnregisterSystem<CountingSystem>();
        Assert.Equal(1, service.Destroys);
        // Removing a type that is already gone passes quietly, whereas looking it up throws.
        group.UnregisterSystem<CountingSystem>();
        Assert.Throws<KeyNotFoundException>(() => group.GetSystem<CountingSystem>());
    }

    private sealed class CountingSystem : TuskSystem
    {
        public int Inits, Destroys;
        public override void Init() => Inits++;
        public override void Destroy() => Destroys++;
    }

    /// <summary>
    /// Breaks the singleton rule on purpose: its public constructor makes the first read of
    /// Instance throw.
    /// </summary>
    private sealed class PublicCtor : Singleton<PublicCtor>
    {
        public PublicCtor() { }
    }

    [Fact]
    public void A_plain_singleton_must_hide_its_constructor()
    {
        using var world = new TestWorld();
        var e = Assert.Throws<InvalidOperationException>(() => PublicCtor.Instance);
        Assert.Equal("A private or protected constructor is missing for 'PublicCtor'.", e.Message);
    }

    [Fact]
    public void Dispose_forgets_the_root_so_the_next_access_builds_a_new_one()
    {
        using var world = new TestWorld();
        var first = App.Instance;
        first.Dispose();
        Assert.NotSame(first, App.Instance);
        // The second root is still alive here, so the one line counted comes from disposing the
        // first.
        Assert.Equal(1, world.CountLogs("App destory."));
    }

    /// <summary>
    /// Numbers without a name, such as 31 and 400, give an empty string instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(0, "None")]
    [InlineData(4, "GamePlay")]
    [InlineData(29, "SDK")]
    [InlineData(30, "HoloStar")]
    [InlineData(31, "")]
    [InlineData(400, "")]
    public void Log_tags_map_numbers_to_names(int tag, string name) => Assert.Equal(name, LogTag.GetTag(tag));

    [Fact]
    public void Tagged_lines_carry_the_tag_name_the_text_and_the_frame()
    {
        using var world = new TestWorld();
        world.Step(3);
        // The 3 in brackets is the frame count after the three steps above.
        Assert.Equal("UI(3): hello", new CheckTagDelegate().GetTagFormatString(LogTag.UI, "hello"));
    }

    [Fact]
    public void Log_lines_carry_the_exact_colour_prefixes()
    {
        using var world = new TestWorld();
        world.ExpectError("bad");
        LDebug.Log("T", "info");
        LDebug.LogWarning("T", "warn");
        LDebug.LogError("T", "bad");
        LDebug.Log("plain");
        Assert.Contains(world.Logs, l => l.Level == LogLevel.Info && l.Message == "<color=00FF2FF>T:</color> info");
        Assert.Contains(world.Logs, l => l.Level == LogLevel.Warning && l.Message == "<color=FFF700>T:</color> warn");
        Assert.Contains(world.Logs, l => l.Level == LogLevel.Error && l.Message == "<color=00FF2FF>T:</color> bad");
        // A call without a tag gets the default tag Pellmar and the info colour.
        Assert.Contains(world.Logs, l => l.Message == "<color=00FF2FF>Pellmar:</color> plain");
    }

    [Fact]
    public void The_log_gate_silences_errors_too_when_closed()
    {
        using var world = new TestWorld();
        LogSwitcher.Instance.Open = false;
        LDebug.LogError("T", "hidden");
        LDebug.Log("T", "hidden");
        Assert.DoesNotContain(world.Logs, l => l.Message.Contains("hidden"));
    }

    /// <summary>
    /// Has no asset behind it, so Instance falls back to the field initialisers; Enabled counts the
    /// runs of the enable hook.
    /// </summary>
    public sealed class MissingAsset : ScriptableSingleton<MissingAsset>
    {
        public int Value = 42;
        public int Enabled;
        protected override void HandleOnEnable() => Enabled++;
    }

    [Fact]
    public void A_missing_configuration_asset_gives_defaults_and_one_warning()
    {
        using var world = new TestWorld();
        Assert.Equal(42, MissingAsset.Instance.Value);
        Assert.Same(MissingAsset.Instance, MissingAsset.Instance);
        Assert.Equal(1, MissingAsset.Instance.Enabled);
        // Instance has been read four times by now, yet the warning appears once because the
        // default object is kept.
        Assert.Equal(1, world.CountLogs("No instance of MissingAsset found, using default values"));
    }

    [Fact]
    public void The_heartbeat_reports_once_per_interval_and_keeps_the_remainder()
    {
        using var world = new TestWorld();
        using var analytics = new RecordingStatic();
        var beat = Scenes.ActiveScene.Create("Beat").AddComponent<GameHeartBeat>();
        world.Step();
        beat._timer = 59.5f;
        world.Step(1, 0.25f); // clamped frame of 0.25 s: 59.75
        Assert.DoesNotContain("GameHeartBeat", analytics.Events);
        beat._timer = 59.5f;
        // Raises the clamp on frame time; otherwise the 1.5 s frame below would be cut short and
        // the timer would not reach the expected value.
        Time.MaximumDeltaTime = 2f;
        world.Step(1, 1.5f);
        Assert.Single(analytics.Events, "GameHeartBeat");
        // 59.5 + 1.5 = 61, one second past the 60-second interval. That second stays in the timer,
        // so the beats do not drift.
        Assert.Equal(1f, beat._timer, 3);
    }
}
