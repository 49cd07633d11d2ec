using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The frame of the games service's screens: a veil over the whole scene that keeps clicks and
/// keys from what lies under it, and a card in the middle, laid out for a screen 720 high like
/// every interface; in a window too narrow for the card the whole dialog is drawn smaller, so
/// that the card always fits whole. One dialog at a time: opening one closes the one that was open.
/// </summary>
public sealed class GamesDialog : Component
{
    public const string EntityName = "GamesDialog";
    public const int SortOrder = 50;
    private const float Margin = 24f;
    private const float ReferenceHeight = 720f;

    public UiCanvas? canvas;
    public UiPanel? card;
    public Vector2 size;

    /// <summary>The card, to put the dialog's content on.</summary>
    public Transform Card => card!.Entity.Transform;

    /// <summary>Opens a dialog of <paramref name="cardSize"/> (canvas pixels) in the current scene.</summary>
    public static GamesDialog Open(EngineCore core, string name, Vector2 cardSize)
    {
        CloseAll(core);
        var scene = core.Scene;
        var root = scene.CreateEntity(EntityName);
        var canvas = root.AddComponent<UiCanvas>(c => c.SortOrder = SortOrder);
        var veil = Widgets.Panel(scene, root.Transform, "Veil", Theme.Veil, 0f);
        veil.Modal = true;
        veil.Stretch();
        var panel = Widgets.Panel(scene, veil.Entity.Transform, name, Theme.DialogCard, Theme.CardRadius);
        var dialog = root.AddComponent<GamesDialog>(d =>
        {
            d.canvas = canvas;
            d.card = panel;
            d.size = cardSize;
        });
        dialog.Fit();
        return dialog;
    }

    /// <summary>Closes whatever dialog is open in the current scene.</summary>
    public static void CloseAll(EngineCore core)
    {
        var open = new List<GamesDialog>();
        foreach (var e in core.Scene.AllEntities)
            if (e.GetComponent<GamesDialog>() is { IsOpen: true } d) open.Add(d);
        foreach (var d in open) d.Close();
    }

    private bool _closed;

    public bool IsOpen => !_closed && !Entity.IsDestroyed;

    /// <summary>Raised once when the dialog closes, whether by its own buttons or by a scene load.</summary>
    public event Action? Closed;

    public void Close()
    {
        if (!IsOpen) return;
        _closed = true;
        Scene.Destroy(Entity);
        Closed?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (_closed) return;
        _closed = true;
        Closed?.Invoke();
    }

    protected override void OnAfterFrame() => Fit();

    /// <summary>Places <paramref name="e"/> as a row across its parent: <paramref name="margin"/> in from both sides, from <paramref name="top"/> down.</summary>
    public static T Row<T>(T e, float margin, float top, float height) where T : UiElement
    {
        e.Span(Vector2.Zero, new Vector2(1f, 0f));
        e.OffsetMin = new Vector2(margin, top);
        e.OffsetMax = new Vector2(-margin, top + height);
        return e;
    }

    // Centred at its size; a window narrower than the card and its margins scales the dialog down.
    private void Fit()
    {
        if (card == null || canvas == null) return;
        card.Center(size);
        float w = Core.Screen.Width, h = Core.Screen.Height;
        float needed = size.X + 2f * Margin;
        canvas.ReferenceHeight = w > 0f && h > 0f ? MathF.Max(ReferenceHeight, needed * h / w) : ReferenceHeight;
    }
}
