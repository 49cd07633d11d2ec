namespace Quorvel.Game.Menu;

/// <summary>The interface controller's reports to the back-key tracker of its scene: which panel is in front.</summary>
public sealed partial class GUIController
{
    /// <summary>Tells the back-key tracker that <paramref name="panel"/> is in front; a scene without one has nothing to tell.</summary>
    private static void ReportPanel(MenuPanel panel) => returnButton.Instance?.Report(panel);
}
