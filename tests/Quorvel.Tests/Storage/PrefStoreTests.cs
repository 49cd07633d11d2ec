/*
 * Checks PrefStore and PrefFileFormat, mostly against real files in a temporary folder made for
 * each test. The usual path is to open a store, change values, flush or dispose it, and then look
 * at the result through a second store or by parsing the bytes with ReadFile, so the disk is
 * checked apart from the memory of the store that wrote it. The recovery tests need two separate
 * saves, because the backup holds the state before the latest one. They damage or delete the main
 * file only after the first store is disposed, since its last save would otherwise replace the
 * damage. NewLog gives the log to pass to the store and the sink in which the test looks for
 * message fragments.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;

namespace Quorvel.Tests.Storage;

public class PrefStoreTests
{
    /// <summary>
    /// The store takes the log and the test reads the sink, so both are handed out, already
    /// connected.
    /// </summary>
    private static EngineLog NewLog(out MemoryLogSink sink)
    {
        var log = new EngineLog(new EventTrace());
        sink = new MemoryLogSink();
        log.AddSink(sink);
        return log;
    }

    /// <summary>
    /// Parses the bytes without opening a store, because opening can set files aside or write the
    /// main file again and so change the folder being checked.
    /// </summary>
    private static Dictionary<string, PrefValue> ReadFile(string path) => PrefFileFormat.Read(File.ReadAllBytes(path));

    [Fact]
    public void Values_of_every_type_and_deletes_survive_a_reopen()
    {
        using var dir = new TempFolder();
        // Nothing is flushed in this block, so the dispose at its end has to write every change.
        using (var store = PrefStore.Open(dir.Path))
        {
            store.SetFloat("0HScoreHedge", 12.3456f);
            store.SetInt("0HScoreHedgeGP", 12345);
            store.SetString("0HScoreStringHedge", "0:00:12");
            store.SetString("label", "关卡 1 ... \"quoted\"\n");
            // An empty text must stay a stored value. The check below passes "absent" as the
            // default, so a lost key would show up as that word.
            store.SetString("empty", "");
            // JSON has no number literal for NaN or the infinities, so these two values test that
            // the file has another way to carry them.
            store.SetFloat("nan", float.NaN);
            store.SetFloat("inf", float.NegativeInfinity);
            store.SetString("Mute", "Muting");
            store.DeleteKey("Mute");
            store.SetString("Controls_Swipe", "cosw");
            store.SetInt("Controls_Swipe", 7);
            // Deleting a key that was never set must neither throw nor leave an entry behind; the
            // key count at the end would show one.
            store.DeleteKey("never there");
        }

        using var again = PrefStore.Open(dir.Path);
        Assert.Equal(12.3456f, again.GetFloat("0HScoreHedge"));
        Assert.Equal(12345, again.GetInt("0HScoreHedgeGP"));
        Assert.Equal("0:00:12", again.GetString("0HScoreStringHedge"));
        Assert.Equal("关卡 1 ... \"quoted\"\n", again.GetString("label"));
        Assert.True(again.HasKey("empty"));
        Assert.Equal("", again.GetString("empty", "absent"));
        Assert.True(float.IsNaN(again.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, again.GetFloat("inf"));
        Assert.False(again.HasKey("Mute"));
        // The last set decides the type.
        Assert.Equal(7, again.GetInt("Controls_Swipe"));
        Assert.Equal("", again.GetString("Controls_Swipe"));
        // Ten names were used above; "Mute" was deleted and "never there" never existed, which
        // leaves eight. Setting "Controls_Swipe" twice counts once.
        Assert.Equal(8, again.Keys.Count);
    }

    /// <summary>
    /// An int is readable as a float, so 3 gives 3f, but no other conversion takes place: 1.5f read
    /// as an int gives 0 rather than 1, and the text "2.5" read as a float is not parsed. A
    /// mismatch gives the caller's default, just as an absent key does, which the -1f case shows.
    /// </summary>
    [Fact]
    public void Reads_follow_the_stored_type_and_absent_keys_give_the_defaults()
    {
        using var store = new PrefStore();
        store.SetInt("i", 3);
        store.SetFloat("f", 1.5f);
        store.SetString("s", "2.5");

        Assert.Equal(3f, store.GetFloat("i"));
        Assert.Equal(0, store.GetInt("f"));
        Assert.Equal("", store.GetString("f"));
        Assert.Equal(0f, store.GetFloat("s"));
        Assert.Equal(-1f, store.GetFloat("s", -1f));
        Assert.Equal(0f, store.GetFloat("absent"));
        Assert.Equal("", store.GetString("absent"));
        Assert.False(store.HasKey("absent"));
        // "0HScore" is a key of its own, not a prefix of the others.
        store.SetFloat("0HScoreRainy", 4f);
        Assert.False(store.HasKey("0HScore"));
    }

    [Fact]
    public void Changes_reach_the_disk_without_a_flush_and_the_backup_holds_the_state_before()
    {
        using var dir = new TempFolder();
        using var store = PrefStore.Open(dir.Path);
        store.SetString("a", "first");
        // This flush makes "first" a save of its own. Without it both changes could go out in one
        // save, and the backup would have no "first" to hold.
        Assert.True(store.Flush());
        store.SetString("a", "second");

        // The writer saves on its own; give it far more than the 100 ms it needs.
        var main = dir.File(PrefStore.FileName);
        // Polls until the new value is on disk, so a quick save ends the wait early. If the ten
        // seconds run out, the loop just stops and the assertion below reports the value that was
        // found.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until && !(File.Exists(main) && ReadFile(main)["a"].Text == "second")) Thread.Sleep(10);

        Assert.Equal("second", ReadFile(main)["a"].Text);
        Assert.Equal("first", ReadFile(dir.File(PrefStore.BackupFileName))["a"].Text);
    }

    /// <summary>
    /// Reads the file with a general JSON parser instead of PrefFileFormat, so a change of layout
    /// made in both the reader and the writer still fails here.
    /// </summary>
    [Fact]
    public void The_file_is_the_documented_readable_json()
    {
        using var dir = new TempFolder();
        using (var store = PrefStore.Open(dir.Path))
        {
            // The keys are set in the order b, a, c, so finding a, b, c in the file shows that it
            // is sorted by key and does not follow the order of the calls.
            store.SetString("b", "x");
            store.SetInt("a", 3);
            store.SetFloat("c", 1.5f);
        }
        var text = File.ReadAllText(dir.File(PrefStore.FileName));
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        Assert.Equal(1, doc.RootElement.GetProperty("format").GetInt32());
        var values = doc.RootElement.GetProperty("values");
        Assert.Equal(new[] { "a", "b", "c" }, values.EnumerateObject().Select(p => p.Name));
        // Each value is an object whose property name gives the type, which is how an int 3 and a
        // float 3 stay apart in the file.
        Assert.Equal(3, values.GetProperty("a").GetProperty("int").GetInt32());
        Assert.Equal("x", values.GetProperty("b").GetProperty("string").GetString());
        Assert.Equal(1.5f, values.GetProperty("c").GetProperty("float").GetSingle());
    }

    /// <summary>
    /// Splices raw bytes between two encoded texts. A C# string cannot carry them, because encoding
    /// it would produce valid UTF-8 again.
    /// </summary>
    private static byte[] Bytes(string before, byte[] raw, string after) =>
        System.Text.Encoding.UTF8.GetBytes(before).Concat(raw).Concat(System.Text.Encoding.UTF8.GetBytes(after)).ToArray();

    /// <summary>
    /// Each row pairs a label, shown when a test fails, with bytes that must be refused as a whole
    /// file. Several rows are well-formed JSON and fail on meaning: 3000000000 is above the int
    /// limit of 2147483647, 1e39 is above the float limit of about 3.4e38, and a repeated key
    /// leaves open which value counts. Both theories below run on each row, so a new row must make
    /// the entire file unreadable, not lose just one value.
    /// </summary>
    public static TheoryData<string, byte[]> Corruptions()
    {
        // A readable file, used only as the source of the "truncated" row: half of its bytes end
        // while the objects are still open.
        var good = "{\"format\":1,\"values\":{\"k\":{\"string\":\"main\"},\"n\":{\"int\":1}}}"u8.ToArray();
        return new TheoryData<string, byte[]>
        {
            { "garbage", new byte[] { 0x00, 0xFF, 0x13, 0x37, 0x7B, 0x01 } },
            { "truncated", good[..(good.Length / 2)] },
            { "empty", Array.Empty<byte>() },
            { "an array", "[1,2,3]"u8.ToArray() },
            { "values not an object", "{\"format\":1,\"values\":\"k\"}"u8.ToArray() },
            { "no format", "{\"values\":{}}"u8.ToArray() },
            { "unknown format", "{\"format\":2,\"values\":{}}"u8.ToArray() },
            { "unknown value type", "{\"format\":1,\"values\":{\"k\":{\"double\":1}}}"u8.ToArray() },
            { "int too large", "{\"format\":1,\"values\":{\"k\":{\"int\":3000000000}}}"u8.ToArray() },
            { "string holding a number", "{\"format\":1,\"values\":{\"k\":{\"string\":5}}}"u8.ToArray() },
            { "two values in one key", "{\"format\":1,\"values\":{\"k\":{\"int\":1,\"float\":2}}}"u8.ToArray() },
            { "bad UTF-8 in a key", Bytes("{\"format\":1,\"values\":{\"k", new byte[] { 0xFF }, "\":{\"int\":1}}}") },
            { "bad UTF-8 in a text", Bytes("{\"format\":1,\"values\":{\"k\":{\"string\":\"a", new byte[] { 0xC3, 0x28 }, "\"}}}") },
            { "bad UTF-8 in a type name", Bytes("{\"format\":1,\"values\":{\"k\":{\"in", new byte[] { 0xE2, 0x82 }, "\":1}}}") },
            { "lone surrogate in a key", "{\"format\":1,\"values\":{\"k\\ud800\":{\"int\":1}}}"u8.ToArray() },
            { "lone surrogate in a text", "{\"format\":1,\"values\":{\"k\":{\"string\":\"\\udc00x\"}}}"u8.ToArray() },
            { "NaN as a bare word", "{\"format\":1,\"values\":{\"k\":{\"float\":NaN}}}"u8.ToArray() },
            { "float beyond single precision", "{\"format\":1,\"values\":{\"k\":{\"float\":1e39}}}"u8.ToArray() },
            { "float as an unknown text", "{\"format\":1,\"values\":{\"k\":{\"float\":\"nan\"}}}"u8.ToArray() },
            { "nested too deep", "{\"format\":1,\"values\":{\"k\":{\"string\":[[[[[[[[[[1]]]]]]]]]]}}}"u8.ToArray() },
            { "the same key twice", "{\"format\":1,\"values\":{\"k\":{\"int\":1},\"k\":{\"int\":2}}}"u8.ToArray() },
            { "a value that is null", "{\"format\":1,\"values\":{\"k\":null}}"u8.ToArray() },
            { "format as a text", "{\"format\":\"1\",\"values\":{}}"u8.ToArray() },
        };
    }

    /// <summary>
    /// Covers the whole recovery: the backup's values are loaded, the bad bytes stay available
    /// under a new name, the log names that file, and the main file is written again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Corruptions))]
    public void An_unreadable_main_file_is_kept_aside_and_the_last_good_copy_is_loaded(string what, byte[] corrupt)
    {
        using var dir = new TempFolder();
        using (var store = PrefStore.Open(dir.Path))
        {
            store.SetString("k", "older");
            // Splits the two changes into two saves. The dispose then writes "newer" to the main
            // file and leaves "older" in the backup.
            store.Flush();
            store.SetString("k", "newer");
        }
        File.WriteAllBytes(dir.File(PrefStore.FileName), corrupt);

        var log = NewLog(out var sink);
        using (var store = PrefStore.Open(dir.Path, log))
        {
            // "newer" was only in the overwritten main file, so "older" can only have come from
            // the backup.
            Assert.Equal("older", store.GetString("k"));
            Assert.True(store.Flush());
        }

        // Assert.Single checks that exactly one file was set aside and also returns its path; the
        // wildcard covers whatever follows the marker in the name.
        var aside = Assert.Single(Directory.GetFiles(dir.Path, PrefStore.FileName + PrefStore.CorruptMarker + "*"));
        Assert.Equal(corrupt, File.ReadAllBytes(aside));
        Assert.True(sink.Contains("cannot be read"), what);
        Assert.True(sink.Contains(Path.GetFileName(aside)), what);
        // The main file is written again from the good copy, and the good copy stays.
        Assert.Equal("older", ReadFile(dir.File(PrefStore.FileName))["k"].Text);
        // Saving normally moves the previous state into the backup. After a recovery that must not
        // replace the good copy with the corrupt bytes.
        Assert.Equal("older", ReadFile(dir.File(PrefStore.BackupFileName))["k"].Text);
    }

    /// <summary>
    /// Here the folder holds no backup, so the store has to start empty. The later change shows
    /// that it still saves, and the corrupt bytes must survive that save under their other name.
    /// </summary>
    [Theory]
    [MemberData(nameof(Corruptions))]
    public void Without_a_good_copy_an_unreadable_file_is_kept_and_the_store_starts_empty(string what, byte[] corrupt)
    {
        using var dir = new TempFolder();
        File.WriteAllBytes(dir.File(PrefStore.FileName), corrupt);

        var log = NewLog(out var sink);
        using (var store = PrefStore.Open(dir.Path, log))
        {
            Assert.Empty(store.Keys);
            store.SetString("after", "yes");
        }

        var aside = Assert.Single(Directory.GetFiles(dir.Path, PrefStore.FileName + PrefStore.CorruptMarker + "*"));
        Assert.Equal(corrupt, File.ReadAllBytes(aside));
        Assert.True(sink.Contains("starting with empty preferences"), what);
        Assert.Equal("yes", ReadFile(dir.File(PrefStore.FileName))["after"].Text);
    }

    [Fact]
    public void When_both_copies_are_unreadable_both_are_kept_and_a_second_corruption_gets_its_own_name()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File(PrefStore.FileName), "{broken");
        // An empty backup counts as unreadable, not as absent, so it too is expected to be set
        // aside.
        File.WriteAllText(dir.File(PrefStore.BackupFileName), "");
        var log = NewLog(out var sink);
        using (var store = PrefStore.Open(dir.Path, log)) Assert.Empty(store.Keys);

        Assert.Single(Directory.GetFiles(dir.Path, PrefStore.FileName + PrefStore.CorruptMarker + "*"));
        Assert.Single(Directory.GetFiles(dir.Path, PrefStore.BackupFileName + PrefStore.CorruptMarker + "*"));
        Assert.True(sink.Contains("starting with empty preferences"));

        // The same second again: the earlier copy is not overwritten.
        File.WriteAllText(dir.File(PrefStore.FileName), "{broken again");
        // Opening is enough to set the broken file aside, so the body has nothing to do.
        using (PrefStore.Open(dir.Path)) { }
        var asides = Directory.GetFiles(dir.Path, PrefStore.FileName + PrefStore.CorruptMarker + "*");
        Assert.Equal(2, asides.Length);
        // Comparing the contents as well as the count shows that both broken files were kept, each
        // with its own text.
        Assert.Contains(asides, f => File.ReadAllText(f) == "{broken");
        Assert.Contains(asides, f => File.ReadAllText(f) == "{broken again");
    }

    /// <summary>
    /// The main file held "v2" when it was deleted, so reading "v1" proves that the backup was
    /// used. The store is then closed without any change, yet the main file must exist again.
    /// </summary>
    [Fact]
    public void A_missing_main_file_is_restored_from_the_last_good_copy()
    {
        using var dir = new TempFolder();
        using (var store = PrefStore.Open(dir.Path))
        {
            store.SetString("k", "v1");
            store.Flush();
            store.SetString("k", "v2");
        }
        File.Delete(dir.File(PrefStore.FileName));

        var log = NewLog(out var sink);
        using (var store = PrefStore.Open(dir.Path, log)) Assert.Equal("v1", store.GetString("k"));
        Assert.True(sink.Contains("is missing"));
        Assert.Equal("v1", ReadFile(dir.File(PrefStore.FileName))["k"].Text);
    }

    /// <summary>
    /// Each store has its own values in memory while both write the same file. A save therefore has
    /// to apply only the store's own changes on top of what the file holds now; writing out its
    /// whole memory would undo the other store's work.
    /// </summary>
    [Fact]
    public void Two_copies_on_one_folder_each_save_and_keep_what_the_other_saved()
    {
        using var dir = new TempFolder();
        // Not in a using statement, because this store has to close in the middle of the test,
        // before the second one saves again.
        var first = PrefStore.Open(dir.Path);
        first.SetString("k", "first");
        Assert.True(first.Flush());

        var log = NewLog(out var sink);
        using var second = PrefStore.Open(dir.Path, log);
        Assert.False(second.CannotSave);
        Assert.Equal("first", second.GetString("k"));
        second.SetString("0HScoreHedge", "second's finish");
        Assert.True(second.Flush());
        Assert.Equal("second's finish", ReadFile(dir.File(PrefStore.FileName))["0HScoreHedge"].Text);

        // The first copy saves more after the second did, then quits: the second's finish stays.
        first.SetString("later", "from the first");
        // A delete has to be carried as a change too. The file still holds "k" at this point, so
        // merging only the set values would bring it back.
        first.DeleteKey("k");
        Assert.True(first.Flush());
        // The first store never set this key. It sees it because its save also took the other
        // store's values into memory.
        Assert.Equal("second's finish", first.GetString("0HScoreHedge"));
        first.Dispose();
        var saved = ReadFile(dir.File(PrefStore.FileName));
        Assert.Equal("second's finish", saved["0HScoreHedge"].Text);
        Assert.Equal("from the first", saved["later"].Text);
        Assert.False(saved.ContainsKey("k"));

        // And the second's next save keeps the first's last state under its own change.
        second.SetString("more", "second");
        Assert.True(second.Flush());
        saved = ReadFile(dir.File(PrefStore.FileName));
        Assert.Equal("from the first", saved["later"].Text);
        // The second store loaded "k" when it opened but never changed it, so the first store's
        // delete wins over that older value.
        Assert.False(saved.ContainsKey("k"));
        Assert.Equal("second", saved["more"].Text);
        Assert.Equal("from the first", second.GetString("later"));
        Assert.True(sink.Contains("another copy of the game saved"));
    }

    [Fact]
    public void A_save_waits_while_another_copy_holds_the_lock_and_fails_visibly_when_it_stays_held()
    {
        using var dir = new TempFolder();
        using var store = PrefStore.Open(dir.Path);
        // Opening the lock file with FileShare.None plays the other copy of the game: the store
        // cannot take the lock until this stream is disposed.
        var held = new FileStream(dir.File(PrefStore.LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        store.SetInt("n", 1);
        // Flush has to give up and return false, neither throwing nor waiting for as long as the
        // lock is held.
        Assert.False(store.Flush());
        Assert.True(store.CannotSave);
        held.Dispose();
        store.SetInt("n", 2);
        Assert.True(store.Flush());
        // CannotSave follows the latest outcome: the failed flush turned it on and this successful
        // one turns it off again.
        Assert.False(store.CannotSave);
        Assert.Equal(2, ReadFile(dir.File(PrefStore.FileName))["n"].Int);
    }

    /// <summary>
    /// A folder in place of the lock file cannot be opened as a file, however long the store waits,
    /// so saving is impossible from the start.
    /// </summary>
    [Fact]
    public void A_lock_that_is_a_folder_keeps_changes_in_memory_until_it_is_gone()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File(PrefStore.LockFileName));
        var log = NewLog(out var sink);
        using var store = PrefStore.Open(dir.Path, log);
        // Already true before any change, because the folder was there when the store opened.
        Assert.True(store.CannotSave);
        store.SetInt("n", 1);
        Assert.False(store.Flush());
        Assert.True(sink.Contains("is a folder"));

        Directory.Delete(dir.File(PrefStore.LockFileName));
        // Nothing was set since the failed flush, so this one has to write the change that was
        // still waiting in memory.
        Assert.True(store.Flush());
        Assert.Equal(1, ReadFile(dir.File(PrefStore.FileName))["n"].Int);
    }

    /// <summary>
    /// The store must find out what kind of entry it has before reading it. /dev/zero never ends,
    /// and opening a pipe that has no writer blocks, so simply reading either one would hang the
    /// open.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("link")]
    [InlineData("pipe")]
    public void Something_other_than_a_file_in_place_of_the_preferences_is_set_aside_and_saves_go_on(string what)
    {
        using var dir = new TempFolder();
        using (var store = PrefStore.Open(dir.Path))
        {
            store.SetString("k", "kept");
            store.Flush();
            store.SetString("k", "kept");
            // The flush above was the first save and the dispose makes a second, so the backup
            // exists and holds "k" when the main file is replaced.
            store.SetInt("n", 1);
        }
        var main = dir.File(PrefStore.FileName);
        File.Delete(main);
        switch (what)
        {
            // The inner folder makes the outer one non-empty, so a plain, non-recursive delete
            // could not clear it out of the way.
            case "folder": Directory.CreateDirectory(Path.Combine(main, "inside")); break;
            case "link": File.CreateSymbolicLink(main, "/dev/zero"); break;
            // The mode 0x180 is octal 600, read and write for the owner; C# has no octal literals.
            // A result other than 0 means the pipe was not made, and the test stops there.
            default: Assert.Equal(0, mkfifo(main, 0x180)); break;
        }
        var log = NewLog(out var sink);
        using (var store = PrefStore.Open(dir.Path, log))
        {
            Assert.Equal("kept", store.GetString("k"));
            Assert.False(store.CannotSave);
            store.SetInt("n", 2);
            Assert.True(store.Flush());
        }
        Assert.True(sink.Contains("kept the unreadable file as"));
        Assert.Equal(2, ReadFile(main)["n"].Int);
        // Lists file system entries instead of files, because in the "folder" case the thing set
        // aside is a directory.
        Assert.Single(Directory.GetFileSystemEntries(dir.Path, PrefStore.FileName + PrefStore.CorruptMarker + "*"));
    }

    /// <summary>
    /// Makes a named pipe at the path, returning 0 on success and -1 on failure. The path is passed
    /// as UTF-8, and the library is looked up only when the "pipe" case makes the call.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// Replaces each byte in turn with each of four characters and counts the damaged files that
    /// still read but give other values. A file that is refused, or that reads as the same values,
    /// is not counted as silent.
    /// </summary>
    [Fact]
    public void Any_single_changed_byte_is_refused_rather_than_read_as_other_values()
    {
        var entries = new List<KeyValuePair<string, PrefValue>>
        {
            new("0HScoreHedge", PrefValue.Of(41.25f)),
            new("0HScoreStringHedge", PrefValue.Of("0:00:41")),
            new("Controls_Joystick", PrefValue.Of("cojo")),
            new("0HScoreHedgeGP", PrefValue.Of(41250)),
        };
        var good = PrefFileFormat.Write(entries);
        var expected = PrefFileFormat.Read(good);
        int damages = 0, silent = 0;
        for (int i = 0; i < good.Length; i++)
        {
            // These characters fit inside keys, texts and numbers, so much of the damage stays
            // valid JSON. For example, 41.25 can become 40.25, which nothing but a check over the
            // contents would notice.
            foreach (var b in "aZ0_"u8.ToArray())
            {
                // Writing the byte that is already there would damage nothing.
                if (good[i] == b) continue;
                var damaged = (byte[])good.Clone();
                damaged[i] = b;
                damages++;
                try
                {
                    var values = PrefFileFormat.Read(damaged);
                    // Equal counts plus a match for each entry read mean that the two sets are the
                    // same; without the count, a lost entry would pass.
                    if (values.Count != expected.Count || values.Any(kv => !expected.TryGetValue(kv.Key, out var v) || !v.Equals(kv.Value))) silent++;
                }
                catch (PrefFormatException) { }
            }
        }
        // Keeps the test from passing on next to nothing: with at most four damages a byte, more
        // than 500 needs a file of over 125 bytes.
        Assert.True(damages > 500);
        Assert.Equal(0, silent);
    }

    /// <summary>
    /// The check field is optional, so a file without one must still load. When it is present it
    /// counts: the same values with this check are refused.
    /// </summary>
    [Fact]
    public void A_file_written_before_the_check_was_kept_still_reads()
    {
        var values = PrefFileFormat.Read("{\"format\":1,\"values\":{\"0HScoreHedge\":{\"float\":41.25}}}"u8.ToArray());
        Assert.Equal(41.25f, values["0HScoreHedge"].Float);
        Assert.Throws<PrefFormatException>(() => PrefFileFormat.Read("{\"format\":1,\"values\":{\"0HScoreHedge\":{\"float\":41.25}},\"check\":\"00000000\"}"u8.ToArray()));
    }

    /// <summary>
    /// With no folder there is nothing to write, and Flush reports success so that callers do not
    /// take an in-memory store for a failing one.
    /// </summary>
    [Fact]
    public void A_store_in_memory_never_says_it_cannot_save()
    {
        var store = new PrefStore();
        store.SetInt("n", 1);
        Assert.False(store.CannotSave);
        Assert.True(store.Flush());
    }

    /// <summary>
    /// The rows hold escape sequences as plain text, because attribute strings are stored as UTF-8,
    /// which cannot carry half of a surrogate pair. Regex.Unescape makes the real characters inside
    /// the test.
    /// </summary>
    [Theory]
    [InlineData("key \\ud800", "fine")]
    [InlineData("fine", "text \\udfff")]
    [InlineData("fine", "\\ud83d")]
    public void A_lone_surrogate_is_refused_and_later_changes_are_still_saved(string key, string text)
    {
        key = System.Text.RegularExpressions.Regex.Unescape(key);
        text = System.Text.RegularExpressions.Regex.Unescape(text);
        using var dir = new TempFolder();
        using (var store = PrefStore.Open(dir.Path))
        {
            // The refusal has to come from SetString itself. Were the pair accepted and rejected
            // only while saving, it would block each later save, including that of "after".
            Assert.Throws<ArgumentException>(() => store.SetString(key, text));
            store.SetString("after", "saved");
            Assert.True(store.Flush());
        }
        Assert.Equal("saved", ReadFile(dir.File(PrefStore.FileName))["after"].Text);
    }

    /// <summary>
    /// One byte over the limit is the smallest size that must be refused. The kept file is compared
    /// by length only, which avoids reading it all.
    /// </summary>
    [Fact]
    public void A_main_file_too_large_to_be_ours_is_kept_aside_and_the_last_good_copy_is_loaded()
    {
        using var dir = new TempFolder();
        using (var store = PrefStore.Open(dir.Path))
        {
            store.SetString("k", "older");
            store.Flush();
            store.SetString("k", "newer");
        }
        // Sparse: the size is there without the bytes.
        using (var fs = new FileStream(dir.File(PrefStore.FileName), FileMode.Create)) fs.SetLength(PrefFileFormat.MaxBytes + 1);

        using (var store = PrefStore.Open(dir.Path)) Assert.Equal("older", store.GetString("k"));
        var aside = Assert.Single(Directory.GetFiles(dir.Path, PrefStore.FileName + PrefStore.CorruptMarker + "*"));
        Assert.Equal(PrefFileFormat.MaxBytes + 1, new FileInfo(aside).Length);
    }

    [Fact]
    public void A_failed_write_is_logged_and_retried_until_it_succeeds()
    {
        using var dir = new TempFolder();
        var log = NewLog(out var sink);
        using var store = PrefStore.Open(dir.Path, log);
        // A folder where the temporary file should go makes every write fail.
        var blocker = AtomicFile.TempPathFor(dir.File(PrefStore.FileName));
        Directory.CreateDirectory(blocker);

        store.SetString("k", "kept");
        Assert.False(store.Flush());
        Assert.True(sink.Contains("cannot save"));
        // A failed save must not cost the value: it stays readable in memory and waits for the
        // next attempt.
        Assert.Equal("kept", store.GetString("k"));

        Directory.Delete(blocker);
        // No value is set after the folder is gone, so this save can only come from the change
        // kept since the failure.
        Assert.True(store.Flush());
        Assert.Equal("kept", ReadFile(dir.File(PrefStore.FileName))["k"].Text);
    }

    /// <summary>
    /// The lines are compared as a whole, so the order of the calls, the bare numbers, the quoted
    /// text and the missing value on a delete all matter, and closing the store must add no line.
    /// After the dispose, changes throw but values can still be read.
    /// </summary>
    [Fact]
    public void Changes_are_traced_and_a_closed_store_refuses_changes()
    {
        using var dir = new TempFolder();
        var trace = new EventTrace();
        trace.KeepInMemory();
        var store = PrefStore.Open(dir.Path, null, trace);
        store.SetFloat("f", 2.5f);
        store.SetInt("i", 4);
        store.SetString("s", "x");
        store.DeleteKey("s");
        store.Dispose();

        Assert.Equal(new[]
        {
            "{\"event\":\"pref_set\",\"key\":\"f\",\"value\":2.5}",
            "{\"event\":\"pref_set\",\"key\":\"i\",\"value\":4}",
            "{\"event\":\"pref_set\",\"key\":\"s\",\"value\":\"x\"}",
            "{\"event\":\"pref_delete\",\"key\":\"s\"}",
        }, trace.Lines);
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("late", 1));
        Assert.Equal(2.5f, store.GetFloat("f"));
    }
}
