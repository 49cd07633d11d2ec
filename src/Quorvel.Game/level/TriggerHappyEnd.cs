using Quorvel.Engine;

namespace Quorvel.Game.Level;

/// <summary>The volcano level's rescue point: whatever enters its volume starts the rescue ending.</summary>
public sealed class TriggerHappyEnd : Component
{
    public bool HappyEndingStart;

    protected override void OnVolumeEnter(Shape other) => HappyEndingStart = true;
}
