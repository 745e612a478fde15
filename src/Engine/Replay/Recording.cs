using System.IO.Compression;
using System.Text;
using Zephyrine.Engine.Storage;

namespace Zephyrine.Engine;

/// <summary>
/// What a recording holds before its first frame: facts about the session the game fills in
/// (build, tables hash, seed, window, language, settings without secrets), the starting save,
/// the clock at the start, the names of the checked state and how often it is checked.
/// </summary>
public sealed class RecordingHeader
{
    public const string Magic = "ZREC";
    public const byte FormatVersion = 1;

    /// <summary>Facts by name, in the order they were added.</summary>
    public List<KeyValuePair<string, string>> Facts { get; } = new();
    /// <summary>The store as it was loaded.</summary>
    public List<PrefEntry> Save { get; } = new();
    /// <summary>The clock when recording began, in milliseconds since 1970 (UTC).</summary>
    public long ClockStartMs { get; set; }
    /// <summary>A checksum every this many frames.</summary>
    public int CheckEvery { get; set; } = 30;
    /// <summary>The names of the checked numbers.</summary>
    public List<string> CheckNames { get; } = new();

    public string? Fact(string name)
    {
        foreach (var f in Facts) if (f.Key == name) return f.Value;
        return null;
    }

    public void SetFact(string name, string value)
    {
        int i = Facts.FindIndex(f => f.Key == name);
        if (i >= 0) Facts[i] = new(name, value);
        else Facts.Add(new(name, value));
    }

    internal void Write(BinaryWriter w)
    {
        w.Write(Facts.Count);
        foreach (var f in Facts) { w.Write(f.Key); w.Write(f.Value); }
        w.Write(Save.Count);
        foreach (var e in Save)
        {
            w.Write(e.Key);
            w.Write((byte)e.Kind);
            switch (e.Kind)
            {
                case PrefKind.Int: w.Write(e.IntValue); break;
                case PrefKind.Float: w.Write(e.FloatValue); break;
                default: w.Write(e.StringValue ?? ""); break;
            }
        }
        w.Write(ClockStartMs);
        w.Write(CheckEvery);
        w.Write(CheckNames.Count);
        foreach (var n in CheckNames) w.Write(n);
    }

    internal static RecordingHeader Read(BinaryReader r)
    {
        var h = new RecordingHeader();
        int facts = r.ReadInt32();
        for (int i = 0; i < facts; i++) h.Facts.Add(new(r.ReadString(), r.ReadString()));
        int save = r.ReadInt32();
        for (int i = 0; i < save; i++)
        {
            var key = r.ReadString();
            var kind = (PrefKind)r.ReadByte();
            h.Save.Add(kind switch
            {
                PrefKind.Int => new PrefEntry(key, kind, r.ReadInt32(), 0f, ""),
                PrefKind.Float => new PrefEntry(key, kind, 0, r.ReadSingle(), ""),
                PrefKind.String => new PrefEntry(key, kind, 0, 0f, r.ReadString()),
                _ => throw new InvalidDataException($"saved key '{key}' has an unknown kind {(int)kind}"),
            });
        }
        h.ClockStartMs = r.ReadInt64();
        h.CheckEvery = Math.Max(1, r.ReadInt32());
        int names = r.ReadInt32();
        for (int i = 0; i < names; i++) h.CheckNames.Add(r.ReadString());
        return h;
    }

    /// <summary>Opens a recording: checks the magic and reads the header. Throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static (RecordingHeader Header, Stream Frames) Open(string path)
    {
        var file = File.OpenRead(path);
        try
        {
            Span<byte> magic = stackalloc byte[5];
            if (file.Read(magic) != 5 || Encoding.ASCII.GetString(magic[..4]) != Magic)
                throw new InvalidDataException($"{path} is not a recording of the game");
            if (magic[4] != FormatVersion) throw new InvalidDataException($"{path} is a recording of format {magic[4]}; this build reads format {FormatVersion}");
            var inflate = new BufferedStream(new DeflateStream(file, CompressionMode.Decompress), 1 << 16);
            using var reader = new BinaryReader(inflate, Encoding.UTF8, leaveOpen: true);
            try { return (Read(reader), inflate); }
            catch (EndOfStreamException) { throw new InvalidDataException($"{path} ends inside its header"); }
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }
}

/// <summary>The frame records' flags (one byte per frame) and the input's.</summary>
internal static class FrameFlags
{
    public const byte Input = 1, Focus = 2, Keyboard = 4, Clock = 8, Web = 16, Check = 32, Size = 64, End = 128;
    public const byte Pointer = 1, Buttons = 2, Keys = 4, Wheel = 8, Axes = 16, Pad = 32, Text = 64, Touches = 128;

    /// <summary>Positions are kept in eighths of a pixel, the wheel and sticks in finer steps.</summary>
    public const float PositionScale = 8f, WheelScale = 64f, AxisScale = 4096f;
    /// <summary>Frame steps are kept in tenths of a millisecond.</summary>
    public const double StepUnitsPerSecond = 10000.0;
}

/// <summary>A growable byte buffer with the variable-length numbers the frames are written in.</summary>
internal sealed class ByteBuffer
{
    private byte[] _bytes = new byte[4096];
    public int Length;

    public ReadOnlySpan<byte> Span => _bytes.AsSpan(0, Length);
    public void Clear() => Length = 0;

    public void Byte(byte b)
    {
        if (Length == _bytes.Length) Array.Resize(ref _bytes, _bytes.Length * 2);
        _bytes[Length++] = b;
    }

    public void Patch(int at, byte b) => _bytes[at] = b;

    public void Append(ByteBuffer other) => Raw(other.Span);

    private void Raw(ReadOnlySpan<byte> b)
    {
        while (Length + b.Length > _bytes.Length) Array.Resize(ref _bytes, _bytes.Length * 2);
        b.CopyTo(_bytes.AsSpan(Length));
        Length += b.Length;
    }

    public void UInt(ulong v)
    {
        while (v >= 0x80) { Byte((byte)(v | 0x80)); v >>= 7; }
        Byte((byte)v);
    }

    public void Int(long v) => UInt((ulong)((v << 1) ^ (v >> 63)));

    public void Bytes(ReadOnlySpan<byte> b)
    {
        UInt((ulong)b.Length);
        Raw(b);
    }

    public void Text(string? s) => Bytes(s == null ? [] : Encoding.UTF8.GetBytes(s));

    /// <summary>Text from a builder, without a string in between.</summary>
    public void Text(StringBuilder s)
    {
        int count = 0;
        foreach (var chunk in s.GetChunks()) count += Encoding.UTF8.GetByteCount(chunk.Span);
        UInt((ulong)count);
        while (Length + count > _bytes.Length) Array.Resize(ref _bytes, _bytes.Length * 2);
        foreach (var chunk in s.GetChunks()) Length += Encoding.UTF8.GetBytes(chunk.Span, _bytes.AsSpan(Length));
    }
}

/// <summary>Reads what <see cref="ByteBuffer"/> wrote; the end of the stream is an <see cref="EndOfStreamException"/>.</summary>
internal sealed class FrameReader(Stream stream)
{
    public byte Byte()
    {
        int b = stream.ReadByte();
        if (b < 0) throw new EndOfStreamException();
        return (byte)b;
    }

    public ulong UInt()
    {
        ulong v = 0;
        for (int shift = 0; shift < 64; shift += 7)
        {
            byte b = Byte();
            v |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new InvalidDataException("a number in the recording is too long");
    }

    public long Int()
    {
        ulong v = UInt();
        return (long)(v >> 1) ^ -(long)(v & 1);
    }

    public byte[] Bytes()
    {
        ulong n = UInt();
        if (n > 64 << 20) throw new InvalidDataException("a block in the recording is too long");
        var bytes = new byte[n];
        stream.ReadExactly(bytes);
        return bytes;
    }

    public string Text() => Encoding.UTF8.GetString(Bytes());
}
