namespace Zephyrine.Engine;

/// <summary>One playing sound on a device; <see cref="None"/> when nothing was started.</summary>
public readonly record struct AudioVoice(int Id)
{
    public static readonly AudioVoice None = default;
    public bool IsValid => Id != 0;
}

public enum AudioVoiceState { Stopped, Playing, Paused }

/// <summary>How a voice starts: volume 0..1, pitch (1 = as recorded; it also changes speed), looping.</summary>
public readonly record struct AudioPlayParams(float Volume = 1f, float Pitch = 1f, bool Loop = false)
{
    public const float MinPitch = 0.1f;
    public const float MaxPitch = 3f;

    public static float ClampVolume(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
    public static float ClampPitch(float pitch) => float.IsNaN(pitch) ? 1f : Math.Clamp(pitch, MinPitch, MaxPitch);
}

/// <summary>
/// The sound output the runtime plays through (<see cref="Runtime.Audio"/>). Sources start
/// voices and steer them by handle; a handle that has ended or was never valid is simply
/// stopped, so every call is safe. Main thread only.
/// </summary>
public interface IAudioDevice : IDisposable
{
    string Name { get; }

    /// <summary>True when sound really reaches a speaker (false for the silent device).</summary>
    bool IsAudible { get; }

    /// <summary>Volume applied to everything, 0..1.</summary>
    float MasterVolume { get; set; }

    /// <summary>Starts <paramref name="clip"/> from its beginning; <see cref="AudioVoice.None"/> when nothing could start.</summary>
    AudioVoice Play(AudioClip clip, AudioPlayParams parameters);

    void Stop(AudioVoice voice);
    void Pause(AudioVoice voice);
    void Resume(AudioVoice voice);

    /// <summary>Playing until a one-shot clip has run its length (a looping voice plays until stopped).</summary>
    AudioVoiceState GetState(AudioVoice voice);

    /// <summary>Seconds into the clip (inside the loop region once a loop has wrapped); 0 when stopped.</summary>
    float GetTime(AudioVoice voice);

    void SetVolume(AudioVoice voice, float volume);
    void SetPitch(AudioVoice voice, float pitch);

    void StopAll();
}

/// <summary>
/// Where a voice is in its clip, kept on the engine clock (real time in a live run, the sum of
/// frame lengths in a stepped one), so the silent device and the sound backends agree on when a
/// clip ends.
/// </summary>
public struct AudioPlayhead
{
    private double _startClock;
    private double _offset;
    private float _pitch;
    private bool _paused;
    private bool _loop;
    private double _length;
    private double _loopStart;
    private double _loopEnd;

    /// <summary>The engine clock, in seconds: unscaled, so sound keeps going while the game's time is paused.</summary>
    public static double Now => Time.UnscaledTimeValue;

    public static AudioPlayhead Start(AudioClip clip, float pitch, bool loop, double now)
    {
        return new AudioPlayhead
        {
            _startClock = now,
            _offset = 0,
            _pitch = AudioPlayParams.ClampPitch(pitch),
            _loop = loop,
            _length = clip.Length,
            _loopStart = clip.LoopStartSeconds,
            _loopEnd = clip.LoopEndSeconds,
        };
    }

    public readonly bool IsPaused => _paused;
    public readonly bool IsLooping => _loop;

    /// <summary>Seconds of clip played since the start, as if the clip never wrapped.</summary>
    public readonly double Unwrapped(double now) => _paused ? _offset : _offset + Math.Max(0, now - _startClock) * _pitch;

    /// <summary>A one-shot voice has ended once it has played the whole clip.</summary>
    public readonly bool HasEnded(double now) => !_loop && Unwrapped(now) >= _length;

    public readonly float TimeInClip(double now)
    {
        double t = Unwrapped(now);
        if (!_loop) return (float)Math.Min(t, _length);
        double span = _loopEnd - _loopStart;
        if (t < _loopEnd || span <= 0) return (float)Math.Min(t, _length);
        return (float)(_loopStart + (t - _loopEnd) % span);
    }

    public void Pause(double now)
    {
        if (_paused) return;
        _offset = Unwrapped(now);
        _paused = true;
    }

    public void Resume(double now)
    {
        if (!_paused) return;
        _startClock = now;
        _paused = false;
    }

    public void SetPitch(float pitch, double now)
    {
        _offset = Unwrapped(now);
        _startClock = now;
        _pitch = AudioPlayParams.ClampPitch(pitch);
    }
}
