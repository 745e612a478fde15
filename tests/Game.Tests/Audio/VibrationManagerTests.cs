/*
 * Checks that VibrationManager passes each feedback call on as one haptic request of the matching
 * kind, and passes on none once SetIsOpen(false) was called. Each test opens an AudioFixture
 * before AddManager, which puts the component into the active scene, and then calls the manager
 * directly. What happened is read from a recording IHaptics, from the fixture's analytics events
 * and the stored player data, or from the world's log.
 */
using Zephyrine.Engine;
using Zephyrine.Game.Audio;
using Zephyrine.Game.Shell.Models;

namespace Zephyrine.Game.Tests.Audio;

public class VibrationManagerTests
{
    private sealed class RecordingHaptics : IHaptics
    {
        public List<HapticType> Played { get; } = new();
        public void Play(HapticType type) => Played.Add(type);
    }

    private static VibrationManager AddManager()
    {
        var obj = new SceneObject("Vibration");
        var manager = obj.AddComponent<VibrationManager>();
        Scenes.ActiveScene.Add(obj);
        return manager;
    }

    /// <summary>
    /// Each row pairs a call with the kind it must ask for; the call takes the manager as an
    /// argument because rows exist before the test body creates one.
    /// </summary>
    public static IEnumerable<object[]> Feedback => new[]
    {
        new object[] { (Action<VibrationManager>)(m => m.SelectedBlockImpact()), HapticType.Selection },
        new object[] { (Action<VibrationManager>)(m => m.LightImpact()), HapticType.LightImpact },
        new object[] { (Action<VibrationManager>)(m => m.MediumImpact()), HapticType.MediumImpact },
        new object[] { (Action<VibrationManager>)(m => m.HeavyImpact()), HapticType.HeavyImpact },
    };

    [Theory]
    [MemberData(nameof(Feedback))]
    public void Each_feedback_asks_for_its_kind_only_while_vibration_is_on(Action<VibrationManager> feedback, HapticType kind)
    {
        using var f = new AudioFixture();
        var manager = AddManager();
        var haptics = new RecordingHaptics();
        manager.Haptics = haptics;
        feedback(manager);
        Assert.Equal(new[] { kind }, haptics.Played);
        manager.SetIsOpen(false);
        feedback(manager);
        // Still the one entry from before the switch, so the second call added nothing.
        Assert.Single(haptics.Played);
    }

    [Fact]
    public void Turning_vibration_off_is_reported_every_time_even_when_it_already_was_off()
    {
        using var f = new AudioFixture();
        var manager = AddManager();
        manager.SetIsOpen(false);
        manager.SetIsOpen(false);
        manager.SetIsOpen(true);
        // Three calls leave two events: each switch to off adds VibrateOff, even the repeated one,
        // and the switch to on adds none.
        Assert.Equal(new[] { "VibrateOff", "VibrateOff" }, f.Analytics.Events);
        Assert.True(PlayerDataStorage.GetVibrationOpen());
    }

    [Fact]
    public void On_the_desktop_a_haptic_request_is_only_logged_at_debug_level()
    {
        using var f = new AudioFixture();
        var manager = AddManager();
        // Haptics is left unassigned here, so the request takes the manager's default route, which
        // is seen only through the log.
        manager.HeavyImpact();
        var line = Assert.Single(f.World.Logs, l => l.Message.Contains("Haptic feedback requested: HeavyImpact"));
        Assert.Equal(LogLevel.Debug, line.Level);
        manager.SetIsOpen(false);
        manager.HeavyImpact();
        Assert.Equal(1, f.World.CountLogs("Haptic feedback requested"));
    }
}
