/*
 * Follows pooled sound points from request to return. An effect takes a point, which goes back
 * when its clip ends or its lifetime runs out, whichever is first. Time advances through the
 * fixture's Step, in frames of 0.05 s, so the tests can look just before and just after the
 * expected moment.
 */
using Zephyrine.Game.Audio;
using Zephyrine.Game.Shell.Pools;

namespace Zephyrine.Game.Tests.Audio;

public class SoundPointTests
{
    [Fact]
    public void A_sound_point_goes_back_to_its_pool_when_its_clip_ends()
    {
        using var f = new AudioFixture();
        var clip = AudioFixture.Clip(0.3f);
        f.Audio.PlaySoundEffect(clip, AudioManager.SoundEffectDuration);
        Assert.Equal(1, f.SoundPointsInUse);
        Assert.True(f.Device.IsClipPlaying(clip));
        // Found while still in use, since the filter could not pick it out after its return.
        var point = f.SoundPoints.Single(p => !p.IsAvailabe);
        Assert.True(point.SceneObject.ActiveSelf);

        // 0.25 s is short of the 0.3 s clip; 0.35 s in all is past it.
        f.Step(0.25f);
        Assert.Equal(1, f.SoundPointsInUse);
        f.Step(0.1f);
        Assert.Equal(0, f.SoundPointsInUse);
        Assert.False(point.SceneObject.ActiveSelf);
        Assert.Same(f.Pools!.GetRootTransform(SoundPoint.PoolID), point.Transform.Parent);
    }

    [Fact]
    public void A_clip_longer_than_the_lifetime_is_cut_when_the_lifetime_ends()
    {
        using var f = new AudioFixture();
        var clip = AudioFixture.Clip(5f);
        SoundPoint.PlayClip(0.5f, clip);
        f.Step(0.4f);
        Assert.True(f.Device.IsClipPlaying(clip));
        f.Step(0.2f);
        Assert.Equal(0, f.SoundPointsInUse);
        Assert.False(f.Device.IsClipPlaying(clip));
    }

    [Fact]
    public void A_point_reused_after_an_early_return_keeps_its_new_sound_for_its_own_lifetime()
    {
        using var f = new AudioFixture();
        SoundPoint.PlayClip(2.5f, AudioFixture.Clip(0.2f, "short"));
        f.Step(0.3f); // back in the pool, long before its 2.5 s were up
        var longer = AudioFixture.Clip(10f, "long");
        var point = SoundPoint.PlayClip(2.5f, longer)!;
        // A timer left from the first sound would fire at 2.5 s, while the second sound's lifetime
        // runs from 0.3 s to 2.8 s. So it must still be playing at 2.7 s and be over at 2.9 s.
        f.Step(2.4f); // 2.7 s after the first sound started
        Assert.True(point.IsInUse);
        Assert.True(f.Device.IsClipPlaying(longer));
        f.Step(0.2f);
        Assert.False(point.IsInUse);
    }

    [Fact]
    public void Overlapping_effects_each_take_a_point_and_the_pool_grows_when_it_must()
    {
        using var f = new AudioFixture();
        int made = f.SoundPoints.Count;
        // Two more than the pool holds at the start, with no step in between, so it has to grow by
        // two.
        for (int i = 0; i < made + 2; i++) f.Audio.PlaySoundEffect(AudioFixture.Clip(1f), 2.5f);
        Assert.Equal(made + 2, f.SoundPointsInUse);
        f.Step(1.1f);
        Assert.Equal(0, f.SoundPointsInUse);
        f.Audio.PlaySoundEffect(AudioFixture.Clip(1f), 2.5f);
        Assert.Equal(made + 2, f.SoundPoints.Count); // reused, not made anew
    }

    [Fact]
    public void A_scene_without_a_pool_of_sound_points_is_silent_and_says_so_once()
    {
        using var f = new AudioFixture(withPool: false);
        f.Audio.PlaySoundEffect(AudioFixture.Clip(0.5f), 2.5f);
        // Asked twice so that the warning count of 1 shows it is not repeated.
        f.Audio.PlaySoundEffect(AudioFixture.Clip(0.5f), 2.5f);
        Assert.Equal(0, f.Device.PlayCount);
        Assert.False(PoolManager.IsInited, "no pool manager is made for a sound");
        Assert.Equal(1, f.World.Warnings.Count(w => w.Message.Contains("no pool of sound points")));
    }
}
