using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zephyrine.Engine.Desktop;

/// <summary>
/// Hands what was drawn so far to the GL driver's rasteriser (<c>glFlush</c>). A software
/// rasteriser otherwise starts colouring pixels only when the frame is shown, after the main
/// thread has set up every triangle; flushed at a few points in the 3D pass, its threads fill the
/// first shapes while the main thread sets up the next ones. Where GL's library cannot be found
/// it does nothing (the frame is the same, only later).
/// </summary>
internal static unsafe class GlSubmit
{
    private static readonly delegate* unmanaged<void> Flush = FindFlush();

    /// <summary>
    /// Whether flushes go out. Each one wakes every rasteriser thread; a window nobody is looking
    /// at needs no head start (its frame is finished when it is shown all the same).
    /// </summary>
    public static bool InParts { get; set; } = true;

    /// <summary>
    /// Flushes the driver. Raylib's own batch of immediate-mode shapes is not sent: drawing it
    /// would change the bound shader and vertex arrays under a caller's feet
    /// (<see cref="Batched"/> sends it first).
    /// </summary>
    public static void Driver()
    {
        if (InParts && Flush != null) Flush();
    }

    /// <summary>Sends raylib's pending batch, then flushes the driver.</summary>
    public static void Batched()
    {
        Rlgl.DrawRenderBatchActive();
        Driver();
    }

    private static delegate* unmanaged<void> FindFlush()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" })
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFlush", out var address))
                return (delegate* unmanaged<void>)address;
        }
        Log.Info("GL's library was not found by name: the 3D pass is not flushed in parts");
        return null;
    }
}
