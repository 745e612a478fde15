using System.Collections.Concurrent;

namespace Zephyrine.Engine;

/// <summary>Hands work from other threads (web completions, timers) to the main thread, run at the start of a frame.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static int _mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public static void Post(Action work) => Queue.Enqueue(work);

    internal static void Drain()
    {
        int budget = Queue.Count;
        while (budget-- > 0 && Queue.TryDequeue(out var work))
        {
            try { work(); }
            catch (Exception e) { Log.Exception(e, "Main-thread work failed"); }
        }
    }

    internal static void Reset()
    {
        Queue.Clear();
        _mainThreadId = Environment.CurrentManagedThreadId;
    }
}
