using Zephyrine.Engine;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Audio;

/// <summary>
/// Holds the named interface sounds and plays each as a sound effect. Clips the scene does not
/// set are taken from <see cref="GameSounds"/>.
/// </summary>
public sealed class AudioClipHelper : ComponentSingleton<AudioClipHelper>
{
    internal AudioClip? _clipShowDialog;
    internal AudioClip? _clipButtonTap;
    internal AudioClip? _clipGetReward;
    internal AudioClip? _clipOpenChest;
    internal AudioClip? _clipDecorateMapPoint;

    public AudioClip? ClipShowDialog => _clipShowDialog;
    public AudioClip? ClipButtonTap => _clipButtonTap;
    public AudioClip? ClipGetReward => _clipGetReward;
    public AudioClip? ClipOpenChest => _clipOpenChest;
    public AudioClip? ClipDecorateMapPoint => _clipDecorateMapPoint;

    protected override void HandleAwake()
    {
        _clipShowDialog ??= GameSounds.Dialog;
        _clipButtonTap ??= GameSounds.Tap;
        _clipGetReward ??= GameSounds.Coin;
        _clipOpenChest ??= GameSounds.Unlock;
        _clipDecorateMapPoint ??= GameSounds.Purchase;
    }

    /// <summary>Played by every dialog as it opens.</summary>
    public void PlayShowDialogClip() => Play(_clipShowDialog);

    public void PlayButtonTap() => Play(_clipButtonTap);

    public void PlayGetReward() => Play(_clipGetReward);

    public void PlayOpenChest() => Play(_clipOpenChest);

    public void PlayDecorateMapPoint() => Play(_clipDecorateMapPoint);

    private static void Play(AudioClip? clip) => AudioManager.Instance?.PlaySoundEffect(clip, AudioManager.SoundEffectDuration);
}
