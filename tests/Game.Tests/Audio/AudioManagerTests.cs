/*
 * Pins down how the audio manager reacts to its switches and requests: what is stored, what plays,
 * and what state the music source is left in. A switch is flipped on the manager's model, and the
 * tests follow it through to the stored setting, the analytics events, the music source and the
 * silent device. Restarting the fixture keeps the save but rebuilds the scene, which is how
 * persistence is proved. The private helpers at the end map a storage key to the switch it belongs
 * to, so one theory covers music, sound and vibration.
 */
using Zephyrine.Engine;
using Zephyrine.Game.Audio;
using Zephyrine.Game.Shell.Models;
using Zephyrine.Game.Shell.Persistence;

namespace Zephyrine.Game.Tests.Audio;

public class AudioManagerTests
{
    [Fact]
    public void A_fresh_install_has_music_sound_and_vibration_on()
    {
        using var f = new AudioFixture();
        var vibration = new SceneObject("Vibration").AddComponent<VibrationManager>();
        Scenes.ActiveScene.Add(vibration.SceneObject);
        Assert.True(f.Audio.Model.IsBgmOpen);
        Assert.True(f.Audio.Model.IsSoundOpen);
        Assert.True(vibration.IsOpen);
        Assert.Equal(1, f.World.CountLogs("VibrationManager is open True"));
        Assert.True(f.Music.Enabled);
    }

    /// <summary>
    /// Off is written and survives a restart, then on is written and survives another. The
    /// vibration manager is not part of the fixture, so it is added again after each restart.
    /// </summary>
    [Theory]
    [InlineData(PlayerDataStorage.BGMOpenKey)]
    [InlineData(PlayerDataStorage.SoundOpenKey)]
    [InlineData(PlayerDataStorage.VibrationOpenKey)]
    public void A_switch_turned_off_is_stored_as_zero_and_still_off_after_a_restart(string key)
    {
        using var f = new AudioFixture();
        var vibration = AddVibration();
        Switch(key, f, vibration, false);
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, Storage.Instance.GetInt(key, -1));

        f.Restart();
        vibration = AddVibration();
        Assert.False(Read(key, f, vibration));
        Assert.True(Read(Other(key), f, vibration), "the other switches are untouched");
        if (key == PlayerDataStorage.BGMOpenKey) Assert.False(f.Music.Enabled, "the music source starts disabled");

        Switch(key, f, vibration, true);
        f.Restart();
        Assert.True(Read(key, f, AddVibration()));
        Assert.Equal(1, Storage.Instance.GetInt(key, -1));
    }

    [Fact]
    public void Turning_music_off_stops_and_disables_it_at_once_and_on_again_resumes_it()
    {
        using var f = new AudioFixture();
        var track = AudioFixture.Clip(30f, "track");
        var heard = new List<bool>();
        f.Audio.Model.OnBGMSwtich += heard.Add;
        f.Audio.PlayBGM(track, 1f);
        f.Step(1f);
        Assert.True(f.Device.IsClipPlaying(track));

        f.Audio.Model.IsBgmOpen = false;
        // Setting the same value again must do nothing: one analytics event, and one false in the
        // heard list.
        f.Audio.Model.IsBgmOpen = false;
        Assert.False(f.Music.Enabled);
        Assert.False(f.Device.IsClipPlaying(track));
        Assert.Equal(new[] { "MusicOff" }, f.Analytics.Events);
        Assert.False(PlayerDataStorage.GetBGMOpen());

        f.Step(1f);
        f.Audio.Model.IsBgmOpen = true;
        Assert.True(f.Music.Enabled);
        Assert.True(f.Device.IsClipPlaying(track));
        Assert.Equal(new[] { false, true }, heard);
        Assert.Single(f.Analytics.Events); // switching on sends nothing
    }

    [Fact]
    public void A_disabled_manager_stops_following_the_music_switch_and_catches_up_when_enabled()
    {
        using var f = new AudioFixture();
        f.Audio.Enabled = false;
        // The model takes the change while the manager is disabled; only the music source lags
        // behind until the manager is enabled.
        f.Audio.Model.IsBgmOpen = false;
        Assert.True(f.Music.Enabled, "not listening while disabled");
        f.Audio.Enabled = true;
        Assert.False(f.Music.Enabled, "the switch is applied as the manager is enabled");
    }

    [Fact]
    public void PlayBGM_with_the_clip_already_playing_changes_nothing_not_even_the_volume()
    {
        using var f = new AudioFixture();
        var track = AudioFixture.Clip(30f);
        f.Audio.PlayBGM(track, 0.3f);
        f.Step(2f);
        f.Audio.PlayBGM(track, 1f);
        Assert.Equal(0.3f, f.Music.Volume);
        // After 2 s of play a restart would put the time back to 0; the limit of 1.9 leaves a
        // little slack for frame steps.
        Assert.True(f.Music.Time > 1.9f, "not restarted");
        Assert.True(f.Music.Loop);
    }

    [Fact]
    public void PlayBGM_while_music_is_off_takes_the_clip_but_stays_disabled_and_silent()
    {
        using var f = new AudioFixture();
        f.Audio.Model.IsBgmOpen = false;
        var track = AudioFixture.Clip(30f);
        f.Audio.PlayBGM(track, 1f);
        // The clip is assigned even though nothing plays, so the source is not empty while the
        // switch is off.
        Assert.Same(track, f.Music.Clip);
        Assert.False(f.Music.Enabled);
        Assert.False(f.Music.IsPlaying);
        Assert.Equal(0, f.Device.PlayCount);
    }

    [Fact]
    public void A_new_clip_replaces_the_music_and_a_stopped_source_is_restarted_by_the_next_request()
    {
        using var f = new AudioFixture();
        var first = AudioFixture.Clip(30f, "first");
        var second = AudioFixture.Clip(30f, "second");
        f.Audio.PlayBGM(first, 1f);
        f.Audio.PlayBGM(second, 0.5f);
        Assert.False(f.Device.IsClipPlaying(first));
        Assert.True(f.Device.IsClipPlaying(second));
        Assert.Equal(0.5f, f.Music.Volume);

        f.Audio.StopBGM();
        Assert.False(f.Music.IsPlaying);
        f.Audio.PlayBGM(null, 1f); // nothing new, but the stopped music starts again
        Assert.True(f.Device.IsClipPlaying(second));

        // Moves playback well past 0, so the zero time below proves a restart and not an untouched
        // position.
        f.Step(3f);
        f.Audio.StopBGM();
        f.Audio.ContinueBGM();
        Assert.True(f.Music.IsPlaying);
        Assert.Equal(0f, f.Music.Time); // from the beginning

        // Unlike StopBGM, which keeps the clip for a later request, this also drops it.
        f.Audio.CloseBGM();
        Assert.Null(f.Music.Clip);
        Assert.False(f.Music.IsPlaying);
    }

    [Fact]
    public void With_sound_off_no_sound_point_is_taken_and_no_loop_starts()
    {
        using var f = new AudioFixture();
        f.Audio.Model.IsSoundOpen = false;
        f.Audio.Model.IsSoundOpen = false;
        Assert.Equal(new[] { "SoundOff" }, f.Analytics.Events);
        Assert.False(PlayerDataStorage.GetSoundOpen());
        // Taken before the requests, so the pool growing for a refused sound would show as well as
        // a point in use.
        int made = f.SoundPoints.Count;

        f.Audio.PlaySoundEffect(AudioFixture.Clip(0.5f), AudioManager.SoundEffectDuration);
        AudioClipHelperTests.AddHelper().PlayButtonTap();
        f.Audio.PlayLoopSound(AudioFixture.Clip(2f));
        Assert.Equal(0, f.SoundPointsInUse);
        Assert.Equal(made, f.SoundPoints.Count);
        Assert.False(f.Audio.LoopSoundSource!.IsPlaying);
        Assert.Equal(0, f.Device.PlayCount);
    }

    [Fact]
    public void Turning_sound_off_leaves_a_playing_loop_sound_which_stop_still_ends()
    {
        using var f = new AudioFixture();
        var sizzle = AudioFixture.Clip(1f);
        f.Audio.PlayLoopSound(sizzle);
        f.Audio.Model.IsSoundOpen = false;
        // Three times the clip's length, so only a looping source can still be playing.
        f.Step(3f);
        Assert.True(f.Audio.LoopSoundSource!.IsPlaying, "loops, and keeps going with sound off");
        f.Audio.StopLoopSound();
        Assert.False(f.Audio.LoopSoundSource.IsPlaying);
    }

    /// <summary>
    /// With no music loaded, a null PlayBGM has nothing to start; after a StopBGM with a clip still
    /// set, the same call restarts that clip.
    /// </summary>
    [Fact]
    public void Requests_without_a_clip_are_ignored()
    {
        using var f = new AudioFixture();
        f.Audio.PlayBGM(null, 1f);
        f.Audio.PlaySoundEffect(null, 2.5f);
        f.Audio.PlayLoopSound(null);
        Assert.Equal(0, f.SoundPointsInUse);
        Assert.Equal(0, f.Device.PlayCount);
    }

    [Fact]
    public void The_manager_makes_its_own_sources_when_the_scene_gives_none()
    {
        using var f = new AudioFixture();
        Assert.NotNull(f.Audio.BgmSource);
        Assert.NotNull(f.Audio.LoopSoundSource);
        // Separate sources let a loop sound run without replacing the music.
        Assert.NotSame(f.Audio.BgmSource, f.Audio.LoopSoundSource);
        Assert.Same(f.Audio.Transform, f.Music.Transform.Parent);
        Assert.True(f.Music.Loop);
    }

    private static VibrationManager AddVibration()
    {
        var obj = new SceneObject("Vibration");
        var manager = obj.AddComponent<VibrationManager>();
        Scenes.ActiveScene.Add(obj);
        return manager;
    }

    /// <summary>
    /// Keys other than music and sound fall to vibration, here and in Read, so a new switch needs
    /// its own case in both; otherwise its test would silently exercise vibration.
    /// </summary>
    private static void Switch(string key, AudioFixture f, VibrationManager vibration, bool value)
    {
        switch (key)
        {
            case PlayerDataStorage.BGMOpenKey: f.Audio.Model.IsBgmOpen = value; break;
            case PlayerDataStorage.SoundOpenKey: f.Audio.Model.IsSoundOpen = value; break;
            default: vibration.SetIsOpen(value); break;
        }
    }

    private static bool Read(string key, AudioFixture f, VibrationManager vibration) => key switch
    {
        PlayerDataStorage.BGMOpenKey => f.Audio.Model.IsBgmOpen,
        PlayerDataStorage.SoundOpenKey => f.Audio.Model.IsSoundOpen,
        _ => vibration.IsOpen,
    };

    /// <summary>
    /// Picks one switch that should have stayed on: sound when music was turned off, music when
    /// sound or vibration was.
    /// </summary>
    private static string Other(string key) =>
        key == PlayerDataStorage.BGMOpenKey ? PlayerDataStorage.SoundOpenKey : PlayerDataStorage.BGMOpenKey;
}
