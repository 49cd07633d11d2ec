using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;

namespace Quorvel.Game.Menu;

/// <summary>
/// The scrolling credits: each time the panel opens the column starts below the screen and
/// rises; any key, click, touch or gamepad button (the back key aside, which asks about leaving
/// over the credits) or the column's end closes them. While a question lies over them they
/// neither scroll nor listen.
/// </summary>
public sealed class CreditsRoll : Component
{
    /// <summary>Canvas pixels a second.</summary>
    public float speed = 46f;
    public GUIController? gui;
    /// <summary>The rising column of lines, its height in canvas pixels.</summary>
    public UiElement? column;
    public float columnHeight;
    /// <summary>A question that, while it shows, stops the roll (the exit question).</summary>
    public Entity? pausedBy;

    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>();

    private float _top;
    private int _openedInFrame;

    protected override void OnEnable()
    {
        _top = 720f;
        _openedInFrame = Clock.FrameCount;
        Place();
    }

    protected override void OnFrame()
    {
        if (pausedBy is { ActiveInHierarchy: true } || Core.Ui.ModalOpen) return;
        // The press that opened the roll is not one that closes it.
        if (Clock.FrameCount != _openedInFrame && AnyInput(Core.Input))
        {
            gui?.Exit_Credits();
            return;
        }
        _top -= speed * Clock.RealDeltaTime;
        Place();
        if (_top + columnHeight < 0f) gui?.Exit_Credits();
    }

    private void Place()
    {
        if (column == null) return;
        column.OffsetMin = new Vector2(column.OffsetMin.X, _top);
        column.OffsetMax = new Vector2(column.OffsetMax.X, _top + columnHeight);
    }

    private static bool AnyInput(InputState input)
    {
        for (int i = 0; i < input.TouchCount; i++)
            if (input.GetTouch(i).Phase == TouchPhase.Began) return true;
        foreach (var key in Keys)
            if (key is not (Key.None or Key.Escape or Key.MouseBack or Key.F11 or Key.F12) && input.WasKeyPressed(key)) return true;
        foreach (var button in PadButtons)
            if (button != GamepadButton.East && input.WasButtonPressed(button)) return true;
        return false;
    }
}
