/*
 * Tests the volume sliders, the accessibility choices and the key bindings, both through the open
 * settings dialog and directly on the stored values. Open builds the fixture, the HUD with its
 * gear and the dialog, and the caller then owns the fixture and must dispose it. The tests change
 * a control, step the world where the change takes time, and read the result from the model, the
 * audio source or the static settings. Several then restart the world or the audio, to show that a
 * value comes from storage and not from memory.
 */
using Zephyrine.Engine;
using Zephyrine.Engine.Storage;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Audio;
using Zephyrine.Game.Restaurant.Player;
using Zephyrine.Game.Restaurant.Settings;
using Zephyrine.Game.Shell.Models;
using Zephyrine.Game.Tests.Audio;

namespace Zephyrine.Game.Tests.UIToolkit;

/// <summary>The volume sliders, the accessibility choices and the controls page of the settings.</summary>
public class SettingsComfortTests
{
    private static (DialogFixture F, SettingsDialog Settings) Open()
    {
        var f = new DialogFixture();
        var hud = Scenes.ActiveScene.Add(UIFactory.Canvas("HUD", 10));
        // The gear also connects the key that opens and closes the settings, which the Escape and
        // rebinding tests need.
        SettingsMenu.AddGear(Scenes.ActiveScene, hud.Transform);
        f.World.Step();
        var settings = f.Open<SettingsDialog>();
        // Gives the dialog 0.3 seconds to finish opening before a test works its controls.
        f.World.StepSeconds(0.3f);
        return (f, settings);
    }

    [Fact]
    public void The_music_slider_moves_in_steps_of_five_acts_on_the_music_playing_and_is_kept_when_the_switch_mutes()
    {
        var (f, settings) = Open();
        // A deconstructed tuple cannot be declared with using, so a second variable takes over the
        // disposal.
        using var _f = f;
        f.Audio.Audio.PlayBGM(AudioFixture.Clip(30f), 0.8f);
        var slider = settings.MusicVolumeSlider!;
        Assert.Equal(100f, slider.Value);
        Assert.Equal("100 %", settings.VolumeText(slider));

        Assert.True(slider.Step(-1));
        Assert.False(slider.Step(-1)); // the same frame: focus and hover never both move it
        f.World.Step();
        slider.Step(-1);
        f.World.Step();
        Assert.Equal(90, f.Audio.Audio.Model.MusicVolume);
        Assert.Equal("90 %", settings.VolumeText(slider));
        // The heard volume is the clip's own volume times the setting: 0.8 * 0.9 = 0.72.
        Assert.Equal(0.8f * 0.9f, f.Audio.Music.Volume, 4);

        // The wheel: one notch, one step.
        slider.OnScroll(new PointerEventData { ScrollDelta = -1f });
        Assert.Equal(85, f.Audio.Audio.Model.MusicVolume);
        // Three notches would go from 85 to 100, and the rest must stop at the top. They all come
        // in one frame, so the limit of one step a frame that holds for Step does not hold for the
        // wheel.
        for (int i = 0; i < 30; i++) slider.OnScroll(new PointerEventData { ScrollDelta = 1f });
        Assert.Equal(100, f.Audio.Audio.Model.MusicVolume);
        // A value set directly is rounded to the nearest step: 42 is two away from 40 and three
        // away from 45.
        slider.Value = 42;
        Assert.Equal(40, f.Audio.Audio.Model.MusicVolume);

        settings.MusicSwitch!._btnToggle!.Press();
        // A switch reports only after its knob has finished sliding, so the model is checked after
        // half a second. Muting sets the gain to 0 and leaves the chosen 40 alone, ready for when
        // the music is turned on again.
        f.World.StepSeconds(0.5f);
        Assert.False(f.Audio.Audio.Model.IsBgmOpen);
        Assert.Equal(0f, f.Audio.Audio.Model.MusicGain);
        Assert.Equal(40f, slider.Value);

        // Stored: a new run has the same volume.
        f.Audio.Restart();
        Assert.Equal(40, f.Audio.Audio.Model.MusicVolume);
        Assert.False(f.Audio.Audio.Model.IsBgmOpen);
    }

    [Fact]
    public void The_sound_volume_reaches_the_loop_sound_and_new_effects()
    {
        var (f, settings) = Open();
        using var _f = f;
        f.Audio.Audio.PlayLoopSound(AudioFixture.Clip(5f));
        settings.SoundVolumeSlider!.Value = 25;
        Assert.Equal(0.25f, f.Audio.Audio.LoopSoundSource!.Volume, 4);
        f.Audio.Audio.PlaySoundEffect(AudioFixture.Clip(1f), 1f);
        var playing = f.Audio.SoundPoints.Select(p => p.SceneObject.GetComponent<AudioSource>()!).Where(s => s.IsPlaying).ToList();
        // Assert.All passes on an empty list, so this check keeps the next one from passing with
        // nothing playing.
        Assert.NotEmpty(playing);
        Assert.All(playing, s => Assert.Equal(0.25f, s.Volume, 4));
        settings.SoundVolumeSlider.Value = 50;
        // The list was taken before the change, so these are the same sources: effects already
        // playing must follow the slider too.
        Assert.All(playing, s => Assert.Equal(0.5f, s.Volume, 4));
    }

    [Theory]
    [InlineData(37, 35)]
    [InlineData(-20, 0)]
    [InlineData(250, 100)]
    public void A_stored_volume_off_the_steps_is_logged_and_the_nearest_step_used(int stored, int used)
    {
        using var f = new AudioFixture();
        PlayerDataStorage.SetMusicVolume(stored);
        f.World.ExpectError("MusicVolumeKey");
        // The model is created after the bad value is stored, so it has to deal with it on
        // reading. 37 goes to 35, which is two away while 40 is three away; values outside the
        // range go to the nearer end.
        Assert.Equal(used, new AudioManagerModel().MusicVolume);
    }

    [Fact]
    public void The_settings_keep_the_accessibility_choices_and_every_opening_starts_on_the_sound_page()
    {
        var (f, settings) = Open();
        using var _f = f;
        Assert.Equal(SettingsDialog.Page.Sound, settings.CurrentPage);
        settings.ShowPage(SettingsDialog.Page.Display);
        settings.TextSizeToggles[2].IsOn = true;
        settings.ReducedMotionSwitch!._btnToggle!.Press();
        settings.ColourSafeSwitch!._btnToggle!.Press();
        f.World.StepSeconds(0.5f);
        // The third choice stands for a text size of 150. Turning it on must also turn the first
        // one off.
        Assert.Equal(150, ComfortSettings.TextSize);
        Assert.False(settings.TextSizeToggles[0].IsOn);
        Assert.True(ComfortSettings.ReducedMotion);
        Assert.True(ComfortSettings.ColourSafe);

        f.Press(Key.Escape);
        f.World.StepSeconds(0.5f);
        // After the restart the choices can only come from storage.
        f.World.Restart();
        Assert.Equal(150, ComfortSettings.TextSize);
        Assert.True(ComfortSettings.ReducedMotion);
        Assert.True(ComfortSettings.ColourSafe);
    }

    [Fact]
    public void Reduced_motion_follows_the_desktop_until_the_player_chooses()
    {
        using var world = new TestWorld();
        Application.DesktopPrefersReducedMotion = true;
        Assert.True(ComfortSettings.ReducedMotion);
        ComfortSettings.ReducedMotion = false;
        world.Restart();
        // Set to true again after the restart, so the false read next can only be the player's
        // stored choice and not the desktop's.
        Application.DesktopPrefersReducedMotion = true;
        Assert.False(ComfortSettings.ReducedMotion);
    }

    [Fact]
    public void A_new_walking_key_walks_a_key_in_use_or_kept_for_the_menus_is_refused_and_reset_brings_back_the_defaults()
    {
        var (f, settings) = Open();
        using var _f = f;
        settings.ShowPage(SettingsDialog.Page.Controls);
        var controls = settings.Controls!;
        // The buttons are looked up by the number of the action, so their order must match the
        // BoundAction values.
        controls.ChangeButtons[(int)BoundAction.WalkUp].Press();
        Assert.Equal(BoundAction.WalkUp, controls.Capturing);
        f.Press(Key.I);
        Assert.Null(controls.Capturing);
        // Only the first key is replaced; the arrow stays as the second key for the action.
        Assert.Equal("I / ↑", controls.KeysText(BoundAction.WalkUp));
        Assert.Equal(1f, Walking(f, Key.I).Y);
        Assert.Equal(0f, Walking(f, Key.W).Y);

        // Refused, with the reason, and still waiting.
        controls.ChangeButtons[(int)BoundAction.WalkDown].Press();
        f.Press(Key.I);
        Assert.Equal(BoundAction.WalkDown, controls.Capturing);
        Assert.Contains("Walk up", controls.Message);
        f.Press(Key.Enter);
        Assert.Contains("menus", controls.Message);
        // Escape gives up waiting and leaves the settings open.
        f.Press(Key.Escape);
        Assert.Null(controls.Capturing);
        Assert.True(settings.IsOpen);
        Assert.Equal(Key.S, KeyBindings.KeyOf(BoundAction.WalkDown));

        f.World.Restart();
        Assert.Equal(Key.I, KeyBindings.KeyOf(BoundAction.WalkUp));
        KeyBindings.ResetToDefaults();
        Assert.Equal(Key.W, KeyBindings.KeyOf(BoundAction.WalkUp));
    }

    [Fact]
    public void A_new_settings_key_opens_the_settings_and_Escape_still_closes_them()
    {
        var (f, settings) = Open();
        using var _f = f;
        // Offer binds the key directly, without the press and wait of the controls page, and
        // returns true when it accepts it.
        Assert.True(settings.Controls!.Offer(BoundAction.Settings, Key.P));
        f.Press(Key.Escape);
        Assert.False(settings.IsOpen);
        // With the settings closed, Escape must no longer open them, because opening has moved to
        // P. Closing with Escape does not depend on the binding.
        f.Press(Key.Escape);
        Assert.False(settings.IsOpen);
        f.Press(Key.P);
        Assert.True(settings.IsOpen);
    }

    [Theory]
    [InlineData("WalkUp=W,WalkDown=W", "one key to two actions")]
    [InlineData("WalkUp=Enter", "reserved key")]
    [InlineData("WalkUp=Escape", "reserved key")]
    [InlineData("Jump=J", "cannot be read")]
    [InlineData("WalkUp", "cannot be read")]
    public void Stored_bindings_that_cannot_be_used_are_logged_and_the_defaults_kept(string stored, string error)
    {
        using var world = new TestWorld();
        Prefs.SetString(KeyBindings.BindingsKey, stored);
        world.ExpectError(error);
        // The bindings are stored before this first read, which is when they are checked. One bad
        // entry is enough to bring back the default, and a key given twice is kept for neither
        // action.
        Assert.Equal(Key.W, KeyBindings.KeyOf(BoundAction.WalkUp));
        Assert.Equal(Key.S, KeyBindings.KeyOf(BoundAction.WalkDown));
        // Two keys were read but only one error may be logged, so the text must not be checked and
        // reported afresh on each read.
        Assert.Single(world.Errors);
    }

    /// <summary>The steering while <paramref name="key"/> is held.</summary>
    private static System.Numerics.Vector2 Walking(DialogFixture f, Key key)
    {
        var held = System.Numerics.Vector2.Zero;
        DialogFixture.Press(key, () =>
        {
            // The steering is read after a full step with the key down, so the input has reached
            // the game, and while the key is still held.
            f.World.Step();
            held = InputController.ReadDesktopSteering();
            f.World.Step();
        });
        return held;
    }
}
