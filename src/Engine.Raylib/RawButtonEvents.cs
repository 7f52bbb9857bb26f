/*
 * Polls left mouse-button presses and releases straight from the X server through hand-written
 * Xlib bindings. TryOpen connects, looks up the extension's opcode, selects the two raw event
 * types on the root window and only then builds an instance. Drain empties the connection's queue
 * without waiting and reports matching events through a callback, so it has to be called
 * repeatedly. The display pointer and opcode are the state that ties these steps together, and
 * Dispose closes the connection.
 */
using System.Runtime.InteropServices;

namespace Vesk.Engine.Raylib;

/// <summary>
/// The X server's raw mouse-button events (XInput 2), read on a connection of our own, for
/// <see cref="LostClicks"/>. Only where an X display and libXi are there; elsewhere it is off and reads nothing.
/// </summary>
internal sealed unsafe class RawButtonEvents : IDisposable
{
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15;
    private const int XI_RawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;

    /// <summary>
    /// Zero once disposed; Drain and Dispose both test for it, so neither passes a closed
    /// connection to Xlib.
    /// </summary>
    private nint _display;
    private readonly int _opcode;

    private RawButtonEvents(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A listener on the current X display, or none (no display, no XInput 2, not Linux).</summary>
    public static RawButtonEvents? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            // A null name makes Xlib use the DISPLAY variable checked above.
            nint display = XOpenDisplay(0);
            if (display == 0) return null;
            // 2.1 or later: raw events come during grabs too (the press itself grabs the pointer for the window).
            int major = 2, minor = 2;
            // The two calls signal success in opposite ways: XQueryExtension returns nonzero when
            // the extension exists, XIQueryVersion returns 0.
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            byte* mask = stackalloc byte[4];
            mask[0] = mask[1] = mask[2] = mask[3] = 0;
            // One bit per event type: 15 sets bit 7 of byte 1 and 16 sets bit 0 of byte 2, so four
            // bytes cover types 0 to 31.
            mask[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            mask[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var em = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = mask };
            // Raw events are delivered only to selections made on a root window.
            XISelectEvents(display, XDefaultRootWindow(display), &em, 1);
            // Xlib buffers requests; without the flush the selection could wait there until a
            // later call sends it.
            XFlush(display);
            return new RawButtonEvents(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Hands every left-button event that came since the last call to <paramref name="onLeft"/> (true: down).</summary>
    public void Drain(Action<bool> onLeft)
    {
        if (_display == 0) return;
        byte* ev = stackalloc byte[192]; // an XEvent
        // XNextEvent blocks on an empty queue, so it is called only while something is pending.
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            // Extensions share the generic event type and get their opcode from the server at run
            // time, hence the comparison with the stored one.
            if (cookie->type != GenericEvent || cookie->extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            try
            {
                // The "or" belongs to the pattern, so the button test applies to presses and
                // releases alike.
                if (cookie->evtype is XI_RawButtonPress or XI_RawButtonRelease && ((XIRawEventHead*)cookie->data)->detail == 1)
                    onLeft(cookie->evtype == XI_RawButtonPress);
            }
            finally
            {
                // Runs even if the callback throws, since data fetched by XGetEventData must be
                // released.
                XFreeEventData(_display, cookie);
            }
        }
    }

    public void Dispose()
    {
        if (_display == 0) return;
        XCloseDisplay(_display);
        _display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    /// <summary>
    /// Must match Xlib's C layout: nuint stands for unsigned long, which puts evtype at byte 36 and
    /// data at byte 48 on 64-bit Linux.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    // The leading fields of XIRawEvent, up to the button number.
    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEventHead
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern nint XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern int XQueryExtension(nint display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern int XPending(nint display);
    [DllImport(X11)] private static extern int XNextEvent(nint display, byte* ev);
    [DllImport(X11)] private static extern int XFlush(nint display);
    [DllImport(X11)] private static extern int XGetEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(Xi)] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(nint display, nint window, XIEventMask* masks, int count);
}
