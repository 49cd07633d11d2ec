using System.Runtime.InteropServices;

namespace Quorvel.Desktop;

/// <summary>
/// Whether the X display the window would open on can be reached. The window library gives up
/// without one but goes on to set up OpenGL all the same, which ends the program without a word;
/// asked first, the game says what is missing instead.
/// </summary>
internal static unsafe class X11Display
{
    /// <summary>True where the window does not go through X (another system, a Wayland session), or when the display answers.</summary>
    public static bool Reachable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        // The library stays loaded: the window's own X connection uses it next.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var openAt)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closeAt)) return false;
        nint display = ((delegate* unmanaged<nint, nint>)openAt)(0);
        if (display == 0) return false;
        ((delegate* unmanaged<nint, int>)closeAt)(display);
        return true;
    }
}
