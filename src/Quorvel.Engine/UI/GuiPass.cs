namespace Quorvel.Engine;

/// <summary>
/// The immediate-mode GUI pass: components draw labels into screen rectangles (pixels, origin
/// top left, y down). The commands are kept until the next pass for the renderer and for tests.
/// </summary>
public sealed class GuiPass
{
    private readonly List<GuiCommand> _commands = new(16);

    /// <summary>Multiplies the colour of every label drawn after it is set; reset each pass.</summary>
    public Color Tint { get; set; } = Color.White;
    public IReadOnlyList<GuiCommand> Commands => _commands;
    public int PassCount { get; private set; }

    public void Label(Rect rect, string text, GuiStyle style) => _commands.Add(new GuiCommand(rect, text, style, Tint));

    internal void Begin()
    {
        _commands.Clear();
        Tint = Color.White;
        PassCount++;
    }
}
