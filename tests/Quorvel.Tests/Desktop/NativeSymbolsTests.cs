/*
 * Tests NativeSymbols.Find, which reads function offsets out of a library file by name. Since it
 * works on the file and not on a loaded library, Linux and macOS builds can both be checked on one
 * machine; a separate test compares the offsets with a library that is really loaded.
 */
using System.Runtime.InteropServices;
using Quorvel.Desktop;
using Raylib_cs;

namespace Quorvel.Tests.Desktop;

/// <summary>The mouse button hook finds the window library's functions inside raylib's own file.</summary>
public sealed class NativeSymbolsTests
{
    private static readonly string[] Hooked = { "GetWindowHandle", "glfwGetCurrentContext", "glfwSetMouseButtonCallback" };

    [Theory]
    [InlineData("linux-x64", "libraylib.so")]
    [InlineData("osx-arm64", "libraylib.dylib")]
    [InlineData("osx-x64", "libraylib.dylib")]
    public void The_bundled_raylib_lists_the_functions_the_hook_needs(string rid, string file)
    {
        var found = NativeSymbols.Find(Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", file), Hooked);
        Assert.Equal(Hooked.Order(), found.Keys.Order());
        // Distinct, nonzero offsets rule out a lookup that answers every name with the same or an
        // empty entry.
        Assert.Equal(3, found.Values.Distinct().Count());
        Assert.DoesNotContain(0UL, found.Values);
    }

    [Fact]
    public void Offsets_from_the_file_match_where_the_loaded_library_put_its_functions()
    {
        string file = OperatingSystem.IsMacOS() ? "libraylib.dylib" : "libraylib.so";
        var found = NativeSymbols.Find(Path.Combine(AppContext.BaseDirectory, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", file), new[] { "InitWindow", "GetWindowHandle", "EndDrawing" });
        Assert.Equal(3, found.Count);
        nint library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        // Address minus offset is where the library was loaded. Correct offsets give the same
        // start for all three functions, so one distinct value remains.
        var starts = found.Select(f => NativeLibrary.GetExport(library, f.Key) - (nint)f.Value).Distinct().ToList();
        Assert.Single(starts);
    }

    [Fact]
    public void A_file_of_another_kind_has_no_symbols()
    {
        string path = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(path, new byte[200]);
            Assert.Empty(NativeSymbols.Find(path, Hooked));
            // A Windows library is a real library of another format, and gives an empty result
            // rather than an exception.
            Assert.Empty(NativeSymbols.Find(Path.Combine(AppContext.BaseDirectory, "runtimes", "win-x64", "native", "raylib.dll"), Hooked));
        }
        finally { File.Delete(path); }
    }
}
