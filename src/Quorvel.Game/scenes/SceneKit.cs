using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Game.Host;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Menu;

namespace Quorvel.Game.Scenes;

/// <summary>
/// What a scene builder is handed: the scene, its catalogue row, and the pieces that every scene
/// shares, made on first use (the interface controller, a level's interface, the player rig).
/// What every scene carries beyond these is added by <see cref="SceneSetup"/>.
/// </summary>
public sealed class SceneKit
{
    private GUIController? _gui;

    public SceneKit(Scene scene)
    {
        Scene = scene;
        Level = LevelCatalog.Of(scene);
    }

    public Scene Scene { get; }
    /// <summary>The scene's row of the level catalogue; null for scenes outside it.</summary>
    public LevelInfo? Level { get; }
    /// <summary>The scene's interface controller, with the menu's panel table of the run's catalogue; the host's answers go to its object.</summary>
    public GUIController Gui => _gui ??= Scene.CreateEntity(HostCallbacks.GUIControllerObject)
        .AddComponent<GUIController>(g => g.Panels = MenuPanels.For(LevelTable.Of(Scene.Core)));
    /// <summary>The level interface, once <see cref="LevelInterface"/> has built it.</summary>
    public LevelInterface? Ui { get; private set; }
    /// <summary>The player rig, once <see cref="Player"/> has built it.</summary>
    public PlayerRig? Rig { get; private set; }
    /// <summary>The middle and the size (x, z) of a level's playing area, for its map and its opening; null outside levels.</summary>
    public (Vector3 Center, Vector2 Size)? Area { get; set; }
    /// <summary>Why the scene could not be built; null while it stands.</summary>
    public string? Failure { get; private set; }

    /// <summary>The interface every level has: clock, on-screen controls' layer, end and pause panels, loading screen.</summary>
    public LevelInterface LevelInterface(bool offerNextLevel)
    {
        if (Ui != null) return Ui;
        Ui = Scenes.LevelInterface.Build(Scene, Gui, offerNextLevel);
        Gui.LoadingScreen = Ui.LoadingScreen;
        return Ui;
    }

    /// <summary>The player rig at <paramref name="spawn"/>, its on-screen controls on the level interface.</summary>
    public PlayerRig Player(Vector3 spawn, float yawDegrees)
    {
        Rig = PlayerRig.Build(Scene, spawn, yawDegrees, Ui?.OnScreenGui.Transform);
        return Rig;
    }

    /// <summary>Gives the scene up: it stays empty, and the reason goes to the log.</summary>
    public void Fail(string reason)
    {
        Failure = reason;
        Scene.Core.Log.Error($"level '{Scene.Name}' not built: {reason}");
    }
}
