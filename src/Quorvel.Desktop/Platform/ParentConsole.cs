using System.Runtime.InteropServices;

namespace Quorvel.Desktop;

/// <summary>
/// The Windows program opens no console of its own; started from a command prompt it writes into
/// that one, so that --help, --version and the warnings still show there.
/// </summary>
internal static class ParentConsole
{
    private const int ParentProcess = -1;

    public static void Attach()
    {
        try { AttachConsole(ParentProcess); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("kernel32.dll")]
    private static extern bool AttachConsole(int processId);
}
