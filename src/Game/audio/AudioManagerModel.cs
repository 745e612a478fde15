using Zephyrine.Game.Analytics;
using Zephyrine.Game.Shell.Models;

namespace Zephyrine.Game.Audio;

/// <summary>
/// The player's music and sound switches, read from the store once when made and written on
/// every change. Turning one off is reported to analytics.
/// </summary>
public sealed class AudioManagerModel
{
    private bool _isSoundOpen;
    private bool _isBGMOpen;

    /// <summary>Raised with the new music switch after every change of it.</summary>
    public event Action<bool> OnBGMSwtich = static _ => { };

    public AudioManagerModel()
    {
        _isSoundOpen = PlayerDataStorage.GetSoundOpen();
        _isBGMOpen = PlayerDataStorage.GetBGMOpen();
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
