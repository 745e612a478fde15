using System.Buffers.Binary;

namespace Zephyrine.Engine;

/// <summary>
/// A sound held in memory: mono, 16-bit samples at 22050 or 44100 samples a second, with an
/// optional loop region (a looping source plays the whole clip once, then repeats the region).
/// Clips are immutable once made, so one clip may be shared by any number of sources and runtimes.
/// </summary>
public sealed class AudioClip
{
    public const int LowSampleRate = 22050;
    public const int HighSampleRate = 44100;

    private readonly short[] _samples;

    /// <summary>
    /// Wraps <paramref name="samples"/> (the clip keeps the array: do not change it afterwards).
    /// A sample rate other than 22050 or 44100 is logged and replaced by 22050; a loop region
    /// outside the clip is logged and replaced by the whole clip.
    /// </summary>
    public AudioClip(string name, int sampleRate, short[] samples, int loopStart = 0, int loopEnd = -1)
    {
        Name = string.IsNullOrEmpty(name) ? "clip" : name;
        if (sampleRate != LowSampleRate && sampleRate != HighSampleRate)
        {
            Log.Error($"Audio clip '{Name}': sample rate {sampleRate} is not supported (22050 or 44100); using {LowSampleRate}");
            sampleRate = LowSampleRate;
        }
        SampleRate = sampleRate;
        _samples = samples ?? Array.Empty<short>();
        int count = _samples.Length;
        if (loopEnd < 0) loopEnd = count;
        if (loopStart < 0 || loopEnd > count || loopStart >= loopEnd)
        {
            if (count > 0)
                Log.Error($"Audio clip '{Name}': loop region {loopStart}..{loopEnd} does not fit its {count} samples; looping the whole clip");
            loopStart = 0;
            loopEnd = count;
        }
        LoopStart = loopStart;
        LoopEnd = loopEnd;
    }

    public string Name { get; }
    public int SampleRate { get; }

    /// <summary>The samples, one per frame (mono).</summary>
    public ReadOnlySpan<short> Samples => _samples;

    public int SampleCount => _samples.Length;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)_samples.Length / SampleRate;

    /// <summary>First sample of the loop region.</summary>
    public int LoopStart { get; }

    /// <summary>One past the last sample of the loop region.</summary>
    public int LoopEnd { get; }

    /// <summary>True when the loop region is narrower than the whole clip.</summary>
    public bool HasLoopPoints => LoopStart > 0 || LoopEnd < _samples.Length;

    public float LoopStartSeconds => (float)LoopStart / SampleRate;
    public float LoopEndSeconds => (float)LoopEnd / SampleRate;

    /// <summary>A copy of the samples as floats in -1..1.</summary>
    public float[] ToFloats()
    {
        var result = new float[_samples.Length];
        for (int i = 0; i < result.Length; i++) result[i] = _samples[i] / 32768f;
        return result;
    }

    /// <summary>
    /// Makes a clip from float samples in -1..1; values beyond are clamped (and logged once), so
    /// a clip never wraps around.
    /// </summary>
    public static AudioClip FromFloats(string name, int sampleRate, ReadOnlySpan<float> samples, int loopStart = 0, int loopEnd = -1)
    {
        var data = new short[samples.Length];
        bool clamped = false;
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (float.IsNaN(s)) { s = 0f; clamped = true; }
            else if (s > 1f) { s = 1f; clamped = true; }
            else if (s < -1f) { s = -1f; clamped = true; }
            data[i] = (short)MathF.Round(s * 32767f);
        }
        if (clamped) Log.Warning($"Audio clip '{name}': samples beyond -1..1 were clamped");
        return new AudioClip(name, sampleRate, data, loopStart, loopEnd);
    }

    /// <summary>
    /// The clip as a RIFF/WAVE file in memory (PCM, 16-bit, mono), for backends that load sounds
    /// from bytes and for checking a clip by ear.
    /// </summary>
    public byte[] ToWav()
    {
        int dataBytes = _samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        Ascii(span[0..], "RIFF");
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        Ascii(span[8..], "WAVE");
        Ascii(span[12..], "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Ascii(span[36..], "data");
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < _samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], _samples[i]);
        return bytes;
    }

    private static void Ascii(Span<byte> at, string text)
    {
        for (int i = 0; i < text.Length; i++) at[i] = (byte)text[i];
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
