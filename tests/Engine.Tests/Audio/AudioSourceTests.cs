/*
 * Checks how an audio source starts, pauses, loops and ends, using the silent device and a clock
 * advanced by hand. Each test opens a TestWorld, gets a source in the active scene from NewSource,
 * starts it and steps the world in frames of fixed length. What the source reports, such as
 * IsPlaying and Time, is then compared with the seconds stepped, and some tests also ask the
 * device about its voices. The device is reached through world.Runtime.Audio, so the world must
 * exist before the source does.
 */
namespace Zephyrine.Engine.Tests.Audio;

/// <summary>Sources on the silent device: timing follows the engine clock the test steps.</summary>
public class AudioSourceTests
{
    /// <summary>
    /// One step of the test clock, 20 to the second. Positions can only be checked to about this
    /// grain, so the tests stop clearly before or after an end, or compare within a range.
    /// </summary>
    private const float Frame = 0.05f;

    /// <summary>A silent clip of the given length (timing is all that matters here).</summary>
    private static AudioClip ClipOf(float seconds, int loopStart = 0, int loopEnd = -1) =>
        new("clip", AudioClip.LowSampleRate, new short[(int)(seconds * AudioClip.LowSampleRate)], loopStart, loopEnd);

    /// <summary>
    /// The clip and the configure callback are applied while the object is still outside the scene.
    /// Adding it is what enables the source, so PlayOnAwake set any later would miss that moment.
    /// </summary>
    private static AudioSource NewSource(AudioClip? clip, Action<AudioSource>? configure = null)
    {
        var obj = new SceneObject("Speaker");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        configure?.Invoke(source);
        Scenes.ActiveScene.Add(obj);
        return source;
    }

    [Fact]
    public void The_runtime_starts_with_the_silent_device_and_never_has_none()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        Assert.IsType<NullAudioDevice>(world.Runtime.Audio);
        Assert.False(world.Runtime.Audio.IsAudible);
        // Assigning null must put a silent device back, so code that uses the runtime's audio does
        // not need a null check.
        world.Runtime.Audio = null!;
        Assert.IsType<NullAudioDevice>(world.Runtime.Audio);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    public void A_one_shot_plays_for_its_length_divided_by_its_pitch(float pitch, float seconds)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var source = NewSource(ClipOf(0.5f), s => s.Pitch = pitch);
        source.Play();
        Assert.True(source.IsPlaying);
        // Stops one frame before the expected end. At pitch 2 the 0.5 second clip lasts 0.25
        // seconds, so 0.2 are stepped and the clip position is about 0.4, above the lower bound of
        // 0.35.
        world.StepSeconds(seconds - Frame, Frame);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.5f - Frame * pitch * 1.5f, 0.5f);
        // The last frame reaches the end, which stops the source and also rewinds its time to
        // zero.
        world.Step(1, Frame);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_loop_keeps_playing_and_wraps_inside_its_loop_region()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        // One second with a loop region from 0.5 s to 1 s: an intro, then the second half repeats.
        int rate = AudioClip.LowSampleRate;
        // Loop points are counted in samples, not seconds, hence the half rate and full rate.
        var source = NewSource(ClipOf(1f, rate / 2, rate), s => s.Loop = true);
        source.Play();
        world.StepSeconds(0.8f, Frame);
        Assert.InRange(source.Time, 0.79f, 0.81f);
        world.StepSeconds(0.4f, Frame); // 1.2 s played: 0.2 s into the second pass of the region
        Assert.True(source.IsPlaying);
        // After 1.2 seconds the position is 1.2 minus the 0.5 second region, or 0.7. Looping the
        // whole clip would give 0.2 instead.
        Assert.InRange(source.Time, 0.69f, 0.71f);
        world.StepSeconds(10f, Frame);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.5f, 1f);
    }

    [Fact]
    public void Pausing_freezes_the_clip_and_unpausing_carries_on()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var source = NewSource(ClipOf(1f));
        source.Play();
        world.StepSeconds(0.4f, Frame);
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        // Five seconds is far longer than the clip, so a position that kept advancing during the
        // pause would have reached the end.
        world.StepSeconds(5f, Frame);
        Assert.True(source.IsPaused, "a paused one-shot does not run out");
        Assert.InRange(source.Time, 0.39f, 0.41f);
        source.UnPause();
        // The count resumes from 0.4: another 0.5 gives 0.9, still inside the one second clip, and
        // the 0.15 after that passes its end.
        world.StepSeconds(0.5f, Frame);
        Assert.True(source.IsPlaying);
        world.StepSeconds(0.15f, Frame);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_starts_over_and_stop_rewinds()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var source = NewSource(ClipOf(1f));
        source.Play();
        world.StepSeconds(0.6f, Frame);
        source.Play();
        Assert.Equal(0f, source.Time);
        // Without the restart, 0.6 + 0.6 seconds would be beyond the clip's one second.
        world.StepSeconds(0.6f, Frame);
        Assert.True(source.IsPlaying, "restarted, so it has not reached its end");
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        // Stop has to give the voice back to the device too, not just change what the source
        // reports.
        Assert.Equal(0, ((NullAudioDevice)world.Runtime.Audio).ActiveVoiceCount);
    }

    [Fact]
    public void Disabling_stops_the_sound_and_enabling_restarts_only_a_play_on_awake_source()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var clip = ClipOf(2f);
        var music = NewSource(clip, s => { s.PlayOnAwake = true; s.Loop = true; });
        // Both sources share one clip, so the device reports it as silent only once both voices
        // have stopped.
        var effect = NewSource(clip);
        Assert.True(music.IsPlaying, "plays as it is enabled");
        Assert.False(effect.IsPlaying);
        effect.Play();
        world.StepSeconds(0.5f, Frame);

        // The two ways to disable are covered: switching off the component, and deactivating the
        // object that holds it.
        music.Enabled = false;
        effect.SceneObject.SetActive(false);
        Assert.False(music.IsPlaying);
        Assert.False(effect.IsPlaying);
        Assert.False(((NullAudioDevice)world.Runtime.Audio).IsClipPlaying(clip));

        music.Play(); // a disabled source refuses to play
        Assert.False(music.IsPlaying);

        music.Enabled = true;
        effect.SceneObject.SetActive(true);
        Assert.True(music.IsPlaying);
        // The music had played for half a second, so zero shows a fresh start and not a resume.
        Assert.Equal(0f, music.Time);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void A_new_clip_stops_the_old_one_and_no_clip_plays_nothing()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var first = ClipOf(1f);
        var source = NewSource(first);
        source.Play();
        source.Clip = first; // the same clip: nothing changes
        Assert.True(source.IsPlaying);
        // This clip has the same name, length and content as the first but is another object, and
        // that is enough to stop playback.
        source.Clip = ClipOf(1f);
        Assert.False(source.IsPlaying);
        source.Clip = null;
        // Playing without a clip is quietly ignored and does not throw.
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Sound_runs_on_real_time_while_the_game_is_paused()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var source = NewSource(ClipOf(0.5f));
        source.Play();
        Time.TimeScale = 0f;
        // The game's time scale is zero, yet 0.6 stepped seconds outlast the 0.5 second clip, so
        // the source must follow unscaled time.
        world.StepSeconds(0.6f, Frame);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Volume_mute_and_pitch_reach_the_playing_voice()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var device = (NullAudioDevice)world.Runtime.Audio;
        var clip = ClipOf(10f);
        var source = NewSource(clip, s => s.Volume = 0.5f);
        source.Play();
        // The source's voice is the device's only one: find it through the device's own handles.
        var voice = new AudioVoice(1);
        // Play has been called once in this world, which is what lets handle 1 stand for this
        // source's voice.
        Assert.Equal(0.5f, device.GetVolume(voice));
        source.Mute = true;
        Assert.Equal(0f, device.GetVolume(voice));
        source.Mute = false;
        // Volumes above 1 are clamped on the source, and the device receives the clamped value
        // while the voice is playing.
        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
        Assert.Equal(1f, device.GetVolume(voice));

        world.StepSeconds(1f, Frame);
        source.Pitch = 2f;
        world.StepSeconds(1f, Frame);
        // One second at pitch 1 and one at pitch 2 advance the clip by 1 + 2 = 3 seconds. A pitch
        // change affects only what follows it.
        Assert.InRange(source.Time, 2.95f, 3.05f);
        source.Pitch = 100f;
        Assert.Equal(AudioPlayParams.MaxPitch, source.Pitch);
    }

    [Fact]
    public void The_listener_sets_the_overall_volume()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var ears = new SceneObject("Camera");
        var listener = ears.AddComponent<AudioListener>();
        Scenes.ActiveScene.Add(ears);
        Assert.Same(listener, AudioListener.Current);
        // The static volume is passed on to the device as its master volume, and a negative value
        // is raised to zero.
        AudioListener.Volume = 0.25f;
        Assert.Equal(0.25f, world.Runtime.Audio.MasterVolume);
        AudioListener.Volume = -1f;
        Assert.Equal(0f, AudioListener.Volume);
        listener.Enabled = false;
        Assert.Null(AudioListener.Current);
    }
}
