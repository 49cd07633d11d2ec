using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Storage;
using Quorvel.Game.Scenes;

namespace Quorvel.Tests.Player;

/// <summary>
/// A core whose scene list has the game's names, with one scene built by the test. Frames are
/// stepped with exact deltas; the scripted input stands for the mouse, the keys and the gamepad.
/// </summary>
public sealed class PlayerWorld
{
    public const double Frame = 1.0 / 50.0;

    public EngineCore Core { get; }
    public ScriptedInput Input { get; }
    public PrefStore Prefs { get; }
    public MemoryLogSink Log { get; }

    public PlayerWorld(string sceneName, Action<Scene> build, bool? joystick = null)
    {
        var game = new TestGame(TestGame.CatalogWith(sceneName, build), joystick);
        (Core, Input, Prefs, Log) = (game.Core, game.Input, game.Prefs, game.Log);
        Core.LoadScene(sceneName);
    }

    public Scene Scene => Core.Scene;

    /// <summary>One frame of 0.02 s: exactly one physics step.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Core.Step(Frame);
    }

    /// <summary>A finger goes down at <paramref name="from"/>, moves to <paramref name="to"/> and lifts; returns after the frame it ended in.</summary>
    public void Drag(Vector2 from, Vector2 to, int id = 0)
    {
        Input.PointerDown(id, from);
        Step();
        Input.PointerMove(id, to);
        Step();
        Input.PointerUp(id);
        Step();
    }
}
