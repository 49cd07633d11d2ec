using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Rendering;

namespace Quorvel.Game.Player;

/// <summary>
/// The overview map of a level: M or a press of the gamepad's right stick shows the whole maze
/// from straight above, with a beacon over the character, and the same again goes back. The map
/// fits the level's area into the window at any shape; the game goes on while it shows.
/// </summary>
public sealed class MapView : Component
{
    /// <summary>The map's camera (with <see cref="mapCamera"/>), hidden until the map shows.</summary>
    public Entity? mapCameraObject;
    /// <summary>Marks the character on the map; shown with it.</summary>
    public Entity? beacon;
    /// <summary>A caption shown with the map.</summary>
    public Entity? caption;
    /// <summary>The level's size along x and z, in metres, with a margin round it.</summary>
    public Vector2 area = new(40f, 40f);
    public Key key = Key.M;
    public GamepadButton button = GamepadButton.RightStick;

    private ViewCamera? _camera;

    public bool Showing => mapCameraObject?.ActiveSelf == true;

    protected override void OnCreate()
    {
        _camera = mapCameraObject?.GetComponent<ViewCamera>();
        Show(false);
    }

    protected override void OnFrame()
    {
        var input = Core.Input;
        if (input.WasKeyPressed(key) || input.WasButtonPressed(button)) Show(!Showing);
        if (Showing) Fit();
    }

    public void Show(bool on)
    {
        mapCameraObject?.SetActive(on);
        beacon?.SetActive(on);
        caption?.SetActive(on);
        if (on) Fit();
    }

    // The whole area in view: half its depth, or half its width over the window's shape, whichever is more.
    private void Fit()
    {
        if (_camera == null) return;
        float aspect = _camera.Aspect > 0f ? _camera.Aspect : 16f / 9f;
        _camera.OrthographicSize = MathF.Max(area.Y * 0.5f, area.X * 0.5f / aspect);
    }
}
