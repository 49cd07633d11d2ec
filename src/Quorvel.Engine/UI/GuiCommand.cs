namespace Quorvel.Engine;

/// <summary>One label recorded by the GUI pass; <see cref="Tint"/> multiplies the style's colour.</summary>
public readonly record struct GuiCommand(Rect Rect, string Text, GuiStyle Style, Color Tint);
