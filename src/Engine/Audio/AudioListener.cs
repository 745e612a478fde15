namespace Zephyrine.Engine;

/// <summary>
/// The ears of the scene, usually on the camera. Sound is not placed in space, so the listener's
/// position does not change what is heard; it carries the overall volume of the game.
/// </summary>
public sealed class AudioListener : Component
{
    private static AudioListener? _current;

    static AudioListener() => Runtime.RegisterPermanentStaticReset(static () => _current = null);

    /// <summary>The most recently enabled listener, if any is enabled.</summary>
    public static AudioListener? Current => _current is { IsActiveAndEnabled: true } ? _current : null;

    /// <summary>Overall volume, 0..1: the sound device's master volume (1 when no runtime runs).</summary>
    public static float Volume
    {
        get => Runtime.HasCurrent ? Runtime.Current.Audio.MasterVolume : 1f;
        set
        {
            if (Runtime.HasCurrent) Runtime.Current.Audio.MasterVolume = value;
        }
    }

    protected internal override void OnEnable()
    {
        _current = this;
    }

    protected internal override void OnDisable()
    {
        if (_current == this) _current = null;
    }
}
