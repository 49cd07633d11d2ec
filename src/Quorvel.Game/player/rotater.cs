using System.Numerics;
using Quorvel.Engine.Core;

#pragma warning disable CS8981 // the component keeps the game's own lower-case name
namespace Quorvel.Game.Player;

/// <summary>
/// Turns its object about its own position, about the world's axes, by degrees per second; in
/// manual mode the "Horizontal" and "Vertical" input axes turn it instead.
/// </summary>
public sealed class rotater : Component
{
    public float xSpeed = 1f;
    public float ySpeed = 1f;
    public float zSpeed = 1f;
    public bool manual;

    protected override void OnFrame()
    {
        float dt = Clock.DeltaTime;
        var t = Transform;
        if (!manual)
        {
            // The speeds' names do not match their axes: ySpeed turns about x, xSpeed about the vertical.
            t.Rotate(Vector3.UnitX, ySpeed * dt, worldSpace: true);
            t.Rotate(Vector3.UnitY, xSpeed * dt, worldSpace: true);
            t.Rotate(Vector3.UnitZ, zSpeed * dt, worldSpace: true);
            return;
        }
        float h = Core.Input.GetAxis("Horizontal");
        if (h != 0f) t.Rotate(Vector3.UnitY, h * xSpeed * dt, worldSpace: true);
        float v = Core.Input.GetAxis("Vertical");
        if (v != 0f) t.Rotate(Vector3.UnitX, v * ySpeed * dt, worldSpace: true);
    }
}
