using Zephyrine.Engine;
using Zephyrine.Game.Audio;
using Zephyrine.Game.Shell.Pools;
using Zephyrine.Game.Tests.Shell;

namespace Zephyrine.Game.Tests.Audio;

/// <summary>
/// A tiny scene for the audio layer: a pool manager with a pool of sound points, the audio
/// manager, and an analytics back end that records events; sound goes to the silent device.
/// </summary>
public sealed class AudioFixture : IDisposable
{
    public const float Frame = 0.05f;

    public AudioFixture(bool withPool = true, bool withManager = true)
    {
        World = new TestWorld();
        Analytics = new RecordingStatic();
        Build(withPool, withManager);
    }

    public TestWorld World { get; }
    public RecordingStatic Analytics { get; }
    public PoolManager? Pools { get; private set; }
    public AudioManager? Manager { get; private set; }
    public NullAudioDevice Device => (NullAudioDevice)World.Runtime.Audio;

    public AudioManager Audio => Manager ?? throw new InvalidOperationException("no audio manager in this fixture");
    public AudioSource Music => Audio.BgmSource!;

    /// <summary>Every sound point the pool has made.</summary>
    public IReadOnlyList<RecyclableObject> SoundPoints => Pools!.GetPool(SoundPoint.PoolID)!.Objects;

    public int SoundPointsInUse => SoundPoints.Count(p => !p.IsAvailabe);

    /// <summary>A silent clip of the given length: the silent device times it like a real one.</summary>
    public static AudioClip Clip(float seconds, string name = "clip") =>
        new(name, AudioClip.LowSampleRate, new short[(int)(seconds * AudioClip.LowSampleRate)]);

    public void Step(float seconds) => World.StepSeconds(seconds, Frame);

    /// <summary>Quits and starts the game again on the same save, with the same scene.</summary>
    public void Restart(bool withPool = true, bool withManager = true)
    {
        World.Restart();
        Build(withPool, withManager);
    }

    public void Dispose()
    {
        Analytics.Dispose();
        World.Dispose();
    }

    private void Build(bool withPool, bool withManager)
    {
        Pools = null;
        Manager = null;
        if (withPool)
        {
            var pools = new SceneObject("Pools");
            Pools = pools.AddComponent<PoolManager>();
            Pools.PoolInfos.Add(SoundPoint.CreatePoolInfo(2));
            Scenes.ActiveScene.Add(pools);
        }
        if (withManager)
        {
            var audio = new SceneObject("Audio");
            Manager = audio.AddComponent<AudioManager>();
            Scenes.ActiveScene.Add(audio);
        }
    }
}
