using System.Runtime.InteropServices;

namespace Reef.Raylib;

/// <summary>
/// Every press and release of the mouse buttons, one by one, from the X server's input extension (XInput 2 raw
/// events on a connection of our own). The window library keeps only each button's state at each poll, so a click
/// whose press and release arrive together (a quick tap on a touchpad, a scripted click) leaves no trace there;
/// here it is two events. Where the extension is missing, <see cref="TryOpen"/> gives none and the polled state is
/// all there is.
/// </summary>
internal sealed unsafe class RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int CookieExtension = 32, CookieEvtype = 36, CookieData = 48, RawDetail = 56;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event;

    private RawButtons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = Marshal.AllocHGlobal(256);
    }

    /// <summary>A connection to the display that hears every button, or null where that cannot be had.</summary>
    public static RawButtons? TryOpen(string? display)
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8 || string.IsNullOrEmpty(display)) return null;
        try
        {
            var d = XOpenDisplay(display);
            if (d == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (!XQueryExtension(d, "XInputExtension", out var opcode, out _, out _) || XIQueryVersion(d, ref major, ref minor) != 0 || major < 2)
            {
                XCloseDisplay(d);
                return null;
            }
            var mask = stackalloc byte[4];
            mask[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            mask[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var em = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
            XISelectEvents(d, XDefaultRootWindow(d), &em, 1);
            XFlush(d);
            return new RawButtons(d, opcode);
        }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
    }

    /// <summary>
    /// Hands over the events that arrived since the last call, in order: the button (0 left, 1 right, 2 middle) and
    /// whether it went down. Never waits.
    /// </summary>
    public void Drain(Action<int, bool> handle)
    {
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            var e = (byte*)_event;
            if (*(int*)e != GenericEvent || *(int*)(e + CookieExtension) != _opcode) continue;
            var kind = *(int*)(e + CookieEvtype);
            if (kind is not (XIRawButtonPress or XIRawButtonRelease)) continue;
            if (!XGetEventData(_display, _event)) continue;
            var detail = *(int*)(*(byte**)(e + CookieData) + RawDetail);
            XFreeEventData(_display, _event);
            var button = detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
            if (button >= 0) handle(button, kind == XIRawButtonPress);
        }
    }

    public void Dispose()
    {
        XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string display);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, IntPtr evt);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
