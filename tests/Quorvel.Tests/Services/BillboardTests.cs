/*
 * Plays level1_v2 headless and clicks the billboard through scripted pointers, so that camera, hit
 * testing and UI blocking take part. Level sets up the services with a fixed network state, boots
 * the game, loads the scene and lets the camera settle. Tests turn the poster's world position
 * into a screen point, send touches there frame by frame, and read the outcome from Opened, the
 * addresses handed to the system, and Hits, the analytics lines in the trace.
 */
using System.Numerics;
using Quorvel.Desktop;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Platform;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Engine.Web;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Platform.Settings;
using Quorvel.Game.Scenes;
using Quorvel.Game.Services;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Services;

/// <summary>The golden avenue's promotion billboard, in the real level, clicked through the pointer input.</summary>
public sealed class BillboardTests
{
    private sealed class FixedReach(NetworkReach reach) : IReachability
    {
        public NetworkReach Reachability => reach;
    }

    private sealed class Level
    {
        public readonly EngineCore Core = new(GameScenes.CreateCatalog());
        public readonly ScriptedInput Input = new();
        public readonly List<string> Opened = new();

        /// <summary>
        /// The services are registered before GameBoot.Install and LoadScene, so that both find the
        /// chosen network state and settings. The platform's start callback only records the first
        /// argument, so no browser is launched.
        /// </summary>
        public Level(NetworkReach reach)
        {
            Core.Trace.KeepInMemory();
            var prefs = new PrefStore();
            // Joystick mode: a drag across the screen is no swipe that would walk the character off.
            Quorvel.Game.Level.Progress.ControlMode.Store(prefs, joystick: true);
            Core.Services.Set(prefs);
            Core.Services.Set(new GameSettings { PellithAppId = "com.example.pellith" });
            Core.Services.Set<IHostBridge>(new RecordingHost(Core));
            Core.Services.Set<IReachability>(new FixedReach(reach));
            Core.Services.Set<IPlatform>(new DesktopPlatform(Core, Path.GetTempPath(), start => Opened.Add(start.ArgumentList[0])));
            Core.Input.AddSource(Input);
            GameBoot.Install(Core);
            Core.LoadScene("level1_v2");
            // The camera settles behind the character first.
            Core.RunFrames(120);
        }

        /// <summary>
        /// Includes inactive entities, because offline the board exists but is switched off, and a
        /// test has to read that state.
        /// </summary>
        public Entity Board => Core.Scene.Find(korrabAdTouch.BillboardName, includeInactive: true)!;

        /// <summary>Where the middle of the poster is on the screen.</summary>
        public Vector2 OnBoard()
        {
            // This lookup does not ask for inactive entities, so the board must be active when the
            // point is measured. The result holds only while the camera stands still.
            var front = Core.Scene.Find("KorrabAd_Front")!.Transform.Position;
            var p = ViewCamera.Main(Core.Scene)!.WorldToScreenPoint(front);
            return new Vector2(p.X, p.Y);
        }

        /// <summary>
        /// A point three quarters across and halfway up, (1440, 540) on a 1920 by 1080 screen. The
        /// tests need it to be clear of the poster in the settled view.
        /// </summary>
        public Vector2 OffBoard => new(Core.Screen.Width * 0.75f, Core.Screen.Height * 0.5f);

        /// <summary>
        /// Press and move get a frame each, so the game sees the touch at both places. The touch
        /// stays down until Lift.
        /// </summary>
        public void Touch(int id, Vector2 from, Vector2 to)
        {
            Input.PointerDown(id, from);
            Core.Step(1.0 / 60);
            Input.PointerMove(id, to);
            Core.Step(1.0 / 60);
        }

        /// <summary>
        /// Raises the given touches before the single step, so their ends fall in the same frame.
        /// </summary>
        public void Lift(params int[] ids)
        {
            foreach (var id in ids) Input.PointerUp(id);
            Core.Step(1.0 / 60);
        }

        /// <summary>
        /// Searches the raw trace text, so it relies on plus and ampersand being written there
        /// unescaped. The closing ampersand makes the title match to its end.
        /// </summary>
        public int Hits => Core.Trace.Lines.Count(l => l.Contains("cd=Korrab+AD+Maze&", StringComparison.Ordinal));
    }

    [Fact]
    public void A_touch_ending_on_the_billboard_opens_the_store_page_wherever_it_began()
    {
        var level = new Level(NetworkReach.ViaLocalArea);
        Assert.True(level.Board.ActiveSelf);

        // Starting on the poster and ending away from it must not count; the second touch, run the
        // other way round, must.
        level.Touch(0, level.OnBoard(), level.OffBoard);
        level.Lift(0);
        Assert.Empty(level.Opened);

        level.Touch(0, level.OffBoard, level.OnBoard());
        level.Lift(0);
        Assert.Equal(new[] { UrlPolicy.StoreWebPage + "com.example.pellith" }, level.Opened);
        Assert.Equal(1, level.Hits);
    }

    [Fact]
    public void Two_touches_ending_on_it_in_one_frame_open_it_twice()
    {
        var level = new Level(NetworkReach.ViaCarrierData);
        level.Input.PointerDown(1, level.OnBoard());
        // The second finger lands 4 by 2 pixels away, a distinct point that is still on the
        // poster.
        level.Input.PointerDown(2, level.OnBoard() + new Vector2(4f, 2f));
        level.Core.Step(1.0 / 60);
        level.Lift(1, 2);

        Assert.Equal(2, level.Opened.Count);
        Assert.Equal(2, level.Hits);
    }

    [Fact]
    public void A_touch_ending_on_a_panel_drawn_over_the_billboard_is_the_panels()
    {
        var level = new Level(NetworkReach.ViaLocalArea);
        var spot = level.OnBoard();
        var canvas = level.Core.Scene.CreateEntity("Over");
        canvas.AddComponent<UiCanvas>(c => c.SortOrder = 9);
        // The pointer's Y counts from the bottom and the panel is placed from the top, so the
        // value is flipped. At height 1080 a spot at Y 400 gives 680, and the 80 by 80 panel
        // covers 640 to 720, with the spot at its centre.
        var top = level.Core.Screen.Height - spot.Y;
        level.Core.Scene.CreateEntity("Panel", canvas.Transform).AddComponent<UiPanel>(p =>
        {
            p.BlocksClicks = true;
            p.Place(Vector2.Zero, new Vector2(spot.X - 40f, top - 40f), new Vector2(80f, 80f));
        });
        // Runs a frame with the new panel in place before the touch begins.
        level.Core.Step(1.0 / 60);

        level.Touch(0, spot, spot);
        level.Lift(0);
        Assert.Empty(level.Opened);
    }

    [Fact]
    public void Offline_the_billboard_is_not_there_to_click()
    {
        var level = new Level(NetworkReach.NotReachable);
        Assert.False(level.Board.ActiveSelf);
        // The board is switched on just long enough to measure where it would be. No frame runs in
        // between, so the game does not update with the board showing.
        level.Board.SetActive(true);
        var spot = level.OnBoard();
        level.Board.SetActive(false);
        level.Core.Step(1.0 / 60);

        level.Touch(0, spot, spot);
        level.Lift(0);
        Assert.Empty(level.Opened);
    }
}
