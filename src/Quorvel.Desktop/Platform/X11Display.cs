namespace Quorvel.Desktop;

/// <summary>
/// Whether there is an X display to open the window on. The window library gives up without one
/// but goes on to set up OpenGL all the same, which ends the program without a word; asked first,
/// the game says what is missing instead. Only the environment is read: the window library makes
/// the first connection to the display itself.
/// </summary>
internal static class X11Display
{
    /// <summary>False on an X system when neither DISPLAY nor WAYLAND_DISPLAY names a display; true elsewhere.</summary>
    public static bool Named()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
