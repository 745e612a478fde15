/*
 * Gives a benchmark class a runtime with a data folder of its own under the temp path, and removes
 * both on disposal. The runtime is reset through static calls, so creating a second world resets
 * the one before it: keep one alive at a time.
 */
using Zephyrine.Engine;

namespace Zephyrine.Bench;

/// <summary>A headless runtime with its preferences in memory, for one benchmark class.</summary>
public sealed class BenchWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public BenchWorld(bool inMemoryPrefs = true)
    {
        Runtime.Reset();
        DataPath = Path.Combine(Path.GetTempPath(), "zephyrine-bench-" + Guid.NewGuid().ToString("N"));
        Runtime = Runtime.Start(new RuntimeOptions { DataPath = DataPath, InMemoryPrefs = inMemoryPrefs });
        Rand.Lock(1);
    }

    public Runtime Runtime { get; }
    public string DataPath { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(Frame);
    }

    public void Dispose()
    {
        Runtime.Reset();
        // A folder that cannot be deleted is left behind rather than failing the benchmark run.
        try { Directory.Delete(DataPath, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
