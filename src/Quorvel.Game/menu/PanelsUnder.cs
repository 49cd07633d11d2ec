using Quorvel.Engine.Core;

namespace Quorvel.Game.Menu;

/// <summary>
/// Sits on a card that opens in place of other panels (the controls choice hides the level
/// pages): when the card opens it notes which of <see cref="panels"/> were showing, so that
/// closing it without going on can bring them back.
/// </summary>
public sealed class PanelsUnder : Component
{
    public Entity?[] panels = Array.Empty<Entity?>();

    private bool[] _shown = Array.Empty<bool>();

    protected override void OnEnable()
    {
        if (_shown.Length != panels.Length) _shown = new bool[panels.Length];
        for (int i = 0; i < panels.Length; i++) _shown[i] = panels[i] is { ActiveSelf: true };
    }

    /// <summary>Shows again the panels that were showing when the card opened; true when there was one.</summary>
    public bool Restore()
    {
        bool any = false;
        for (int i = 0; i < panels.Length && i < _shown.Length; i++)
        {
            if (!_shown[i] || panels[i] == null) continue;
            panels[i]!.SetActive(true);
            any = true;
        }
        return any;
    }
}
