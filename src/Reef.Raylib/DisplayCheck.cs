using System.Net.Sockets;

namespace Reef.Raylib;

/// <summary>
/// Opening a window with no display to show it on takes the whole process down inside the native library, so the
/// backend asks first: is there an X server that answers?
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a display answers; otherwise what is missing, for the player.</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable, ConnectUnix, ConnectTcp);

    public static string? Problem(Func<string, string?> env, Func<string, bool> unixSocketAnswers, Func<string, int, bool> tcpAnswers)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        // The window library is built for X only; a Wayland desktop serves it through XWayland and DISPLAY.
        var display = env("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(env("WAYLAND_DISPLAY")) ? "no display: DISPLAY is not set"
                : "no X display: only WAYLAND_DISPLAY is set, and the window needs X (XWayland sets DISPLAY)";
        if (!TryParseX(display, out var host, out var number)) return $"DISPLAY '{display}' is not a display name like ':0'";
        var answers = host.Length == 0 || host == "unix"
            ? unixSocketAnswers($"/tmp/.X11-unix/X{number}")
            : tcpAnswers(host, 6000 + number);
        return answers ? null : $"the X display '{display}' does not answer";
    }

    /// <summary>
    /// A busy X server can take the socket and still turn a client away for a moment, and the window library does not
    /// survive being turned away. So a real client connection is made first, tried a few times with a short wait;
    /// null once one is accepted, else what to tell the player.
    /// </summary>
    public static string? RefusedClient(string display, Func<string, bool> accepts, int tries = 6, Action<TimeSpan>? wait = null)
    {
        for (var i = 0; i < tries; i++)
        {
            if (accepts(display)) return null;
            if (i + 1 < tries) (wait ?? Thread.Sleep)(TimeSpan.FromMilliseconds(250));
        }
        return $"the X display '{display}' refused the game's connection {tries} times";
    }

    /// <summary>Opens a connection through the X client library the window library uses itself, and holds it (<see cref="XOpens"/>).</summary>
    public static bool XAccepts(string display) =>
        // No X client library to ask: let the window library try on its own.
        XOpens(display) ?? true;

    private static IntPtr _held;

    /// <summary>
    /// True when a connection to the display opens through the X client library, false when it does not, null without
    /// the library. The connection is held until <see cref="ReleaseHeld"/>: an X server with no other client (a
    /// virtual one started without -noreset) resets itself when its last client leaves and turns away whoever comes
    /// in the meantime, which would be the window library a moment later.
    /// </summary>
    public static bool? XOpens(string display)
    {
        try
        {
            var d = XOpenDisplay(display);
            if (d == IntPtr.Zero) return false;
            ReleaseHeld();
            _held = d;
            return true;
        }
        catch (DllNotFoundException) { return null; }
        catch (EntryPointNotFoundException) { return null; }
    }

    /// <summary>Closes the connection <see cref="XOpens"/> held, once the window library has one of its own.</summary>
    public static void ReleaseHeld()
    {
        if (_held == IntPtr.Zero) return;
        XCloseDisplay(_held);
        _held = IntPtr.Zero;
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string display);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    /// <summary>Reads "[host]:number[.screen]".</summary>
    public static bool TryParseX(string display, out string host, out int number)
    {
        host = ""; number = 0;
        var colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        host = display[..colon];
        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out number);
    }

    private static bool ConnectUnix(string path)
    {
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException) { return false; }
        catch (IOException) { return false; }
    }

    private static bool ConnectTcp(string host, int port)
    {
        try
        {
            using var c = new TcpClient();
            return c.ConnectAsync(host, port).Wait(TimeSpan.FromSeconds(2)) && c.Connected;
        }
        catch (AggregateException) { return false; }
        catch (SocketException) { return false; }
    }
}
