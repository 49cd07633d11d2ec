using Quorvel.Engine.Maths;

namespace Quorvel.Engine.UI;

/// <summary>
/// The immediate-mode GUI pass: components draw labels and boxes into screen rectangles (pixels,
/// origin top left, y down), later ones on top. The commands are kept until the next pass for the
/// renderer and for tests. Recording allocates nothing once the list has grown.
/// </summary>
public sealed class GuiPass
{
    // Boxes carry a style only so that every command has one.
    private static readonly GuiStyle BoxStyle = new();
    private readonly List<GuiCommand> _commands = new(16);

    /// <summary>Multiplies the colour of everything drawn after it is set; reset each pass.</summary>
    public Color Tint { get; set; } = Color.White;
    public IReadOnlyList<GuiCommand> Commands => _commands;
    public int PassCount { get; private set; }

    public void Label(Rect rect, string text, GuiStyle style) => _commands.Add(new GuiCommand(rect, text, style, Tint));

    /// <summary>A filled rectangle, optionally with rounded corners.</summary>
    public void Box(Rect rect, Color color, float cornerRadius = 0f) =>
        _commands.Add(new GuiCommand(rect, "", BoxStyle, color * Tint, GuiCommandKind.Box, cornerRadius));

    /// <summary>A filled rectangle with a label on it.</summary>
    public void Box(Rect rect, Color color, string text, GuiStyle style, float cornerRadius = 0f)
    {
        Box(rect, color, cornerRadius);
        Label(rect, text, style);
    }

    internal void Begin()
    {
        _commands.Clear();
        Tint = Color.White;
        PassCount++;
    }
}
