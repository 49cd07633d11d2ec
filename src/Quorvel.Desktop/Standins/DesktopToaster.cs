/*
 * Shows a notice with widgets that are built once and then reused. Show builds them on first use,
 * fills in the texts and the button, makes the panel active and starts the ToastTimer on that
 * panel, which later hides it by switching its entity off. What the button does is kept in a field
 * that the one fixed click handler reads, so a new notice only has to replace the field.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Platform.UI;
using Quorvel.Game.Scenes;

namespace Quorvel.Desktop.Standins;

/// <summary>
/// The desktop's notices: one at a time, at the bottom of the screen over everything else, for
/// <see cref="Seconds"/> of real time (a paused game does not hold it), with an optional button.
/// A new notice replaces the one showing. The notice lives across scene loads.
/// </summary>
public sealed class DesktopToaster : IToaster
{
    public const string EntityName = "Toast";
    public const float Seconds = 5f;
    private const float Width = 560f, Height = 104f;

    private readonly EngineCore _core;
    private Entity? _root;
    private UiPanel? _panel;
    private UiText? _title, _detail;
    private UiButton? _button;
    private ToastTimer? _timer;
    private Action? _press;

    public DesktopToaster(EngineCore core) => _core = core;

    /// <summary>The notice showing, or null.</summary>
    public string? Showing => _panel != null && _panel.Entity.ActiveSelf ? _title!.Text : null;
    public UiButton? Button => _button;

    public void Show(string title, string? detail, (string Label, Action Press)? button = null)
    {
        // The root outlives scene loads but may still be destroyed; then the whole set is built
        // again, which also renews the widget fields used below.
        if (_root == null || _root.IsDestroyed) Build();
        _title!.Text = title;
        _detail!.Text = detail ?? "";
        _press = button?.Press;
        _button!.Label = button?.Label ?? "";
        _button.Entity.SetActive(button != null);
        // With 24 units kept free at each side the text has 560 - 48 = 512 units, or 328 beside a
        // button.
        float textWidth = Width - 48f - (button != null ? 184f : 0f);
        _title.Place(new Vector2(0f, 0f), new Vector2(24f, 14f), new Vector2(textWidth, 44f));
        _detail.Place(new Vector2(0f, 0f), new Vector2(24f, 56f), new Vector2(textWidth, 34f));
        _panel!.Entity.SetActive(true);
        // Starting the timer again gives a replacing notice its full time, whatever was left of
        // the previous one.
        _timer!.ShowFor(Seconds);
    }

    private void Build()
    {
        var scene = _core.Scene;
        _root = scene.CreateEntity(EntityName);
        _core.KeepAcrossLoads(_root);
        _root.AddComponent<UiCanvas>(c => c.SortOrder = 1000);
        _panel = Widgets.Panel(scene, _root.Transform, "Toast_Panel", Theme.Toast, 20f);
        // The offset of -104 - 36 = -140 from the bottom edge leaves 36 units free below the
        // panel.
        _panel.Place(new Vector2(0.5f, 1f), new Vector2(-Width / 2f, -Height - 36f), new Vector2(Width, Height));
        var panelEntity = _panel.Entity;
        _timer = panelEntity.AddComponent<ToastTimer>();
        _title = Widgets.Label(scene, panelEntity.Transform, "Toast_Title", "", 30f, Theme.Cream, TextAlign.MiddleLeft, wrap: false);
        _detail = Widgets.Label(scene, panelEntity.Transform, "Toast_Detail", "", 22f, Theme.SubText, TextAlign.MiddleLeft, wrap: false, shadow: false);
        _button = Widgets.Button(scene, panelEntity.Transform, "Toast_Btn", "", Theme.Gold, () =>
        {
            _press?.Invoke();
            panelEntity.SetActive(false);
        }, fontSize: 24f, radius: 16f, labelColor: Theme.OnGold);
        _button.Place(new Vector2(1f, 0.5f), new Vector2(-184f, -28f), new Vector2(164f, 56f));
        panelEntity.SetActive(false);
    }
}
