using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.Game.Platform.UI;

/// <summary>
/// A column of rows of one height under one element, stacked from the top with a gap between
/// them; the column grows to hold them. Made by <see cref="Widgets.List"/>.
/// </summary>
public sealed class UiList
{
    private readonly Scene _scene;
    private readonly float _rowHeight;
    private readonly float _gap;
    private readonly List<UiElement> _rows = new();

    internal UiList(Scene scene, UiElement root, float rowHeight, float gap)
    {
        _scene = scene;
        Root = root;
        _rowHeight = rowHeight;
        _gap = gap;
    }

    /// <summary>The column: place it with its width; its height follows the rows.</summary>
    public UiElement Root { get; }
    public IReadOnlyList<UiElement> Rows => _rows;
    /// <summary>The height the rows take.</summary>
    public float Height => _rows.Count == 0 ? 0f : _rows.Count * _rowHeight + (_rows.Count - 1) * _gap;

    /// <summary>Adds a row made by <paramref name="make"/> under the column's entity, at the bottom.</summary>
    public T Add<T>(Func<Scene, Transform, T> make) where T : UiElement
    {
        var row = make(_scene, Root.Entity.Transform);
        float top = _rows.Count * (_rowHeight + _gap);
        row.Span(Vector2.Zero, new Vector2(1f, 0f));
        row.OffsetMin = new Vector2(0f, top);
        row.OffsetMax = new Vector2(0f, top + _rowHeight);
        _rows.Add(row);
        return row;
    }
}
