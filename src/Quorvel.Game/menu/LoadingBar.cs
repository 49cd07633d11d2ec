using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.UI;

namespace Quorvel.Game.Menu;

/// <summary>
/// Fills the loading screen's bar from the progress of the scene load under way. The bar eases
/// towards the progress so that its jumps (nothing, then all but the switch) read as movement.
/// </summary>
public sealed class LoadingBar : Component
{
    public GUIController? gui;
    public UiImage? fill;

    private float _shown;

    protected override void OnEnable() => _shown = 0f;

    protected override void OnFrame()
    {
        if (fill == null) return;
        float progress = gui?.async?.Progress ?? 0f;
        _shown += (progress - _shown) * MathF.Min(1f, Clock.RealDeltaTime * 6f);
        fill.AnchorMax = new Vector2(MathX.Clamp01(_shown), 1f);
    }
}
