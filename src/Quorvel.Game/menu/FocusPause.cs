using Quorvel.Engine.Core;
using Quorvel.Game.Platform.Options;

namespace Quorvel.Game.Menu;

/// <summary>
/// Pauses a level when its window loses the keyboard (another window came to the front), as the
/// pause button would, when the player's settings ask for it. Coming back leaves the pause panel up.
/// </summary>
public sealed class FocusPause : Component
{
    public GUIController? gui;

    private bool _hadFocus = true;

    protected override void OnFrame()
    {
        bool focused = Core.Screen.Focused;
        bool lost = _hadFocus && !focused;
        _hadFocus = focused;
        if (!lost || gui == null || !GameOptions.Of(Core).PauseOnFocusLoss) return;
        // Only a level being played: not one already paused, ended or loading.
        if (Clock.TimeScale <= 0f || gui.Panel_Pause == null || gui.Panel_Pause.ActiveSelf || gui.OnScreen_GUI is not { ActiveInHierarchy: true }) return;
        gui.Pause_Button();
    }
}
