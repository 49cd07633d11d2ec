using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Replay;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Platform.Settings;
using Quorvel.Game.Platform.UI;
using Quorvel.Game.Player;
using Quorvel.Game.Scenes;
using Quorvel.Game.Services;
using Quorvel.Server.Data;
using Quorvel.Tests.Trials;

namespace Quorvel.Tests.Online;

/// <summary>
/// The world boards beside the local ones: ten rows a page, the player's own row marked, pages by
/// keys, gamepad and mouse; and a row raced: its replay downloaded, played again apart, and its
/// ghost running the record's path step for step beside the player, in its own colour, under its name.
/// </summary>
public class WorldBoardTests : OnlineTest
{
    private static WorldBoardScreen Open(OnlineRig rig, int page = 0, LocalGamesService? local = null)
    {
        var screen = WorldBoardScreen.Open(rig.Core, rig.Records, local, page);
        Assert.True(rig.Until(() => screen.Shown != null), rig.Log);
        return screen;
    }

    private static void Await(OnlineRig rig, WorldBoardScreen screen, Action act)
    {
        act();
        Assert.True(rig.Until(() => screen.Shown != null || screen.status!.Text.Length > 0 && screen.Shown == null && !screen.status.Text.Equals(Texts.Of(rig.Core).Get("games.worldLoading"))), rig.Log);
    }

    private static string[] Rows(WorldBoardScreen s) => s.list!.Texts.Take(s.list.Count).Select(t => t.Text).ToArray();

    [Fact]
    public async Task The_world_screen_pages_through_a_board_and_marks_the_players_own_row()
    {
        await using var host = Serve();
        // Twenty-four players on the board already, as the server's own seeding spreads them.
        await BulkSeed.SeedAsync(host.Database, "level0", 24, "runner");
        var seeded = Enumerable.Range(1, 24).Select(i => (Name: "runner-" + i, Ms: (int)(20000 + i * 7919L % 120000))).OrderBy(r => r.Ms).ToList();
        using var rig = new OnlineRig(AddressOf(host), _folder, player: "Ada");
        int ms = rig.Finish("level0").Milliseconds;
        Assert.True(rig.Until(() => rig.Records.TicketFor("level0", ms)?.State == UploadState.Accepted, TimeSpan.FromMinutes(3)), rig.Log);
        int rank = seeded.Count(r => r.Ms <= ms) + 1;
        Assert.Equal(rank, rig.Records.TicketFor("level0", ms)!.Rank);
        rig.Game.Load("menu");
        rig.Game.Step(2);

        var screen = Open(rig);
        var texts = Texts.Of(rig.Core);
        var rows = Rows(screen);
        Assert.Equal(WorldBoardScreen.RowsShown, rows.Length);
        Assert.StartsWith($"1.   {seeded[0].Name}   {WorldBoardScreen.RecordTime(seeded[0].Ms)}", rows[0]);
        Assert.Equal(texts.Format("games.worldRows", 1, 10, 25), screen.span!.Text);

        // Down past the last row turns to the next ten; up past the first comes back with the last row chosen.
        for (int i = 0; i < 9; i++) rig.Game.Press(Key.Down);
        Assert.Equal(9, screen.Selected);
        Await(rig, screen, () => rig.Game.Press(Key.Down));
        Assert.Equal(10, screen.Offset);
        Assert.StartsWith("11.   ", Rows(screen)[0]);
        Await(rig, screen, () => rig.Game.Press(Key.Up));
        Assert.Equal((0, 9), (screen.Offset, screen.Selected));

        // The mouse's arrow button and the gamepad's d-pad do the same; the last page holds the rest.
        Await(rig, screen, () => rig.Game.Get<UiButton>("RowsDown_Btn").Click());
        Await(rig, screen, () => Pad(rig, GamepadButton.DpadDown, times: 10));
        Assert.Equal(20, screen.Offset);
        Assert.Equal(5, Rows(screen).Length);

        // The next level's board: left and right, the shoulder buttons; nobody has run level 2 yet.
        Await(rig, screen, () => Pad(rig, GamepadButton.RightShoulder));
        Assert.Equal((1, 0), (screen.Page, screen.Offset));
        Assert.Empty(Rows(screen));
        Assert.Equal(texts.Get("games.worldEmpty"), screen.status!.Text);
        Await(rig, screen, () => rig.Game.Press(Key.Left));
        Assert.Equal(0, screen.Page);

        // Around the player: the own row is on the page, marked and chosen.
        Await(rig, screen, () => rig.Game.Press(Key.M));
        Assert.True(screen.AroundMe);
        int at = screen.Selected;
        Assert.StartsWith($"{rank}.   Ada ({texts.Get("games.you")})   {WorldBoardScreen.RecordTime(ms)}", Rows(screen)[at]);
        Assert.Equal(Theme.Gold, screen.list!.Texts[at].Color);
        Assert.All(Enumerable.Range(0, Rows(screen).Length).Where(i => i != at), i => Assert.Equal(Theme.Text, screen.list!.Texts[i].Color));
    }

    [Fact]
    public async Task Tab_and_North_go_between_the_local_and_the_world_board_of_the_same_level()
    {
        await using var host = Serve();
        using var rig = new OnlineRig(AddressOf(host), _folder);
        rig.Game.Load("menu");
        rig.Game.Step(2);
        var local = new LocalGamesService(rig.Core, new GameSettings(), null);
        var screen = Open(rig, page: 3, local);
        rig.Game.Press(Key.Tab);
        var board = rig.Core.Scene.FindComponent<LeaderboardScreen>();
        Assert.NotNull(board);
        Assert.Equal(3, board!.Page);
        Pad(rig, GamepadButton.North);
        var world = rig.Core.Scene.FindComponent<WorldBoardScreen>();
        Assert.NotNull(world);
        Assert.Equal(3, world!.Page);
        Assert.True(screen.Entity.IsDestroyed);
    }

    /// <summary>The game's own ghost maker (a fresh core on a worker), counting what it is asked.</summary>
    private sealed class CountingGhostMaker : IGhostMaker
    {
        public readonly IGhostMaker Inner;
        public int Made;
        public CountingGhostMaker(EngineCore core) => Inner = new Quorvel.Game.InProcessRunVerifier(core);
        public void MakeGhost(ReplayRun run, Action<RunCheck, GhostPath?> answer)
        {
            Made++;
            Inner.MakeGhost(run, answer);
        }
    }

    /// <summary>Notes, at every physics step, which step of its path the record's ghost shows and where it stands.</summary>
    private sealed class RivalWatch : Component
    {
        public GhostRunner? ghost;
        public readonly List<(int Step, System.Numerics.Vector3 At)> Steps = new();

        protected internal override void OnFixedStep()
        {
            ghost ??= Chosen(Scene);
            if (ghost != null) Steps.Add((ghost.Step, ghost.Transform.Position));
        }
    }

    private static GhostRunner? Chosen(Scene scene) =>
        scene.AllEntities.Select(e => e.GetComponent<GhostRunner>()).FirstOrDefault(g => g is { kind: GhostKind.Chosen });

    [Fact]
    public async Task A_raced_record_runs_its_path_step_for_step_beside_the_player_in_its_own_colour_under_its_name()
    {
        await using var host = Serve();
        // Ada's run goes up to the board and passes the server's check.
        FinishedRun record;
        using (var ada = new OnlineRig(AddressOf(host), Path.Combine(_folder, "ada"), player: "Ada", joystick: false))
        {
            record = ada.Finish("level0");
            Assert.True(ada.Until(() => ada.Records.TicketFor("level0", record.Milliseconds)?.State == UploadState.Accepted, TimeSpan.FromMinutes(3)), ada.Log);
        }

        // Bea opens the world board in her menu and races Ada's row.
        using var bea = new OnlineRig(AddressOf(host), Path.Combine(_folder, "bea"), player: "Bea", joystick: true);
        var maker = new CountingGhostMaker(bea.Core);
        bea.Session.GhostMaker = maker;
        bea.Game.Load("menu");
        bea.Game.Step(2);
        var screen = Open(bea);
        Assert.Single(Rows(screen));
        bea.Game.Press(Key.Enter);
        Assert.True(bea.Until(() => bea.Core.ActiveSceneName == "level0"), bea.Log);
        Assert.Equal(1, maker.Made);
        var watch = bea.Core.Scene.CreateEntity("watch").AddComponent<RivalWatch>();
        Assert.True(bea.Core.RunUntil(() => bea.Session.LastFinish != null, 60 * 600));

        // The raced ghost's colour, apart from the player's own best; the record holder's name and time over its head.
        var rival = Chosen(bea.Core.Scene)!;
        Assert.Equal("Ada · " + WorldBoardScreen.RecordTime(record.Milliseconds), rival.label);
        var colour = GhostKinds.Colour(GhostKind.Chosen);
        Assert.NotEqual(GhostKinds.Colour(GhostKind.Best).WithAlpha(1f), colour.WithAlpha(1f));
        Assert.Equal(colour.WithAlpha(1f), rival.look!.Color.WithAlpha(1f));

        // From the player's start on, the ghost shows the record's steps one after the other, where the record stood.
        var running = watch.Steps.SkipWhile(s => s.Step < 0).ToList();
        Assert.True(running.Count > 100, $"the ghost ran {running.Count} steps");
        for (int i = 0; i < running.Count; i++)
        {
            var (step, at) = running[i];
            int expected = Math.Min(running[0].Step + i, record.Path.Count - 1);
            Assert.Equal(expected, step);
            Assert.True(System.Numerics.Vector3.Distance(at, record.Path.PositionAt(step)) < 1e-4f, $"step {step}: ghost at {at}, record at {record.Path.PositionAt(step)}");
        }
        Assert.Equal(record.Path.ClockStartStep, running[0].Step);

        // Raced again, the kept replay and ghost serve: nothing is downloaded or played again.
        int downloads = bea.Trace.Split("/replay\"").Length;
        bea.Game.Load("menu");
        bea.Game.Step(2);
        screen = Open(bea);
        bea.Game.Press(Key.Enter);
        Assert.True(bea.Until(() => bea.Core.ActiveSceneName == "level0"), bea.Log);
        Assert.Equal(1, maker.Made);
        Assert.Equal(downloads, bea.Trace.Split("/replay\"").Length);
    }

    private static void Pad(OnlineRig rig, GamepadButton button, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            rig.Game.Input.ButtonDown(button);
            rig.Game.Step();
            rig.Game.Input.ButtonUp(button);
            rig.Game.Step();
        }
    }
}
