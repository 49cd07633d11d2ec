/*
 * Checks analytics hits from the making of the address to its arrival over a loopback connection.
 * Most tests build an AnalyticsWorld around named scenes and open one, so that the scene's starter
 * logs a screen title. They then compare two records: _collector.Next() gives what was received,
 * and TracedHits() gives the addresses in the order they were made. Escaping a broken surrogate
 * pair and replacing an unreadable install id are tested without a world, as they need neither
 * scene nor sender.
 */
using Quorvel.Engine.Core;
using Quorvel.Game.RandomMaze;
using Quorvel.Game.Services;
using Quorvel.Game.Services.Analytics;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Services;

/// <summary>The hits reach a collector on this machine; the sender gives up after 3 s, as the game's does, so these run alone.</summary>
[Collection(AnalyticsAlone.Name)]
public sealed class AnalyticsHitTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a hit left over from one case
    /// cannot be read by the next one's Next().
    /// </summary>
    private readonly LoopbackCollector _collector = new();

    public void Dispose()
    {
        _collector.Dispose();
    }

    [Fact]
    public void The_menu_hit_arrives_byte_for_byte_in_the_fixed_order()
    {
        using var world = new AnalyticsWorld(_collector.Host, "menu");
        world.Open("menu");

        // The id is random per data folder, so the expected address takes it from the file that
        // opening the scene has just written.
        var id = File.ReadAllText(Path.Combine(world.Data.Path, InstallId.FileName)).Trim();
        Assert.Equal(
            "/collect?v=1&ul=en-us&t=appview&sr=1920x1080&an=Quorvel+Maze&a=448166238&tid=UA-1234-5&aid=com.quorvel.maze"
            + "&cid=" + id + "&_u=.sB&av=1.0&_v=ma1b3&cd=Main+Menu+Maze&qt=2500&z=185",
            _collector.Next());
        // The trace holds the full address with the host in front, while the collector sees only
        // the path and query of the request.
        Assert.StartsWith(_collector.Host + "/collect?v=1&ul=en-us&t=appview&sr=1920x1080&", world.TracedHits().Single());
    }

    /// <summary>
    /// The rows fix the escaping rules: a space becomes a plus, other escaped characters become
    /// their UTF-8 bytes in lowercase hex, and ~ _ . - * ( ) stay as they are. So 关 turns into the
    /// three bytes %e5%85%b3, and the emoji, a surrogate pair in the string, into the four bytes
    /// %f0%9f%99%82.
    /// </summary>
    [Theory]
    [InlineData("Main Menu Maze", "Main+Menu+Maze")]
    [InlineData("Shop/Items & more", "Shop%2fItems+%26+more")]
    [InlineData("关卡 1", "%e5%85%b3%e5%8d%a1+1")]
    [InlineData("a@b;c:d<e>f=g?h\"i'j\\k!l#m%n+o$p,q{r}s|t^u[v]w`x", "a%40b%3bc%3ad%3ce%3ef%3dg%3fh%22i%27j%5ck%21l%23m%25n%2bo%24p%2cq%7br%7ds%7ct%5eu%5bv%5dw%60x")]
    [InlineData("tab\there~_.-*()", "tab%09here~_.-*()")]
    [InlineData("Smile \U0001F642", "Smile+%f0%9f%99%82")]
    [InlineData("", "")]
    public void Titles_arrive_escaped_as_the_collector_reads_them(string title, string cd)
    {
        using var world = new AnalyticsWorld(_collector.Host, "sandbox");
        // This scene name logs no screen of its own, so the first request to arrive is the one for
        // the title below.
        world.Open("sandbox");
        world.Analytics.LogScreen(title);

        var arrived = _collector.Next()!;
        Assert.Contains("&_v=ma1b3&cd=" + cd + "&qt=2500&z=185", arrived);
        // Contains ties the title to the field before it; EndsWith also shows that nothing follows
        // z. An empty title keeps its field, as "&cd=&qt=2500".
        Assert.EndsWith("&cd=" + cd + "&qt=2500&z=185", arrived);
        Assert.Equal(cd, AnalyticsHit.Escape(title));
    }

    [Fact]
    public void A_broken_surrogate_pair_is_sent_as_the_replacement_character()
    {
        // Built here: theory data cannot carry a lone surrogate intact.
        var title = "half " + (char)0xD83D + " pair";
        // The lone half cannot be encoded in UTF-8, so U+FFFD takes its place, whose bytes are ef
        // bf bd.
        Assert.Equal("half+%ef%bf%bd+pair", AnalyticsHit.Escape(title));
    }

    [Fact]
    public void The_random_maze_logs_the_chosen_difficulty_once()
    {
        using var world = new AnalyticsWorld(_collector.Host, "menu", "level_random");
        world.Open("menu");
        Assert.EndsWith("cd=Main+Menu+Maze&qt=2500&z=185", _collector.Next());

        // The difficulty must be chosen before the scene is opened, because the starter logs the
        // title in the scene's first frame.
        new setRandomMazeButton().SetMediumMaze_Button();
        world.Open("level_random");
        world.Settle();

        Assert.EndsWith("cd=Level+Random+Medium+Maze&qt=2500&z=185", _collector.Next());
        // Nothing more may turn up within 300 ms. The trace count below covers the same rule
        // without waiting: one hit for the menu, one for the maze.
        Assert.Null(_collector.Next(300));
        Assert.Equal(2, world.TracedHits().Count);
    }

    /// <summary>
    /// "Menu" differs from the known "menu" only in its capital, so the lookup has to be
    /// case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("sandbox")]
    [InlineData("Menu")]
    [InlineData("level_random")]
    public void A_scene_outside_the_table_or_a_random_maze_without_difficulty_logs_nothing(string scene)
    {
        using var world = new AnalyticsWorld(_collector.Host, scene);
        world.Open(scene);
        world.Core.RunFrames(10);

        Assert.Empty(world.TracedHits());
        Assert.Equal(0, world.Sender.Sent);
        // The GA component has noted the scene name, so the starter did run and the silence comes
        // from its lookup, not from a missing component.
        Assert.Equal(scene, world.Core.Scene.FindComponent<GA>()!.currentLevelGA);
    }

    [Fact]
    public void One_sender_lives_for_the_whole_run_and_measures_the_screen_once()
    {
        using var world = new AnalyticsWorld(_collector.Host, "menu", "level0");
        world.Open("menu");
        var first = world.Analytics;
        // The width changes after the first hit; the later hits must still say 1920x1080, which
        // shows that the size is not read again per scene.
        world.Core.Screen.Width = 800;
        world.Open("level0");
        world.Open("menu");
        world.Settle();

        Assert.Same(first, world.Analytics);
        Assert.Same(first, GoogleAnalytics.instance);
        Assert.Single(world.Core.Scene.FindAllComponents<GoogleAnalytics>());
        var hits = new[] { _collector.Next(), _collector.Next(), _collector.Next() };
        Assert.All(hits, h => Assert.Contains("&sr=1920x1080&", h));
        // Hits travel side by side, so they may arrive in any order; the trace keeps the order they were made in.
        Assert.Single(hits, h => h!.EndsWith("cd=Level+1+Maze&qt=2500&z=185", StringComparison.Ordinal));
        // Index 1 is the second scene opened, level0, whose title counts from one.
        Assert.EndsWith("cd=Level+1+Maze&qt=2500&z=185", world.TracedHits()[1]);
        // The client id is one id for the installation: the same in every hit, the same in the next run.
        var cid = hits.Select(h => h!.Split("&cid=")[1].Split('&')[0]).Distinct().Single();
        Assert.True(Guid.TryParseExact(cid, "D", out _));
        Assert.Equal(cid, InstallId.ReadOrCreate(world.Data.Path, world.Core.Log));
    }

    [Fact]
    public void Without_a_collector_host_the_hit_is_traced_and_nothing_is_sent()
    {
        // The collector is running but the world is not told its address, so the traced address
        // starts at "/collect" and the last check can wait for a stray request.
        using var world = new AnalyticsWorld("", "menu");
        world.Open("menu");

        var hit = world.TracedHits().Single();
        Assert.StartsWith("/collect?v=1&ul=en-us&t=appview&sr=1920x1080&an=Quorvel+Maze&", hit);
        Assert.Equal(0, world.Sender.Sent);
        Assert.Null(_collector.Next(200));
    }

    [Fact]
    public void A_hit_before_the_senders_start_carries_an_empty_screen_and_client()
    {
        using var world = new AnalyticsWorld(_collector.Host, "menu");
        // LoadScene without a Step leaves the sender's start still to run, and that start is what
        // fills in the screen size and client id. Using Open here would fill both fields.
        world.Core.LoadScene("menu");
        world.Analytics.LogScreen("Early");

        Assert.Contains("&sr=&an=Quorvel+Maze&", _collector.Next());
        Assert.Contains("&cid=&_u=.sB&", world.TracedHits().Single());
    }

    [Fact]
    public void An_unreadable_install_id_is_kept_aside_and_replaced()
    {
        using var data = new Storage.TempFolder();
        var log = new EngineCore(new SceneCatalog()).Log;
        File.WriteAllText(data.File(InstallId.FileName), "not an id\0");

        var id = InstallId.ReadOrCreate(data.Path, log);

        Assert.True(Guid.TryParseExact(id, "D", out _));
        // A second call returning the same id shows that the replacement was written to disk and
        // is readable.
        Assert.Equal(id, InstallId.ReadOrCreate(data.Path, log));
        Assert.Single(Directory.GetFiles(data.Path, InstallId.FileName + ".unreadable-*"));
    }
}

/// <summary>
/// The test class names its collection through the same constant. If the two names differed, xUnit
/// would put the class in a collection without this definition, and it would run beside other tests
/// again.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AnalyticsAlone
{
    public const string Name = "analytics hits, alone";
}
