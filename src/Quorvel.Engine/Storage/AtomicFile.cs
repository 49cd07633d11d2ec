using System.Runtime.InteropServices;

namespace Quorvel.Engine.Storage;

/// <summary>
/// Replaces a file so that a crash or a kill at any moment leaves either the old content or the
/// new one: write a temporary file beside it, flush it to the disk, rename it over the old file,
/// then flush the folder so that the rename itself is on the disk.
/// <para>
/// The temporary file is made new, never opened through whatever stands at its name: a link planted
/// there is removed, not followed, so nothing is written outside the folder. A target that is a
/// folder, a device, a pipe or a socket is refused and left as it is.
/// </para>
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>The temporary file a write of <paramref name="path"/> by this process goes through: "NAME.PID.tmp".</summary>
    public static string TempPathFor(string path) =>
        path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + TempSuffix;

    public static void Write(string path, byte[] bytes)
    {
        var kind = InputFile.KindOf(path);
        if (kind is FileKind.Folder or FileKind.Device)
            throw new IOException($"'{path}' is {(kind == FileKind.Folder ? "a folder" : "not a regular file")}; it is left as it is");
        var temp = TempPathFor(path);
        // Whatever stands at the temporary name (a file left by a crash, a planted link) goes first;
        // creating anew then fails rather than follow anything put there meanwhile.
        if (InputFile.KindOf(temp) is FileKind.Regular or FileKind.Link or FileKind.Device) File.Delete(temp);
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // A write that failed half-way (a full disk) leaves no temporary file behind.
            if (InputFile.KindOf(temp) == FileKind.Regular)
            {
                try { File.Delete(temp); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            }
            throw;
        }
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>Renames <paramref name="from"/> to <paramref name="to"/> (which must not exist) and flushes the folder.</summary>
    public static void MoveAside(string from, string to)
    {
        // A folder in a file's place moves aside whole; a link moves as the link it is.
        if (InputFile.KindOf(from) == FileKind.Folder) Directory.Move(from, to);
        else File.Move(from, to, overwrite: false);
        FlushFolder(Path.GetDirectoryName(Path.GetFullPath(to))!);
    }

    /// <summary>Whether this system's C library can flush a folder: asked once, by closing no file at all.</summary>
    private static readonly Lazy<bool> FolderSyncOffered = new(() =>
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return false;
        try
        {
            Native.close(-1);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
    });

    /// <summary>Flushes a folder's entries to the disk where the system allows it (Linux, macOS); elsewhere does nothing.</summary>
    public static void FlushFolder(string folder)
    {
        if (!FolderSyncOffered.Value) return;
        try
        {
            int fd = Native.open(folder, 0);
            if (fd < 0) throw new IOException($"cannot open the folder {folder} to flush it (errno {Marshal.GetLastPInvokeError()})");
            try
            {
                if (Native.fsync(fd) != 0)
                {
                    int errno = Marshal.GetLastPInvokeError();
                    // Some file systems cannot flush a folder (EINVAL); the rename is as safe as they allow.
                    if (errno != 22) throw new IOException($"cannot flush the folder {folder} (errno {errno})");
                }
            }
            finally { Native.close(fd); }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc")]
        public static extern int close(int fd);
    }
}
