using Zephyrine.Engine;
using Zephyrine.Game.Shell.Jobs;

namespace Zephyrine.Game.Audio;

/// <summary>
/// Plays a sound effect a little after an effect starts: <see cref="Play"/> schedules the clip
/// <c>_delay</c> seconds later. With <see cref="PlayWithEmitter"/> it also plays by itself each
/// time the particle emitter on the same object starts playing.
/// </summary>
public sealed class ParticlePlayAudio : Component
{
    internal AudioClip? _clip;
    internal float _delay;

    /// <summary>Follow the emitter on this object: each start of it plays the clip.</summary>
    public bool PlayWithEmitter = true;

    private ParticleEmitter? _emitter;
    private bool _emitterWasPlaying;

    public AudioClip? Clip
    {
        get => _clip;
        set => _clip = value;
    }

    public float Delay
    {
        get => _delay;
        set => _delay = value;
    }

    /// <summary>Plays the clip as a sound effect <c>_delay</c> seconds from now, if a clip is set by then.</summary>
    public void Play()
    {
        JobUtils.Delay(MathF.Max(0f, _delay), () =>
        {
            if (_clip != null) AudioManager.Instance?.PlaySoundEffect(_clip, AudioManager.SoundEffectDuration);
        });
    }

    protected override void OnEnable() => _emitterWasPlaying = false;

    protected override void LateUpdate()
    {
        if (!PlayWithEmitter) return;
        if (_emitter == null || _emitter.IsDestroyed) _emitter = GetComponent<ParticleEmitter>();
        bool playing = _emitter is { IsActiveAndEnabled: true, IsPlaying: true };
        if (playing && !_emitterWasPlaying) Play();
        _emitterWasPlaying = playing;
    }
}
