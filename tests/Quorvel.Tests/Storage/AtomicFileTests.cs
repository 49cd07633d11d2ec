/*
 * Plants symbolic links where a save would put its temporary file, or aims the save at a device or
 * a folder, then checks what is on disk afterwards. The first test calls AtomicFile directly for
 * several file names, and the second goes through PrefStore, whose lock file gets a link too. The
 * links must be in place before the save starts, and they point into a second folder so that a
 * write through one shows up there.
 */
using Quorvel.Engine.Replay;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Trials;

namespace Quorvel.Tests.Storage;

/// <summary>Links planted at a temporary name, and targets that are no regular file, never lead a save outside its file.</summary>
public class AtomicFileTests
{
    public static TheoryData<string> SavedFiles() => new()
    {
        PrefStore.FileName,
        PrefStore.BackupFileName,
        "ghosts/level0" + GhostFile.Extension,
        "replays/level0-best" + ReplayFile.Extension,
        "cache/font-atlas.bin",
        "run.qvreplay",
    };

    [Theory]
    [MemberData(nameof(SavedFiles))]
    public void A_link_at_the_temporary_name_is_not_followed(string name)
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        var victim = outside.File("victim.txt");
        File.WriteAllText(victim, "not ours");
        var path = dir.File(name);
        // Some names have a subfolder, such as ghosts/, and the links can't be planted until it
        // exists.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Both the name every earlier version used and this process's own.
        File.CreateSymbolicLink(path + AtomicFile.TempSuffix, victim);
        File.CreateSymbolicLink(AtomicFile.TempPathFor(path), victim);

        AtomicFile.Write(path, "ours"u8.ToArray());

        Assert.Equal("not ours", File.ReadAllText(victim));
        Assert.Equal(FileKind.Regular, InputFile.KindOf(path));
        Assert.Equal("ours", File.ReadAllText(path));
        // Missing means that the planted link is gone and that the save left no temporary file of
        // its own behind.
        Assert.Equal(FileKind.Missing, InputFile.KindOf(AtomicFile.TempPathFor(path)));
    }

    [Fact]
    public void The_preference_store_saves_beside_planted_links_and_leaves_their_targets_alone()
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        var victim = outside.File("victim.txt");
        File.WriteAllText(victim, "not ours");
        foreach (var name in new[] { PrefStore.FileName, PrefStore.BackupFileName })
            File.CreateSymbolicLink(AtomicFile.TempPathFor(dir.File(name)), victim);
        // The target of this link doesn't exist, so creating the lock file through the link would
        // make it appear outside the folder.
        File.CreateSymbolicLink(dir.File(PrefStore.LockFileName), outside.File("made-through-the-lock"));
        using (var store = PrefStore.Open(dir.Path))
        {
            store.SetInt("a", 1);
            Assert.True(store.Flush());
            // This save finds a file already in place, and its 2 must be what a freshly opened
            // store reads back below.
            store.SetInt("a", 2);
            Assert.True(store.Flush());
        }
        Assert.Equal("not ours", File.ReadAllText(victim));
        Assert.False(File.Exists(outside.File("made-through-the-lock")));
        Assert.Equal(2, PrefStore.Open(dir.Path).GetInt("a"));
    }

    [Theory]
    [InlineData("/dev/full")]
    [InlineData("/dev/null")]
    [InlineData("folder")]
    public void A_target_that_is_no_regular_file_is_refused_and_left_as_it_is(string target)
    {
        using var dir = new TempFolder();
        // Attribute arguments must be constants, so the word "folder" stands for a directory made
        // at run time.
        if (target == "folder")
        {
            target = dir.File("folder");
            Directory.CreateDirectory(target);
        }
        var before = InputFile.KindOf(target);
        // Throws accepts IOException itself and no derived type, so a DirectoryNotFoundException
        // would fail here. The kind is compared afterwards because a rename over the target would
        // turn it into a regular file.
        Assert.Throws<IOException>(() => AtomicFile.Write(target, "x"u8.ToArray()));
        Assert.Equal(before, InputFile.KindOf(target));
    }
}
