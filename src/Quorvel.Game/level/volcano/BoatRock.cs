/*
 * Stores the boat's pose at scene start and rebuilds position and rotation from it every frame, so
 * the rocking stays centred there and cannot drift.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;

namespace Quorvel.Game.Level.Volcano;

/// <summary>Rocks a moored boat gently on the swell.</summary>
public sealed class BoatRock : Component
{
    private System.Numerics.Vector3 _at;
    private System.Numerics.Quaternion _rest;

    protected override void OnSceneStart()
    {
        _at = Transform.Position;
        _rest = Transform.Rotation;
    }

    protected override void OnFrame()
    {
        float t = Scene.Time;
        Transform.Position = _at + new System.Numerics.Vector3(0f, 0.1f * MathF.Sin(t * 1.9f), 0f);
        // Unequal rates keep roll, pitch and heave out of step.
        Transform.Rotation = _rest * Quat.Euler(1.5f * MathF.Sin(t * 1.3f), 0f, 2.2f * MathF.Sin(t * 1.1f + 0.7f));
    }
}
