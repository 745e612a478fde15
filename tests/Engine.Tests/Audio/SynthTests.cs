/*
 * Checks sound synthesis by measuring the samples it produces instead of comparing them with
 * stored recordings. A test builds a Synth, adds tones, noise or melodies to its buffer, and
 * either measures that float buffer directly or turns it into a 16-bit clip with ToClip first.
 * Peak works on clips, while Frequency, MaxAbs and Roughness work on the Synth's buffer before
 * conversion. Envelopes, note parsing and WAV output are checked on their own with values worked
 * out by hand. Tests of bad input name the errors they expect before making the calls that log
 * them.
 */
namespace Zephyrine.Engine.Tests.Audio;

public class SynthTests
{
    private static readonly Instrument Sine = new(Waveform.Sine, Envelope.Soft, 0.5f);

    /// <summary>Largest absolute sample of a span of a clip, in -1..1.</summary>
    private static float Peak(AudioClip clip, int from = 0, int count = -1)
    {
        // A negative count means everything from the start position to the end. Dividing by 32768
        // maps the lowest 16-bit value to exactly -1, and the highest to just under 1.
        var s = clip.Samples;
        if (count < 0) count = s.Length - from;
        float max = 0f;
        for (int i = from; i < from + count; i++) max = MathF.Max(max, MathF.Abs(s[i] / 32768f));
        return max;
    }

    /// <summary>Upward zero crossings per second in a window: the frequency of a plain tone.</summary>
    private static float Frequency(Synth s, float from, float length)
    {
        // A plain tone crosses zero upwards once per cycle, so crossings divided by seconds give
        // hertz. The result is coarse: one crossing more or less shifts a 0.1 second window by 10
        // Hz. The window must fit inside the buffer, because nothing here limits it.
        int a = (int)(from * s.SampleRate), n = (int)(length * s.SampleRate), crossings = 0;
        var x = s.Samples;
        for (int i = a + 1; i < a + n; i++)
            if (x[i - 1] < 0f && x[i] >= 0f) crossings++;
        return crossings / length;
    }

    [Theory]
    [InlineData(0.25f, 22050)]
    [InlineData(1.5f, 44100)]
    [InlineData(0.07f, 22050)]
    public void A_clip_is_as_long_as_its_buffer_at_its_sample_rate(float seconds, int rate)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var clip = new Synth(seconds, rate).Tone(0f, seconds / 2, 440f, Sine).ToClip("t");
        Assert.Equal(rate, clip.SampleRate);
        // The length is rounded, not cut off: 0.07 seconds at 22050 is 1543.5 samples and gives
        // 1544.
        Assert.Equal((int)MathF.Round(seconds * rate), clip.SampleCount);
        Assert.Equal(seconds, clip.Length, 3);
    }

    [Fact]
    public void An_overloaded_mix_is_scaled_down_to_the_peak_and_never_wraps()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var s = new Synth(0.5f);
        var loud = new Instrument(Waveform.Square, Envelope.Soft, 1f);
        // Six square waves at full gain add up well beyond full scale, so ToClip has to scale the
        // mix down. Wrapped samples would not keep the peak just under 0.8.
        for (int i = 0; i < 6; i++) s.Tone(0f, 0.3f, 220f * (i + 1), loud);
        var clip = s.ToClip("loud", peak: 0.8f);
        Assert.InRange(Peak(clip), 0.75f, 0.8f + 1e-3f);

        var quiet = new Synth(0.5f).Tone(0f, 0.3f, 440f, Sine with { Gain = 0.1f }).ToClip("quiet", peak: 0.8f);
        Assert.InRange(Peak(quiet), 0.05f, 0.11f); // under the peak: left as it is
        // Normalizing is what raises a quiet mix: the same tone that stayed near 0.1 now reaches
        // 0.8.
        var normalized = new Synth(0.5f).Tone(0f, 0.3f, 440f, Sine with { Gain = 0.1f }).ToClip("n", peak: 0.8f, normalize: true);
        Assert.InRange(Peak(normalized), 0.79f, 0.801f);
    }

    [Fact]
    public void Both_ends_of_a_clip_fade_to_exact_silence_even_when_sound_runs_over_them()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        // A note held past the end of the buffer and one starting before its start.
        var s = new Synth(0.3f).Tone(-0.1f, 1f, 330f, new Instrument(Waveform.Saw, Envelope.Soft, 0.8f));
        // The note runs from -0.1 to 0.9 seconds over a 0.3 second buffer, so both ends cut it at
        // full level. Only the fade can bring the first and last samples to zero.
        var clip = s.ToClip("cut", fade: 0.006f);
        var samples = clip.Samples;
        Assert.Equal(0, samples[0]);
        Assert.Equal(0, samples[^1]);
        int ms = clip.SampleRate / 1000;
        Assert.True(Peak(clip, 0, ms) < 0.1f, "the first millisecond rises gently");
        Assert.True(Peak(clip, clip.SampleCount - ms, ms) < 0.1f, "the last millisecond falls gently");
        // Five milliseconds hold more than one cycle of the 330 Hz note, which takes about three,
        // so the window is sure to include a crest.
        Assert.True(Peak(clip, clip.SampleCount / 2, ms * 5) > 0.3f, "the middle keeps its level");
    }

    [Fact]
    public void The_envelope_rises_holds_at_sustain_and_releases_to_zero()
    {
        // The arguments are attack, decay, sustain level and release, and Level takes the time and
        // how long the note is held. At 0.15 the decay is halfway from 1 to 0.5, giving 0.75. At
        // 1.1 the 0.2 second release is halfway down from 0.5, giving 0.25.
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, env.Level(0f, 1f));
        Assert.Equal(0.5f, env.Level(0.05f, 1f), 3);
        Assert.Equal(1f, env.Level(0.1f, 1f), 3);
        Assert.Equal(0.75f, env.Level(0.15f, 1f), 3);
        Assert.Equal(0.5f, env.Level(0.6f, 1f), 3);
        Assert.Equal(0.25f, env.Level(1.1f, 1f), 3);
        Assert.Equal(0f, env.Level(1.2f, 1f));
        Assert.Equal(1.2f, env.TotalLength(1f), 3);
        // Released during the attack: falls from where it got to, not from full level.
        Assert.True(env.Level(0.06f, 0.05f) < 0.5f);
        // No ramp is ever instant: a zero attack still starts from silence.
        var sharp = new Envelope(0f, 0f, 1f, 0f);
        Assert.Equal(0f, sharp.Level(0f, 1f));
        // One sample after the start the level is still near zero, and one sample after the
        // release it is still near full. A jump at either point would be heard as a click.
        Assert.True(sharp.Level(1f / 22050f, 1f) < 0.05f);
        Assert.True(sharp.Level(1f + 1f / 22050f, 1f) > 0.9f);
        Assert.Equal(0f, sharp.Level(1f + Envelope.MinimumRamp, 1f));
    }

    /// <summary>
    /// Each semitone multiplies the frequency by the twelfth root of two. C4 lies nine semitones
    /// below A4, so it is 440 × 2^(-9/12) = 261.626. C#5 and Db5 are two spellings of one pitch.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.626f)]
    [InlineData("C#5", 554.365f)]
    [InlineData("Db5", 554.365f)]
    [InlineData("Bb2", 116.541f)]
    public void Note_names_give_equal_tempered_frequencies(string name, float hz)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        Assert.InRange(Note.Frequency(name), hz - 0.01f, hz + 0.01f);
    }

    [Fact]
    public void A_melody_reads_notes_chords_and_rests_and_bad_steps_become_logged_rests()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        // Spaces separate steps, a plus sign joins the notes of a chord, a dash is a rest and the
        // number after the colon is the length in beats. The last step has no length and counts as
        // one beat: 0.5 + 2 + 1 + 1 = 4.5.
        var notes = Note.Parse("C4:0.5 C4+E4+G4:2 -:1 A4");
        Assert.Equal(4, notes.Length);
        Assert.Single(notes[0].Frequencies);
        Assert.Equal(3, notes[1].Frequencies.Length);
        Assert.True(notes[2].IsRest);
        Assert.Equal(1f, notes[3].Beats);
        Assert.Equal(4.5f, Note.TotalBeats(notes));

        world.ExpectError("not a note");
        world.ExpectError("no length in beats");
        var bad = Note.Parse("H4:1 C4:x E4:2");
        // A bad step keeps its place as a rest instead of being dropped, so the valid note stays
        // at index 2. The unreadable length becomes one beat.
        Assert.True(bad[0].IsRest);
        Assert.True(bad[1].IsRest);
        Assert.Equal(1f, bad[1].Beats);
        Assert.False(bad[2].IsRest);
        Assert.Equal(2, world.Errors.Count());
    }

    [Fact]
    public void A_melody_plays_each_step_at_its_time_in_the_tempo()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        // 120 beats a minute: half a second a beat. A4, rest, A5.
        var s = new Synth(1.6f).Melody(0f, 120f, "A4:1 -:1 A5:1", new Instrument(Waveform.Sine, new Envelope(0.005f, 0f, 1f, 0.01f), 0.5f), legato: 0.9f);
        // A4 owns the first half second but sounds for only 0.45 of it at legato 0.9. The window
        // from 0.05 to 0.4 stays clear of both edges.
        Assert.InRange(Frequency(s, 0.05f, 0.35f), 420f, 460f);
        // The second beat runs from 0.5 to 1 second. The first note, with its 0.01 second release,
        // has ended by then, so any sound here would belong to the rest.
        Assert.True(MaxAbs(s, 0.5f, 0.5f) < 1e-4f, "the rest is silent");
        Assert.InRange(Frequency(s, 1.05f, 0.35f), 850f, 910f);
    }

    [Fact]
    public void A_sweep_glides_from_its_first_pitch_to_its_last()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var s = new Synth(1.2f).Sweep(0f, 1f, 200f, 800f, new Instrument(Waveform.Sine, new Envelope(0.005f, 0f, 1f, 0.05f), 0.5f));
        // The pitch moves during the window, so this is an average over it, and the bounds leave
        // room for that and for the coarse count.
        Assert.InRange(Frequency(s, 0.01f, 0.1f), 180f, 260f);
        Assert.InRange(Frequency(s, 0.88f, 0.1f), 700f, 820f);
        Assert.InRange(Frequency(s, 1.02f, 0.02f), 700f, 900f); // the release keeps the last pitch
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Noise)]
    public void Every_waveform_sounds_at_its_gain_without_an_offset(Waveform wave)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var s = new Synth(1f).Tone(0f, 0.9f, 220f, new Instrument(wave, new Envelope(0.01f, 0f, 1f, 0.05f), 0.5f));
        // The window from 0.1 to 0.8 seconds lies within the held part of the note, so attack and
        // release do not affect the level or the mean.
        float max = MaxAbs(s, 0.1f, 0.7f);
        Assert.InRange(max, 0.2f, 0.8f);
        float mean = 0f;
        int a = (int)(0.1f * s.SampleRate), n = (int)(0.7f * s.SampleRate);
        for (int i = a; i < a + n; i++) mean += s.Samples[i];
        // The window covers 0.7 × 220 = 154 whole cycles, so a periodic wave averages out to about
        // zero and a constant offset would show up in the mean.
        Assert.InRange(mean / n, -0.05f, 0.05f);
    }

    [Fact]
    public void Noise_is_the_same_for_the_same_seed_and_softer_through_a_low_pass()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var env = new Envelope(0.01f, 0f, 1f, 0.01f);
        var a = new Synth(0.2f, seed: 4).Noise(0f, 0.18f, 0.5f, env).ToClip("a");
        var b = new Synth(0.2f, seed: 4).Noise(0f, 0.18f, 0.5f, env).ToClip("b");
        var c = new Synth(0.2f, seed: 5).Noise(0f, 0.18f, 0.5f, env).ToClip("c");
        Assert.True(a.Samples.SequenceEqual(b.Samples));
        Assert.False(a.Samples.SequenceEqual(c.Samples));

        var soft = new Synth(0.2f, seed: 4).Noise(0f, 0.18f, 0.5f, env, lowPassHz: 500f);
        // The same seed gives both buffers the same noise, so the filter is the only difference
        // between them.
        var raw = new Synth(0.2f, seed: 4).Noise(0f, 0.18f, 0.5f, env);
        Assert.True(Roughness(soft) < Roughness(raw) * 0.5f, $"{Roughness(soft)} vs {Roughness(raw)}");
    }

    [Fact]
    public void Mixing_adds_a_buffer_at_an_offset_and_an_echo_repeats_it_later()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var blip = new Synth(0.05f).Tone(0f, 0.03f, 880f, Sine);
        var s = new Synth(1f).Mix(blip, 0.2f, 1f);
        Assert.True(MaxAbs(s, 0f, 0.19f) < 1e-6f);
        Assert.True(MaxAbs(s, 0.2f, 0.05f) > 0.2f);
        // Measured before the echo is added, because Echo changes this same buffer.
        float direct = MaxAbs(s, 0.2f, 0.05f);
        s.Echo(0.3f, 0.5f, mix: 0.5f);
        // The delay is 0.3 seconds, so the blip at 0.2 returns at 0.5 with half its level from the
        // mix, and at 0.8 with a quarter once the feedback of 0.5 has applied as well.
        Assert.InRange(MaxAbs(s, 0.5f, 0.05f), direct * 0.48f, direct * 0.52f);
        Assert.InRange(MaxAbs(s, 0.8f, 0.05f), direct * 0.23f, direct * 0.27f);

        world.ExpectError("cannot mix");
        // A buffer with another sample rate is reported as an error and not resampled or thrown
        // on.
        new Synth(0.1f).Mix(new Synth(0.05f, AudioClip.HighSampleRate));
    }

    [Fact]
    public void Unusable_settings_are_logged_and_replaced_by_safe_ones()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.ExpectError("sample rate 48000");
        world.ExpectError("length of NaN");
        world.ExpectError("tempo of 0");
        world.ExpectError("loop region");
        Assert.Equal(AudioClip.LowSampleRate, new Synth(0.1f, 48000).SampleRate);
        Assert.Equal(1f, new Synth(float.NaN).Length, 3);
        var s = new Synth(0.5f).Melody(0f, 0f, "A4", Sine);
        // A tempo of zero gives no usable beat length, so the melody adds nothing and the buffer
        // is exactly silent.
        Assert.True(MaxAbs(s, 0f, 0.5f) == 0f);
        var clip = new AudioClip("bad loop", 22050, new short[100], loopStart: 80, loopEnd: 20);
        // A loop that starts at 80 and ends at 20 is discarded whole: the region becomes the full
        // 100 samples and the clip reports no loop points.
        Assert.Equal(0, clip.LoopStart);
        Assert.Equal(100, clip.LoopEnd);
        Assert.False(clip.HasLoopPoints);
    }

    [Fact]
    public void A_clip_from_floats_clamps_overs_and_writes_a_playable_wav()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var clip = AudioClip.FromFloats("c", 44100, new[] { 0f, 0.5f, 2f, -3f, float.NaN });
        // The scale is 32767: 0.5 gives 16383.5, rounded to 16384. Values beyond ±1 are clamped
        // first, so -3 gives -32767 and not -32768, and NaN becomes silence.
        Assert.Equal(new short[] { 0, 16384, 32767, -32767, 0 }, clip.Samples.ToArray());
        Assert.Contains(world.Warnings, w => w.Message.Contains("clamped"));

        var wav = clip.ToWav();
        // A 44 byte header is followed by five samples of two bytes. The sample rate is at byte
        // 24, the size of the data at byte 40, and byte 46 is the second sample.
        Assert.Equal(44 + 10, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(44100, BitConverter.ToInt32(wav, 24));
        Assert.Equal(10, BitConverter.ToInt32(wav, 40));
        Assert.Equal(16384, BitConverter.ToInt16(wav, 46));
    }

    private static float MaxAbs(Synth s, float from, float length)
    {
        int a = (int)(from * s.SampleRate), n = (int)(length * s.SampleRate);
        float max = 0f;
        // The end is limited to the buffer, so a window may reach past it. A window with no
        // samples gives 0.
        for (int i = a; i < Math.Min(a + n, s.SampleCount); i++) max = MathF.Max(max, MathF.Abs(s.Samples[i]));
        return max;
    }

    /// <summary>Mean size of the sample-to-sample step relative to the level: high for bright sounds.</summary>
    private static float Roughness(Synth s)
    {
        // Dividing the steps by the level cancels the loudness, so a filter that merely made the
        // noise quieter would not lower the result.
        float steps = 0f, level = 0f;
        var x = s.Samples;
        for (int i = 1; i < x.Length; i++)
        {
            steps += MathF.Abs(x[i] - x[i - 1]);
            level += MathF.Abs(x[i]);
        }
        // The small floor avoids dividing by zero for a silent buffer, which then gives 0.
        return steps / MathF.Max(level, 1e-6f);
    }
}
