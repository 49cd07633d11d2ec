using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game.Platform.Settings;
using Quorvel.Game.Services;

namespace Quorvel.PrefWriter;

/// <summary>
/// Changes a saved file of the game in a tight loop, forever, in the folder given as the first
/// argument, so that the kill tests can kill it at any moment. Prints "ready" once the loop begins.
/// <para>
/// By default it writes the preference store: each round i sets "count" = i, "text" = "t" + i,
/// "half" = i / 2 and then sets "even" = "e" + i when i is even or deletes it when i is odd. A reader
/// can thus tell that a file holds the state after some prefix of these changes.
/// </para>
/// With "games" as the second argument it writes the local games service's file instead: each round
/// i submits the score <see cref="GamesTop"/> − i to the twelve boards in slot order.
/// </summary>
public static class Program
{
    // The kill test counts on this many.
    public const int FillerKeys = 200;
    public const long GamesTop = 1_000_000_000;

    public static int Main(string[] args)
    {
        if (args.Length is < 1 or > 2 || (args.Length == 2 && args[1] != "games"))
        {
            Console.Error.WriteLine("usage: Quorvel.PrefWriter FOLDER [games]");
            return 2;
        }
        if (args.Length == 2) return Games(args[0]);
        var store = PrefStore.Open(args[0]);
        // Bulk, so that each write takes long enough to be caught in the middle.
        if (!store.HasKey("filler0"))
            for (int k = 0; k < FillerKeys; k++) store.SetString("filler" + k, new string((char)('a' + k % 26), 100));

        int i = store.GetInt("count");
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        while (true)
        {
            i++;
            store.SetInt("count", i);
            store.SetString("text", "t" + i);
            store.SetFloat("half", i / 2f);
            if (i % 2 == 0) store.SetString("even", "e" + i);
            else store.DeleteKey("even");
        }
    }

    private static int Games(string folder)
    {
        var core = new EngineCore(new SceneCatalog().Add("empty", _ => { }));
        core.LoadScene(0);
        var settings = new GameSettings();
        var service = new LocalGamesService(core, settings, folder, new NamedPlayer());
        service.SignIn(_ => { });
        core.Step(0.02);
        // A round the last run did not finish is done again: the boards it reached take nothing new.
        var last = service.Best(settings.LeaderboardIds[^1]);
        long i = last == null ? 0 : GamesTop - last.Value.Score;
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        while (true)
        {
            i++;
            foreach (var board in settings.LeaderboardIds) service.SubmitScore(board, GamesTop - i);
        }
    }

    private sealed class NamedPlayer : IGamesScreens
    {
        public void AskPlayerName(string suggested, Action<string?> done) => done("writer");
        public void ShowLeaderboards(LocalGamesService service) { }
        public void ShowAchievements(LocalGamesService service) { }
    }
}
