using Zephyrine.Engine;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Audio;

/// <summary>
/// Every sound of the game, made in code the first time it is asked for (or all at once by
/// <see cref="Preload"/>): two looping music tracks and the short interface and gameplay sounds.
/// Clips are plain data, shared by every scene and kept for the life of the process.
/// </summary>
public static class GameSounds
{
    public const string RestaurantMusicName = "RestaurantMusic";
    public const string StartMusicName = "StartMusic";
    public const string PickUpName = "PickUp";
    public const string PutDownName = "PutDown";
    public const string CoinName = "Coin";
    public const string PurchaseName = "Purchase";
    public const string UnlockName = "Unlock";
    public const string LevelUpName = "LevelUp";
    public const string DialogName = "Dialog";
    public const string TapName = "Tap";
    public const string AngryCustomerName = "AngryCustomer";
    public const string FanfareName = "Fanfare";

    private const int Rate = AudioClip.LowSampleRate;

    private static readonly Dictionary<string, Func<AudioClip>> Makers = new(StringComparer.Ordinal)
    {
        [RestaurantMusicName] = MakeRestaurantMusic,
        [StartMusicName] = MakeStartMusic,
        [PickUpName] = MakePickUp,
        [PutDownName] = MakePutDown,
        [CoinName] = MakeCoin,
        [PurchaseName] = MakePurchase,
        [UnlockName] = MakeUnlock,
        [LevelUpName] = MakeLevelUp,
        [DialogName] = MakeDialog,
        [TapName] = MakeTap,
        [AngryCustomerName] = MakeAngryCustomer,
        [FanfareName] = MakeFanfare,
    };

    private static readonly Dictionary<string, AudioClip> Made = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>The names of every clip, music first.</summary>
    public static IReadOnlyList<string> Names { get; } = new[]
    {
        RestaurantMusicName, StartMusicName, PickUpName, PutDownName, CoinName, PurchaseName,
        UnlockName, LevelUpName, DialogName, TapName, AngryCustomerName, FanfareName,
    };

    /// <summary>Names of the two music tracks (they loop; the others are one-shots).</summary>
    public static IReadOnlyList<string> MusicNames { get; } = new[] { RestaurantMusicName, StartMusicName };

    /// <summary>A cheerful, bouncy loop in C major for the restaurant.</summary>
    public static AudioClip RestaurantMusic => Get(RestaurantMusicName)!;
    /// <summary>A calm loop in F major for the start screen.</summary>
    public static AudioClip StartMusic => Get(StartMusicName)!;
    /// <summary>An item lands on the carrier's stack: a quick upward pop.</summary>
    public static AudioClip PickUp => Get(PickUpName)!;
    /// <summary>An item is set down: a soft downward thud.</summary>
    public static AudioClip PutDown => Get(PutDownName)!;
    /// <summary>Money collected: a bright two-note ding.</summary>
    public static AudioClip Coin => Get(CoinName)!;
    /// <summary>Money paid into a pad: a till's chime.</summary>
    public static AudioClip Purchase => Get(PurchaseName)!;
    /// <summary>A station opens: a rising arpeggio with a shimmer.</summary>
    public static AudioClip Unlock => Get(UnlockName)!;
    /// <summary>Staff or stage level up: a short fanfare.</summary>
    public static AudioClip LevelUp => Get(LevelUpName)!;
    /// <summary>A window opens: a soft swoosh and pop.</summary>
    public static AudioClip Dialog => Get(DialogName)!;
    /// <summary>A button or toggle is pressed: a tiny click.</summary>
    public static AudioClip Tap => Get(TapName)!;
    /// <summary>A customer runs out of patience: a grumbling "uh-oh".</summary>
    public static AudioClip AngryCustomer => Get(AngryCustomerName)!;
    /// <summary>The restaurant is complete: a festive brass fanfare with a drum roll.</summary>
    public static AudioClip Fanfare => Get(FanfareName)!;

    /// <summary>The clip of that name, made on first use; an unknown name is logged and gives null.</summary>
    public static AudioClip? Get(string name)
    {
        lock (Gate)
        {
            if (Made.TryGetValue(name, out var clip)) return clip;
            if (!Makers.TryGetValue(name, out var make))
            {
                LDebug.LogError("GameSounds", "There is no sound named '" + name + "'");
                return null;
            }
            clip = make();
            Made.Add(name, clip);
            return clip;
        }
    }

    /// <summary>Makes every clip now, so none is made in the middle of play.</summary>
    public static void Preload()
    {
        for (int i = 0; i < Names.Count; i++) Get(Names[i]);
    }

    // ---- music -------------------------------------------------------------------------------

    private const float RestaurantBpm = 132f;

    /// <summary>
    /// Twelve bars at 132 beats a minute (about 22 s): oom-pah bass, off-beat chord stabs, a
    /// singing triangle lead, a soft kick and hats. The last beat is a light walk-up back to the
    /// top whose notes have died away before the loop comes round, so the seam is silent.
    /// </summary>
    private static AudioClip MakeRestaurantMusic()
    {
        const int bars = 12;
        float beat = Synth.BeatsToSeconds(1f, RestaurantBpm);
        var s = new Synth(bars * 4 * beat, Rate, seed: 7);
        // Root, fifth and the chord, per bar: C Am F G | C Am Dm G | F G C C
        string[] roots = { "C3", "A2", "F2", "G2", "C3", "A2", "D3", "G2", "F2", "G2", "C3", "C3" };
        string[] fifths = { "G3", "E3", "C3", "D3", "G3", "E3", "A3", "D3", "C3", "D3", "G3", "G3" };
        string[] chords =
        {
            "E4+G4+C5", "E4+A4+C5", "F4+A4+C5", "D4+G4+B4", "E4+G4+C5", "E4+A4+C5",
            "F4+A4+D5", "D4+G4+B4", "F4+A4+C5", "D4+G4+B4", "E4+G4+C5", "E4+G4+C5",
        };

        var bass = new Instrument(Waveform.Triangle, new Envelope(0.006f, 0.2f, 0.35f, 0.07f), 0.55f);
        var stab = new Instrument(Waveform.Square, new Envelope(0.008f, 0.12f, 0.2f, 0.06f), 0.16f, Duty: 0.3f);
        var lead = new Instrument(Waveform.Triangle, new Envelope(0.012f, 0.15f, 0.6f, 0.09f), 0.34f).WithVibrato(0.15f, 5.5f);
        var bell = new Instrument(Waveform.Sine, Envelope.Pluck, 0.12f);

        var backing = new Synth(s.Length, Rate);
        for (int bar = 0; bar < bars; bar++)
        {
            float t0 = bar * 4 * beat;
            string r = roots[bar], f = fifths[bar];
            string octave = Transpose(r, 12);
            bool last = bar == bars - 1;
            // Oom-pah: root, octave, fifth, octave with a bounce on the off-beats.
            string line = last
                ? $"{r}:1 {octave}:0.5 {f}:0.5 {r}:1 G2:0.5 B2:0.5"
                : $"{r}:1 {octave}:0.5 {r}:0.5 {f}:1 {octave}:0.5 {f}:0.5";
            backing.Melody(t0, RestaurantBpm, line, bass, legato: 0.7f);
            var chord = Note.Parse(chords[bar])[0].Frequencies;
            for (int b = 0; b < (last ? 3 : 4); b++)
                if (b % 2 == 1 || bar % 2 == 1) backing.Chord(t0 + (b + 0.5f) * beat, beat * 0.3f, chord, stab);
        }
        backing.LowPass(3200f);
        s.Mix(backing);

        const string tune =
            "E5:0.5 G5:0.5 C6:1 G5:0.5 E5:0.5 G5:1 " +
            "A5:1 G5:0.5 E5:0.5 C5:1 E5:1 " +
            "F5:0.5 A5:0.5 C6:1 A5:0.5 F5:0.5 A5:1 " +
            "G5:1.5 F5:0.5 E5:0.5 D5:0.5 B4:1 " +
            "E5:0.5 G5:0.5 C6:1 D6:0.5 C6:0.5 G5:1 " +
            "A5:0.5 C6:0.5 E6:1 D6:0.5 C6:0.5 A5:1 " +
            "F5:0.5 A5:0.5 D6:1 C6:0.5 A5:0.5 F5:1 " +
            "G5:1 B5:0.5 D6:0.5 G5:1 -:1 " +
            "A5:0.5 G5:0.5 F5:0.5 A5:0.5 C6:1 A5:1 " +
            "B5:0.5 A5:0.5 G5:0.5 B5:0.5 D6:1 B5:1 " +
            "C6:1 G5:0.5 E5:0.5 G5:0.5 E5:0.5 D5:1 " +
            "C5:2 -:1 G4:0.5 B4:0.25 -:0.25";
        var melody = new Synth(s.Length, Rate);
        melody.Melody(0f, RestaurantBpm, tune, lead, legato: 0.8f);
        // A bell an octave up doubles the first note of each bar, for sparkle.
        for (int bar = 0; bar < bars - 1; bar++)
        {
            var first = FirstNoteOfBar(tune, bar);
            if (first > 0f) melody.Tone(bar * 4 * beat, beat * 0.5f, first * 2f, bell);
        }
        melody.LowPass(5000f);
        s.Mix(melody);

        // Soft kick on 1 and 3, closed hats on the off-beats.
        var kick = new Instrument(Waveform.Sine, new Envelope(0.003f, 0.12f, 0f, 0.04f), 0.45f);
        for (int b = 0; b < bars * 4; b++)
        {
            float t = b * beat;
            if (b % 2 == 0) s.Sweep(t, 0.1f, 110f, 48f, kick);
            s.Noise(t + beat * 0.5f, 0.015f, 0.07f, Envelope.Hit, lowPassHz: 9000f, highPassHz: 5000f);
        }
        return s.ToClip(RestaurantMusicName, peak: 0.55f, normalize: true, fade: 0.01f);
    }

    private const float StartBpm = 84f;

    /// <summary>
    /// Eight bars at 84 beats a minute (about 23 s): swelling sine pads, a gentle arpeggio and a
    /// sparse melody with an echo, in F major; the last bar fades out before the loop comes round.
    /// </summary>
    private static AudioClip MakeStartMusic()
    {
        const int bars = 8;
        float beat = Synth.BeatsToSeconds(1f, StartBpm);
        var s = new Synth(bars * 4 * beat, Rate, seed: 11);
        // F Dm Bb C | F Am Bb C
        string[] chords =
        {
            "F3+A3+C4", "D3+F3+A3", "Bb2+D3+F3", "C3+E3+G3",
            "F3+A3+C4", "A2+C3+E3", "Bb2+D3+F3", "C3+E3+G3",
        };
        string[] arps =
        {
            "F4 A4 C5 A4 F4 A4 C5 A4", "D4 F4 A4 F4 D4 F4 A4 F4",
            "Bb3 D4 F4 D4 Bb3 D4 F4 D4", "C4 E4 G4 E4 C4 E4 G4 E4",
            "F4 A4 C5 A4 F4 A4 C5 A4", "A3 C4 E4 C4 A3 C4 E4 C4",
            "Bb3 D4 F4 D4 Bb3 D4 F4 D4", "C4 E4 G4 E4 C4 -:1.5",
        };

        var pad = new Instrument(Waveform.Sine, new Envelope(0.35f, 0.5f, 0.75f, 0.6f), 0.32f);
        var padAir = new Instrument(Waveform.Triangle, new Envelope(0.45f, 0.5f, 0.6f, 0.6f), 0.08f);
        var arp = new Instrument(Waveform.Sine, new Envelope(0.008f, 0.35f, 0.15f, 0.2f), 0.16f);
        for (int bar = 0; bar < bars; bar++)
        {
            float t0 = bar * 4 * beat;
            bool last = bar == bars - 1;
            var chord = Note.Parse(chords[bar])[0].Frequencies;
            float hold = last ? 2.2f * beat : 3.6f * beat;
            s.Chord(t0, hold, chord, pad);
            s.Chord(t0, hold, chord, padAir);
            var steps = Note.Parse(string.Join(' ', arps[bar].Split(' ').Select(n => n.Contains(':') ? n : n + ":0.5")));
            s.Melody(t0, StartBpm, steps, arp, legato: 0.9f);
        }

        const string tune =
            "C5:1.5 A4:0.5 F4:2 " +
            "D5:1.5 C5:0.5 A4:2 " +
            "Bb4:1 D5:1 F5:1.5 D5:0.5 " +
            "C5:3 -:1 " +
            "C5:1.5 A4:0.5 C5:1 F5:1 " +
            "E5:1.5 C5:0.5 A4:2 " +
            "Bb4:1 A4:1 G4:1 F4:1 " +
            "G4:1.5 -:2.5";
        var melody = new Synth(s.Length, Rate);
        var flute = new Instrument(Waveform.Triangle, new Envelope(0.06f, 0.2f, 0.7f, 0.3f), 0.26f).WithVibrato(0.12f, 4.8f);
        melody.Melody(0f, StartBpm, tune, flute, legato: 0.9f);
        melody.LowPass(2800f);
        melody.Echo(beat * 0.75f, 0.3f, 0.3f);
        s.Mix(melody);
        return s.ToClip(StartMusicName, peak: 0.45f, normalize: true, fade: 0.02f);
    }

    // ---- one-shots ---------------------------------------------------------------------------

    private static AudioClip MakePickUp()
    {
        var s = new Synth(0.22f, Rate);
        var pop = new Instrument(Waveform.Triangle, new Envelope(0.003f, 0.06f, 0.3f, 0.05f), 0.5f);
        s.Sweep(0f, 0.05f, Note.Frequency("E5"), Note.Frequency("A5"), pop);
        s.Tone(0.055f, 0.06f, Note.Frequency("A5"), pop with { Gain = 0.4f });
        s.Tone(0.055f, 0.05f, Note.Frequency("A6"), new Instrument(Waveform.Sine, Envelope.Hit, 0.12f));
        return s.ToClip(PickUpName, peak: 0.7f, normalize: true);
    }

    private static AudioClip MakePutDown()
    {
        var s = new Synth(0.2f, Rate, seed: 3);
        s.Sweep(0f, 0.06f, 320f, 140f, new Instrument(Waveform.Sine, new Envelope(0.003f, 0.07f, 0.1f, 0.06f), 0.7f));
        s.Noise(0f, 0.02f, 0.25f, Envelope.Hit, lowPassHz: 1800f);
        return s.ToClip(PutDownName, peak: 0.65f, normalize: true);
    }

    private static AudioClip MakeCoin()
    {
        var s = new Synth(0.45f, Rate);
        var ding = new Instrument(Waveform.Square, new Envelope(0.003f, 0.25f, 0.15f, 0.12f), 0.3f, Duty: 0.25f);
        s.Tone(0f, 0.07f, Note.Frequency("B5"), ding);
        s.Tone(0.07f, 0.2f, Note.Frequency("E6"), ding);
        s.Tone(0.07f, 0.2f, Note.Frequency("E7"), new Instrument(Waveform.Sine, Envelope.Pluck, 0.08f));
        s.LowPass(6000f);
        return s.ToClip(CoinName, peak: 0.6f, normalize: true);
    }

    private static AudioClip MakePurchase()
    {
        var s = new Synth(0.7f, Rate, seed: 5);
        var chime = new Instrument(Waveform.Triangle, new Envelope(0.003f, 0.2f, 0.3f, 0.15f), 0.45f);
        s.Noise(0f, 0.03f, 0.2f, Envelope.Hit, lowPassHz: 5000f, highPassHz: 1500f); // the drawer's "ka"
        s.Melody(0.03f, 480f, "C6:0.5 E6:0.5 G6:0.5", chime, legato: 0.9f);
        s.Chord(0.22f, 0.25f, new[] { Note.Frequency("C6"), Note.Frequency("E6"), Note.Frequency("G6"), Note.Frequency("C7") },
            new Instrument(Waveform.Sine, new Envelope(0.004f, 0.3f, 0.3f, 0.2f), 0.4f));
        s.LowPass(7000f);
        return s.ToClip(PurchaseName, peak: 0.7f, normalize: true);
    }

    private static AudioClip MakeUnlock()
    {
        var s = new Synth(1.0f, Rate, seed: 9);
        var up = new Instrument(Waveform.Triangle, new Envelope(0.004f, 0.15f, 0.4f, 0.12f), 0.4f);
        s.Melody(0f, 560f, "C5:1 E5:1 G5:1 C6:1", up, legato: 0.95f);
        var shimmer = new Instrument(Waveform.Sine, new Envelope(0.01f, 0.4f, 0.3f, 0.25f), 0.3f).WithVibrato(0.2f, 7f);
        s.Chord(0.43f, 0.3f, new[] { Note.Frequency("C6"), Note.Frequency("G6"), Note.Frequency("E7") }, shimmer);
        s.Noise(0.43f, 0.25f, 0.04f, new Envelope(0.05f, 0.2f, 0.2f, 0.15f), lowPassHz: 12000f, highPassHz: 7000f);
        return s.ToClip(UnlockName, peak: 0.7f, normalize: true);
    }

    private static AudioClip MakeLevelUp()
    {
        var s = new Synth(1.4f, Rate);
        var brass = new Instrument(Waveform.Square, new Envelope(0.01f, 0.1f, 0.6f, 0.08f), 0.28f, Duty: 0.4f);
        s.Melody(0f, 400f, "G4:1 C5:1 E5:1 G5:1", brass, legato: 0.8f);
        var held = brass.WithVibrato(0.18f, 6f) with { Envelope = new Envelope(0.02f, 0.2f, 0.7f, 0.35f) };
        s.Chord(0.6f, 0.45f, new[] { Note.Frequency("C5"), Note.Frequency("E5"), Note.Frequency("G5"), Note.Frequency("C6") }, held);
        s.Tone(0.6f, 0.4f, Note.Frequency("C4"), new Instrument(Waveform.Triangle, new Envelope(0.01f, 0.2f, 0.6f, 0.35f), 0.35f));
        s.LowPass(4500f);
        return s.ToClip(LevelUpName, peak: 0.7f, normalize: true);
    }

    private static AudioClip MakeFanfare()
    {
        var s = new Synth(1.95f, Rate, seed: 23);
        var brass = new Instrument(Waveform.Square, new Envelope(0.01f, 0.12f, 0.65f, 0.08f), 0.24f, Duty: 0.35f);
        s.Melody(0f, 420f, "G4:1 G4:1 G4:1 C5:2 G4:1 E5:3", brass, legato: 0.8f);
        var held = brass.WithVibrato(0.2f, 5.5f) with { Envelope = new Envelope(0.03f, 0.25f, 0.75f, 0.4f) };
        s.Chord(0.95f, 0.5f, new[] { Note.Frequency("C5"), Note.Frequency("E5"), Note.Frequency("G5"), Note.Frequency("C6") }, held);
        var bass = new Instrument(Waveform.Triangle, new Envelope(0.01f, 0.2f, 0.6f, 0.3f), 0.4f);
        s.Tone(0f, 0.35f, Note.Frequency("C3"), bass);
        s.Tone(0.43f, 0.4f, Note.Frequency("G2"), bass);
        s.Tone(0.95f, 0.55f, Note.Frequency("C3"), bass);
        for (int i = 0; i < 8; i++) s.Noise(0.55f + i * 0.05f, 0.01f, 0.08f + i * 0.012f, Envelope.Hit, lowPassHz: 2500f, highPassHz: 200f);
        s.Noise(0.95f, 0.05f, 0.3f, new Envelope(0.003f, 0.4f, 0f, 0.3f), lowPassHz: 9000f, highPassHz: 3000f);
        s.LowPass(5000f);
        return s.ToClip(FanfareName, peak: 0.75f, normalize: true);
    }

    private static AudioClip MakeDialog()
    {
        var s = new Synth(0.32f, Rate, seed: 13);
        s.Noise(0f, 0.1f, 0.12f, new Envelope(0.06f, 0.04f, 0.3f, 0.05f), lowPassHz: 3000f, highPassHz: 600f);
        s.Sweep(0f, 0.1f, 380f, 760f, new Instrument(Waveform.Sine, new Envelope(0.03f, 0.05f, 0.5f, 0.04f), 0.35f));
        s.Tone(0.11f, 0.05f, Note.Frequency("C6"), new Instrument(Waveform.Sine, Envelope.Pluck, 0.45f));
        return s.ToClip(DialogName, peak: 0.6f, normalize: true);
    }

    private static AudioClip MakeTap()
    {
        var s = new Synth(0.07f, Rate, seed: 17);
        s.Sweep(0f, 0.012f, 1500f, 900f, new Instrument(Waveform.Sine, new Envelope(0.002f, 0.02f, 0f, 0.02f), 0.6f));
        s.Noise(0f, 0.004f, 0.1f, Envelope.Hit, lowPassHz: 6000f, highPassHz: 2000f);
        return s.ToClip(TapName, peak: 0.5f, normalize: true, fade: 0.003f);
    }

    private static AudioClip MakeAngryCustomer()
    {
        var s = new Synth(0.65f, Rate);
        var grumble = new Instrument(Waveform.Saw, new Envelope(0.02f, 0.08f, 0.7f, 0.08f), 0.3f).WithVibrato(0.5f, 9f);
        s.Sweep(0f, 0.16f, 233f, 220f, grumble);
        s.Sweep(0.22f, 0.26f, 185f, 150f, grumble);
        s.LowPass(1400f);
        return s.ToClip(AngryCustomerName, peak: 0.6f, normalize: true);
    }

    private static string Transpose(string note, int semitones)
    {
        var midi = Note.Midi(note) ?? 60;
        midi += semitones;
        string[] names = { "C", "C#", "D", "D#", "E", "F", "F#", "G", "G#", "A", "A#", "B" };
        return names[midi % 12] + (midi / 12 - 1);
    }

    /// <summary>The frequency of the note that starts bar <paramref name="bar"/> of a 4/4 tune, or 0 for a rest.</summary>
    private static float FirstNoteOfBar(string tune, int bar)
    {
        var notes = Note.Parse(tune);
        float beats = 0f;
        for (int i = 0; i < notes.Length; i++)
        {
            if (MathF.Abs(beats - bar * 4f) < 1e-3f) return notes[i].IsRest ? 0f : notes[i].Frequencies[0];
            beats += notes[i].Beats;
            if (beats > bar * 4f + 1e-3f && beats - notes[i].Beats < bar * 4f) return 0f;
        }
        return 0f;
    }
}
