using System.Runtime.InteropServices;

namespace Quorvel.Desktop;

/// <summary>
/// The few OpenGL 1.1 entry points the renderer needs beyond raylib's own: a 16-bit depth
/// texture that compares in the sampler (the shadow map), and waiting for the GPU (the frame
/// profile), and the renderer's name. They are looked up in the system's OpenGL library; <see cref="Available"/> is false
/// where they cannot be found.
/// </summary>
internal static unsafe class GlCalls
{
    public const int Texture2D = 0x0DE1;
    public const int DepthComponent = 0x1902;
    public const int DepthComponent16 = 0x81A5;
    public const int UnsignedShort = 0x1403;
    public const int MagFilter = 0x2800, MinFilter = 0x2801, WrapS = 0x2802, WrapT = 0x2803;
    public const int Linear = 0x2601, ClampToEdge = 0x812F;
    public const int CompareMode = 0x884C, CompareRefToTexture = 0x884E, CompareFunc = 0x884D, Lequal = 0x0203;

    /// <summary>Depth comparisons: raylib keeps "less or equal"; the character's outline draws where it is greater.</summary>
    public const int DepthLequal = 0x0203, DepthGreater = 0x0204;

    private const int RendererString = 0x1F01;

    private static readonly delegate* unmanaged<void> FinishFn;
    private static readonly delegate* unmanaged<int, byte*> GetStringFn;
    private static readonly delegate* unmanaged<int, void> DepthFuncFn;
    private static readonly delegate* unmanaged<int, uint*, void> GenTexturesFn;
    private static readonly delegate* unmanaged<int, uint, void> BindTextureFn;
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2DFn;
    private static readonly delegate* unmanaged<int, int, int, void> TexParameteriFn;
    private static readonly delegate* unmanaged<int, uint*, void> DeleteTexturesFn;

    static GlCalls()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"] : OperatingSystem.IsMacOS()
            ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"] : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            FinishFn = (delegate* unmanaged<void>)Export(lib, "glFinish");
            GetStringFn = (delegate* unmanaged<int, byte*>)Export(lib, "glGetString");
            DepthFuncFn = (delegate* unmanaged<int, void>)Export(lib, "glDepthFunc");
            GenTexturesFn = (delegate* unmanaged<int, uint*, void>)Export(lib, "glGenTextures");
            BindTextureFn = (delegate* unmanaged<int, uint, void>)Export(lib, "glBindTexture");
            TexImage2DFn = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)Export(lib, "glTexImage2D");
            TexParameteriFn = (delegate* unmanaged<int, int, int, void>)Export(lib, "glTexParameteri");
            DeleteTexturesFn = (delegate* unmanaged<int, uint*, void>)Export(lib, "glDeleteTextures");
            break;
        }
    }

    private static void* Export(IntPtr lib, string name) => NativeLibrary.TryGetExport(lib, name, out var f) ? (void*)f : null;

    /// <summary>The OpenGL renderer's name (GL_RENDERER) of the current context; empty when unknown.</summary>
    public static string RendererName()
    {
        if (GetStringFn == null) return "";
        byte* name = GetStringFn(RendererString);
        return name == null ? "" : Marshal.PtrToStringUTF8((IntPtr)name) ?? "";
    }

    /// <summary>Whether a renderer's name is one of the software rasterisers, which shade every pixel on the processor.</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swiftshader", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("Basic Render", StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether the depth comparison can be turned round (the character's outline through walls).</summary>
    public static bool HasDepthFunc => DepthFuncFn != null;

    /// <summary>glDepthFunc: how a fragment's depth is compared with the buffer's.</summary>
    public static void DepthFunc(int func)
    {
        if (DepthFuncFn != null) DepthFuncFn(func);
    }

    public static bool Available =>
        FinishFn != null && GenTexturesFn != null && BindTextureFn != null && TexImage2DFn != null && TexParameteriFn != null && DeleteTexturesFn != null;

    /// <summary>Waits until the GPU has done everything queued so far.</summary>
    public static void Finish()
    {
        if (FinishFn != null) FinishFn();
    }

    /// <summary>
    /// A square 16-bit depth texture whose sampler compares a depth with the stored one and
    /// blends the four nearest results (a shadow sampler with linear filtering); 0 when unavailable.
    /// </summary>
    public static uint ComparingDepthTexture(int size)
    {
        if (!Available) return 0;
        uint id;
        GenTexturesFn(1, &id);
        BindTextureFn(Texture2D, id);
        TexImage2DFn(Texture2D, 0, DepthComponent16, size, size, 0, DepthComponent, UnsignedShort, null);
        TexParameteriFn(Texture2D, MinFilter, Linear);
        TexParameteriFn(Texture2D, MagFilter, Linear);
        TexParameteriFn(Texture2D, WrapS, ClampToEdge);
        TexParameteriFn(Texture2D, WrapT, ClampToEdge);
        TexParameteriFn(Texture2D, CompareMode, CompareRefToTexture);
        TexParameteriFn(Texture2D, CompareFunc, Lequal);
        BindTextureFn(Texture2D, 0);
        return id;
    }

    public static void DeleteTexture(uint id)
    {
        if (DeleteTexturesFn != null && id != 0) DeleteTexturesFn(1, &id);
    }
}
