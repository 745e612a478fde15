using Zephyrine.Game.Analytics;
using Zephyrine.Game.Shell.Models;

namespace Zephyrine.Game.Audio;

/// <summary>
/// The player's music and sound switches and volumes, read from the store once when made and
/// written on every change. Turning a switch off is reported to analytics. A switch that is off
/// mutes its channel; its volume stays what it was.
/// </summary>
public sealed class AudioManagerModel
{
    /// <summary>Volumes go from 0 to <see cref="MaxVolume"/> in steps of <see cref="VolumeStep"/>.</summary>
    public const int MaxVolume = 100;
    public const int VolumeStep = 5;

    private bool _isSoundOpen;
    private bool _isBGMOpen;
    private int _musicVolume, _soundVolume;

    /// <summary>Raised with the new music switch after every change of it.</summary>
    public event Action<bool> OnBGMSwtich = static _ => { };

    /// <summary>Raised after the music or the sound volume changed.</summary>
    public event Action VolumeChanged = static () => { };

    public AudioManagerModel()
    {
        _isSoundOpen = PlayerDataStorage.GetSoundOpen();
        _isBGMOpen = PlayerDataStorage.GetBGMOpen();
        _musicVolume = Stored(PlayerDataStorage.MusicVolumeKey, PlayerDataStorage.GetMusicVolume());
        _soundVolume = Stored(PlayerDataStorage.SoundVolumeKey, PlayerDataStorage.GetSoundVolume());
    }

    /// <summary>The music volume, 0 to 100; persisted under "MusicVolumeKey".</summary>
    public int MusicVolume
    {
        get => _musicVolume;
        set
        {
            value = ToStep(value);
            if (_musicVolume == value) return;
            _musicVolume = value;
            PlayerDataStorage.SetMusicVolume(value);
            VolumeChanged();
        }
    }

    /// <summary>The sound-effect volume, 0 to 100; persisted under "SoundVolumeKey".</summary>
    public int SoundVolume
    {
        get => _soundVolume;
        set
        {
            value = ToStep(value);
            if (_soundVolume == value) return;
            _soundVolume = value;
            PlayerDataStorage.SetSoundVolume(value);
            VolumeChanged();
        }
    }

    /// <summary>What the music plays at, 0..1: its volume, or 0 while its switch is off.</summary>
    public float MusicGain => _isBGMOpen ? _musicVolume / (float)MaxVolume : 0f;

    /// <summary>What sound effects play at, 0..1: their volume, or 0 while their switch is off.</summary>
    public float SoundGain => _isSoundOpen ? _soundVolume / (float)MaxVolume : 0f;

    /// <summary>The nearest step between 0 and 100.</summary>
    public static int ToStep(int volume) =>
        Math.Clamp((int)MathF.Round(volume / (float)VolumeStep, MidpointRounding.AwayFromZero) * VolumeStep, 0, MaxVolume);

    private static int Stored(string key, int volume)
    {
        int step = ToStep(volume);
        if (step != volume) Zephyrine.Engine.Log.Error($"The stored volume {key} = {volume} is not 0 to 100 in steps of {VolumeStep}; {step} is used");
        return step;
    }

    /// <summary>The music switch; persisted under "BGMOpenKey".</summary>
    public bool IsBgmOpen
    {
        get => _isBGMOpen;
        set
        {
            if (_isBGMOpen == value) return;
            _isBGMOpen = value;
            if (!value) StaticModule.SwitchMusicOff();
            PlayerDataStorage.SetBGMOpen(value);
            OnBGMSwtich(value);
        }
    }

    /// <summary>The sound-effect switch; persisted under "SoundOpenKey". A loop sound already playing keeps playing.</summary>
    public bool IsSoundOpen
    {
        get => _isSoundOpen;
        set
        {
            if (_isSoundOpen == value) return;
            _isSoundOpen = value;
            if (!value) StaticModule.SwitchSoundOff();
            PlayerDataStorage.SetSoundOpen(value);
        }
    }
}
