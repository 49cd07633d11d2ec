using Quorvel.Engine.Core;

namespace Quorvel.Game.Menu;

/// <summary>Shows and hides another object together with its own (a panel's loose parts, such as a pill of keys below it).</summary>
public sealed class ShowsWith : Component
{
    public Entity? other;

    protected override void OnEnable() => other?.SetActive(true);

    protected override void OnDisable() => other?.SetActive(false);
}
