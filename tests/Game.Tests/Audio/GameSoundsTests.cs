/*
 * Checks the samples of the built-in clips directly, without playing them: level, quiet edges,
 * length, gaps in the music, and that no two are alike. The level and length theories draw their
 * names from GameSounds, so a newly listed sound is checked too, while the two music tracks are
 * named outright. A test world is opened before any clip is fetched.
 */
using Zephyrine.Engine;
using Zephyrine.Game.Audio;

namespace Zephyrine.Game.Tests.Audio;

/// <summary>The game's own sounds, as made at load.</summary>
public class GameSoundsTests
{
    public static IEnumerable<object[]> AllNames => GameSounds.Names.Select(n => new object[] { n });

    /// <summary>
    /// Whatever is not listed as music counts as an effect and must meet the length limit below.
    /// </summary>
    public static IEnumerable<object[]> EffectNames => GameSounds.Names.Except(GameSounds.MusicNames).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_clip_stays_below_full_scale_and_starts_and_ends_in_silence(string name)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var clip = GameSounds.Get(name)!;
        var s = clip.Samples;
        int peak = 0;
        // Widened to int first, because Math.Abs on a short of -32768 throws.
        foreach (var v in s) peak = Math.Max(peak, Math.Abs((int)v));
        Assert.InRange(peak, 3000, (int)(32767 * 0.95f)); // audible, and never pinned to the rail
        Assert.Equal(0, s[0]);
        Assert.Equal(0, s[^1]);
        int edge = clip.SampleRate / 1000; // the outer millisecond at each end
        for (int i = 0; i < edge; i++)
        {
            Assert.InRange(Math.Abs((int)s[i]), 0, 2000);
            Assert.InRange(Math.Abs((int)s[s.Length - 1 - i]), 0, 2000);
        }
        Assert.Equal(AudioClip.LowSampleRate, clip.SampleRate);
    }

    [Theory]
    [InlineData(GameSounds.RestaurantMusicName)]
    [InlineData(GameSounds.StartMusicName)]
    public void Each_music_track_is_a_loop_of_sixteen_to_twenty_four_seconds_without_gaps(string name)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var clip = GameSounds.Get(name)!;
        Assert.InRange(clip.Length, 16f, 24f);
        // Something is heard in every half second except, at most, the last one before the seam.
        var s = clip.Samples;
        int window = clip.SampleRate / 2;
        // Stops at least one window short of the end. A 16 s track is checked from 0 to 15.5 s,
        // the last window starting at 15.0 s.
        for (int start = 0; start + window <= s.Length - window; start += window)
        {
            int loudest = 0;
            for (int i = start; i < start + window; i++) loudest = Math.Max(loudest, Math.Abs((int)s[i]));
            Assert.True(loudest > 1500, $"{name} is silent at {start / (float)clip.SampleRate:0.0} s");
        }
    }

    [Theory]
    [MemberData(nameof(EffectNames))]
    public void Every_effect_is_short_enough_to_finish_within_a_sound_points_lifetime(string name)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        // The half-second margin keeps a sound point's lifetime from cutting an effect off.
        Assert.InRange(GameSounds.Get(name)!.Length, 0.05f, AudioManager.SoundEffectDuration - 0.5f);
    }

    [Fact]
    public void The_sounds_are_all_different_made_once_and_found_by_name()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var clips = GameSounds.Names.Select(n => GameSounds.Get(n)!).ToList();
        // Adding a sound means raising this count; the loops then compare each pair once, 66 pairs
        // for 12 clips.
        Assert.Equal(12, clips.Count);
        for (int a = 0; a < clips.Count; a++)
            for (int b = a + 1; b < clips.Count; b++)
                Assert.False(clips[a].Samples.SequenceEqual(clips[b].Samples), $"{clips[a].Name} and {clips[b].Name} sound the same");
        Assert.Same(GameSounds.Coin, GameSounds.Get(GameSounds.CoinName));
        Assert.Equal(GameSounds.CoinName, GameSounds.Coin.Name);

        // The error is announced before the lookup that logs it; an unknown name gives null rather
        // than an exception.
        world.ExpectError("no sound named 'Trumpet'");
        Assert.Null(GameSounds.Get("Trumpet"));
    }
}
