/*
 * Builds the achievements dialog in one pass and then only listens for the keys that close it.
 * Open reads the service's list of achievement ids, sizes a GamesDialog to fit, attaches the
 * screen component to the dialog's entity and fills two columns with cells. A slot number, the
 * id's position in that list plus one, ties each cell to its icon and its text keys. Progress is
 * read while building, and the frame handler does not refresh it, so the cells show the state at
 * opening.
 */
using System.Globalization;
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Maths;
using Quorvel.Engine.UI;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Platform.UI;
using Quorvel.Game.Services;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The local games service's achievements: the fourteen in two columns, each with its icon, its
/// name and description, and whether it is unlocked (with the date) or still locked. Escape, the
/// gamepad's East or South, Enter or the close button close the screen.
/// </summary>
public sealed class AchievementScreen : Component
{
    public const string PanelName = "Panel_Achievements";
    /// <summary>
    /// Open derives the card's size from these three: the width is two cells plus 72 for the outer
    /// margins and the middle gap, 1104 in all, which leaves each column exactly 516 wide after its
    /// offsets.
    /// </summary>
    private const float CellWidth = 516f, CellHeight = 64f, Gap = 6f;

    public GamesDialog? dialog;
    /// <summary>Per slot (index 0 is slot 1): the icon, the status line.</summary>
    public readonly List<(UiImage Icon, UiText Status)> cells = new();

    public static AchievementScreen Open(EngineCore core, LocalGamesService service)
    {
        var texts = Texts.Of(core);
        var scene = core.Scene;
        int count = service.Settings.AchievementIds.Count;
        // Rounds up, so an odd count puts the extra cell on the left: 14 gives 7 and 7, 15 gives 8
        // and 7. With no achievements this is 0, but the loop that divides by it then never runs.
        int perColumn = (count + 1) / 2;
        // With 7 rows the height is 120 + 7 * 70 + 36 = 646. The columns' offsets take 96 at the
        // top and 36 at the bottom, leaving 514 for rows that need 484.
        var dialog = GamesDialog.Open(core, PanelName, new Vector2(2f * CellWidth + 3f * 24f, 120f + perColumn * (CellHeight + Gap) + 36f));
        var card = dialog.Card;
        int unlocked = 0;
        // Counted ahead of the cells because the tally label in the head needs the total first.
        for (int i = 0; i < count; i++) if (service.Progress(service.Settings.AchievementIds[i]).Unlocked) unlocked++;

        var title = Widgets.Label(scene, card, "Title", texts.Get("games.achievements"), 36f, Theme.Cream, TextAlign.MiddleLeft, wrap: false);
        title.Place(Vector2.Zero, new Vector2(36f, 20f), new Vector2(300f, 56f));
        var tally = Widgets.Label(scene, card, "Count", texts.Format("games.unlockedCount", unlocked, count), 20f, Theme.Gold, TextAlign.MiddleLeft, wrap: false);
        tally.Place(Vector2.Zero, new Vector2(240f, 24f), new Vector2(320f, 48f));
        // Escape closes the screen through this button's shortcut; OnFrame handles the other keys.
        var close = Widgets.Button(scene, card, "Close_Btn", texts.Get("games.close"), Theme.BackButton, () => dialog.Close(), fontSize: 22f, shortcut: Key.Escape);
        close.Place(new Vector2(1f, 0f), new Vector2(-164f, 22f), new Vector2(128f, 50f));

        var screen = dialog.Entity.AddComponent<AchievementScreen>(s => s.dialog = dialog);
        var columns = new[] { Widgets.Group(scene, card, "Left"), Widgets.Group(scene, card, "Right") };
        columns[0].Span(Vector2.Zero, new Vector2(0.5f, 1f));
        columns[0].OffsetMin = new Vector2(24f, 96f);
        columns[0].OffsetMax = new Vector2(-12f, -36f);
        columns[1].Span(new Vector2(0.5f, 0f), Vector2.One);
        columns[1].OffsetMin = new Vector2(12f, 96f);
        columns[1].OffsetMax = new Vector2(-24f, -36f);
        for (int i = 0; i < count; i++)
        {
            int slot = i + 1;
            var progress = service.Progress(service.Settings.AchievementIds[i]);
            // The left column fills from top to bottom before the right one. With 7 a column,
            // index 9 lands in the right column at row 2, so its top is 2 * 70 = 140.
            var parent = columns[i / perColumn].Entity.Transform;
            var cell = Widgets.Panel(scene, parent, $"Achievement_{slot}", progress.Unlocked ? Theme.MenuButton : Theme.MenuPanel, 14f, blocksClicks: false);
            cell.Span(Vector2.Zero, new Vector2(1f, 0f));
            float top = (i % perColumn) * (CellHeight + Gap);
            cell.OffsetMin = new Vector2(0f, top);
            cell.OffsetMax = new Vector2(0f, top + CellHeight);
            var icon = Widgets.Image(scene, cell.Entity.Transform, "Icon", Color.White, 0f, AchievementIcons.For(scene.Core, slot, progress.Unlocked));
            icon.Place(new Vector2(0f, 0.5f), new Vector2(8f, -27f), new Vector2(54f, 54f));
            var name = Widgets.Label(scene, cell.Entity.Transform, "Name", texts.Get(NameKey(slot)), 20f,
                progress.Unlocked ? Theme.Cream : Theme.LockedText, TextAlign.MiddleLeft, wrap: false);
            name.Span(Vector2.Zero, new Vector2(1f, 0.5f));
            name.OffsetMin = new Vector2(72f, 4f);
            name.OffsetMax = new Vector2(-8f, 0f);
            var status = Widgets.Label(scene, cell.Entity.Transform, "Status", StatusText(texts, progress), 14f,
                progress.Unlocked ? Theme.Gold : Theme.KeyHint, TextAlign.MiddleRight, wrap: false, shadow: false);
            // Shares the upper half of the cell with the name, which is aligned left while this is
            // aligned right; the description takes the lower half.
            status.Span(Vector2.Zero, new Vector2(1f, 0.5f));
            status.OffsetMin = new Vector2(72f, 4f);
            status.OffsetMax = new Vector2(-10f, 0f);
            var text = Widgets.Label(scene, cell.Entity.Transform, "Text", texts.Get(DescriptionKey(slot)), 15f, Theme.SubText, TextAlign.MiddleLeft, wrap: false, shadow: false);
            text.Span(new Vector2(0f, 0.5f), Vector2.One);
            text.OffsetMin = new Vector2(72f, 0f);
            text.OffsetMax = new Vector2(-8f, -4f);
            screen.cells.Add((icon, status));
        }
        var hint = Widgets.Label(scene, card, "Keys", texts.Get("games.keysAchievements"), 14f, Theme.KeyHint, wrap: false, shadow: false);
        hint.Place(new Vector2(0.5f, 1f), new Vector2(-200f, -28f), new Vector2(400f, 18f));
        return screen;
    }

    /// <summary>The keys of the names and descriptions of achievement slots 1 to <paramref name="count"/>.</summary>
    public static IEnumerable<string> TextKeys(int count)
    {
        // Yields lazily, name before description for each slot; a count of 0 yields nothing.
        for (int slot = 1; slot <= count; slot++)
        {
            yield return NameKey(slot);
            yield return DescriptionKey(slot);
        }
    }

    /// <summary>
    /// The slot is a position, not an id, so reordering the service's id list would pair
    /// achievements with other texts and icons.
    /// </summary>
    public static string NameKey(int slot) => $"games.achievement{slot}.name";
    public static string DescriptionKey(int slot) => $"games.achievement{slot}.text";

    /// <summary>
    /// The presence of an unlock time picks the wording. The time is turned from UTC to the
    /// player's zone first, so 23:30 UTC shows the next day's date at UTC+1.
    /// </summary>
    public static string StatusText(Texts texts, GamesProgress p) =>
        p.UnlockedUtc is DateTime at
            ? texts.Format("games.unlocked", at.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))
            : texts.Get("games.locked");

    protected override void OnFrame()
    {
        var input = Core.Input;
        if (input.WasButtonPressed(GamepadButton.East) || input.WasButtonPressed(GamepadButton.South) || input.WasKeyPressed(Key.Enter)) dialog?.Close();
    }
}
