using System.Numerics;
using Quorvel.Engine.Core;

namespace Quorvel.Game.Platform.Joysticks;

/// <summary>
/// The on-screen joysticks of the running game by name. A joystick is listed while it is active
/// and enabled; asking for one that is not listed reads as a resting stick.
/// </summary>
public sealed class JoystickRegistry
{
    private readonly Dictionary<string, OnScreenJoystick> _byName = new(StringComparer.Ordinal);

    /// <summary>The registry of this core, made on first use.</summary>
    public static JoystickRegistry Of(EngineCore core)
    {
        var registry = core.Services.Get<JoystickRegistry>();
        if (registry == null)
        {
            registry = new JoystickRegistry();
            core.Services.Set(registry);
        }
        return registry;
    }

    /// <summary>
    /// The knob's offset from the centre over the radius, dead zone applied: x right, y up, each in
    /// [-1, 1] and at most 1 long. Zero at rest and when no joystick of that name is listed.
    /// </summary>
    public Vector2 GetPosition(string name) =>
        _byName.TryGetValue(name, out var stick) && stick.IsActiveAndEnabled ? stick.Position : Vector2.Zero;

    public OnScreenJoystick? Find(string name) => _byName.TryGetValue(name, out var stick) ? stick : null;

    internal void Register(OnScreenJoystick stick) => _byName[stick.JoystickName] = stick;

    internal void Unregister(OnScreenJoystick stick)
    {
        if (_byName.TryGetValue(stick.JoystickName, out var listed) && listed == stick) _byName.Remove(stick.JoystickName);
    }
}
