using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;

namespace Quorvel.Game.Player;

/// <summary>Records whether the pointer is down on its own interface element. No scene uses it yet.</summary>
public sealed class PointerListener : Component
{
    public bool _pressed;
    public int levelId;

    private int _pointerId = -1;

    protected override void OnSceneStart() => levelId = Scene.Id;

    protected override void OnFrame()
    {
        var element = GetComponent<UiElement>();
        if (element == null) return;
        var input = Core.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (_pointerId < 0 && t.Phase == TouchPhase.Began && element.ScreenRect.Contains(ToInterface(t.Position)))
            {
                _pointerId = t.Id;
                _pressed = true;
            }
            else if (t.Id == _pointerId && t.Phase is TouchPhase.Ended or TouchPhase.Cancelled)
            {
                _pointerId = -1;
                _pressed = false;
            }
        }
    }

    /// <summary>Touches count from the bottom left; interface rectangles from the top left.</summary>
    private Vector2 ToInterface(Vector2 screen) => new(screen.X, Core.Screen.Height - screen.Y);

    public void StopUnexpectedPressed()
    {
        _pressed = false;
        _pointerId = -1;
    }
}
