using Quorvel.Engine.Core;
using Quorvel.Engine.Physics;

namespace Quorvel.Game.Level.Course;

/// <summary>The volcano level's rescue point: whatever enters its volume starts the rescue ending.</summary>
public sealed class TriggerHappyEnd : Component, IRestartable
{
    public bool HappyEndingStart;

    public void Restart() => HappyEndingStart = false;

    protected override void OnVolumeEnter(Shape other) => HappyEndingStart = true;
}
