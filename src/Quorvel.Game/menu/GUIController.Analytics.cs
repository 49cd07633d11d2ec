/*
 * Sends the controller's screen names to analytics.
 */
using Quorvel.Game.Services.Analytics;

namespace Quorvel.Game.Menu;

public sealed partial class GUIController
{
    /// <summary>
    /// Without this body the compiler drops the LogScreen calls.
    /// </summary>
    partial void LogScreen(string screen) => GoogleAnalytics.LogIfLive(Core, screen);
}
