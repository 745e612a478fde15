using System.Globalization;

namespace Zephyrine.Engine;

public enum Waveform
{
    Sine,
    /// <summary>A pulse; <see cref="Instrument.Duty"/> sets its width (0.5 = square).</summary>
    Square,
    Triangle,
    Saw,
    /// <summary>Random steps held for one cycle of the frequency: a pitched, retro noise.</summary>
    Noise,
}

/// <summary>
/// Attack, decay, sustain level and release of a note, in seconds (sustain is a level 0..1).
/// The note rises over the attack, falls to the sustain level over the decay, holds until the
/// note's length is up, then fades out over the release. Attack and release are never shorter
/// than <see cref="MinimumRamp"/>, so a note never starts or stops with a click.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public const float MinimumRamp = 0.003f;

    /// <summary>A plucked string or a mallet: quick attack, falling away.</summary>
    public static Envelope Pluck => new(0.004f, 0.18f, 0.25f, 0.08f);
    /// <summary>A gentle note that holds.</summary>
    public static Envelope Soft => new(0.015f, 0.08f, 0.7f, 0.12f);
    /// <summary>Swells in and out, for held chords.</summary>
    public static Envelope Pad => new(0.25f, 0.4f, 0.7f, 0.5f);
    /// <summary>A short knock: no sustain.</summary>
    public static Envelope Hit => new(0.003f, 0.07f, 0f, 0.03f);

    private float A => MathF.Max(Attack, MinimumRamp);
    private float R => MathF.Max(Release, MinimumRamp);
    private float D => MathF.Max(Decay, 0f);
    private float S => Math.Clamp(Sustain, 0f, 1f);

    /// <summary>Seconds a note held for <paramref name="hold"/> seconds sounds, release included.</summary>
    public float TotalLength(float hold) => MathF.Max(hold, 0f) + R;

    /// <summary>Level 0..1 at <paramref name="t"/> seconds into a note held for <paramref name="hold"/> seconds.</summary>
    public float Level(float t, float hold)
    {
        if (t < 0f) return 0f;
        hold = MathF.Max(hold, 0f);
        if (t <= hold) return Gated(t);
        float released = t - hold;
        if (released >= R) return 0f;
        return Gated(hold) * (1f - released / R);
    }

    private float Gated(float t)
    {
        float a = A;
        if (t < a) return t / a;
        t -= a;
        float d = D;
        if (t < d) return 1f + (S - 1f) * (t / d);
        return S;
    }
}

/// <summary>How a note is voiced: waveform, envelope, loudness, vibrato and pulse width.</summary>
public readonly record struct Instrument(
    Waveform Wave,
    Envelope Envelope,
    float Gain = 0.5f,
    float VibratoDepth = 0f,
    float VibratoRate = 5.5f,
    float Duty = 0.5f)
{
    /// <summary>Vibrato depth in semitones; it fades in over the first fifth of a second of the note.</summary>
    public Instrument WithVibrato(float semitones, float rate = 5.5f) => this with { VibratoDepth = semitones, VibratoRate = rate };
}

/// <summary>One step of a melody: a pitch (or several, a chord; none for a rest) and a length in beats.</summary>
public readonly record struct Note(float[] Frequencies, float Beats)
{
    private static readonly int[] LetterSemitones = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    public bool IsRest => Frequencies.Length == 0;

    public static Note Rest(float beats) => new(Array.Empty<float>(), beats);

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float MidiToFrequency(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>The MIDI number of a note name such as "C4", "F#5" or "Bb3"; null when it is not one.</summary>
    public static int? Midi(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        char letter = char.ToUpperInvariant(name[0]);
        if (letter < 'A' || letter > 'G') return null;
        int semitone = LetterSemitones[letter - 'A'];
        int i = 1;
        if (i < name.Length && name[i] == '#') { semitone++; i++; }
        else if (i < name.Length && name[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(name.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave)) return null;
        if (octave < -1 || octave > 9) return null;
        return (octave + 1) * 12 + semitone;
    }

    /// <summary>Frequency of a note name ("A4" = 440 Hz); a bad name is logged and gives 0 (silence).</summary>
    public static float Frequency(string name)
    {
        var midi = Midi(name);
        if (midi != null) return MidiToFrequency(midi.Value);
        Log.Error($"Synth: '{name}' is not a note name (like C4, F#5, Bb3)");
        return 0f;
    }

    /// <summary>
    /// Reads a melody written as space-separated steps "PITCH:BEATS": a pitch is a note name, a
    /// chord of names joined by "+" ("C4+E4+G4"), or "-" for a rest; ":BEATS" defaults to 1.
    /// A step that cannot be read is logged and kept as a rest of its length.
    /// </summary>
    public static Note[] Parse(string melody)
    {
        if (string.IsNullOrWhiteSpace(melody)) return Array.Empty<Note>();
        var tokens = melody.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var notes = new Note[tokens.Length];
        for (int t = 0; t < tokens.Length; t++)
        {
            var token = tokens[t];
            int colon = token.IndexOf(':');
            string pitch = colon < 0 ? token : token[..colon];
            float beats = 1f;
            if (colon >= 0 && (!float.TryParse(token.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out beats) || !(beats > 0f)))
            {
                Log.Error($"Synth: step '{token}' has no length in beats it can use; one beat of rest is used");
                notes[t] = Rest(1f);
                continue;
            }
            if (pitch == "-" || pitch.Length == 0)
            {
                notes[t] = Rest(beats);
                continue;
            }
            var names = pitch.Split('+');
            var frequencies = new float[names.Length];
            bool ok = true;
            for (int n = 0; n < names.Length; n++)
            {
                var midi = Midi(names[n]);
                if (midi == null) { ok = false; break; }
                frequencies[n] = MidiToFrequency(midi.Value);
            }
            if (!ok)
            {
                Log.Error($"Synth: step '{token}' is not a note, chord or rest; a rest is used");
                notes[t] = Rest(beats);
                continue;
            }
            notes[t] = new Note(frequencies, beats);
        }
        return notes;
    }

    /// <summary>Total length of the steps, in beats.</summary>
    public static float TotalBeats(ReadOnlySpan<Note> notes)
    {
        float beats = 0f;
        for (int i = 0; i < notes.Length; i++) beats += notes[i].Beats;
        return beats;
    }
}

/// <summary>
/// A mixing buffer of a fixed length in which sounds are made in code: tones with envelopes,
/// chords, melodies at a tempo, noise bursts and pitch sweeps, mixed on top of each other, then
/// turned into an <see cref="AudioClip"/>. Anything that runs past the end of the buffer is cut.
/// <code>
/// var s = new Synth(0.3f);
/// s.Sweep(0f, 0.12f, 600f, 900f, new Instrument(Waveform.Triangle, Envelope.Pluck, 0.5f));
/// var clip = s.ToClip("Blip");
/// </code>
/// </summary>
public sealed class Synth
{
    private readonly float[] _samples;
    private uint _noiseState;

    public Synth(float seconds, int sampleRate = AudioClip.LowSampleRate, int seed = 1)
    {
        if (sampleRate != AudioClip.LowSampleRate && sampleRate != AudioClip.HighSampleRate)
        {
            Log.Error($"Synth: sample rate {sampleRate} is not supported (22050 or 44100); using {AudioClip.LowSampleRate}");
            sampleRate = AudioClip.LowSampleRate;
        }
        if (!(seconds >= 0f) || seconds > 600f)
        {
            Log.Error($"Synth: a length of {seconds} s is not usable; using 1 s");
            seconds = 1f;
        }
        SampleRate = sampleRate;
        _samples = new float[(int)MathF.Round(seconds * sampleRate)];
        _noiseState = seed == 0 ? 0x9E3779B9u : (uint)seed;
    }

    public int SampleRate { get; }
    public int SampleCount => _samples.Length;
    public float Length => (float)_samples.Length / SampleRate;

    /// <summary>The mix so far, in -1..1 (it may exceed that before <see cref="ToClip"/> limits it).</summary>
    public Span<float> Samples => _samples;

    /// <summary>Seconds of <paramref name="beats"/> beats at <paramref name="bpm"/> beats a minute.</summary>
    public static float BeatsToSeconds(float beats, float bpm) => bpm > 0f ? beats * 60f / bpm : 0f;

    /// <summary>A note of one frequency held for <paramref name="hold"/> seconds (it rings on for the release).</summary>
    public Synth Tone(float start, float hold, float frequency, Instrument instrument) =>
        Render(start, hold, frequency, frequency, instrument);

    /// <summary>A note whose pitch glides from one frequency to another over its held part (exponentially, as the ear hears pitch).</summary>
    public Synth Sweep(float start, float hold, float fromHz, float toHz, Instrument instrument) =>
        Render(start, hold, fromHz, toHz, instrument);

    /// <summary>Several notes at once; the gain is shared so a chord is about as loud as one note.</summary>
    public Synth Chord(float start, float hold, ReadOnlySpan<float> frequencies, Instrument instrument)
    {
        if (frequencies.Length == 0) return this;
        var shared = instrument with { Gain = instrument.Gain / MathF.Sqrt(frequencies.Length) };
        for (int i = 0; i < frequencies.Length; i++) Render(start, hold, frequencies[i], frequencies[i], shared);
        return this;
    }

    /// <summary>
    /// Plays the steps one after another from <paramref name="start"/> at <paramref name="bpm"/>;
    /// each note is held for <paramref name="legato"/> of its step, so repeated notes stay apart.
    /// </summary>
    public Synth Melody(float start, float bpm, ReadOnlySpan<Note> notes, Instrument instrument, float legato = 0.85f)
    {
        if (!(bpm > 0f))
        {
            Log.Error($"Synth: a tempo of {bpm} beats a minute is not usable; the melody is skipped");
            return this;
        }
        legato = Math.Clamp(legato, 0.05f, 1f);
        float time = start;
        for (int i = 0; i < notes.Length; i++)
        {
            float step = BeatsToSeconds(notes[i].Beats, bpm);
            if (!notes[i].IsRest) Chord(time, step * legato, notes[i].Frequencies, instrument);
            time += step;
        }
        return this;
    }

    /// <inheritdoc cref="Melody(float, float, ReadOnlySpan{Note}, Instrument, float)"/>
    public Synth Melody(float start, float bpm, string notes, Instrument instrument, float legato = 0.85f) =>
        Melody(start, bpm, Note.Parse(notes), instrument, legato);

    /// <summary>
    /// A burst of white noise with an envelope; <paramref name="lowPassHz"/> softens it (0 = off)
    /// and <paramref name="highPassHz"/> thins it (0 = off).
    /// </summary>
    public Synth Noise(float start, float hold, float gain, Envelope envelope, float lowPassHz = 0f, float highPassHz = 0f)
    {
        int first = ToIndex(start);
        int count = ToIndex(envelope.TotalLength(hold));
        float lowA = OnePole(lowPassHz);
        float highA = OnePole(highPassHz);
        float low = 0f, high = 0f;
        float dt = 1f / SampleRate;
        for (int i = 0; i < count; i++)
        {
            int at = first + i;
            if (at >= _samples.Length) break;
            float x = NextNoise();
            if (lowPassHz > 0f) { low += lowA * (x - low); x = low; }
            if (highPassHz > 0f) { high += highA * (x - high); x -= high; }
            if (at < 0) continue;
            _samples[at] += x * gain * envelope.Level(i * dt, hold);
        }
        return this;
    }

    /// <summary>Adds another buffer (of the same sample rate) at <paramref name="start"/>, scaled by <paramref name="gain"/>.</summary>
    public Synth Mix(Synth other, float start = 0f, float gain = 1f)
    {
        if (other.SampleRate != SampleRate)
        {
            Log.Error($"Synth: cannot mix a {other.SampleRate} Hz buffer into a {SampleRate} Hz one; skipped");
            return this;
        }
        int first = ToIndex(start);
        var source = other._samples;
        for (int i = 0; i < source.Length; i++)
        {
            int at = first + i;
            if (at < 0) continue;
            if (at >= _samples.Length) break;
            _samples[at] += source[i] * gain;
        }
        return this;
    }

    /// <summary>Echoes the whole buffer: each repeat <paramref name="delay"/> seconds later, <paramref name="feedback"/> as loud as the last.</summary>
    public Synth Echo(float delay, float feedback, float mix = 0.35f)
    {
        int d = ToIndex(delay);
        if (d <= 0) return this;
        feedback = Math.Clamp(feedback, 0f, 0.9f);
        var wet = new float[_samples.Length];
        for (int i = d; i < _samples.Length; i++) wet[i] = (_samples[i - d] + wet[i - d]) * feedback;
        for (int i = 0; i < _samples.Length; i++) _samples[i] += wet[i] * (mix / MathF.Max(feedback, 1e-3f));
        return this;
    }

    /// <summary>Softens the whole buffer with a gentle low-pass filter (two one-pole stages).</summary>
    public Synth LowPass(float cutoffHz)
    {
        if (!(cutoffHz > 0f)) return this;
        float a = OnePole(cutoffHz);
        float y1 = 0f, y2 = 0f;
        for (int i = 0; i < _samples.Length; i++)
        {
            y1 += a * (_samples[i] - y1);
            y2 += a * (y1 - y2);
            _samples[i] = y2;
        }
        return this;
    }

    /// <summary>
    /// The finished clip: the mix is scaled down if it would go beyond <paramref name="peak"/> (or
    /// scaled to exactly <paramref name="peak"/> when <paramref name="normalize"/>), and both ends
    /// fade over <paramref name="fade"/> seconds to exact silence, so a clip never clips and never
    /// clicks when it starts, ends or loops.
    /// </summary>
    public AudioClip ToClip(string name, float peak = 0.9f, bool normalize = false, float fade = 0.006f)
    {
        peak = Math.Clamp(peak, 0.01f, 0.99f);
        var mix = (float[])_samples.Clone();
        float max = 0f;
        for (int i = 0; i < mix.Length; i++)
        {
            float v = mix[i];
            if (float.IsNaN(v) || float.IsInfinity(v)) { mix[i] = 0f; continue; }
            if (MathF.Abs(v) > max) max = MathF.Abs(v);
        }
        if (max > 0f && (normalize || max > peak))
        {
            float scale = peak / max;
            for (int i = 0; i < mix.Length; i++) mix[i] *= scale;
        }
        int fadeSamples = Math.Min(mix.Length / 2, Math.Max(1, ToIndex(fade)));
        for (int i = 0; i < fadeSamples; i++)
        {
            // Raised cosine from exactly 0 at the outermost sample.
            float g = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeSamples);
            mix[i] *= g;
            mix[mix.Length - 1 - i] *= g;
        }
        return AudioClip.FromFloats(name, SampleRate, mix);
    }

    private Synth Render(float start, float hold, float fromHz, float toHz, Instrument instrument)
    {
        if (!(fromHz > 0f) || !(toHz > 0f) || !(hold >= 0f)) return this;
        var envelope = instrument.Envelope;
        int first = ToIndex(start);
        int count = ToIndex(envelope.TotalLength(hold));
        float dt = 1f / SampleRate;
        float nyquist = SampleRate * 0.45f;
        float ratio = toHz / fromHz;
        float glide = hold > 0f ? hold : 1f;
        double phase = 0;
        float held = 0f;
        float duty = Math.Clamp(instrument.Duty, 0.05f, 0.95f);
        for (int i = 0; i < count; i++)
        {
            int at = first + i;
            if (at >= _samples.Length) break;
            float t = i * dt;
            float f = ratio == 1f ? fromHz : fromHz * MathF.Pow(ratio, MathF.Min(t / glide, 1f));
            if (instrument.VibratoDepth != 0f)
            {
                float depth = instrument.VibratoDepth * MathF.Min(t / 0.2f, 1f);
                f *= MathF.Pow(2f, depth * MathF.Sin(2f * MathF.PI * instrument.VibratoRate * t) / 12f);
            }
            if (f > nyquist) f = nyquist;
            float step = f * dt;
            float p = (float)phase;
            float value = instrument.Wave switch
            {
                Waveform.Sine => MathF.Sin(2f * MathF.PI * p),
                Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                Waveform.Saw => 2f * p - 1f - PolyBlep(p, step),
                Waveform.Square => Pulse(p, step, duty),
                _ => held,
            };
            phase += step;
            if (phase >= 1.0)
            {
                phase -= Math.Floor(phase);
                if (instrument.Wave == Waveform.Noise) held = NextNoise();
            }
            if (at < 0) continue;
            _samples[at] += value * instrument.Gain * envelope.Level(t, hold);
        }
        return this;
    }

    private static float Pulse(float p, float step, float duty)
    {
        float value = p < duty ? 1f : -1f;
        value += PolyBlep(p, step);
        float q = p - duty;
        if (q < 0f) q += 1f;
        value -= PolyBlep(q, step);
        // Keep the average at zero whatever the width.
        return value - (2f * duty - 1f);
    }

    /// <summary>Smooths the jump of a saw or pulse edge, so high notes do not alias into harshness.</summary>
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    private float OnePole(float cutoffHz) => cutoffHz > 0f ? 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SampleRate) : 1f;

    private int ToIndex(float seconds) => (int)MathF.Round(seconds * SampleRate);

    private float NextNoise()
    {
        // xorshift32: the same seed gives the same sound on every machine.
        uint x = _noiseState;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noiseState = x;
        return (x / (float)uint.MaxValue) * 2f - 1f;
    }
}
