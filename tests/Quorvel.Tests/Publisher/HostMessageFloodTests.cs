using System.Text;
using Xunit.Abstractions;
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game.Host;
using Quorvel.Game.Menu;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Publisher;

/// <summary>
/// A hundred thousand random host messages to a running menu and a running level, through the real
/// path (queued, delivered at the next frame): objects, operations and texts of every kind. The
/// frames go on, no handler fails, a refusal is logged once per kind, and the preferences stay as
/// they were. A message that does what its callback is for (loads a scene, say) is followed by
/// the scene under test again.
/// </summary>
public class HostMessageFloodTests(ITestOutputHelper output)
{
    private const int Messages = 100_000;
    private const int PerFrame = 250;

    private static readonly string Huge = new('9', 70_000);
    private static readonly string HugeChinese = string.Concat(Enumerable.Repeat("关卡迷宫", 20_000));

    private static string[] Objects() =>
        typeof(HostCallbacks).GetFields().Where(f => f.Name.EndsWith("Object")).Select(f => (string)f.GetValue(null)!)
            .Concat(new[] { "Main Camera", "Canvas", "Panel_Start", "EndLevel_Panel", "Player", "", " ", "GUIController ", "guicontroller", "迷宫", "\u0000", "GUIController\n", Huge })
            .ToArray();

    private static string[] Methods() =>
        typeof(HostCallbacks).GetFields().Where(f => !f.Name.EndsWith("Object")).Select(f => (string)f.GetValue(null)!)
            // Operations that are no callbacks: buttons, engine steps, property setters, the base class's.
            .Concat(typeof(GUIController).GetMethods().Select(m => m.Name))
            .Concat(new[] { "OnFrame", "OnSceneStart", "OnDestroy", "set_Enabled", "Destroy", "ToString", "GetType", "Close", "HandlerOf", "OnLevelClick3", "VideoBtnClick", "ShowRewardedAd_Mazecraft", "HandleShowResult" })
            .Concat(new[] { "", "hei_callback", "Hei_CallBack ", "回调", "\t", Huge })
            .Distinct().ToArray();

    private static readonly string[] Arguments =
    {
        "", "0", "1", "2", "3", "6", "7", "8", "12", "13", "14", "15", "99", "-1", "-0", "+1", "01", "007", " 3", "3 ", "1e3", "0x1",
        "NaN", "∞", "٣", "１", "2147483648", "-2147483649", "99999999999999999999", "null", "true", "abc", "关卡", "迷宫一",
        "\u0000", "\u0007\u001b[2J", "\r\n", "\ud800", "\udc00x", "a|b||c|", "http://a.example.com/x.png|http://b.example.com/y.png",
        "||||", "https://", Huge, HugeChinese,
    };

    [Theory]
    [InlineData("menu", 1)]
    [InlineData("level0", 2)]
    public void A_flood_of_random_messages_leaves_the_scene_running_and_the_preferences_untouched(string scene, int seed)
    {
        var w = new PublisherWorld("0", "2", keepTrace: false).Load(scene);
        var prefsBefore = Describe(w.Prefs);
        var objects = Objects();
        var methods = Methods();
        var random = new Random(seed);
        int frames = 0, reloads = 0;
        float timeBefore = w.Core.Clock.RealTime;

        for (int i = 0; i < Messages; i++)
        {
            string obj = random.Next(10) == 0 ? RandomText(random) : objects[random.Next(objects.Length)];
            string method = random.Next(10) == 0 ? RandomText(random) : methods[random.Next(methods.Length)];
            string argument = random.Next(8) == 0 ? RandomText(random) : Arguments[random.Next(Arguments.Length)];
            HostMessages.Send(w.Core, obj, method, argument);
            if ((i + 1) % PerFrame != 0) continue;
            w.Game.Step();
            frames++;
            // A message did what its callback is for and moved the game on: back to the scene under test.
            if (w.Core.ActiveSceneName != scene || w.Core.LoadingInBackground)
            {
                w.Game.Step();
                w.Load(scene);
                reloads++;
            }
        }
        w.Game.Step(10);
        output.WriteLine($"{scene}: {frames} frames, {reloads} times back to the scene, {w.Host.Calls.Count} host calls, {w.Game.Log.Lines.Count} log lines");

        Assert.True(w.Core.Clock.RealTime > timeBefore + frames / 60f - 0.5f, "the frames stopped");
        var errors = w.Game.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line.Split('\n')[0]).Distinct().ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors.Take(10)));
        var repeated = w.Game.Log.Lines.Where(l => l.Level == LogLevel.Warning).GroupBy(l => l.Line).Where(g => g.Count() > reloads + 1).Select(g => $"{g.Count()}× {g.Key}").ToList();
        Assert.True(repeated.Count == 0, string.Join("\n", repeated.Take(10)));
        Assert.True(w.Game.Log.Lines.Count < 20 * (reloads + 1) + 2000, $"{w.Game.Log.Lines.Count} log lines for {Messages} messages");
        Assert.Equal(prefsBefore, Describe(w.Prefs));
    }

    private static string Describe(PrefStore prefs) =>
        string.Join("\n", prefs.Snapshot().OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value.Kind}:{p.Value.Float}:{p.Value.Int}:{p.Value.Text}"));

    private static string RandomText(Random random)
    {
        var b = new StringBuilder();
        int n = random.Next(0, 40);
        for (int k = 0; k < n; k++)
            b.Append(random.Next(6) switch
            {
                0 => (char)random.Next(0, 32),
                1 => (char)random.Next(0x4e00, 0x9fa5),
                2 => (char)random.Next(0xd800, 0xe000),
                _ => (char)random.Next(32, 127),
            });
        return b.ToString();
    }
}
