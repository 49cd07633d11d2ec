using Quorvel.Engine.Core;

namespace Quorvel.Game.Scenes;

/// <summary>Operations of other components that the scene set-up binds to the scene's start; they run once, in order.</summary>
public sealed class StartBindings : Component
{
    public readonly List<Action> Calls = new();

    protected override void OnSceneStart()
    {
        foreach (var call in Calls) call();
    }
}
