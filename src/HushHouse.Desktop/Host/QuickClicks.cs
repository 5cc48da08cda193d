using System.Runtime.InteropServices;

namespace HushHouse.Desktop.Host;

/// <summary>
/// Counts left-button presses straight from the X server's raw input events, on a connection of its own.
/// Raylib keeps only the button's state at each frame, so a click that goes down and up between two
/// frames (a touchpad tap, a click sent by a tool) never shows as pressed; this sees it. Where the X input
/// extension is missing (another platform, an old server) it reports nothing and Raylib's state is all.
/// </summary>
internal sealed unsafe class QuickClicks : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int LeftButton = 1;

    private IntPtr _display;
    private int _opcode;

    private int _presses;
    private int _releases;
    private bool _pending;

    private QuickClicks(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A listener on the display, or null where raw button events cannot be had.</summary>
    public static QuickClicks? TryOpen()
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
            var bits = stackalloc byte[4];
            bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new QuickClicks(display, opcode);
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
            if (raw->detail == LeftButton)
            {
                if (cookie->evtype == XIRawButtonPress) _presses++;
                else if (cookie->evtype == XIRawButtonRelease) _releases++;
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

    /// <summary>Forgets what was seen (the console was open, or the window had no focus).</summary>
    public void Forget()
    {
        _presses = _releases = 0;
        _pending = false;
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
