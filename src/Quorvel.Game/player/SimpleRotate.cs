using System.Numerics;
using Quorvel.Engine.Core;

namespace Quorvel.Game.Player;

/// <summary>Sets its object's local angles to <see cref="speed"/> × the scene time: objects with one speed always agree.</summary>
public sealed class SimpleRotate : Component
{
    public Vector3 speed = new(20f, 15f, 5f);

    protected override void OnFrame() => Transform.LocalEulerAngles = speed * Scene.Time;
}
