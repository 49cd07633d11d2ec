using System.Runtime.InteropServices;
using Raylib_cs;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;

namespace Quorvel.Desktop;

/// <summary>
/// Sees every press and release of the left mouse button as the window receives it, so that a
/// click shorter than a frame (pressed and released between two reads of the button's state) is
/// not lost. raylib keeps only the button's latest state; this hook sits in front of its handler
/// and passes every event on unchanged. On Linux and macOS it takes the window's button callback
/// (the window library is built into raylib without being exported, so its functions are found
/// in raylib's symbol table); on Windows it subclasses the window's message handler. Where
/// neither is possible the game reads the button's state once per frame, as before. Events are
/// kept in a small ring, on the main thread, and taken by <see cref="Drain"/>.
/// </summary>
internal static unsafe class MouseButtonHook
{
    private const int LeftButton = 0;
    private const int Ring = 64;
    private const int WindowProcedure = -4;
    private const uint LeftDown = 0x0201, LeftUp = 0x0202;

    private static readonly bool[] Events = new bool[Ring];
    private static int _first, _count;
    private static nint _window;
    private static nint _previous;
    private static delegate* unmanaged<nint, nint, nint> _setCallback;
    private static bool _windows;

    public static bool Installed => _previous != 0;

    /// <summary>Hooks the open window; logs and returns false when the hook cannot be set.</summary>
    public static bool Install(EngineLog log)
    {
        if (Installed) return true;
        try
        {
            if (OperatingSystem.IsWindows()) return InstallWindows();
            return InstallCallback(log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or ArgumentException)
        {
            log.Warning($"quick clicks may be missed: the mouse button hook could not be set ({ex.Message})");
            return false;
        }
    }

    /// <summary>Gives the window back its own handler; call before the window closes.</summary>
    public static void Remove()
    {
        if (!Installed) return;
        if (_windows) SetWindowLongPtrW(_window, WindowProcedure, _previous);
        else _setCallback(_window, _previous);
        _previous = 0;
        _window = 0;
        _count = 0;
    }

    /// <summary>Hands the events since the last call, oldest first, to the latch's id 0.</summary>
    public static void Drain(PressLatch latch)
    {
        for (int i = 0; i < _count; i++)
        {
            if (Events[(_first + i) % Ring]) latch.Press(LeftButton);
            else latch.Release(LeftButton);
        }
        _first = _count = 0;
    }

    private static void Add(bool pressed)
    {
        if (_count == Ring) { _first = (_first + 1) % Ring; _count--; }
        Events[(_first + _count) % Ring] = pressed;
        _count++;
    }

    private static bool InstallCallback(EngineLog log)
    {
        string file = OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";
        string rid = (OperatingSystem.IsMacOS() ? "osx-" : "linux-") + RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant();
        string? path = new[] { Path.Combine(AppContext.BaseDirectory, file), Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", file) }
            .FirstOrDefault(File.Exists);
        if (path == null)
        {
            log.Warning($"quick clicks may be missed: {file} was not found beside the program");
            return false;
        }
        const string anchor = "GetWindowHandle", current = "glfwGetCurrentContext", set = "glfwSetMouseButtonCallback";
        var symbols = NativeSymbols.Find(path, new[] { anchor, current, set });
        if (symbols.Count < 3)
        {
            log.Warning($"quick clicks may be missed: {file} does not list the window library's functions");
            return false;
        }
        // The library's own exported function tells where it was loaded.
        nint library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        nint start = NativeLibrary.GetExport(library, anchor) - (nint)symbols[anchor];
        var getCurrent = (delegate* unmanaged<nint>)(start + (nint)symbols[current]);
        _setCallback = (delegate* unmanaged<nint, nint, nint>)(start + (nint)symbols[set]);
        _window = getCurrent();
        if (_window == 0) return false;
        _previous = _setCallback(_window, (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnButton);
        if (_previous == 0)
        {
            // No handler was there to pass events on to: put things back as they were.
            _setCallback(_window, 0);
            log.Warning("quick clicks may be missed: the window had no mouse button handler to follow");
            return false;
        }
        return true;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action is 0 or 1) Add(action == 1);
        ((delegate* unmanaged<nint, int, int, int, void>)_previous)(window, button, action, mods);
    }

    private static bool InstallWindows()
    {
        _window = (nint)Raylib.GetWindowHandle();
        if (_window == 0) return false;
        _windows = true;
        _previous = SetWindowLongPtrW(_window, WindowProcedure, (nint)(delegate* unmanaged<nint, uint, nint, nint, nint>)&OnMessage);
        return _previous != 0;
    }

    [UnmanagedCallersOnly]
    private static nint OnMessage(nint window, uint message, nint wParam, nint lParam)
    {
        if (message == LeftDown) Add(true);
        else if (message == LeftUp) Add(false);
        return CallWindowProcW(_previous, window, message, wParam, lParam);
    }

    [DllImport("user32.dll")]
    private static extern nint SetWindowLongPtrW(nint window, int index, nint value);

    [DllImport("user32.dll")]
    private static extern nint CallWindowProcW(nint previous, nint window, uint message, nint wParam, nint lParam);
}
