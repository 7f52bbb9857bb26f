/*
 * Builds a list of usable desktop rectangles, starting from raylib's whole monitors and narrowing
 * them with what the platform reports. Windows is asked about each monitor separately, X11 gives
 * one rectangle for the whole desktop that Intersect cuts every monitor down to, and macOS
 * supplies a list of its own that replaces raylib's. Areas under 64 units in either direction are
 * not believed: Windows and Linux then keep the whole monitor, and macOS leaves that screen out.
 * Nothing is cached, so each Query sees the current layout.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;

namespace Vesk.Engine.Raylib;

/// <summary>
/// Each monitor's work area (the monitor less its task bars, panels, menu bar and dock), in the window
/// system's coordinates: the window library tells only the whole monitor, so the system is asked where it
/// can be. Whatever it cannot tell is the whole monitor.
/// </summary>
internal static class WorkAreas
{
    /// <summary>
    /// Windows and Linux results keep raylib's monitor order; on macOS the order is that of
    /// NSScreen's list, so an index there need not match raylib's.
    /// </summary>
    public static List<(int X, int Y, int Width, int Height)> Query()
    {
        var monitors = new List<(int X, int Y, int Width, int Height)>();
        for (int i = 0; i < Rl.GetMonitorCount(); i++)
        {
            Vector2 at = Rl.GetMonitorPosition(i);
            monitors.Add(((int)at.X, (int)at.Y, Rl.GetMonitorWidth(i), Rl.GetMonitorHeight(i)));
        }
        try
        {
            // ToList must stay inside the try: Select is lazy, and without it the native calls
            // would run later, out of reach of the catch below.
            if (OperatingSystem.IsWindows()) return monitors.Select(Win32.WorkArea).ToList();
            // A null or empty list fails the pattern, and control falls through to the whole
            // monitors.
            if (OperatingSystem.IsMacOS() && RuntimeInformation.ProcessArchitecture == Architecture.Arm64 && Cocoa.VisibleFrames() is { Count: > 0 } frames)
                return frames;
            if (OperatingSystem.IsLinux() && X11.WorkArea() is { } area) return monitors.Select(m => Intersect(m, area)).ToList();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            // no way to ask: the whole monitors, and the first window's margin covers a task bar
        }
        return monitors;
    }

    /// <summary>The part of <paramref name="monitor"/> inside <paramref name="area"/>; the monitor itself when they do not meet.</summary>
    internal static (int X, int Y, int Width, int Height) Intersect((int X, int Y, int Width, int Height) monitor, (int X, int Y, int Width, int Height) area)
    {
        // Works on edges, not sizes. Monitor (0, 0, 1920, 1080) and area (0, 32, 3840, 1048) give
        // x 0 to 1920 and y 32 to 1080, so (0, 32, 1920, 1048). Rectangles that do not meet give a
        // negative width or height, which the 64 test turns away together with thin slivers.
        int x0 = Math.Max(monitor.X, area.X), y0 = Math.Max(monitor.Y, area.Y);
        int x1 = Math.Min(monitor.X + monitor.Width, area.X + area.Width), y1 = Math.Min(monitor.Y + monitor.Height, area.Y + area.Height);
        return x1 - x0 >= 64 && y1 - y0 >= 64 ? (x0, y0, x1 - x0, y1 - y0) : monitor;
    }

    private static class Win32
    {
        public static (int X, int Y, int Width, int Height) WorkArea((int X, int Y, int Width, int Height) monitor)
        {
            // The centre is used because a corner or edge may touch a neighbouring monitor. With
            // DefaultToNull a point on no monitor yields 0, so the caller's rectangle is kept
            // instead of another monitor's area.
            nint handle = MonitorFromPoint(new Point { X = monitor.X + monitor.Width / 2, Y = monitor.Y + monitor.Height / 2 }, DefaultToNull);
            // Windows reads Size to learn which structure it was handed and fails the call if it
            // is not set.
            var info = new MonitorInfo { Size = Marshal.SizeOf<MonitorInfo>() };
            if (handle == 0 || !GetMonitorInfoW(handle, ref info)) return monitor;
            var w = info.Work;
            // Right and Bottom lie just past the area, so plain differences are the sizes: edges
            // 0, 0, 1920, 1040 become (0, 0, 1920, 1040).
            return w.Right - w.Left >= 64 && w.Bottom - w.Top >= 64 ? (w.Left, w.Top, w.Right - w.Left, w.Bottom - w.Top) : monitor;
        }

        private const uint DefaultToNull = 0;

        [StructLayout(LayoutKind.Sequential)]
        private struct Point { public int X, Y; }

        [StructLayout(LayoutKind.Sequential)]
        private struct Rect { public int Left, Top, Right, Bottom; }

        /// <summary>
        /// Windows fills this by position, so the order and types of the fields must stay as they
        /// are.
        /// </summary>
        [StructLayout(LayoutKind.Sequential)]
        private struct MonitorInfo { public int Size; public Rect Monitor; public Rect Work; public uint Flags; }

        [DllImport("user32.dll")]
        private static extern nint MonitorFromPoint(Point point, uint flags);

        [DllImport("user32.dll")]
        [return: MarshalAs(UnmanagedType.Bool)]
        private static extern bool GetMonitorInfoW(nint monitor, ref MonitorInfo info);
    }

    // The desktop's _NET_WORKAREA, which every common window manager keeps on the root window.
    private static class X11
    {
        public static (int X, int Y, int Width, int Height)? WorkArea()
        {
            // A zero name means the display given by the DISPLAY environment variable; without an
            // X server the result is 0.
            nint display = XOpenDisplay(0);
            if (display == 0) return null;
            try
            {
                // The last argument asks only for an atom that already exists, so 0 means that
                // nothing on this server has used the name.
                nuint atom = XInternAtom(display, "_NET_WORKAREA", 1);
                if (atom == 0) return null;
                // Reads four 32-bit units from the start of the property: x, y, width and height
                // of the first virtual desktop. The zero after the length leaves the property in
                // place.
                int status = XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, 0, Cardinal,
                    out _, out int format, out nuint items, out _, out nint data);
                if (data == 0) return null;
                try
                {
                    // Checked inside the try, so data that Xlib allocated is freed even when it is
                    // rejected.
                    if (status != 0 || format != 32 || items < 4) return null;
                    // 32-bit properties come as C longs
                    long Item(int i) => nint.Size == 8 ? Marshal.ReadInt64(data, i * 8) : Marshal.ReadInt32(data, i * 4);
                    long w = Item(2), h = Item(3);
                    return w >= 64 && h >= 64 ? ((int)Item(0), (int)Item(1), (int)w, (int)h) : null;
                }
                finally
                {
                    XFree(data);
                }
            }
            finally
            {
                XCloseDisplay(display);
            }
        }

        private const nuint Cardinal = 6;
        private const string Lib = "libX11.so.6";

        [DllImport(Lib)] private static extern nint XOpenDisplay(nint name);
        [DllImport(Lib)] private static extern int XCloseDisplay(nint display);
        [DllImport(Lib)] private static extern nuint XDefaultRootWindow(nint display);
        [DllImport(Lib)] private static extern int XFree(nint data);

        [DllImport(Lib)]
        private static extern nuint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);

        /// <summary>
        /// Xlib's long and unsigned long are as wide as a pointer on Linux, hence nint and nuint
        /// here; int would break the call on 64-bit systems.
        /// </summary>
        [DllImport(Lib)]
        private static extern int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete,
            nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);
    }

    // NSScreen's visibleFrame for every screen (points, y up from the main screen's bottom), turned into the
    // window library's top-left coordinates. Arm64 only: there a rectangle comes back in registers.
    private static class Cocoa
    {
        public static List<(int X, int Y, int Width, int Height)>? VisibleFrames()
        {
            // A message to nil answers 0, so a missing NSScreen class and a missing list both end
            // in the null below.
            nint screens = Send(objc_getClass("NSScreen"), sel_registerName("screens"));
            if (screens == 0) return null;
            nuint count = SendCount(screens, sel_registerName("count"));
            var frames = new List<(int, int, int, int)>();
            double mainHeight = 0;
            for (nuint i = 0; i < count; i++)
            {
                nint screen = SendIndex(screens, sel_registerName("objectAtIndex:"), i);
                var frame = SendRect(screen, sel_registerName("frame"));
                var visible = SendRect(screen, sel_registerName("visibleFrame"));
                // The first screen holds the origin of Cocoa's coordinates, so its full height
                // flips every screen. It is taken before the size test, which may skip that very
                // screen.
                if (i == 0) mainHeight = frame.Height;
                if (visible.Width < 64 || visible.Height < 64) continue;
                // The top is the main height less the area's upper edge: with a main height of
                // 900, a visible frame at y 70 and 805 high gives 900 - 875 = 25. A screen above
                // the main one comes out negative.
                frames.Add(((int)Math.Ceiling(visible.X), (int)Math.Ceiling(mainHeight - (visible.Y + visible.Height)),
                    (int)Math.Floor(visible.Width), (int)Math.Floor(visible.Height)));
            }
            return frames;
        }

        [StructLayout(LayoutKind.Sequential)]
        private struct CGRect { public double X, Y, Width, Height; }

        private const string Lib = "/usr/lib/libobjc.A.dylib";

        [DllImport(Lib)] private static extern nint objc_getClass([MarshalAs(UnmanagedType.LPStr)] string name);
        [DllImport(Lib)] private static extern nint sel_registerName([MarshalAs(UnmanagedType.LPStr)] string name);
        /// <summary>
        /// One native function is declared once per signature, because objc_msgSend must be called
        /// with the exact arguments and return type of the method it reaches.
        /// </summary>
        [DllImport(Lib, EntryPoint = "objc_msgSend")] private static extern nint Send(nint receiver, nint selector);
        [DllImport(Lib, EntryPoint = "objc_msgSend")] private static extern nuint SendCount(nint receiver, nint selector);
        [DllImport(Lib, EntryPoint = "objc_msgSend")] private static extern nint SendIndex(nint receiver, nint selector, nuint index);
        [DllImport(Lib, EntryPoint = "objc_msgSend")] private static extern CGRect SendRect(nint receiver, nint selector);
    }
}
