using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;

namespace Quorvel.Game.Scenes;

/// <summary>Circles its entity slowly around a point, looking at it (the sandbox's camera).</summary>
public sealed class SandboxOrbit : Component
{
    public Vector3 Center = new(0, 1, 0);
    public float Radius = 15f;
    public float Height = 7.5f;
    /// <summary>Degrees per second of game time; positive turns clockwise seen from above.</summary>
    public float Speed = 8f;
    public float StartAngle = -35f;

    protected override void OnSceneStart() => Place();
    protected override void OnFrame() => Place();

    private void Place()
    {
        float a = (StartAngle + Speed * Clock.Time) * Quat.Deg2Rad;
        // Angle 0 stands on the -z side looking along +z; a positive angle turns the view to the right.
        var offset = new Vector3(-MathF.Sin(a), 0, -MathF.Cos(a)) * Radius;
        Transform.Position = Center + offset + new Vector3(0, Height, 0);
        Transform.LookAt(Center);
    }
}
