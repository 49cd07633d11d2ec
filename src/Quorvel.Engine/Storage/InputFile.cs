using System.Runtime.InteropServices;
using Quorvel.Engine.Core;

namespace Quorvel.Engine.Storage;

/// <summary>What a path names, as far as reading and writing our own files goes.</summary>
public enum FileKind { Missing, Regular, Folder, Link, Device }

/// <summary>A file that may not be read: not a regular file, too large, or unreadable. The message names the file.</summary>
public sealed class InputFileException(string message, Exception? inner = null) : IOException(message, inner);

/// <summary>
/// Reads a file that came from outside (a path on the command line, a file in the data folder) as
/// a regular file of bounded size, never as a device, a pipe, a socket or a folder, which could
/// block the reader or feed it without end. <see cref="KindOf"/> says what a path names without
/// opening it.
/// </summary>
public static class InputFile
{
    /// <summary>
    /// The whole file, at most <paramref name="maxBytes"/> long. <paramref name="followLinks"/> false
    /// refuses a link too (files of the data folder); a path the user gave may be a link to a regular file.
    /// </summary>
    public static byte[] Read(string path, long maxBytes, bool followLinks = false)
    {
        var kind = KindOf(path, followLinks);
        switch (kind)
        {
            case FileKind.Missing: throw new InputFileException($"'{Quote.Cut(path, 200)}' does not exist", new FileNotFoundException(null, path));
            case FileKind.Folder: throw new InputFileException($"'{Quote.Cut(path, 200)}' is a folder, not a file");
            case FileKind.Link: throw new InputFileException($"'{Quote.Cut(path, 200)}' is a link; only a regular file is read here");
            case FileKind.Device: throw new InputFileException($"'{Quote.Cut(path, 200)}' is not a regular file (a device, a pipe or a socket)");
        }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            long length = fs.Length;
            if (length > maxBytes) throw TooLarge(path, length, maxBytes);
            var bytes = new byte[length];
            int got = 0;
            while (got < bytes.Length)
            {
                int n = fs.Read(bytes, got, bytes.Length - got);
                if (n == 0) break;
                got += n;
            }
            // A file that grows while it is read is read only up to its length at the start.
            return got == bytes.Length ? bytes : bytes[..got];
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException or IOException and not InputFileException)
        {
            throw new InputFileException($"cannot read '{Quote.Cut(path, 200)}': {ex.Message}", ex);
        }
    }

    private static InputFileException TooLarge(string path, long length, long max) =>
        new($"'{Quote.Cut(path, 200)}' is {length} bytes long, more than the {max} such a file may be");

    /// <summary>What <paramref name="path"/> names; with <paramref name="followLinks"/> a link counts as what it leads to.</summary>
    public static FileKind KindOf(string path, bool followLinks = false)
    {
        if (StatxOffered.Value)
        {
            var kind = Statx(path, followLinks);
            if (kind != null) return kind.Value;
        }
        FileSystemInfo info = new FileInfo(path);
        if (!info.Exists)
        {
            info = new DirectoryInfo(path);
            if (!info.Exists) return info.LinkTarget != null ? FileKind.Link : FileKind.Missing;
        }
        if (info.LinkTarget != null)
        {
            if (!followLinks) return FileKind.Link;
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target == null || !target.Exists) return FileKind.Missing;
            info = target;
        }
        return info is DirectoryInfo || info.Attributes.HasFlag(FileAttributes.Directory) ? FileKind.Folder : FileKind.Regular;
    }

    /// <summary>Whether the kernel and C library answer statx (an old kernel says ENOSYS): asked once, of the root folder.</summary>
    private static readonly Lazy<bool> StatxOffered = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return Native.statx(-100, "/", 0, 0x1, new byte[256]) == 0 || Marshal.GetLastPInvokeError() != 38; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
    });

    private static FileKind? Statx(string path, bool followLinks)
    {
        const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100;
        const uint StatxType = 0x1;
        var buffer = new byte[256];
        try
        {
            if (Native.statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType, buffer) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                // ENOENT, ENOTDIR: nothing there. ENOSYS: an old kernel; the portable way answers.
                if (errno is 2 or 20) return FileKind.Missing;
                return null;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
        int mode = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        return mode switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Folder,
            0xA000 => FileKind.Link,
            _ => FileKind.Device,
        };
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
    }
}
