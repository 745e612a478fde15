using System.Runtime.InteropServices;

namespace Zephyrine.Engine.Desktop;

/// <summary>
/// The GL driver the window draws with, as the driver names itself (renderer, version, vendor), for
/// problem reports. Read through the system's GL library on the thread that holds the context.
/// </summary>
internal static unsafe class GlDriver
{
    private const uint Vendor = 0x1F00, Renderer = 0x1F01, Version = 0x1F02;

    private static string[] Libraries =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    /// <summary>"Mesa llvmpipe (LLVM 15.0.7, 256 bits); 4.5 (Core Profile) Mesa 23.0.4; Mesa", or why it is unknown.</summary>
    public static string Describe()
    {
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            if (!NativeLibrary.TryGetExport(library, "glGetString", out var export)) continue;
            var getString = (delegate* unmanaged<uint, byte*>)export;
            string? renderer = Read(getString, Renderer);
            if (renderer == null) return "unknown (no GL context)";
            return $"{renderer}; {Read(getString, Version) ?? "?"}; {Read(getString, Vendor) ?? "?"}";
        }
        return "unknown (no GL library found)";
    }

    private static string? Read(delegate* unmanaged<uint, byte*> getString, uint name)
    {
        var text = getString(name);
        return text == null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
    }
}
