namespace Zephyrine.Engine;

/// <summary>
/// The device of a run without sound (headless runs, tests, a machine with no sound card): it
/// accepts every call and plays nothing, but keeps each voice's place on the engine clock, so a
/// one-shot stops "playing" when its clip would have ended and tests see the same timing as a
/// real device.
/// </summary>
public sealed class NullAudioDevice : IAudioDevice
{
    private struct Voice
    {
        public AudioClip Clip;
        public AudioPlayhead Head;
        public float Volume;
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _ended = new();
    private int _nextId = 1;
    private float _masterVolume = 1f;

    public string Name => "silent";
    public bool IsAudible => false;

    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = AudioPlayParams.ClampVolume(value);
    }

    /// <summary>Voices started since the device was made (checks in tests).</summary>
    public int PlayCount { get; private set; }

    /// <summary>Voices that are playing or paused now.</summary>
    public int ActiveVoiceCount
    {
        get
        {
            Prune();
            return _voices.Count;
        }
    }

    /// <summary>True while some voice plays <paramref name="clip"/>.</summary>
    public bool IsClipPlaying(AudioClip clip)
    {
        Prune();
        foreach (var pair in _voices)
            if (ReferenceEquals(pair.Value.Clip, clip) && !pair.Value.Head.IsPaused) return true;
        return false;
    }

    /// <summary>The volume a voice was given (0 for a stopped one).</summary>
    public float GetVolume(AudioVoice voice) => Find(voice, out var v) ? v.Volume : 0f;

    public AudioVoice Play(AudioClip clip, AudioPlayParams parameters)
    {
        if (clip == null) return AudioVoice.None;
        Prune();
        int id = _nextId++;
        if (_nextId == int.MaxValue) _nextId = 1;
        _voices[id] = new Voice
        {
            Clip = clip,
            Head = AudioPlayhead.Start(clip, parameters.Pitch, parameters.Loop, AudioPlayhead.Now),
            Volume = AudioPlayParams.ClampVolume(parameters.Volume),
        };
        PlayCount++;
        return new AudioVoice(id);
    }

    public void Stop(AudioVoice voice) => _voices.Remove(voice.Id);

    public void Pause(AudioVoice voice)
    {
        if (!Find(voice, out var v)) return;
        v.Head.Pause(AudioPlayhead.Now);
        _voices[voice.Id] = v;
    }

    public void Resume(AudioVoice voice)
    {
        if (!Find(voice, out var v)) return;
        v.Head.Resume(AudioPlayhead.Now);
        _voices[voice.Id] = v;
    }

    public AudioVoiceState GetState(AudioVoice voice)
    {
        if (!Find(voice, out var v)) return AudioVoiceState.Stopped;
        return v.Head.IsPaused ? AudioVoiceState.Paused : AudioVoiceState.Playing;
    }

    public float GetTime(AudioVoice voice) => Find(voice, out var v) ? v.Head.TimeInClip(AudioPlayhead.Now) : 0f;

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (!Find(voice, out var v)) return;
        v.Volume = AudioPlayParams.ClampVolume(volume);
        _voices[voice.Id] = v;
    }

    public void SetPitch(AudioVoice voice, float pitch)
    {
        if (!Find(voice, out var v)) return;
        v.Head.SetPitch(pitch, AudioPlayhead.Now);
        _voices[voice.Id] = v;
    }

    public void StopAll() => _voices.Clear();

    public void Dispose() => _voices.Clear();

    /// <summary>The voice, unless it is unknown or its clip has run out (then it is forgotten).</summary>
    private bool Find(AudioVoice voice, out Voice v)
    {
        if (!_voices.TryGetValue(voice.Id, out v)) return false;
        if (!v.Head.HasEnded(AudioPlayhead.Now)) return true;
        _voices.Remove(voice.Id);
        return false;
    }

    private void Prune()
    {
        double now = AudioPlayhead.Now;
        foreach (var pair in _voices)
            if (pair.Value.Head.HasEnded(now)) _ended.Add(pair.Key);
        for (int i = 0; i < _ended.Count; i++) _voices.Remove(_ended[i]);
        _ended.Clear();
    }
}
