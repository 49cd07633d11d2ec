/*
 * Each frame adds the clock's delta and turns the sum into the fill's right anchor.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;
using Quorvel.Game.Host;

namespace Quorvel.Game.Scenes;

/// <summary>Fills the splash's bar over the splash's wait.</summary>
public sealed class SplashBar : Component
{
    public UiElement? fill;
    private float _elapsed;

    protected override void OnFrame()
    {
        if (fill == null) return;
        _elapsed += Clock.DeltaTime;
        // The clamp keeps the bar full once the wait is over.
        fill.AnchorMax = new Vector2(Math.Clamp(_elapsed / Anquan.Seconds, 0f, 1f), 1f);
    }
}
