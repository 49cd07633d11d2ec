using Quorvel.Engine.Core;
using Quorvel.Engine.Sequences;

namespace Quorvel.Game.Player;

/// <summary>Removes its object a set time after it first runs: short-lived copies such as a spark's flash.</summary>
public sealed class TimedRemoval : Component
{
    public float seconds = 1.5f;

    protected override void OnSceneStart() => StartSequence(Remove());

    private IEnumerator<Wait?> Remove()
    {
        yield return Wait.Seconds(seconds);
        Scene.Destroy(Entity);
    }
}
