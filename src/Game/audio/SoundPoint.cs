using Zephyrine.Engine;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Jobs;
using Zephyrine.Game.Shell.Pools;

namespace Zephyrine.Game.Audio;

/// <summary>
/// A pooled object that plays one sound effect and then goes back to its pool by itself: when
/// its lifetime is over, or sooner when its clip has finished, so short effects do not keep
/// sound points busy. The scene's pool manager needs a pool of them (<see cref="CreatePoolInfo"/>).
/// </summary>
public sealed class SoundPoint : PoolAbstractObject
{
    public const int DefaultPoolCapacity = 8;

    private static bool _warnedNoPool;
    /// <summary>The sound points playing now, so a change of volume reaches them.</summary>
    private static readonly List<SoundPoint> Playing = new();

    static SoundPoint() => Runtime.RegisterPermanentStaticReset(static () =>
    {
        _warnedNoPool = false;
        Playing.Clear();
    });

    private readonly DelayGetComponent<AudioSource> _source = new();
    private float _lifetime;
    private bool _playing;

    /// <summary>The pool id of sound points: the full name of this class.</summary>
    public static string PoolID => PoolId<SoundPoint>();

    /// <summary>The pool entry a scene's pool manager needs for sound effects.</summary>
    public static ObjectPoolInfo CreatePoolInfo(int initialCapacity = DefaultPoolCapacity) =>
        new(PoolID, Template, initialCapacity);

    /// <summary>What a sound point is built from: an object with an audio source and this component.</summary>
    public static Template Template { get; } = new("SoundPoint", static () =>
    {
        var obj = new SceneObject("SoundPoint");
        var source = obj.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = false;
        obj.AddComponent<SoundPoint>();
        return obj;
    });

    /// <summary>The audio source it plays on.</summary>
    public AudioSource? Source => _source.Get(SceneObject);

    /// <summary>True from <see cref="Play"/> until the point has gone back to its pool.</summary>
    public bool IsInUse => _playing;

    /// <summary>
    /// Takes a sound point from the pool and plays <paramref name="clip"/> on it for at most
    /// <paramref name="duration"/> seconds; null (and silence) when the scene has no pool of them.
    /// </summary>
    public static SoundPoint? PlayClip(float duration, AudioClip? clip, float volume = 1f)
    {
        if (clip == null) return null;
        var manager = PoolManager.IsInited ? PoolManager.Instance : null;
        if (manager == null || !manager.HasPool(PoolID))
        {
            WarnNoPool();
            return null;
        }
        var point = Create<SoundPoint>();
        if (point == null) return null;
        point.Play(clip, duration, volume);
        return point;
    }

    /// <summary>Plays <paramref name="clip"/> once and frees the point after <paramref name="duration"/> seconds or when the clip ends.</summary>
    public void Play(AudioClip clip, float duration, float volume = 1f)
    {
        var source = Source;
        if (source == null)
        {
            Free<SoundPoint>();
            return;
        }
        source.Clip = clip;
        source.Loop = false;
        source.Volume = volume;
        source.Play();
        _lifetime = duration;
        if (!_playing) Playing.Add(this);
        _playing = true;
    }

    /// <summary>Sets the volume of every sound point still playing.</summary>
    public static void SetPlayingVolume(float volume)
    {
        for (int i = 0; i < Playing.Count; i++)
        {
            var source = Playing[i].Source;
            if (source != null) source.Volume = volume;
        }
    }

    protected override void Update()
    {
        if (!_playing) return;
        _lifetime -= Time.DeltaTime;
        var source = Source;
        if (_lifetime > 0f && source != null && source.IsPlaying) return;
        Stopped();
        source?.Stop();
        Free<SoundPoint>();
    }

    protected override void OnDisable()
    {
        // Taken back by the pool (or the scene is closing): whatever plays is over.
        Stopped();
    }

    private void Stopped()
    {
        if (_playing) Playing.Remove(this);
        _playing = false;
    }

    private static void WarnNoPool()
    {
        if (_warnedNoPool) return;
        _warnedNoPool = true;
        LDebug.LogWarning("SoundPoint", "This scene has no pool of sound points; sound effects are silent here");
    }
}
