using Quorvel.Engine.Core;
using Quorvel.Engine.Physics;

namespace Quorvel.Game.RandomMaze.Generator;

/// <summary>The maze's finish: on an entity with a trigger volume, it tells whoever listens each time a body enters.</summary>
public sealed class MazeFinishTrigger : Component
{
    /// <summary>Raised on every entry of any body.</summary>
    public event Action? BodyEntered;

    protected override void OnVolumeEnter(Shape other) => BodyEntered?.Invoke();

    // A copy starts with no listeners of its own, not with its template's.
    protected override void OnCopied(Component original) => BodyEntered = null;
}
