using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.Game.Menu;

/// <summary>Gives pictures the tints of others each frame: a second place that shows the same choice.</summary>
public sealed class TintMirror : Component
{
    public UiImage?[] from = Array.Empty<UiImage?>();
    public UiImage?[] to = Array.Empty<UiImage?>();

    protected override void OnAfterFrame()
    {
        for (int i = 0; i < from.Length && i < to.Length; i++)
            if (from[i] != null && to[i] != null) to[i]!.Tint = from[i]!.Tint;
    }
}
