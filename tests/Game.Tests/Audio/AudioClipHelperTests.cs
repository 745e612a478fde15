/*
 * Checks the components that turn scene events into sound: the interface-sound helper, tap audio
 * on buttons and toggles, scene music and the delayed particle sound. A test builds an
 * AudioFixture first, because that sets up the world, the pool and usually the audio manager, then
 * adds its own object to the active scene. Fields are set before that add, since a component may
 * read them as it comes alive. Results are read from the silent device: IsClipPlaying tells which
 * clip sounds, and PlayCount shows whether something played again.
 */
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Audio;

namespace Zephyrine.Game.Tests.Audio;

/// <summary>The interface sounds and the small components that play sound for a scene.</summary>
public class AudioClipHelperTests
{
    /// <summary>
    /// Shared with AudioManagerTests. Call it after the fixture is made, since the helper joins
    /// whichever scene is active at that moment.
    /// </summary>
    public static AudioClipHelper AddHelper()
    {
        var obj = new SceneObject("Clips");
        var helper = obj.AddComponent<AudioClipHelper>();
        Scenes.ActiveScene.Add(obj);
        return helper;
    }

    /// <summary>
    /// A row holds the label for a failed assertion, the call that plays, and the getter of the
    /// clip it should play. The casts are needed because an untyped lambda has no delegate type of
    /// its own inside an object[].
    /// </summary>
    public static IEnumerable<object[]> Plays => new[]
    {
        new object[] { "ShowDialog", (Action<AudioClipHelper>)(h => h.PlayShowDialogClip()), (Func<AudioClipHelper, AudioClip?>)(h => h.ClipShowDialog) },
        new object[] { "ButtonTap", (Action<AudioClipHelper>)(h => h.PlayButtonTap()), (Func<AudioClipHelper, AudioClip?>)(h => h.ClipButtonTap) },
        new object[] { "GetReward", (Action<AudioClipHelper>)(h => h.PlayGetReward()), (Func<AudioClipHelper, AudioClip?>)(h => h.ClipGetReward) },
        new object[] { "OpenChest", (Action<AudioClipHelper>)(h => h.PlayOpenChest()), (Func<AudioClipHelper, AudioClip?>)(h => h.ClipOpenChest) },
        new object[] { "DecorateMapPoint", (Action<AudioClipHelper>)(h => h.PlayDecorateMapPoint()), (Func<AudioClipHelper, AudioClip?>)(h => h.ClipDecorateMapPoint) },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void Each_interface_sound_plays_its_own_clip_as_an_effect(string name, Action<AudioClipHelper> play, Func<AudioClipHelper, AudioClip?> clipOf)
    {
        using var f = new AudioFixture();
        var helper = AddHelper();
        var clip = clipOf(helper);
        Assert.NotNull(clip);
        play(helper);
        Assert.True(f.Device.IsClipPlaying(clip!), name);
        // One point in use shows the clip went through the sound-point pool, not through the music
        // source.
        Assert.Equal(1, f.SoundPointsInUse);
    }

    [Fact]
    public void The_five_interface_sounds_are_different_clips_and_the_scene_may_set_its_own()
    {
        using var f = new AudioFixture();
        var obj = new SceneObject("Clips");
        var helper = obj.AddComponent<AudioClipHelper>();
        var own = AudioFixture.Clip(0.2f, "own tap");
        // Set before the object joins the scene, so a helper that filled in its default over it
        // would fail the next assertion.
        helper._clipButtonTap = own;
        Scenes.ActiveScene.Add(obj);
        Assert.Same(own, helper.ClipButtonTap);
        // The helper's tap is overridden here, so the built-in tap comes from GameSounds to
        // complete the five.
        var clips = new[] { helper.ClipShowDialog, helper.ClipGetReward, helper.ClipOpenChest, helper.ClipDecorateMapPoint, GameSounds.Tap };
        Assert.Equal(5, clips.Distinct().Count());
    }

    [Fact]
    public void A_button_with_tap_audio_plays_the_tap_on_each_click_while_enabled()
    {
        using var f = new AudioFixture();
        var helper = AddHelper();
        var obj = new SceneObject("Button");
        var button = obj.AddComponent<Button>();
        var tap = obj.AddComponent<ButtonTapAudio>();
        Scenes.ActiveScene.Add(obj);

        button.Press();
        Assert.True(f.Device.IsClipPlaying(helper.ClipButtonTap!));
        Assert.Equal(1, f.Device.PlayCount);
        tap.Enabled = false;
        button.Press();
        Assert.Equal(1, f.Device.PlayCount);
        tap.Enabled = true;
        button.Press();
        Assert.Equal(2, f.Device.PlayCount);
        // Disabling and enabling again must leave a single listener; a doubled one would sound
        // twice per click.
        Assert.Equal(1, button.OnClick.ListenerCount);
    }

    [Fact]
    public void A_toggle_with_tap_audio_plays_the_tap_when_turned_on_and_when_turned_off()
    {
        using var f = new AudioFixture();
        AddHelper();
        var obj = new SceneObject("Toggle");
        var toggle = obj.AddComponent<Toggle>();
        obj.AddComponent<ToggleTapAudio>();
        Scenes.ActiveScene.Add(obj);
        toggle.IsOn = true;
        toggle.IsOn = false;
        Assert.Equal(2, f.Device.PlayCount);
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(2, f.Device.PlayCount);
    }

    [Fact]
    public void Scene_music_plays_on_the_first_frame_only_through_a_manager_that_already_exists()
    {
        // The pool is present, so the silence below comes from the missing manager alone.
        using var f = new AudioFixture(withManager: false);
        var track = AudioFixture.Clip(30f);
        var obj = new SceneObject("Music");
        obj.AddComponent<SceneBGM>()._bgmClip = track;
        Scenes.ActiveScene.Add(obj);
        f.Step(0.2f);
        Assert.False(AudioManager.IsInited, "the scene's music does not make a manager");
        Assert.Equal(0, f.Device.PlayCount);

        // Restart defaults to withManager: true and rebuilds the scene, so the music object has to
        // be made anew.
        f.Restart();
        var again = new SceneObject("Music");
        again.AddComponent<SceneBGM>().Clip = track;
        Scenes.ActiveScene.Add(again);
        Assert.False(f.Device.IsClipPlaying(track), "not before its first frame");
        f.Step(0.1f);
        Assert.True(f.Device.IsClipPlaying(track));
        Assert.Equal(1f, f.Music.Volume);
    }

    [Fact]
    public void The_daily_challenge_music_plays_each_time_it_is_enabled()
    {
        using var f = new AudioFixture();
        var first = AudioFixture.Clip(30f, "daily");
        var obj = new SceneObject("Music");
        var music = obj.AddComponent<SceneBGMRandom>();
        music._dailyChallengeBGM = first;
        Scenes.ActiveScene.Add(obj);
        Assert.True(f.Device.IsClipPlaying(first));

        // Another track has to take over first: PlayBGM ignores a clip that is already playing,
        // and the final assertion would then hold even if enabling did nothing.
        f.Audio.PlayBGM(AudioFixture.Clip(30f, "other"), 1f);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.True(f.Device.IsClipPlaying(first));
    }

    [Fact]
    public void An_effect_plays_its_clip_after_its_delay_and_each_time_its_emitter_starts()
    {
        using var f = new AudioFixture();
        var pop = AudioFixture.Clip(1f, "pop");
        var obj = new SceneObject("Sparkle");
        var emitter = obj.AddComponent<ParticleEmitter>();
        // Otherwise the emitter could start as the object joins the scene and add a play of its
        // own to the count.
        emitter.PlayOnEnable = false;
        emitter.BurstCount = 3;
        emitter.Lifetime = 0.2f;
        var sound = obj.AddComponent<ParticlePlayAudio>();
        sound._clip = pop;
        sound._delay = 0.5f;
        Scenes.ActiveScene.Add(obj);

        sound.Play();
        // The delay is 0.5 s: nothing after 0.4 s, one play after 0.6 s in all.
        f.Step(0.4f);
        Assert.Equal(0, f.Device.PlayCount);
        f.Step(0.2f);
        Assert.True(f.Device.IsClipPlaying(pop));
        Assert.Equal(1, f.Device.PlayCount);

        emitter.Play();
        f.Step(0.7f);
        Assert.Equal(2, f.Device.PlayCount);
        f.Step(1f); // the burst is over: no more sound until the emitter plays again
        Assert.Equal(2, f.Device.PlayCount);

        sound._clip = null;
        sound.Play();
        f.Step(1f);
        Assert.Equal(2, f.Device.PlayCount);
    }
}
