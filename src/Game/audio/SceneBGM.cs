using Zephyrine.Engine;

namespace Zephyrine.Game.Audio;

/// <summary>Starts the scene's music on its first frame, through the audio manager if one is already there (none is made here).</summary>
public sealed class SceneBGM : Component
{
    internal AudioClip? _bgmClip;

    public AudioClip? Clip
    {
        get => _bgmClip;
        set => _bgmClip = value;
    }

    protected override void Start()
    {
        if (!AudioManager.IsInited) return;
        AudioManager.Instance?.PlayBGM(_bgmClip, 1f);
    }
}
