using Quorvel.Engine.Storage;

namespace Quorvel.Tests.Storage;

/// <summary>
/// Two stores on one folder, as two running copies of the game: both read the same state, both
/// change one key, the first saves, then the second. What the file holds after both is what the
/// key's rule says, not simply the later save.
/// </summary>
public class PrefMergeTests
{
    private static Dictionary<string, PrefValue> ReadFile(string path) => PrefFileFormat.Read(File.ReadAllBytes(path));

    private static void Set(PrefStore store, string key, object? value)
    {
        switch (value)
        {
            case null: store.DeleteKey(key); break;
            case float f: store.SetFloat(key, f); break;
            case int i: store.SetInt(key, i); break;
            default: store.SetString(key, (string)value); break;
        }
    }

    private static object? Read(Dictionary<string, PrefValue> state, string key) =>
        !state.TryGetValue(key, out var v) ? null : v.Kind switch { PrefKind.Float => v.Float, PrefKind.Int => v.Int, _ => v.Text };

    // The value both copies start from (null: none), what the first saves, what the second saves
    // after it (null: the second deletes the key), and what the file holds in the end.
    public static TheoryData<string, PrefMerge, object?, object, object?, object?> Cases => new()
    {
        { "a worse time saved later gives way", PrefMerge.Lower, null, 12.5f, 15f, 12.5f },
        { "a better time saved later wins", PrefMerge.Lower, 20f, 15f, 12.5f, 12.5f },
        { "milliseconds compare as times", PrefMerge.Lower, 20000, 12500, 15000, 12500 },
        { "zero is no time", PrefMerge.Lower, null, 12.5f, 0f, 12.5f },
        { "NaN is no time", PrefMerge.Lower, null, 12.5f, float.NaN, 12.5f },
        { "a text saved later does not hide a time", PrefMerge.Lower, null, 15f, "damaged", 15f },
        { "an unlock stays when the other copy deletes it", PrefMerge.Lower, 20f, 12.5f, null, 12.5f },
        { "two non-times: the later save wins", PrefMerge.Lower, null, "a", "b", "b" },
        { "a lower count saved later gives way", PrefMerge.Higher, 1, 3, 2, 3 },
        { "a higher count saved later wins", PrefMerge.Higher, 1, 2, 3, 3 },
        { "negative counts compare too", PrefMerge.Higher, -5f, -1f, -3f, -1f },
        { "both copies' additions count", PrefMerge.Sum, 10f, 15f, 13f, 18f },
        { "a total neither had yet", PrefMerge.Sum, null, 4f, 3f, 7f },
        { "whole totals stay whole", PrefMerge.Sum, 1, 2, 4, 5 },
        { "a total at the top stays at the top", PrefMerge.Sum, 0, int.MaxValue, 5, int.MaxValue },
        { "a deleted total: the later save wins", PrefMerge.Sum, 10f, 15f, null, null },
        { "no rule: the later save wins", PrefMerge.Later, 20f, 12.5f, 15f, 15f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_key_both_copies_changed_is_settled_by_its_rule(string what, PrefMerge merge, object? start, object first, object? second, object? expected)
    {
        using var dir = new TempFolder();
        const string key = "k";
        using (var seed = PrefStore.Open(dir.Path))
        {
            if (start != null) Set(seed, key, start);
            seed.SetString("other", "kept");
        }
        var rules = () => merge == PrefMerge.Later ? new PrefMergeRules() : new PrefMergeRules().Key(key, merge);
        using var a = PrefStore.Open(dir.Path, rules: rules());
        using var b = PrefStore.Open(dir.Path, rules: rules());
        Set(a, key, first);
        Assert.True(a.Flush(), what);
        Set(b, key, second);
        Assert.True(b.Flush(), what);

        var saved = ReadFile(dir.File(PrefStore.FileName));
        Assert.Equal(expected, Read(saved, key));
        Assert.Equal("kept", saved["other"].Text);
        // The second copy now plays on with the settled value.
        Assert.Equal(expected, Read(b.Snapshot(), key));
    }

    [Fact]
    public void A_time_brings_its_followers_from_the_same_copy_by_name_and_by_family()
    {
        using var dir = new TempFolder();
        var rules = () => new PrefMergeRules()
            .Key("best", PrefMerge.Lower, "bestMs", "bestText")
            .Family("User_", "", PrefMerge.Lower, "Ms");
        using var a = PrefStore.Open(dir.Path, rules: rules());
        using var b = PrefStore.Open(dir.Path, rules: rules());
        void Finish(PrefStore s, float seconds, string id)
        {
            s.SetFloat("best", seconds);
            s.SetInt("bestMs", (int)(seconds * 1000));
            s.SetString("bestText", $"{seconds:0.00}");
            s.SetFloat("User_" + id, seconds);
            s.SetInt("User_" + id + "Ms", (int)(seconds * 1000));
        }
        Finish(a, 12.5f, "x");
        Assert.True(a.Flush());
        Finish(b, 15f, "x");
        // Only the milliseconds of a second level changed here: the first copy never had it.
        b.SetInt("User_yMs", 9000);
        Assert.True(b.Flush());

        var saved = ReadFile(dir.File(PrefStore.FileName));
        Assert.Equal(12.5f, saved["best"].Float);
        Assert.Equal(12500, saved["bestMs"].Int);
        Assert.Equal("12.50", saved["bestText"].Text);
        Assert.Equal(12.5f, saved["User_x"].Float);
        Assert.Equal(12500, saved["User_xMs"].Int);
        Assert.Equal(9000, saved["User_yMs"].Int);

        // The other way round: the first copy's later, better finish wins with all of its keys.
        Finish(a, 11f, "x");
        Assert.True(a.Flush());
        saved = ReadFile(dir.File(PrefStore.FileName));
        Assert.Equal(11000, saved["bestMs"].Int);
        Assert.Equal("11.00", saved["bestText"].Text);
        Assert.Equal(11000, saved["User_xMs"].Int);
        Assert.Equal(9000, saved["User_yMs"].Int);
    }

    [Fact]
    public void A_worse_time_set_while_a_merging_save_writes_gives_way_to_the_better_one_it_merged()
    {
        using var dir = new TempFolder();
        var rules = () => new PrefMergeRules().Key("best", PrefMerge.Lower);
        using var other = PrefStore.Open(dir.Path, rules: rules());
        PrefStore? store = null;
        bool once = false;
        store = PrefStore.Open(dir.Path, null, null, (path, bytes) =>
        {
            // The game finishes again while this save is on its way to the disk.
            if (!once && Path.GetFileName(path) == PrefStore.FileName)
            {
                once = true;
                store!.SetFloat("best", 12f);
            }
            AtomicFile.Write(path, bytes);
        }, rules());
        using (store)
        {
            other.SetFloat("best", 10f);
            Assert.True(other.Flush());
            // A slower time, and a key of its own, so that the merged state is written.
            store.SetFloat("best", 15f);
            store.SetString("controls", "stick");
            Assert.True(store.Flush());
            Assert.True(once);
            Assert.True(store.Flush());
            Assert.Equal(10f, store.GetFloat("best"));
        }
        Assert.Equal(10f, ReadFile(dir.File(PrefStore.FileName))["best"].Float);
    }

    [Fact]
    public void Rules_are_declared_once_and_checked()
    {
        var rules = new PrefMergeRules().Key("best", PrefMerge.Lower, "bestMs");
        Assert.Throws<ArgumentException>(() => rules.Key("bestMs", PrefMerge.Higher));
        Assert.Throws<ArgumentException>(() => rules.Key("total", PrefMerge.Sum, "totalText"));
        Assert.Throws<ArgumentException>(() => rules.Family("User_", "Ms", PrefMerge.Lower, "Ms"));
        using var dir = new TempFolder();
        using var store = PrefStore.Open(dir.Path, rules: rules);
        Assert.Throws<InvalidOperationException>(() => rules.Key("later", PrefMerge.Lower));
    }
}
