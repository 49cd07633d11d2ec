using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.Game.Platform.UI;

/// <summary>An on/off switch: each press flips it, and its mark shows while it is on. Made by <see cref="Widgets.Toggle"/>.</summary>
public sealed class UiToggle : Component
{
    public UiButton? button;
    public Entity? mark;
    public List<Action<bool>> Changed { get; } = new();

    private bool _on;

    public bool On
    {
        get => _on;
        set
        {
            bool changed = value != _on;
            _on = value;
            mark?.SetActive(value);
            if (changed) foreach (var listener in Changed) listener(value);
        }
    }

    protected override void OnCreate()
    {
        button?.OnClick.Add(() => On = !On);
        mark?.SetActive(_on);
    }
}
