using System.Runtime.InteropServices;

namespace Zephyrine.Engine.Desktop;

/// <summary>
/// Tunes the C heap for software GL. Mesa's llvmpipe allocates its vertex and binning buffers
/// (megabytes) for every frame and frees them at its end; glibc then hands the top of the heap
/// back to the system, and the next frame pays a page fault for every page it touches again.
/// Keeping freed memory in the heap removes that cost (a few milliseconds a frame on the render
/// thread) for the price of holding on to the peak. Only glibc on Linux is tuned; elsewhere this does nothing.
/// </summary>
internal static class NativeHeap
{
    /// <summary>Freed memory at the top of the heap up to this size stays in the process.</summary>
    public const int TrimThreshold = 512 << 20;
    /// <summary>Blocks up to this size come from the heap rather than their own mapping (glibc's upper limit on 64-bit).</summary>
    public const int MmapThreshold = 32 << 20;

    private const int MTrimThreshold = -1;
    private const int MMmapThreshold = -3;
    private static bool _done;

    public static void KeepFreedMemory()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        try
        {
            bool trim = MallOpt(MTrimThreshold, TrimThreshold) == 1;
            bool mmap = MallOpt(MMmapThreshold, MmapThreshold) == 1;
            if (!trim || !mmap) Log.Debug("The C heap kept part of its default settings (mallopt refused)");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no tunable heap): nothing to tune.
        }
    }

    [DllImport("libc.so.6", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);
}
