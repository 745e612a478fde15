using System.Runtime.InteropServices;

namespace Zephyrine.Engine.Desktop;

/// <summary>
/// Sees every mouse-button press, however short. raylib keeps only the button's state at each
/// poll, so a press and release between two frames (a touchpad tap, a synthetic click) leave no
/// trace there. This watcher opens its own connection to the X server and listens to the raw
/// button events of the XInput2 extension on the root window, which every client may hear.
/// Without X11 or XInput 2.2 it stays off (logged once) and the polled state is all there is.
/// </summary>
internal sealed unsafe class X11PressWatcher : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XI_RawButtonPress = 15;
    private const int MaskBytes = 4;

    private IntPtr _display;
    private int _opcode;

    /// <summary>Connects, or leaves the watcher off when the X server or its XInput2 cannot serve.</summary>
    public static X11PressWatcher? TryOpen()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Log.Info("Short clicks: no X display, presses are read once a frame");
            return null;
        }
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                Log.Info("Short clicks: the X display could not be opened, presses are read once a frame");
                return null;
            }
            var watcher = new X11PressWatcher { _display = display };
            if (!watcher.Select())
            {
                watcher.Dispose();
                Log.Info("Short clicks: the X server has no XInput 2.2, presses are read once a frame");
                return null;
            }
            return watcher;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("Short clicks: no X11 libraries (" + e.Message + "), presses are read once a frame");
            return null;
        }
    }

    private bool Select()
    {
        if (XQueryExtension(_display, "XInputExtension", out _opcode, out _, out _) == 0) return false;
        int major = 2, minor = 2;
        if (XIQueryVersion(_display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 2)) return false;
        byte* mask = stackalloc byte[MaskBytes];
        for (int i = 0; i < MaskBytes; i++) mask[i] = 0;
        mask[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
        var eventMask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = MaskBytes, Mask = mask };
        if (XISelectEvents(_display, XDefaultRootWindow(_display), &eventMask, 1) != 0) return false;
        XFlush(_display);
        return true;
    }

    /// <summary>
    /// Reads the presses that arrived since the last call and, when <paramref name="accept"/> (the
    /// window has the focus and the pointer), latches each into the input as an engine button
    /// (0 left, 1 right, 2 middle); wheel steps are not presses.
    /// </summary>
    public void Drain(bool accept, InputState input)
    {
        if (_display == IntPtr.Zero) return;
        XEvent ev;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, &ev);
            var cookie = (XGenericEventCookie*)&ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            try
            {
                if (!accept || cookie->EvType != XI_RawButtonPress || cookie->Data == null) continue;
                int button = ((XIRawEvent*)cookie->Data)->Detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (button >= 0) input.LatchMousePress(button);
            }
            finally { XFreeEventData(_display, cookie); }
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XEvent { public int Type; }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, XEvent* ev);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
