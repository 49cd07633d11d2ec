using Quorvel.Engine.Storage;

namespace Quorvel.Tests.Storage;

/// <summary>Random byte damage of a good preference file: the store always opens, with content it can stand behind.</summary>
public class PrefFuzzTests
{
    private const int Cases = 400;

    [Fact]
    public void Every_damaged_file_opens_with_its_own_readable_content_or_the_last_good_copy()
    {
        using var dir = new TempFolder();
        using (var store = PrefStore.Open(dir.Path))
        {
            store.SetFloat("0HScoreHedge", 41.25f);
            store.SetInt("0HScoreHedgeGP", 41250);
            store.SetString("0HScoreStringHedge", "0:00:41");
            store.SetString("Controls_Joystick", "cojo");
            store.SetString("label", "关卡 1 ... ✓");
            store.SetFloat("odd", float.NaN);
            store.Flush();
            store.SetString("Controls_Joystick", "newer");
        }
        var good = File.ReadAllBytes(dir.File(PrefStore.BackupFileName));
        var goodValues = PrefFileFormat.Read(good);
        var main = File.ReadAllBytes(dir.File(PrefStore.FileName));

        var random = new Random(17);
        int setAside = 0, keptAsIs = 0;
        for (int n = 0; n < Cases; n++)
        {
            var damaged = (byte[])main.Clone();
            switch (random.Next(4))
            {
                case 0: damaged[random.Next(damaged.Length)] = (byte)random.Next(256); break;
                case 1: damaged[random.Next(damaged.Length)] ^= (byte)(1 << random.Next(8)); break;
                case 2: damaged = damaged[..random.Next(damaged.Length)]; break;
                default:
                    // A run of bytes from high UTF-8 and escapes.
                    int at = random.Next(damaged.Length - 3);
                    for (int k = 0; k < 3; k++) damaged[at + k] = (byte)(0x80 + random.Next(128));
                    break;
            }
            File.WriteAllBytes(dir.File(PrefStore.FileName), damaged);
            File.WriteAllBytes(dir.File(PrefStore.BackupFileName), good);
            foreach (var f in Directory.GetFiles(dir.Path, "*" + PrefStore.CorruptMarker + "*")) File.Delete(f);

            Dictionary<string, PrefValue> loaded;
            using (var store = PrefStore.Open(dir.Path))
            {
                loaded = store.Keys.ToDictionary(k => k, k => Read(store, k));
                Assert.True(store.Flush(), $"case {n}: the store cannot save");
            }

            var asides = Directory.GetFiles(dir.Path, PrefStore.FileName + PrefStore.CorruptMarker + "*");
            if (asides.Length == 1)
            {
                // Unreadable: kept byte for byte, and the last good copy is what the game sees.
                setAside++;
                Assert.Equal(damaged, File.ReadAllBytes(asides[0]));
                Assert.Equal(goodValues, loaded);
            }
            else
            {
                // Readable: what the game sees is what the damaged file holds, and it saves that back.
                keptAsIs++;
                Assert.Empty(asides);
                var own = PrefFileFormat.Read(damaged);
                Assert.Equal(own, loaded);
                Assert.Equal(own, PrefFileFormat.Read(File.ReadAllBytes(dir.File(PrefStore.FileName))));
            }
        }
        // The damage reached both outcomes.
        Assert.True(setAside > Cases / 4, $"{setAside} set aside");
        Assert.True(keptAsIs > 0, $"{keptAsIs} kept as they were");
    }

    private static PrefValue Read(PrefStore store, string key)
    {
        // The store shows its values only through typed reads; a text of "" and an absent text differ by HasKey.
        if (store.GetString(key, "\u0001absent") is var text && text != "\u0001absent") return PrefValue.Of(text);
        if (store.GetInt(key, int.MinValue + 7) is var i && i != int.MinValue + 7) return PrefValue.Of(i);
        return PrefValue.Of(store.GetFloat(key));
    }
}
