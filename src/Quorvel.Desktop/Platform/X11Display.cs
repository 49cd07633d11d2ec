using System.Net.Sockets;

namespace Quorvel.Desktop;

/// <summary>
/// Whether the X display the window would open on can be reached. The window library gives up
/// without one but goes on to set up OpenGL all the same, which ends the program without a word;
/// asked first, the game says what is missing instead. Only the display's socket is tried (the
/// window library makes the X connection itself).
/// </summary>
internal static class X11Display
{
    /// <summary>True where the window does not go through X (another system, a Wayland session), or when the display's socket answers.</summary>
    public static bool Reachable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return false;
        // "host:N.S" or ":N.S"; any other form is left to the window library.
        int colon = name.LastIndexOf(':');
        var digits = colon < 0 ? "" : name[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(digits, System.Globalization.NumberStyles.None, null, out int number)) return true;
        var host = name[..colon];
        try
        {
            if (host.Length > 0 && host != "unix")
            {
                using var tcp = new Socket(SocketType.Stream, ProtocolType.Tcp);
                tcp.Connect(host, 6000 + number);
                return true;
            }
            // The local server listens on an abstract socket, on the file of the same name, or both.
            foreach (var path in new[] { "\0/tmp/.X11-unix/X" + number, "/tmp/.X11-unix/X" + number })
            {
                try
                {
                    using var local = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                    local.Connect(new UnixDomainSocketEndPoint(path));
                    return true;
                }
                catch (SocketException) { /* the other one */ }
            }
            return false;
        }
        catch (Exception ex) when (ex is SocketException or ArgumentException) { return false; }
    }
}
