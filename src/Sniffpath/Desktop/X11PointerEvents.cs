using System.Runtime.InteropServices;

namespace Sniffpath.Desktop;

/// <summary>
/// The presses and releases of the main mouse button as the X server reports them, in order, read on
/// a connection of our own (XInput 2 raw events, which any client may select on the root window).
/// Raylib only keeps the button's state, so a click whose press and release reach it within one
/// frame is invisible there; these events still hold it. Only on Linux under X11 (XWayland included)
/// and where libX11 and libXi are present; elsewhere <see cref="TryOpen"/> returns null and the sampled
/// state alone is used. Called on the main thread only.
/// </summary>
internal sealed unsafe class X11PointerEvents : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;
    private const int LeftButton = 1;

    // Field offsets on 64-bit Linux: XGenericEventCookie (extension, evtype, data) and XIRawEvent (detail).
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;
    private const int XEventSize = 192;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    private readonly IntPtr x11;
    private readonly IntPtr xi;
    private readonly IntPtr display;
    private readonly int opcode;
    private readonly byte* xevent;
    private readonly delegate* unmanaged<IntPtr, int> pending;
    private readonly delegate* unmanaged<IntPtr, byte*, int> nextEvent;
    private readonly delegate* unmanaged<IntPtr, byte*, int> getEventData;
    private readonly delegate* unmanaged<IntPtr, byte*, void> freeEventData;
    private readonly delegate* unmanaged<IntPtr, int> closeDisplay;
    private bool disposed;

    private X11PointerEvents(IntPtr x11, IntPtr xi, IntPtr display, int opcode)
    {
        this.x11 = x11;
        this.xi = xi;
        this.display = display;
        this.opcode = opcode;
        pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        nextEvent = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        getEventData = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        freeEventData = (delegate* unmanaged<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        closeDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        xevent = (byte*)NativeMemory.AllocZeroed(XEventSize);
    }

    /// <summary>Connects to the display the window is on; null (with the reason in the log) when the events are not to be had.</summary>
    public static X11PointerEvents? TryOpen(Action<string> log)
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return Unavailable(log, "libX11.so.6 is missing", IntPtr.Zero, IntPtr.Zero);
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi)) return Unavailable(log, "libXi.so.6 is missing", x11, IntPtr.Zero);
        try
        {
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var display = open(IntPtr.Zero);
            if (display == IntPtr.Zero) return Unavailable(log, "the display did not answer", x11, xi);
            var events = Select(x11, xi, display);
            if (events is null)
            {
                ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(display);
                return Unavailable(log, "the X server has no XInput 2", x11, xi);
            }
            return events;
        }
        catch (EntryPointNotFoundException e)
        {
            return Unavailable(log, e.Message, x11, xi);
        }
    }

    private static X11PointerEvents? Select(IntPtr x11, IntPtr xi, IntPtr display)
    {
        var queryExtension = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        var rootWindow = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
        var flush = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
        var queryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
        var selectEvents = (delegate* unmanaged<IntPtr, IntPtr, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

        int opcode, firstEvent, firstError;
        var name = "XInputExtension\0"u8;
        fixed (byte* n = name)
            if (queryExtension(display, n, &opcode, &firstEvent, &firstError) == 0) return null;
        // Raw events of the master pointer need XInput 2.1 or later.
        int major = 2, minor = 2;
        if (queryVersion(display, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1)) return null;

        var bits = stackalloc byte[4];
        bits[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
        bits[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
        var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = bits };
        if (selectEvents(display, rootWindow(display), &mask, 1) != 0) return null;
        flush(display);
        return new X11PointerEvents(x11, xi, display, opcode);
    }

    private static X11PointerEvents? Unavailable(Action<string> log, string why, IntPtr x11, IntPtr xi)
    {
        log($"Pointer clicks are read from the button state only ({why}): a click within one frame may be missed.");
        if (xi != IntPtr.Zero) NativeLibrary.Free(xi);
        if (x11 != IntPtr.Zero) NativeLibrary.Free(x11);
        return null;
    }

    /// <summary>
    /// Adds the left button's presses (true) and releases (false) that arrived since the last call, oldest
    /// first. A press counts only if <paramref name="pressIsOurs"/> says the pointer is over our window
    /// (the events are the whole display's); a release always counts, so a press held past the window's
    /// edge still ends.
    /// </summary>
    public void Drain(List<bool> into, Func<bool> pressIsOurs)
    {
        if (disposed) return;
        while (pending(display) > 0)
        {
            nextEvent(display, xevent);
            if (*(int*)xevent != GenericEvent || *(int*)(xevent + CookieExtension) != opcode) continue;
            var type = *(int*)(xevent + CookieEvType);
            if (type != XiRawButtonPress && type != XiRawButtonRelease) continue;
            if (getEventData(display, xevent) == 0) continue;
            var data = *(byte**)(xevent + CookieData);
            var button = data is null ? 0 : *(int*)(data + RawDetail);
            freeEventData(display, xevent);
            if (button != LeftButton) continue;
            if (type == XiRawButtonRelease) into.Add(false);
            else if (pressIsOurs()) into.Add(true);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        closeDisplay(display);
        NativeMemory.Free(xevent);
        NativeLibrary.Free(xi);
        NativeLibrary.Free(x11);
    }
}
