using System.Runtime.InteropServices;

namespace Quorvel.Desktop;

/// <summary>
/// Keeps the process's native memory from growing scene after scene. On Linux with glibc, large
/// blocks (textures, meshes and the software renderer's buffers) are mapped on their own so
/// that freeing them gives the memory back, and few malloc arenas are kept; after a scene
/// change the freed memory is handed back to the system. Elsewhere it does nothing.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3;
    private const int ArenaMax = -8;
    private static bool _glibc = OperatingSystem.IsLinux();

    /// <summary>Call once, before the window opens.</summary>
    public static void Configure()
    {
        if (!_glibc) return;
        try
        {
            Mallopt(MmapThreshold, 256 * 1024);
            Mallopt(ArenaMax, 4);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _glibc = false;
        }
    }

    /// <summary>
    /// After a scene change or once a view has settled (<see cref="MemorySettler"/>): a full
    /// collection that also gives the managed heap's free space back, then the freed native memory
    /// goes back to the system.
    /// </summary>
    public static void Release()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        Trim();
    }

    /// <summary>The native heap's free memory goes back to the system, without a collection (a millisecond or two: it may run while a level is played).</summary>
    public static void Trim()
    {
        if (!_glibc) return;
        try { MallocTrim(0); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _glibc = false;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
