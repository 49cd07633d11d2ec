using System.Security.Cryptography;
using System.Text;
using Quorvel.Engine.Replay;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Level.Trials;

namespace Quorvel.Game.Editor;

/// <summary>
/// A level file of the player's: where it is, its content hash (records are kept by it, so an
/// edited level starts fresh), the plan it reads as or why it does not, and its author's run.
/// </summary>
public sealed record UserLevel(string Path, string Hash, LevelPlan? Plan, string? Error, ReplayRun? AuthorRun)
{
    public string FileName => System.IO.Path.GetFileName(Path);
    public string Title => Plan is { Title.Length: > 0 } p ? p.Title : System.IO.Path.GetFileNameWithoutExtension(Path);

    /// <summary>
    /// Whether the level is proven: its medals' author time is the time of an author's run made on
    /// exactly this file. The run itself was played again when it was made or imported.
    /// </summary>
    public bool Proven => Plan?.Medals is { } medals && AuthorRun is { Finished: true } run
        && run.Header.LevelHash == Hash && ProvenMedals.AuthorMilliseconds(medals) == run.FinishMilliseconds / 10 * 10;
}

/// <summary>What an import did: the level it wrote, or the one line that says why nothing was written.</summary>
public sealed record ImportResult(UserLevel? Level, string Message)
{
    public bool Imported => Level != null;
}

/// <summary>
/// The folder <c>levels/</c> in the data folder: the player's own levels, each a level file with
/// its author's run beside it (same name, replay extension). Every file read here is checked like
/// the game's own levels and held to <see cref="UserLevelLimits"/>; links and other odd files are
/// left alone. Nothing is written outside the folder but where the player chose (an export).
/// </summary>
public sealed class UserLevels
{
    public const string FolderName = "levels";
    /// <summary>The largest replay read beside a level: ten minutes of input with room to spare.</summary>
    public const int MaxReplayBytes = 8 * 1024 * 1024;

    public UserLevels(string dataFolder) => Folder = System.IO.Path.Combine(System.IO.Path.GetFullPath(dataFolder), FolderName);

    public string Folder { get; }

    /// <summary>The content hash of a level file: SHA-256 of its bytes, lower-case hex.</summary>
    public static string Hash(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    public static string AuthorRunPath(string levelPath) => System.IO.Path.ChangeExtension(levelPath, ReplayFile.Extension);

    /// <summary>The levels of the folder by file name; none when it does not exist.</summary>
    public IReadOnlyList<UserLevel> List()
    {
        var list = new List<UserLevel>();
        if (!Directory.Exists(Folder)) return list;
        foreach (var file in Directory.EnumerateFiles(Folder).Order(StringComparer.Ordinal))
            if (System.IO.Path.GetExtension(file) == LevelFile.Extension) list.Add(Read(file));
        return list;
    }

    /// <summary>A level file of the folder, read and checked; a file that cannot be used says why in <see cref="UserLevel.Error"/>.</summary>
    public static UserLevel Read(string path)
    {
        byte[] bytes;
        try { bytes = ReadCapped(path, UserLevelLimits.MaxBytes); }
        catch (LevelFileException ex) { return new UserLevel(path, "", null, ex.Message, null); }
        string hash = Hash(bytes);
        LevelPlan? plan = null;
        string? error = null;
        try { plan = Parse(bytes, System.IO.Path.GetFileName(path)); }
        catch (LevelFileException ex) { error = ex.Message; }
        ReplayRun? run = null;
        var runPath = AuthorRunPath(path);
        if (File.Exists(runPath))
        {
            try { run = ReplayFile.Decode(ReadCapped(runPath, MaxReplayBytes)); }
            catch (Exception ex) when (ex is ReplayFormatException or LevelFileException) { run = null; }
        }
        return new UserLevel(path, hash, plan, error, run);
    }

    /// <summary>A player's level file read as the game reads its own, within the limits.</summary>
    public static LevelPlan Parse(byte[] bytes, string fileName)
    {
        UserLevelLimits.Check(bytes, fileName);
        return LevelFile.Parse(Encoding.UTF8.GetString(bytes), fileName);
    }

    /// <summary>
    /// Reads at most <paramref name="limit"/> bytes of a plain file; a link, a folder, a device or
    /// a larger file is refused with a <see cref="LevelFileException"/> naming it.
    /// </summary>
    public static byte[] ReadCapped(string path, int limit)
    {
        string name = System.IO.Path.GetFileName(path);
        try
        {
            var info = new FileInfo(path);
            if (Directory.Exists(path)) throw new LevelFileException(name, 0, "is not a plain file");
            if (!info.Exists) throw new LevelFileException(name, 0, "there is no such file");
            if (info.LinkTarget != null || (info.Attributes & (FileAttributes.ReparsePoint | FileAttributes.Device | FileAttributes.Directory)) != 0)
                throw new LevelFileException(name, 0, "is not a plain file");
            if (info.Length > limit) throw new LevelFileException(name, 0, $"the file is {info.Length} bytes; at most {limit}");
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, FileOptions.SequentialScan);
            var buffer = new byte[Math.Min(limit, Math.Max(0, (int)info.Length)) + 1];
            int total = 0, n;
            while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > limit) throw new LevelFileException(name, 0, $"the file is larger than {limit} bytes");
            return buffer.AsSpan(0, total).ToArray();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LevelFileException(name, 0, $"cannot be read: {ex.Message}");
        }
    }

    /// <summary>A file name for the folder: letters, digits, '-' and '_' of <paramref name="wanted"/>, with the level extension.</summary>
    public static string SafeName(string wanted)
    {
        var stem = System.IO.Path.GetFileNameWithoutExtension(System.IO.Path.GetFileName(wanted ?? ""));
        var sb = new StringBuilder();
        foreach (char c in stem)
            if (char.IsLetterOrDigit(c) || c is '-' or '_') sb.Append(c);
            else if (c == ' ' && sb.Length > 0) sb.Append('_');
        var name = sb.ToString().Trim('_');
        if (name.Length == 0) name = "level";
        if (name.Length > 48) name = name[..48];
        return name + LevelFile.Extension;
    }

    /// <summary>The path in the folder for a file name, never outside it.</summary>
    public string PathFor(string fileName)
    {
        var path = System.IO.Path.GetFullPath(System.IO.Path.Combine(Folder, SafeName(fileName)));
        if (System.IO.Path.GetDirectoryName(path) != Folder) throw new ArgumentException($"'{fileName}' is not a name for the levels folder");
        return path;
    }

    /// <summary>A name in the folder that no file has yet: the wanted one, or it with "-2", "-3"... after it.</summary>
    public string FreeName(string wanted)
    {
        var name = SafeName(wanted);
        var stem = System.IO.Path.GetFileNameWithoutExtension(name);
        for (int n = 2; File.Exists(System.IO.Path.Combine(Folder, name)); n++) name = $"{stem}-{n}{LevelFile.Extension}";
        return name;
    }

    /// <summary>
    /// Writes a level file into the folder (atomically, with its last good copy) and its author's
    /// run beside it, or takes away an author's run that no longer belongs to it.
    /// </summary>
    public UserLevel Save(string fileName, string text, ReplayRun? authorRun)
    {
        var path = PathFor(fileName);
        var bytes = Encoding.UTF8.GetBytes(text);
        KeptFile.Save(path, bytes);
        var runPath = AuthorRunPath(path);
        if (authorRun != null) ReplayFile.Write(runPath, Stamp(authorRun, text, System.IO.Path.GetFileName(path)));
        else if (File.Exists(runPath)) File.Delete(runPath);
        return Read(path);
    }

    /// <summary>The run with the level's hash and text in its header, for the file as it is now written.</summary>
    public static ReplayRun Stamp(ReplayRun run, string levelText, string fileName)
    {
        var h = run.Header;
        var header = new ReplayHeader
        {
            GameVersion = h.GameVersion,
            SceneName = h.SceneName,
            Seed = h.Seed,
            ScreenWidth = h.ScreenWidth,
            ScreenHeight = h.ScreenHeight,
            ScreenDpi = h.ScreenDpi,
            Clock = h.Clock,
        };
        foreach (var (k, v) in h.Prefs) header.Prefs[k] = v;
        foreach (var (k, v) in h.Tags) header.Tags[k] = v;
        header.LevelText = levelText;
        header.LevelHash = Hash(Encoding.UTF8.GetBytes(levelText));
        header.LevelName = fileName;
        return new ReplayRun(header, run.Frames, run.FrameBytes, run.FrameCount, run.FinishMilliseconds);
    }

    public bool Delete(UserLevel level)
    {
        if (System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(level.Path)) != Folder) return false;
        foreach (var file in new[] { level.Path, level.Path + KeptFile.BackupSuffix, AuthorRunPath(level.Path) })
            if (File.Exists(file)) File.Delete(file);
        return true;
    }

    /// <summary>A copy under a free name; the copy is the same level (same hash, so the same records), proof and all.</summary>
    public UserLevel Duplicate(UserLevel level)
    {
        var bytes = ReadCapped(level.Path, UserLevelLimits.MaxBytes);
        var name = FreeName(System.IO.Path.GetFileNameWithoutExtension(level.Path) + "-copy");
        return Save(name, Encoding.UTF8.GetString(bytes), level.AuthorRun);
    }

    /// <summary>
    /// Writes a level and its author's run into <paramref name="folder"/>, a place the player chose;
    /// returns the level file's path.
    /// </summary>
    public static string Export(UserLevel level, string folder)
    {
        var bytes = ReadCapped(level.Path, UserLevelLimits.MaxBytes);
        Directory.CreateDirectory(folder);
        var target = System.IO.Path.Combine(System.IO.Path.GetFullPath(folder), level.FileName);
        AtomicFile.Write(target, bytes);
        if (level.AuthorRun != null) ReplayFile.Write(AuthorRunPath(target), level.AuthorRun);
        return target;
    }

    /// <summary>
    /// Imports a level file (with its author's run beside it, if there is one) or a replay that
    /// carries its level. Everything is read and checked first: a file that is damaged, too large,
    /// not what it says, or whose run was made on another level is refused whole, and nothing is
    /// written. <paramref name="replay"/> plays the author's run again; a run it does not reproduce
    /// is left behind, and the level comes in unproven.
    /// </summary>
    public ImportResult Import(string path, Func<ReplayRun, RunCheck>? replay)
    {
        string name = System.IO.Path.GetFileName(path);
        byte[] levelBytes;
        ReplayRun? run = null;
        try
        {
            if (System.IO.Path.GetExtension(path) == ReplayFile.Extension)
            {
                run = DecodeRun(path);
                if (!UserLevelStage.Carries(run.Header)) return new ImportResult(null, $"{name}: the replay is not of a player's level");
                levelBytes = Encoding.UTF8.GetBytes(run.Header.LevelText!);
                if (Hash(levelBytes) != run.Header.LevelHash) return new ImportResult(null, $"{name}: the level in the replay does not match its hash");
                name = run.Header.LevelName ?? name;
            }
            else if (System.IO.Path.GetExtension(path) == LevelFile.Extension)
            {
                levelBytes = ReadCapped(path, UserLevelLimits.MaxBytes);
                if (File.Exists(AuthorRunPath(path))) run = DecodeRun(AuthorRunPath(path));
            }
            else return new ImportResult(null, $"{name}: only {LevelFile.Extension} and {ReplayFile.Extension} files can be imported");
            Parse(levelBytes, SafeName(name));
        }
        catch (LevelFileException ex) { return new ImportResult(null, ex.Message); }
        catch (ReplayFormatException ex) { return new ImportResult(null, ex.Message); }

        string hash = Hash(levelBytes);
        if (run != null && (!UserLevelStage.Carries(run.Header) || run.Header.LevelHash != hash)) return new ImportResult(null, $"{name}: the author's run beside it was made on another level");
        if (run != null && replay != null)
        {
            var check = replay(run);
            if (!check.Valid || check.Milliseconds != run.FinishMilliseconds) run = null;
        }
        // The same level already in the folder is not copied twice.
        foreach (var known in List())
            if (known.Hash == hash) return new ImportResult(known, $"{known.FileName} is already in {Folder}");
        try
        {
            var text = Encoding.UTF8.GetString(levelBytes);
            var target = PathFor(FreeName(name));
            KeptFile.Save(target, levelBytes);
            if (run != null) ReplayFile.Write(AuthorRunPath(target), Stamp(run, text, System.IO.Path.GetFileName(target)));
            var level = Read(target);
            return new ImportResult(level, $"imported {level.FileName} into {Folder}{(level.Proven ? ", proven" : ", not proven")}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return new ImportResult(null, $"{name}: cannot be written to {Folder}: {ex.Message}");
        }
    }

    private static ReplayRun DecodeRun(string path)
    {
        try { return ReplayFile.Decode(ReadCapped(path, MaxReplayBytes)); }
        catch (ReplayFormatException ex) { throw new ReplayFormatException($"{System.IO.Path.GetFileName(path)}: {ex.Message}"); }
    }
}
