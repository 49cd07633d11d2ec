/*
 * Returns DesktopApp.Run's result as the exit code.
 */
namespace Quorvel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Comes first because .NET caches Console.Out once read.
        if (OperatingSystem.IsWindows()) ParentConsole.Attach();
        return DesktopApp.Run(args, Console.Out, Console.Error);
    }
}
