using Zephyrine.Engine;

namespace Zephyrine.Game.Audio;

/// <summary>Starts its music each time it is enabled, through the audio manager if one is already there.</summary>
public sealed class SceneBGMRandom : Component
{
    /// <summary>Candidate tracks; kept with the scene, not read.</summary>
    internal List<AudioClip> _audioClips = new();

    /// <summary>The track that is played.</summary>
    internal AudioClip? _dailyChallengeBGM;

    public AudioClip? Clip
    {
        get => _dailyChallengeBGM;
        set => _dailyChallengeBGM = value;
    }

    protected override void OnEnable()
    {
        if (!AudioManager.IsInited) return;
        AudioManager.Instance?.PlayBGM(_dailyChallengeBGM, 1f);
    }
}
