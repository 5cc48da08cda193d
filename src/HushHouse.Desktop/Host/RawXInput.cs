using System.Runtime.InteropServices;

namespace HushHouse.Desktop.Host;

/// <summary>
/// Reads the X server's raw input events on a connection of its own, for two things Raylib cannot tell:
/// left-button presses (Raylib keeps only the button's state at each frame, so a click that goes down and
/// up between two frames, a touchpad tap or a click sent by a tool, never shows as pressed) and touches
/// (Raylib's desktop backend has no touch input: a touch screen reaches it only as an emulated mouse, and
/// its touch count stays 0 while its touch position and gestures follow the mouse). Touches need input
/// extension 2.2; a mouse never sends them. Where the extension is missing (another platform, an old
/// server) it reports nothing and Raylib's state is all.
/// </summary>
internal sealed unsafe class RawXInput : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllDevices = 0;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIRawTouchBegin = 22;
    private const int XIRawTouchUpdate = 23;
    private const int XIRawTouchEnd = 24;
    private const int LeftButton = 1;

    private IntPtr _display;
    private int _opcode;

    private int _presses;
    private int _releases;
    private bool _pending;
    private bool _touched;

    private RawXInput(IntPtr display, int opcode, bool touches)
    {
        _display = display;
        _opcode = opcode;
        ReportsTouches = touches;
    }

    /// <summary>Whether the server can report touches at all (input extension 2.2 or later).</summary>
    public bool ReportsTouches { get; }

    /// <summary>A listener on the display, or null where raw button events cannot be had.</summary>
    public static RawXInput? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            // 2.1 or later: raw events reach the root window even while a press holds an implicit grab.
            int major = 2, minor = 2;
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            // The server answers with the version it speaks; touch events exist from 2.2 on, and asking an
            // older server for them would be an X error, which ends the process.
            var touches = major > 2 || (major == 2 && minor >= 2);
            var buttonBits = stackalloc byte[4];
            buttonBits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            buttonBits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var touchBits = stackalloc byte[4];
            foreach (var type in (ReadOnlySpan<int>)[XIRawTouchBegin, XIRawTouchUpdate, XIRawTouchEnd]) touchBits[type >> 3] |= (byte)(1 << (type & 7));
            var masks = stackalloc XIEventMask[2];
            masks[0] = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = buttonBits };
            // Touch screens are slave devices: their raw touches are asked of every device.
            masks[1] = new XIEventMask { deviceid = XIAllDevices, mask_len = 4, mask = touchBits };
            XISelectEvents(display, XDefaultRootWindow(display), masks, touches ? 2 : 1);
            XFlush(display);
            return new RawXInput(display, opcode, touches);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads what the server has sent since the last frame; call once a frame.</summary>
    public void Collect()
    {
        if (_display == IntPtr.Zero) return;
        var ev = stackalloc byte[192]; // XEvent is a union of 24 longs
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->type != GenericEvent || cookie->extension != _opcode || !XGetEventData(_display, cookie)) continue;
            var raw = (XIRawEventHead*)cookie->data;
            switch (cookie->evtype)
            {
                case XIRawButtonPress when raw->detail == LeftButton: _presses++; break;
                case XIRawButtonRelease when raw->detail == LeftButton: _releases++; break;
                case XIRawTouchBegin or XIRawTouchUpdate: _touched = true; break;
            }
            XFreeEventData(_display, cookie);
        }
    }

    /// <summary>
    /// Whether a click went down and up unseen: a raw press, then (in this frame or a later one) a raw
    /// release, while Raylib showed the button neither going down, held nor coming up.
    /// </summary>
    public bool UnseenClick(bool buttonSeen)
    {
        var click = false;
        if (buttonSeen) _pending = false;
        else
        {
            if (_presses > 0) _pending = true;
            click = _pending && _releases > 0;
            if (click) _pending = false;
        }
        _presses = _releases = 0;
        return click;
    }

    /// <summary>Whether a finger was on the screen since the last call.</summary>
    public bool TakeTouch()
    {
        var touched = _touched;
        _touched = false;
        return touched;
    }

    /// <summary>Forgets what was seen (the console was open, or the window had no focus).</summary>
    public void Forget()
    {
        _presses = _releases = 0;
        _pending = false;
        _touched = false;
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    /// <summary>The head of an XIRawEvent, up to the button number.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEventHead
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] private static extern bool XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11, CharSet = CharSet.Ansi)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
