using Quorvel.Engine;

namespace Quorvel.Game.Menu;

/// <summary>
/// The restart action (R, or the gamepad's Back/Select, unless rebound) starts the level again from its spawn through the same
/// operation as the end panel's replay button; from the pause panel too.
/// </summary>
public sealed class RestartKey : Component
{
    private bool _asked;

    protected override void OnFrame()
    {
        if (_asked || Core.Ui.ModalOpen) return;
        var input = Core.Input;
        if (!input.WasPressed(Platform.GameActions.Of(Core).Restart)) return;
        // This scene's own controller: the class-wide one may belong to a scene still being replaced.
        var gui = Scene.FindComponent<GUIController>();
        if (gui == null) return;
        _asked = true;
        // A paused level stands still; the load's wait runs on game time.
        Clock.TimeScale = 1f;
        gui.Load_ID_SameLevel();
    }
}
