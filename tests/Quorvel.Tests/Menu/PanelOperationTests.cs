/*
 * Checks GUIController's panel operations against bare entities in place of the real menu. The
 * scene callback creates one entity per panel name and stores it in the controller's property of
 * that name. The test then sets the starting visibility, invokes the operation by name through
 * reflection, and compares the panels' state and the host calls with the row.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game.Host;
using Quorvel.Game.Menu;
using Quorvel.Game.Scenes;
using Quorvel.Tests.Host;
using Quorvel.Tests.RandomMaze;

namespace Quorvel.Tests.Menu;

public class PanelOperationTests
{
    /// <summary>
    /// Each name serves as an entity name and as the name of a GUIController property, so it must
    /// match a property exactly or the reflection lookup returns null.
    /// </summary>
    private static readonly string[] PanelNames =
    {
        "Panel_Start", "Panel_ChooseLevel1", "Panel_ChooseLevel2", "Panel_Rate", "Panel_HS", "Panel_Random", "Panel_Drennic",
        "Panel_Sollark", "Panel_Pellith", "Panel_Birthday", "Panel_Mazecraft", "Panel_Controls_Menu", "Panel_Exit",
        "Panel_Credits", "Panel_CreditsImage",
    };

    // Each panel starts shown when it is the one the operation hides, hidden when it is one it shows.
    [Theory]
    [InlineData("Open_ExitPanel", "Panel_Start", "Panel_Exit", null)]
    [InlineData("Open_Credits", "Panel_Start", "Panel_Credits,Panel_CreditsImage", null)]
    [InlineData("Exit_Credits", "Panel_Credits,Panel_CreditsImage", "Panel_Start", null)]
    [InlineData("Open_Random", "Panel_ChooseLevel2", "Panel_Random", HostMethods.ShowAD_OnClink)]
    [InlineData("Exit_Birthday", "Panel_Birthday", "Panel_ChooseLevel1", HostMethods.ShowAD_OnClink)]
    [InlineData("Exit_Sollark", "Panel_Sollark", "Panel_ChooseLevel2", null)]
    [InlineData("Exit_Controls_Menu", "Panel_Controls_Menu", "Panel_Start", HostMethods.ShowAD_OnClink)]
    [InlineData("Exit_HS", "Panel_HS", "Panel_Start", HostMethods.ShowAD_OnClink)]
    public void A_panel_operation_hides_then_shows_its_panels_and_calls_the_host(string operation, string hides, string shows, string? host)
    {
        // Filled by the scene callback, so it has entries only once the scene has been built.
        var panels = new Dictionary<string, Entity>();
        var core = GameCore.Start(new SceneCatalog().Add(SceneSetup.Entry("menu", (kit, _) =>
        {
            foreach (var name in PanelNames)
            {
                var e = kit.Scene.CreateEntity(name);
                panels[name] = e;
                typeof(GUIController).GetProperty(name)!.SetValue(kit.Gui, e);
            }
        })), new PrefStore());
        core.LoadScene(0);
        core.Step(1 / 60.0);
        var hidden = hides.Split(',');
        var shown = shows.Split(',');
        // Sets the opposite of the expected result first, so an operation that does nothing fails.
        foreach (var name in hidden) panels[name].SetActive(true);
        foreach (var name in shown) panels[name].SetActive(false);
        var recording = (RecordingHost)core.Services.Require<HostLink>().Bridge;
        // Calls recorded while the scene loaded are skipped by this count, leaving only those of
        // the operation.
        int before = recording.Calls.Count;

        // The operations take no arguments. An exception inside one surfaces wrapped in a
        // TargetInvocationException.
        typeof(GUIController).GetMethod(operation)!.Invoke(GUIController.Instance, null);

        foreach (var name in hidden) Assert.False(panels[name].ActiveSelf, name);
        foreach (var name in shown) Assert.True(panels[name].ActiveSelf, name);
        // The whole list is compared: Open_Random must make exactly one host call, while a null
        // host, as for Open_ExitPanel, means none at all.
        Assert.Equal(host == null ? Array.Empty<string>() : new[] { host }, recording.Calls.Skip(before).Select(c => c.Method));
    }
}
