using Quorvel.Engine.Core;
using Quorvel.Game.Level;

namespace Quorvel.Game.Menu;

/// <summary>
/// The restart action (R, or the gamepad's Back/Select, unless rebound) starts the level again at
/// once, in the same scene: anywhere in a level, paused, on the end panel or after the volcano's
/// eruption. The pause panel's Restart button does the same. The end panel's replay button keeps
/// its own way (a load of the scene through <see cref="GUIController.Load_ID_SameLevel"/>).
/// </summary>
public sealed class RestartKey : Component
{
    protected override void OnFrame()
    {
        if (Core.Ui.ModalOpen) return;
        if (Core.Input.WasPressed(Platform.Options.GameActions.Of(Core).Restart)) Ask(Scene);
    }

    /// <summary>Asks <paramref name="scene"/>'s level to start again at the end of this frame; nothing while the scene is being left.</summary>
    public static void Ask(Scene scene)
    {
        // This scene's own controller: the class-wide one may belong to a scene still being replaced.
        var gui = scene.FindComponent<GUIController>();
        if (gui == null || gui.LoadUnderWay) return;
        LevelRestart.Of(scene)?.Request();
    }
}
