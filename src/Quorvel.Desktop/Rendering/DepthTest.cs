using System.Runtime.InteropServices;

namespace Quorvel.Desktop;

/// <summary>
/// The depth comparison of OpenGL 1.0 (glDepthFunc), which raylib keeps at "less or equal": the
/// silhouette pass draws where the depth is greater, behind what is already there. Looked up in
/// the system's OpenGL library; <see cref="Available"/> is false where it cannot be found.
/// </summary>
internal static unsafe class DepthTest
{
    public const int Lequal = 0x0203;
    public const int Greater = 0x0204;

    private static readonly delegate* unmanaged<int, void> DepthFuncFn;

    static DepthTest()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"] : OperatingSystem.IsMacOS()
            ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"] : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glDepthFunc", out var f)) DepthFuncFn = (delegate* unmanaged<int, void>)f;
            break;
        }
    }

    public static bool Available => DepthFuncFn != null;

    public static void Func(int func)
    {
        if (DepthFuncFn != null) DepthFuncFn(func);
    }
}
