/*
 * Checks ParticleEmitter from the outside: how many particles a burst or a rate yields, how they
 * move and fade, when the effect counts as over, and when it appears in the static Active list.
 * Each test creates a TestWorld first, because NewEmitter adds its object to the active scene,
 * then moves time on by stepping that world and reads the emitter's count, particles or playing
 * state. Some worlds set Draws and others leave it off, so both kinds of run are covered.
 */
using System.Numerics;

namespace Zephyrine.Engine.Tests.Effects;

public class ParticleEmitterTests
{
    /// <summary>An emitter configured while detached, then placed in the scene (so PlayOnEnable sees the settings).</summary>
    private static ParticleEmitter NewEmitter(Action<ParticleEmitter> configure, Vector3 position = default)
    {
        var obj = new SceneObject("Effect");
        obj.Transform.Position = position;
        var emitter = obj.AddComponent<ParticleEmitter>();
        configure(emitter);
        // Comes last because entering the scene is what starts a PlayOnEnable emitter. The burst
        // is out by the time this method returns, so tests can check the count without a step.
        Scenes.ActiveScene.Add(obj);
        return emitter;
    }

    [Fact]
    public void In_a_run_that_draws_nothing_a_burst_ends_by_the_clock_and_leaves_the_game_random_numbers_alone()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        // Read before the emitter exists, so that the comparison covers the burst on entering the
        // scene as well as the explicit Emit.
        long draws = Rand.Draws;
        var emitter = NewEmitter(e =>
        {
            e.BurstCount = 12;
            e.Lifetime = 0.5f;
            e.StartRadius = 0.2f;
        });
        emitter.Emit(5);
        Assert.Equal(draws, Rand.Draws);
        Assert.True(emitter.IsPlaying);
        // Four steps reach 0.4 s, inside the 0.5 s lifetime, and two more reach 0.6 s. Neither
        // check falls on 0.5 s itself, where float rounding could decide.
        world.Step(4, 0.1f);
        Assert.True(emitter.IsPlaying);
        world.Step(2, 0.1f);
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void A_burst_emits_its_count_and_every_particle_dies_after_its_lifetime()
    {
        using var world = new TestWorld(inMemoryPrefs: true) { Draws = true };
        var emitter = NewEmitter(e =>
        {
            e.BurstCount = 12;
            e.Lifetime = 0.5f;
        });
        Assert.Equal(12, emitter.ParticleCount);
        Assert.True(emitter.IsPlaying);
        Assert.Contains(emitter, ParticleEmitter.Active);

        world.Step(4, 0.1f);
        Assert.Equal(12, emitter.ParticleCount);
        world.Step(2, 0.1f);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsPlaying); // a burst-only effect ends with its last particle
        Assert.Equal(0, emitter.Particles.Length);
    }

    [Fact]
    public void Particles_fly_along_the_turned_direction_fall_and_fade_over_their_life()
    {
        using var world = new TestWorld(inMemoryPrefs: true) { Draws = true };
        var emitter = NewEmitter(e =>
        {
            e.BurstCount = 5;
            // No spread and a single speed give the five particles the same velocity, so one
            // expected position fits them all.
            e.SpreadAngle = 0f;
            e.MinSpeed = e.MaxSpeed = 2f;
            e.Gravity = new Vector3(0, -1f, 0);
            e.Lifetime = 1f;
            e.StartSize = 1f;
            e.EndSize = 0f;
            e.StartColor = Color.White;
            e.EndColor = new Color(1, 0, 0, 0);
            e.Transform.LocalRotation = MathX.FromEulerDegrees(new Vector3(0, 0, 90)); // up turns to -X
        }, new Vector3(0, 3, 0));

        // Half of the 1 s lifetime passes, hence the halved values below. Sideways, 2 m/s for 0.5
        // s gives -1. Downwards, the speed is 0.25 and then 0.5 m/s, so the drop is 0.0625 + 0.125
        // = 0.1875.
        world.Step(2, 0.25f);
        foreach (ref readonly var p in emitter.Particles)
        {
            // semi-implicit steps of 0.25 s: velocity gains gravity first, then moves the particle
            Assert.True(Vector3.Distance(new Vector3(-1f, 3f - 0.1875f, 0f), p.Position) < 1e-3f, $"at {p.Position}");
            Assert.Equal(0.5f, p.Size, 4);
            // Green and alpha both run from 1 to 0. Red is 1 at both ends and would show no
            // fading.
            Assert.Equal(0.5f, p.Color.G, 4);
            Assert.Equal(0.5f, p.Color.A, 4);
            Assert.Equal(0.5f, p.Progress, 4);
        }
    }

    [Fact]
    public void A_wide_cone_keeps_every_particle_within_its_angle()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var emitter = NewEmitter(e =>
        {
            e.BurstCount = 100;
            // Equal to the burst, so that the cap drops none of the 100 samples.
            e.MaxParticles = 100;
            e.SpreadAngle = 40f;
            e.Gravity = Vector3.Zero;
        });
        float widest = 0f;
        foreach (var p in emitter.Particles)
        {
            // Rounding can push the dot product just past 1, where Acos gives NaN; the clamp
            // prevents that.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitY), -1f, 1f)) * MathX.Rad2Deg;
            widest = MathF.Max(widest, angle);
        }
        // The lower bound matters too: particles bunched around the axis would pass a check of the
        // upper limit alone.
        Assert.InRange(widest, 20f, 40.01f);
    }

    [Fact]
    public void A_looping_emitter_emits_at_its_rate_until_stopped_and_its_particles_live_on()
    {
        using var world = new TestWorld(inMemoryPrefs: true) { Draws = true };
        var emitter = NewEmitter(e =>
        {
            e.BurstCount = 0;
            e.RatePerSecond = 20f;
            // Longer than the 2 s the test steps through, so no particle dies and the count
            // changes only by emission.
            e.Lifetime = 10f;
        });
        // 20 steps of 0.05 s at 20 per second make 20 particles; 19 is accepted because the last
        // one may be held back by rounding.
        world.Step(20, 0.05f);
        Assert.InRange(emitter.ParticleCount, 19, 20);
        emitter.Stop();
        int left = emitter.ParticleCount;
        // Another second would add about 20 particles if Stop had not ended the emission.
        world.Step(20, 0.05f);
        Assert.False(emitter.IsPlaying);
        Assert.Equal(left, emitter.ParticleCount);
        emitter.Stop(clear: true);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void A_full_array_drops_new_particles()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var emitter = NewEmitter(e =>
        {
            e.MaxParticles = 8;
            e.BurstCount = 5;
        });
        // The burst already holds 5 of the 8 places, so 3 of the 10 fit. Emit returns the number
        // added, not the number asked for.
        Assert.Equal(3, emitter.Emit(10));
        Assert.Equal(8, emitter.ParticleCount);
        Assert.Equal(0, emitter.Emit(1));
    }

    [Fact]
    public void Hiding_the_effect_clears_it_and_showing_it_plays_it_again()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var emitter = NewEmitter(e => e.BurstCount = 6);
        emitter.SceneObject.SetActive(false);
        Assert.Equal(0, emitter.ParticleCount);
        Assert.DoesNotContain(emitter, ParticleEmitter.Active);
        emitter.SceneObject.SetActive(true);
        // Six, not twelve: the hidden burst was cleared before the new one started.
        Assert.Equal(6, emitter.ParticleCount);
        Assert.Contains(emitter, ParticleEmitter.Active);
    }

    [Fact]
    public void An_emitter_without_play_on_enable_waits_for_play_and_freezes_with_the_clock()
    {
        using var world = new TestWorld(inMemoryPrefs: true) { Draws = true };
        var emitter = NewEmitter(e =>
        {
            e.PlayOnEnable = false;
            e.BurstCount = 4;
            e.Lifetime = 0.2f;
        });
        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsPlaying);
        emitter.Play();
        // Play has already emitted the burst, so the stopped clock only keeps the four particles
        // from ageing.
        Time.TimeScale = 0f;
        world.Step(60);
        Assert.Equal(4, emitter.ParticleCount);
        Time.TimeScale = 1f;
        world.Step(20);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void A_new_runtime_starts_with_no_emitters_listed()
    {
        using (var world = new TestWorld(inMemoryPrefs: true))
        {
            NewEmitter(_ => { });
            // The emitter is left listed when its world is disposed. As the list is static, it
            // would leak into the next world if nothing emptied it.
            Assert.Single(ParticleEmitter.Active);
        }
        using var next = new TestWorld(inMemoryPrefs: true);
        Assert.Empty(ParticleEmitter.Active);
    }
}
