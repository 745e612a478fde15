using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zephyrine.Engine.Desktop;

/// <summary>
/// The sound device of the desktop, over raylib's audio. One-shot clips become raylib sounds,
/// each with a few aliases so the same clip can overlap itself; looping clips are streamed, so
/// a clip's loop region is honoured exactly. When the machine has no sound output the device
/// says so once and then behaves as the silent device (the game still keeps clip time).
/// Open it after the window and close it before the window goes.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioDevice, IFrameSystem
{
    /// <summary>Voices one one-shot clip can play at once (the oldest is cut when all are busy).</summary>
    public const int VoicesPerClip = 4;

    /// <summary>
    /// Frames a streamed voice hands over at a time (two such blocks are queued). raylib makes a
    /// stream's blocks at least one device period long, so this stays well above common periods.
    /// </summary>
    public const int StreamBlockFrames = 8192;

    /// <summary>Seconds within which repeats of one clip count as played together.</summary>
    private const double StackWindow = 0.05;

    private sealed class ClipSounds
    {
        public readonly Sound[] Slots = new Sound[VoicesPerClip];
        public readonly int[] Owners = new int[VoicesPerClip];
        public readonly double[] Started = new double[VoicesPerClip];
    }

    private sealed class Stream
    {
        public AudioStream Handle;
        public short* Block;
        public AudioClip Clip = null!;
        public int Cursor;
    }

    private sealed class Voice
    {
        public int Id;
        public AudioClip Clip = null!;
        public AudioPlayhead Head;
        public ClipSounds? Sounds;
        public int Slot;
        public Stream? Stream;
    }

    private readonly Dictionary<AudioClip, ClipSounds> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new();
    private readonly NullAudioDevice? _silent;
    private Runtime? _runtime;
    private int _nextId = 1;
    private float _masterVolume = 1f;
    private bool _disposed;

    private RaylibAudio(bool ready)
    {
        if (!ready) _silent = new NullAudioDevice();
    }

    /// <summary>
    /// Opens the audio device and makes it the runtime's sound device (<see cref="Runtime.Audio"/>);
    /// the device keeps its streams fed from the runtime's frame loop.
    /// </summary>
    public static RaylibAudio Open(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        bool ready = false;
        try
        {
            Raylib.SetAudioStreamBufferSizeDefault(StreamBlockFrames);
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e)
        {
            Log.Warning($"The sound device could not be opened ({e.GetType().Name}: {e.Message}); the game runs without sound");
        }
        if (!ready) Log.Warning("No sound device is available; the game runs without sound");
        var device = new RaylibAudio(ready) { _runtime = runtime };
        runtime.AddSystem(FramePhase.BeforeDraw, device);
        runtime.Audio = device;
        return device;
    }

    public string Name => _silent == null ? "raylib" : "raylib (no device)";
    public bool IsAudible => _silent == null && !_disposed;

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = AudioPlayParams.ClampVolume(value);
            if (_silent != null) _silent.MasterVolume = _masterVolume;
            else if (!_disposed) Raylib.SetMasterVolume(_masterVolume);
        }
    }

    public AudioVoice Play(AudioClip clip, AudioPlayParams parameters)
    {
        if (clip == null || _disposed) return AudioVoice.None;
        if (_silent != null) return _silent.Play(clip, parameters);
        if (clip.SampleCount == 0) return AudioVoice.None;
        float volume = AudioPlayParams.ClampVolume(parameters.Volume);
        float pitch = AudioPlayParams.ClampPitch(parameters.Pitch);
        var voice = new Voice
        {
            Id = NextId(),
            Clip = clip,
            Head = AudioPlayhead.Start(clip, pitch, parameters.Loop, AudioPlayhead.Now),
        };
        try
        {
            if (parameters.Loop) StartStream(voice, volume, pitch);
            else StartSound(voice, volume, pitch);
        }
        catch (Exception e)
        {
            Log.Error($"Sound '{clip.Name}' could not be played: {e.GetType().Name}: {e.Message}");
            return AudioVoice.None;
        }
        _voices[voice.Id] = voice;
        return new AudioVoice(voice.Id);
    }

    public void Stop(AudioVoice voice)
    {
        if (_silent != null) { _silent.Stop(voice); return; }
        if (!_voices.Remove(voice.Id, out var v)) return;
        Release(v);
    }

    public void Pause(AudioVoice voice)
    {
        if (_silent != null) { _silent.Pause(voice); return; }
        if (!Find(voice, out var v) || v.Head.IsPaused) return;
        v.Head.Pause(AudioPlayhead.Now);
        if (v.Stream != null) Raylib.PauseAudioStream(v.Stream.Handle);
        else Raylib.PauseSound(v.Sounds!.Slots[v.Slot]);
    }

    public void Resume(AudioVoice voice)
    {
        if (_silent != null) { _silent.Resume(voice); return; }
        if (!Find(voice, out var v) || !v.Head.IsPaused) return;
        v.Head.Resume(AudioPlayhead.Now);
        if (v.Stream != null) Raylib.ResumeAudioStream(v.Stream.Handle);
        else Raylib.ResumeSound(v.Sounds!.Slots[v.Slot]);
    }

    public AudioVoiceState GetState(AudioVoice voice)
    {
        if (_silent != null) return _silent.GetState(voice);
        if (!Find(voice, out var v)) return AudioVoiceState.Stopped;
        return v.Head.IsPaused ? AudioVoiceState.Paused : AudioVoiceState.Playing;
    }

    public float GetTime(AudioVoice voice)
    {
        if (_silent != null) return _silent.GetTime(voice);
        return Find(voice, out var v) ? v.Head.TimeInClip(AudioPlayhead.Now) : 0f;
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (_silent != null) { _silent.SetVolume(voice, volume); return; }
        if (!Find(voice, out var v)) return;
        volume = AudioPlayParams.ClampVolume(volume);
        if (v.Stream != null) Raylib.SetAudioStreamVolume(v.Stream.Handle, volume);
        else Raylib.SetSoundVolume(v.Sounds!.Slots[v.Slot], volume);
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        if (_silent != null) { _silent.SetPitch(voice, pitch); return; }
        if (!Find(voice, out var v)) return;
        pitch = AudioPlayParams.ClampPitch(pitch);
        v.Head.SetPitch(pitch, AudioPlayhead.Now);
        if (v.Stream != null) Raylib.SetAudioStreamPitch(v.Stream.Handle, pitch);
        else Raylib.SetSoundPitch(v.Sounds!.Slots[v.Slot], pitch);
    }

    public void StopAll()
    {
        if (_silent != null) { _silent.StopAll(); return; }
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
    }

    /// <summary>Each frame: tops up the streams and forgets one-shots that have finished.</summary>
    void IFrameSystem.Run()
    {
        if (_silent != null || _disposed) return;
        foreach (var pair in _voices)
        {
            var v = pair.Value;
            if (v.Stream != null)
            {
                if (!v.Head.IsPaused) Feed(v.Stream);
            }
            else if (!v.Head.IsPaused && !Raylib.IsSoundPlaying(v.Sounds!.Slots[v.Slot])) _ended.Add(pair.Key);
        }
        for (int i = 0; i < _ended.Count; i++)
            if (_voices.Remove(_ended[i], out var v)) Release(v);
        _ended.Clear();
    }

    /// <summary>Stops every sound, frees what was loaded and closes the audio device. Call before the window closes.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_runtime != null)
        {
            _runtime.RemoveSystem(FramePhase.BeforeDraw, this);
            if (ReferenceEquals(_runtime.Audio, this)) _runtime.Audio = new NullAudioDevice();
            _runtime = null;
        }
        if (_silent != null)
        {
            _silent.Dispose();
            return;
        }
        try
        {
            foreach (var v in _voices.Values) Release(v);
            _voices.Clear();
            foreach (var sounds in _sounds.Values)
            {
                for (int i = 1; i < VoicesPerClip; i++) Raylib.UnloadSoundAlias(sounds.Slots[i]);
                Raylib.UnloadSound(sounds.Slots[0]);
            }
            _sounds.Clear();
        }
        finally
        {
            Raylib.CloseAudioDevice();
        }
    }

    private int NextId()
    {
        int id = _nextId++;
        if (_nextId == int.MaxValue) _nextId = 1;
        return id;
    }

    private bool Find(AudioVoice voice, out Voice v)
    {
        if (!_voices.TryGetValue(voice.Id, out v!)) return false;
        if (v.Stream != null || v.Head.IsPaused || Raylib.IsSoundPlaying(v.Sounds!.Slots[v.Slot])) return true;
        _voices.Remove(voice.Id);
        Release(v);
        return false;
    }

    private void StartSound(Voice voice, float volume, float pitch)
    {
        var sounds = SoundsOf(voice.Clip);
        // A free slot, or else the one that started longest ago.
        int slot = 0;
        for (int i = 0; i < VoicesPerClip; i++)
        {
            bool busy = sounds.Owners[i] != 0 && _voices.TryGetValue(sounds.Owners[i], out var owner)
                        && (owner.Head.IsPaused || Raylib.IsSoundPlaying(sounds.Slots[i]));
            if (!busy) { slot = i; break; }
            if (sounds.Started[i] < sounds.Started[slot]) slot = i;
        }
        if (sounds.Owners[slot] != 0) _voices.Remove(sounds.Owners[slot]);
        // The same clip started again within a moment adds up in phase: share the loudness, so a
        // burst of coins sounds like one louder coin instead of clipping.
        double now = AudioPlayhead.Now;
        int stacked = 0;
        for (int i = 0; i < VoicesPerClip; i++)
            if (i != slot && sounds.Owners[i] != 0 && now - sounds.Started[i] < StackWindow && Raylib.IsSoundPlaying(sounds.Slots[i])) stacked++;
        if (stacked > 0) volume /= 1 + stacked;
        var sound = sounds.Slots[slot];
        Raylib.StopSound(sound);
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
        sounds.Owners[slot] = voice.Id;
        sounds.Started[slot] = now;
        voice.Sounds = sounds;
        voice.Slot = slot;
    }

    private ClipSounds SoundsOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sounds)) return sounds;
        sounds = new ClipSounds();
        fixed (short* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // raylib copies the samples into the sound, converted to the device's format.
            sounds.Slots[0] = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sounds.Slots[0])) throw new InvalidOperationException("raylib refused the samples");
        for (int i = 1; i < VoicesPerClip; i++) sounds.Slots[i] = Raylib.LoadSoundAlias(sounds.Slots[0]);
        _sounds.Add(clip, sounds);
        return sounds;
    }

    private void StartStream(Voice voice, float volume, float pitch)
    {
        var clip = voice.Clip;
        var stream = new Stream { Clip = clip };
        stream.Handle = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
        if (!Raylib.IsAudioStreamValid(stream.Handle)) throw new InvalidOperationException("raylib could not open a stream");
        stream.Block = (short*)NativeMemory.Alloc((nuint)StreamBlockFrames, sizeof(short));
        Raylib.SetAudioStreamVolume(stream.Handle, volume);
        Raylib.SetAudioStreamPitch(stream.Handle, pitch);
        Feed(stream);
        Raylib.PlayAudioStream(stream.Handle);
        voice.Stream = stream;
    }

    /// <summary>Fills every block raylib has finished with, wrapping at the clip's loop region.</summary>
    private static void Feed(Stream stream)
    {
        var samples = stream.Clip.Samples;
        int loopStart = stream.Clip.LoopStart;
        int loopEnd = stream.Clip.LoopEnd;
        for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(stream.Handle); guard++)
        {
            for (int i = 0; i < StreamBlockFrames; i++)
            {
                if (stream.Cursor >= loopEnd) stream.Cursor = loopStart;
                stream.Block[i] = samples[stream.Cursor++];
            }
            Raylib.UpdateAudioStream(stream.Handle, stream.Block, StreamBlockFrames);
        }
    }

    private static void Release(Voice v)
    {
        if (v.Stream != null)
        {
            Raylib.StopAudioStream(v.Stream.Handle);
            Raylib.UnloadAudioStream(v.Stream.Handle);
            NativeMemory.Free(v.Stream.Block);
            v.Stream.Block = null;
            v.Stream = null;
            return;
        }
        var sounds = v.Sounds;
        if (sounds == null || sounds.Owners[v.Slot] != v.Id) return;
        Raylib.StopSound(sounds.Slots[v.Slot]);
        sounds.Owners[v.Slot] = 0;
    }
}
