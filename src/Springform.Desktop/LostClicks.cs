using System.Runtime.InteropServices;

namespace Springform.Desktop;

/// <summary>
/// Finds the clicks the window library loses. It keeps only the button's final state per poll of
/// the window system, so a press and release that arrive together (a quick touchpad tap) leave no
/// trace in it. The X server's raw button events (XInput2) count every press and release; a frame
/// whose raw events hold a whole click that the window reported neither as a press nor as a held
/// button gets the click back as a press and release between two frames.
/// </summary>
internal struct LostClickDetector
{
    // A press the server delivered just after the window's last poll reaches the window one frame
    // later than the raw count: it stays counted for one frame, so a release then still makes a click.
    private int _carriedPresses;

    /// <summary>
    /// Takes one frame's raw count of left-button presses and releases, what the window reported and
    /// whether the pointer is inside the window. A click the window lost goes back into
    /// <paramref name="e"/> as a press and release between two frames, at the pointer; returns whether it did.
    /// </summary>
    public bool Recover(ref WindowEvents e, int presses, int releases, bool inside)
    {
        int all = presses + _carriedPresses;
        bool windowSawIt = e.LeftPressed || e.LeftDown;
        // Outside the window (its title bar, another window) or unfocused, a click is not the game's.
        bool lost = all > 0 && releases > 0 && !windowSawIt && e.Focused && inside;
        _carriedPresses = lost || windowSawIt || releases > 0 ? 0 : Math.Min(presses, 1);
        if (!lost) return false;
        e.LeftPressed = true;
        e.LeftReleased = true;
        return true;
    }
}

/// <summary>
/// The X server's raw left-button presses and releases (XInput2 raw events on the root window), read
/// once a frame from the game's own X connection. Absent (null from <see cref="TryOpen"/>) off X11,
/// without libXi or without the extension: the window's own button state is then all there is.
/// </summary>
internal sealed unsafe class RawButtonEvents : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    // Layouts on 64-bit Linux. XEvent: a union of 24 longs. XGenericEventCookie: extension at 32,
    // evtype at 36, data at 48. XIRawEvent: detail (the button) at 56.
    private const int EventSize = 192;
    private const int CookieExtension = 32;
    private const int CookieEvtype = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _root;
    private byte* _event;

    private readonly delegate* unmanaged<IntPtr, int> _pending;
    private readonly delegate* unmanaged<IntPtr, byte*, int> _nextEvent;
    private readonly delegate* unmanaged<IntPtr, byte*, int> _getEventData;
    private readonly delegate* unmanaged<IntPtr, byte*, void> _freeEventData;
    private readonly delegate* unmanaged<IntPtr, IntPtr, EventMask*, int, int> _selectEvents;

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    private RawButtonEvents(IntPtr display, int opcode, IntPtr root, IntPtr x11, IntPtr xi)
    {
        _display = display;
        _opcode = opcode;
        _root = root;
        _pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _selectEvents = (delegate* unmanaged<IntPtr, IntPtr, EventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
        _event = (byte*)NativeMemory.AllocZeroed(EventSize);
    }

    /// <summary>Starts listening on <paramref name="display"/> (an open X connection, or zero); null where that cannot be done.</summary>
    public static RawButtonEvents? TryOpen(IntPtr display)
    {
        if (!OperatingSystem.IsLinux() || display == IntPtr.Zero) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11) || !NativeLibrary.TryLoad("libXi.so.6", out IntPtr xi)) return null;
        foreach (string name in new[] { "XPending", "XNextEvent", "XGetEventData", "XFreeEventData", "XQueryExtension", "XDefaultRootWindow", "XFlush" })
        {
            if (!NativeLibrary.TryGetExport(x11, name, out _)) return null;
        }
        if (!NativeLibrary.TryGetExport(xi, "XISelectEvents", out _) || !NativeLibrary.TryGetExport(xi, "XIQueryVersion", out IntPtr queryVersion)) return null;

        var queryExtension = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        int opcode, firstEvent, firstError;
        fixed (byte* extension = "XInputExtension\0"u8)
        {
            if (queryExtension(display, extension, &opcode, &firstEvent, &firstError) == 0) return null;
        }
        // Raw events reach every client that asks, whatever grabs are on, from version 2.1 on.
        int major = 2, minor = 2;
        if (((delegate* unmanaged<IntPtr, int*, int*, int>)queryVersion)(display, &major, &minor) != 0 || (major, minor) is (2, 0) or ( < 2, _)) return null;

        IntPtr root = ((delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XDefaultRootWindow"))(display);
        var events = new RawButtonEvents(display, opcode, root, x11, xi);
        if (!events.Select(listen: true))
        {
            events.Dispose();
            return null;
        }
        ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush"))(display);
        return events;
    }

    private bool Select(bool listen)
    {
        // A bit per event type: byte 1 bit 7 is type 15, byte 2 bit 0 is type 16.
        byte* mask = stackalloc byte[4];
        new Span<byte>(mask, 4).Clear();
        if (listen)
        {
            mask[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
            mask[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
        }
        var m = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
        return _selectEvents(_display, _root, &m, 1) == 0;
    }

    /// <summary>Reads every event that came since the last call; counts the left button's presses and releases among them.</summary>
    public void Drain(out int presses, out int releases)
    {
        presses = 0;
        releases = 0;
        if (_event is null) return;
        while (_pending(_display) > 0)
        {
            _nextEvent(_display, _event);
            if (*(int*)_event != GenericEvent || *(int*)(_event + CookieExtension) != _opcode) continue;
            int type = *(int*)(_event + CookieEvtype);
            if (type is not (RawButtonPress or RawButtonRelease)) continue;
            if (_getEventData(_display, _event) == 0) continue;
            byte* raw = *(byte**)(_event + CookieData);
            if (raw is not null && *(int*)(raw + RawDetail) == LeftButton)
            {
                if (type == RawButtonPress) presses++;
                else releases++;
            }
            _freeEventData(_display, _event);
        }
    }

    public void Dispose()
    {
        if (_event is null) return;
        // The connection outlives this: without the selection gone, its queue would only grow.
        Select(listen: false);
        Drain(out _, out _);
        NativeMemory.Free(_event);
        _event = null;
    }
}
