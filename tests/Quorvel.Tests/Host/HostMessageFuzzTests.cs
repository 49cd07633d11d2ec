/*
 * Floods a running scene with seeded random messages, stepping one frame for every fifty, then
 * lets it settle and searches the log for Error lines. The verdict rests on the log, so the memory
 * sink is added before the scene loads. The two static fields of GUIController outlive the test
 * and are put back in the finally block.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game.Host;
using Quorvel.Game.Menu;
using Quorvel.Game.Scenes;
using Quorvel.Tests.RandomMaze;

namespace Quorvel.Tests.Host;

/// <summary>Random host messages, named and not, with odd texts: the game goes on and no handler fails.</summary>
public class HostMessageFuzzTests
{
    private const int Messages = 3000;

    /// <summary>
    /// Names taken from HostCallbacks are mixed with near misses, such as the empty name and one
    /// with a trailing space.
    /// </summary>
    private static readonly string[] Objects =
    {
        HostCallbacks.GUIControllerObject, HostCallbacks.AnquanObject, HostCallbacks.MainGiftObject,
        HostCallbacks.PlayGameGiftObject, HostCallbacks.EndGiftObject, "Main Camera", "Player", "", "GUIController ",
    };

    /// <summary>
    /// Includes a number too large for an int, a lone surrogate and a text of 5000 digits.
    /// </summary>
    private static readonly string[] Arguments =
    {
        "", "0", "1", "2", "13", "14", "-1", "99999999999", "+1", "01", "NaN", "1e9", " 3", "\u0000", "\ud800",
        "http://a.example.com/x.png|http://b.example.com/y.png", "||||", new string('9', 5000), "关卡", "null",
    };

    [Theory]
    [InlineData("menu", 5)]
    [InlineData("level0", 6)]
    [InlineData("level_random", 7)]
    public void Random_host_messages_never_make_a_handler_fail(string scene, int seed)
    {
        var hei = GUIController.Hei;
        var yun = GUIController.YunYingShang;
        try
        {
            var core = GameCore.Start(GameScenes.CreateCatalog(), new PrefStore());
            var log = new MemoryLogSink();
            core.Log.AddSink(log);
            core.LoadScene(scene);
            core.RunFrames(2);

            // Public methods include inherited ones and property accessors, so many of these names
            // are not callbacks at all.
            var names = typeof(HostCallbacks).GetFields().Select(f => (string)f.GetValue(null)!)
                .Concat(typeof(GUIController).GetMethods().Select(m => m.Name)).Distinct().ToArray();
            var random = new Random(seed);
            for (int i = 0; i < Messages; i++)
            {
                var method = random.Next(8) == 0 ? RandomName(random) : names[random.Next(names.Length)];
                HostMessages.Send(core, Objects[random.Next(Objects.Length)], method, Arguments[random.Next(Arguments.Length)]);
                // Steps at i = 0, 50, 100 and so on, so up to fifty messages wait for the same
                // frame.
                if (i % 50 == 0) core.Step(1.0 / 60.0);
            }
            core.RunFrames(120);

            // Keeping the first line of each entry folds repeated failures into one.
            var failures = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line.Split('\n')[0]).Distinct().ToArray();
            Assert.True(failures.Length == 0, string.Join("\n", failures));
        }
        finally
        {
            GUIController.Hei = hei;
            GUIController.YunYingShang = yun;
        }
    }

    private static string RandomName(Random random)
    {
        var chars = new char[random.Next(1, 24)];
        for (int k = 0; k < chars.Length; k++) chars[k] = (char)random.Next(32, 127);
        return new string(chars);
    }
}
