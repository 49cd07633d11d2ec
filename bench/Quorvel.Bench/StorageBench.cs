/*
 * Times a preference store in a new temporary folder, then encodes and decodes one generated
 * 1280×720 picture, and deletes the folder whether or not a step threw.
 */
using System.Diagnostics;
using Quorvel.Engine.Storage;

namespace Quorvel.Bench;

/// <summary>What the preference store costs the main thread, and the PNG codec at screenshot size.</summary>
public sealed class StorageBench : IBench
{
    public void Run(Action<string, double, string> report)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvel-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var store = PrefStore.Open(folder))
            {
                for (int k = 0; k < 100; k++) store.SetString("key" + k, "value" + k);
                store.Flush();
                const int sets = 200_000;
                var sw = Stopwatch.StartNew();
                // Overwrites a single key, so the store does not grow; the total in milliseconds ×
                // 1000 / 200,000 is the mean in µs per call.
                for (int i = 0; i < sets; i++) store.SetFloat("0HScoreHedge", i);
                sw.Stop();
                report("pref set (main thread, writer busy)", sw.Elapsed.TotalMilliseconds * 1000 / sets, "µs");

                sw.Restart();
                // Differs from the loop's last value, 199,999, so the flush has a change to write.
                store.SetFloat("0HScoreHedge", -1);
                store.Flush();
                report("pref write to disk (100 keys, with backup)", sw.Elapsed.TotalMilliseconds, "ms");
            }

            int w = 1280, h = 720;
            var px = new byte[w * h * 4];
            var random = new Random(1);
            // A gradient over the columns with noise on about one byte in eight. The cast wraps:
            // column 1279, channel 2, without noise is 255 + 80 = 335, stored as 79. The fixed
            // seed repeats the picture in each run.
            for (int i = 0; i < px.Length; i++) px[i] = (byte)((i / 4 % w) / 5 + (i % 4) * 40 + (random.Next(8) == 0 ? random.Next(32) : 0));
            // Untimed, so that the measured call does not pay for first-use compilation.
            PngCodec.Encode(w, h, px, keepAlpha: false);
            var t = Stopwatch.StartNew();
            var png = PngCodec.Encode(w, h, px, keepAlpha: false);
            report("png encode 1280x720 rgb", t.Elapsed.TotalMilliseconds, "ms");
            report("png size 1280x720 rgb", png.Length / 1024.0, "KiB");
            t.Restart();
            PngCodec.Decode(png);
            report("png decode 1280x720 rgb", t.Elapsed.TotalMilliseconds, "ms");
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
