namespace Zephyrine.Engine;

/// <summary>
/// Plays one clip at a time through the runtime's sound device. A source plays only while it is
/// enabled on a live object: disabling it (or its object) stops the sound, and enabling it again
/// starts the clip over when <see cref="PlayOnAwake"/> is set. Sound is not placed in space: every
/// source is heard at its own volume wherever it is.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private AudioVoice _voice;
    private IAudioDevice? _device;

    /// <summary>Repeats the clip (its loop region after the first pass). Read when playing starts.</summary>
    public bool Loop;

    /// <summary>Starts the clip each time the source becomes enabled.</summary>
    public bool PlayOnAwake;

    /// <summary>The clip to play; giving a different clip stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            StopVoice();
            _clip = value;
        }
    }

    /// <summary>0..1, applied at once to the sound playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = AudioPlayParams.ClampVolume(value);
            if (_voice.IsValid) _device!.SetVolume(_voice, EffectiveVolume);
        }
    }

    /// <summary>Playback rate, 0.1..3 (1 = as recorded), applied at once.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = AudioPlayParams.ClampPitch(value);
            if (_voice.IsValid) _device!.SetPitch(_voice, _pitch);
        }
    }

    /// <summary>Silences the source without stopping it: time keeps running.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_voice.IsValid) _device!.SetVolume(_voice, EffectiveVolume);
        }
    }

    public bool IsPlaying => State == AudioVoiceState.Playing;
    public bool IsPaused => State == AudioVoiceState.Paused;

    /// <summary>Seconds into the clip; 0 when stopped.</summary>
    public float Time => _voice.IsValid ? _device!.GetTime(_voice) : 0f;

    private float EffectiveVolume => _mute ? 0f : _volume;

    private AudioVoiceState State
    {
        get
        {
            if (!_voice.IsValid) return AudioVoiceState.Stopped;
            var state = _device!.GetState(_voice);
            if (state == AudioVoiceState.Stopped) _voice = AudioVoice.None;
            return state;
        }
    }

    /// <summary>Plays the clip from its beginning (again, if it was playing). Nothing without a clip or while disabled.</summary>
    public void Play()
    {
        if (_clip == null) return;
        if (!IsActiveAndEnabled)
        {
            Log.Debug($"Audio source on '{Name}' is disabled: '{_clip.Name}' is not played");
            return;
        }
        StopVoice();
        if (!Runtime.HasCurrent) return;
        _device = Runtime.Current.Audio;
        _voice = _device.Play(_clip, new AudioPlayParams(EffectiveVolume, _pitch, Loop));
    }

    /// <summary>Stops the sound; the next <see cref="Play"/> starts the clip over.</summary>
    public void Stop() => StopVoice();

    public void Pause()
    {
        if (_voice.IsValid) _device!.Pause(_voice);
    }

    /// <summary>Carries on from where <see cref="Pause"/> left off.</summary>
    public void UnPause()
    {
        if (_voice.IsValid) _device!.Resume(_voice);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip != null) Play();
    }

    protected internal override void OnDisable() => StopVoice();

    protected internal override void OnDestroy() => StopVoice();

    private void StopVoice()
    {
        if (!_voice.IsValid) return;
        _device!.Stop(_voice);
        _voice = AudioVoice.None;
    }
}
