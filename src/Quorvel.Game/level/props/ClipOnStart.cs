using Quorvel.Engine.Animation;
using Quorvel.Engine.Core;

namespace Quorvel.Game.Level.Props;

/// <summary>Starts a figure's clip when the scene starts (a figure with no controller of its own).</summary>
public sealed class ClipOnStart : Component
{
    public ClipPlayer? clips;
    public string clip = "idle";

    protected override void OnSceneStart() => clips?.Play(clip);
}
