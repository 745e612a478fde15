using Zephyrine.Engine;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Audio;

/// <summary>
/// Plays the background music on its music source, one looping sound on a second source, and
/// short sound effects on pooled sound points. Each channel obeys its switch in
/// <see cref="Model"/>: a request made while the switch is off is ignored. Each plays at the
/// player's volume of its channel, changed at once on what is playing.
/// </summary>
public sealed class AudioManager : ComponentSingleton<AudioManager>
{
    /// <summary>Lifetime of a sound effect's sound point, in seconds, as every caller uses it.</summary>
    public const float SoundEffectDuration = 2.5f;

    private AudioManagerModel? _model;
    private readonly Action<bool> _onBgmSwitch;
    private readonly Action _onVolume;
    /// <summary>The volume the music's caller asked for, before the player's music volume.</summary>
    private float _bgmClipVolume = 1f;

    /// <summary>The music source; made as a child when the scene gives none.</summary>
    internal AudioSource? _bgmSource;

    /// <summary>The source of the one looping sound; made as a child when the scene gives none.</summary>
    internal AudioSource? _loopSoundSource;

    public AudioManager()
    {
        _onBgmSwitch = OnBgmSwitch;
        _onVolume = ApplyVolumes;
    }

    /// <summary>The switches; made when the manager registers.</summary>
    public AudioManagerModel Model => _model ??= new AudioManagerModel();

    public AudioSource? BgmSource => _bgmSource;
    public AudioSource? LoopSoundSource => _loopSoundSource;

    protected override void HandleAwake()
    {
        _model ??= new AudioManagerModel();
        // The music source starts its clip whenever it is enabled again, so switching music
        // back on resumes it.
        _bgmSource ??= MakeSource("BGM Source", playOnAwake: true);
        _loopSoundSource ??= MakeSource("Loop Sound Source", playOnAwake: false);
        _bgmSource.Loop = true;
        _loopSoundSource.Loop = true;
    }

    protected override void OnEnable()
    {
        Model.OnBGMSwtich += _onBgmSwitch;
        Model.VolumeChanged += _onVolume;
        if (_bgmSource != null) _bgmSource.Enabled = Model.IsBgmOpen;
        ApplyVolumes();
    }

    protected override void OnDisable()
    {
        Model.OnBGMSwtich -= _onBgmSwitch;
        Model.VolumeChanged -= _onVolume;
    }

    /// <summary>Gives what plays the player's volumes at once: the music, the loop sound and the effects still sounding.</summary>
    private void ApplyVolumes()
    {
        if (_bgmSource != null) _bgmSource.Volume = _bgmClipVolume * Model.MusicVolume / AudioManagerModel.MaxVolume;
        float sound = Model.SoundVolume / (float)AudioManagerModel.MaxVolume;
        if (_loopSoundSource != null) _loopSoundSource.Volume = sound;
        SoundPoint.SetPlayingVolume(sound);
    }

    /// <summary>
    /// Starts or switches the music: resumes the music source if it has stopped, then, for a
    /// new clip, gives the source that clip (looping, at <paramref name="volume"/>) and plays it
    /// if music is on. The clip already playing, or none, changes nothing more.
    /// </summary>
    public void PlayBGM(AudioClip? clip, float volume)
    {
        var source = _bgmSource;
        if (source == null) return;
        if (!source.IsPlaying && Model.IsBgmOpen) source.Play();
        if (clip == null || ReferenceEquals(clip, source.Clip)) return;
        source.Clip = clip;
        source.Loop = true;
        _bgmClipVolume = volume;
        source.Volume = volume * Model.MusicVolume / AudioManagerModel.MaxVolume;
        bool open = Model.IsBgmOpen;
        source.Enabled = open;
        if (open) source.Play();
    }

    public void StopBGM() => _bgmSource?.Stop();

    /// <summary>Plays the music source again; after <see cref="StopBGM"/> the clip starts from its beginning.</summary>
    public void ContinueBGM() => _bgmSource?.Play();

    /// <summary>Stops the music and forgets its clip.</summary>
    public void CloseBGM()
    {
        if (_bgmSource == null) return;
        _bgmSource.Stop();
        _bgmSource.Clip = null;
    }

    /// <summary>A one-shot effect on a pooled sound point that lives <paramref name="duration"/> seconds; nothing while sound is off.</summary>
    public void PlaySoundEffect(AudioClip? clip, float duration)
    {
        if (clip == null || !Model.IsSoundOpen) return;
        SoundPoint.PlayClip(duration, clip, Model.SoundVolume / (float)AudioManagerModel.MaxVolume);
    }

    /// <summary>Loops <paramref name="clip"/> on the loop source; nothing while sound is off.</summary>
    public void PlayLoopSound(AudioClip? clip)
    {
        if (clip == null || !Model.IsSoundOpen || _loopSoundSource == null) return;
        _loopSoundSource.Clip = clip;
        _loopSoundSource.Loop = true;
        _loopSoundSource.Volume = Model.SoundVolume / (float)AudioManagerModel.MaxVolume;
        _loopSoundSource.Play();
    }

    /// <summary>Stops the loop sound, whatever the switch.</summary>
    public void StopLoopSound() => _loopSoundSource?.Stop();

    private void OnBgmSwitch(bool isOpen)
    {
        if (_bgmSource != null) _bgmSource.Enabled = isOpen;
    }

    private AudioSource MakeSource(string name, bool playOnAwake)
    {
        var obj = new SceneObject(name);
        var source = obj.AddComponent<AudioSource>();
        source.PlayOnAwake = playOnAwake;
        obj.Transform.SetParent(Transform, false);
        return source;
    }
}
