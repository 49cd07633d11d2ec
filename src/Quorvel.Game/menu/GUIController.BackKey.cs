namespace Quorvel.Game.Menu;

/// <summary>The interface controller's location reports to the back-key tracker of its scene.</summary>
public sealed partial class GUIController
{
    partial void ReportLocation(MenuLocation location) => returnButton.Instance?.Report(location);
}
