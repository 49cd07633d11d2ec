using Quorvel.Engine.Maths;

namespace Quorvel.Engine.UI;

/// <summary>What a GUI command draws.</summary>
public enum GuiCommandKind { Label, Box }

/// <summary>
/// One command recorded by the GUI pass, in drawing order. A label draws <see cref="Text"/> with
/// <see cref="Style"/>, its colour multiplied by <see cref="Tint"/>; a box fills
/// <see cref="Rect"/> with <see cref="Tint"/>, rounded by <see cref="CornerRadius"/> pixels.
/// </summary>
public readonly record struct GuiCommand(Rect Rect, string Text, GuiStyle Style, Color Tint,
    GuiCommandKind Kind = GuiCommandKind.Label, float CornerRadius = 0f);
