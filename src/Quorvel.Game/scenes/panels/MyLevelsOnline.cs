using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Replay;
using Quorvel.Engine.UI;
using Quorvel.Game.Editor;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>
/// "My levels" with a records server set: Publish (U, or the left shoulder button) sends the chosen
/// proven level with its author's run, which the server checks as any run; Shared levels (L, or
/// the right shoulder button) opens the levels others shared. The line under the title says how it went.
/// </summary>
public sealed class MyLevelsOnline : Component
{
    public MyLevelsPanel? panel;
    public IRecordsService? records;
    public UiText? line;

    public static MyLevelsOnline? AddTo(Scene scene, MyLevelsPanel panel, Transform card, float width)
    {
        if (scene.Core.Services.Get<IRecordsService>() is not { } records) return null;
        var texts = Texts.Of(scene.Core);
        MyLevelsOnline? online = null;
        Widgets.Button(scene, card, "MyLevels_Publish", texts.Get("mine.publish"), Theme.MenuButton, () => online!.Publish(), fontSize: 16f, radius: 10f)
            .Place(new Vector2(1f, 0f), new Vector2(-MenuLayout.Pad - 460f, 18f), new Vector2(130f, 36f));
        Widgets.Button(scene, card, "MyLevels_Shared", texts.Get("mine.shared"), Theme.MenuButton, () => online!.OpenShared(), fontSize: 16f, radius: 10f)
            .Place(new Vector2(1f, 0f), new Vector2(-MenuLayout.Pad - 320f, 18f), new Vector2(150f, 36f));
        var text = Widgets.Label(scene, card, "MyLevels_Online", "", 15f, Theme.SubText, TextAlign.MiddleLeft, wrap: false, shadow: false);
        text.Place(Vector2.Zero, new Vector2(MenuLayout.Pad, 46f), new Vector2(width - 2f * MenuLayout.Pad, 20f));
        online = panel.Entity.AddComponent<MyLevelsOnline>(o =>
        {
            o.panel = panel;
            o.records = records;
            o.line = text;
        });
        return online;
    }

    public string Line => line?.Text ?? "";

    public void Publish()
    {
        if (panel == null || records == null || panel.Chosen < 0 || panel.Chosen >= panel.Levels.Count) return;
        var level = panel.Levels[panel.Chosen];
        var texts = Texts.Of(Core);
        if (!level.Proven || level.AuthorRun is not { } run)
        {
            Say(texts.Get("mine.notProven"));
            return;
        }
        string text;
        try { text = System.Text.Encoding.UTF8.GetString(UserLevels.ReadCapped(level.Path, UserLevelLimits.MaxBytes)); }
        catch (Level.Files.LevelFileException ex)
        {
            Say(texts.Format("mine.publishFailed", ex.Message));
            return;
        }
        Say(texts.Get("records.uploading"));
        records.PublishLevel(text, ReplayFile.Encode(run), (hash, error) =>
            Say(hash != null ? texts.Get("mine.published") : texts.Format("mine.publishFailed", error ?? "")));
    }

    public void OpenShared()
    {
        if (records == null || panel == null) return;
        // My levels steps back while the list is open, so that its keys are the list's alone.
        panel.Entity.SetActive(false);
        var screen = SharedLevelsScreen.Open(Core, records);
        WhenClosed(screen.dialog!);
    }

    // Back to My levels once no dialog of the games screens is open: the list may hand over to a world board.
    private void WhenClosed(GamesDialog dialog) => dialog.Closed += () => Core.Post(() =>
    {
        if (panel == null || panel.Entity.IsDestroyed) return;
        foreach (var e in Scene.AllEntities)
            if (e.GetComponent<GamesDialog>() is { IsOpen: true } next)
            {
                WhenClosed(next);
                return;
            }
        panel.Open();
    });

    private void Say(string text)
    {
        if (line != null) line.Text = text;
    }

    protected override void OnFrame()
    {
        var input = Core.Input;
        if (input.WasKeyPressed(Key.U) || input.WasButtonPressed(GamepadButton.LeftShoulder)) Publish();
        else if (input.WasKeyPressed(Key.L) || input.WasButtonPressed(GamepadButton.RightShoulder)) OpenShared();
    }
}
