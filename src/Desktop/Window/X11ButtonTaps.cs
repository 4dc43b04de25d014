using System.Runtime.InteropServices;

namespace Dustline.Desktop.Window;

/// <summary>
/// Counts mouse-button presses and releases from the X server's raw input events, on a connection of its
/// own. The window's library keeps only the state of each button at the end of a frame, so a press and
/// release that both fall inside one frame leave no trace there; these counts recover that click. On other
/// systems, or where the X input extension is missing, it counts nothing.
/// </summary>
internal sealed unsafe partial class X11ButtonTaps : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;
    // Field offsets on 64-bit Linux: XGenericEventCookie.evtype and .data, XIRawEvent.detail.
    private const int CookieEvType = 36, CookieData = 48, RawDetail = 56;

    private IntPtr display;
    private readonly int opcode;
    private readonly bool[] pressed = new bool[3];   // a raw press whose release has not come yet
    private readonly int[] taps = new int[3];         // presses released within the last span

    private X11ButtonTaps(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>A counter on the display the window uses, or null where there is none to be had.</summary>
    public static X11ButtonTaps? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var dpy = XOpenDisplay(IntPtr.Zero);
            if (dpy == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (!XQueryExtension(dpy, "XInputExtension", out var op, out _, out _) || XIQueryVersion(dpy, ref major, ref minor) != 0)
            {
                XCloseDisplay(dpy);
                return null;
            }
            var bits = stackalloc byte[4];
            for (var i = 0; i < 4; i++) bits[i] = 0;
            bits[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
            bits[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(dpy, XDefaultRootWindow(dpy), &mask, 1);
            XFlush(dpy);
            return new X11ButtonTaps(dpy, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads the events that came since the last call; then <see cref="Tapped"/> answers for that span.</summary>
    public void Drain()
    {
        Array.Clear(taps);
        if (display == IntPtr.Zero) return;
        var ev = stackalloc byte[192];
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != opcode) continue;
            if (!XGetEventData(display, ev)) continue;
            var type = *(int*)(ev + CookieEvType);
            var data = *(byte**)(ev + CookieData);
            var button = *(int*)(data + RawDetail) - 1;   // X numbers buttons 1 left, 2 middle, 3 right
            if (button is >= 0 and < 3)
            {
                // A press and its release may fall into two spans: the click counts in the span of its release.
                if (type == XiRawButtonPress) pressed[button] = true;
                else if (type == XiRawButtonRelease && pressed[button])
                {
                    pressed[button] = false;
                    taps[button]++;
                }
            }
            XFreeEventData(display, ev);
        }
    }

    /// <summary>A whole click of button 0 left, 1 middle or 2 right ended (was released) in the last span.</summary>
    public bool Tapped(int button) => taps[button] > 0;

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(LibX11)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(LibX11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(LibX11)] private static partial nuint XDefaultRootWindow(IntPtr display);
    [LibraryImport(LibX11)] private static partial int XFlush(IntPtr display);
    [LibraryImport(LibX11)] private static partial int XPending(IntPtr display);
    [LibraryImport(LibX11)] private static partial int XNextEvent(IntPtr display, byte* ev);
    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(LibX11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XGetEventData(IntPtr display, byte* cookie);
    [LibraryImport(LibX11)] private static partial void XFreeEventData(IntPtr display, byte* cookie);
    [LibraryImport(LibXi)] private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [LibraryImport(LibXi)] private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
