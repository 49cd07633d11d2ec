namespace Quorvel.Engine;

/// <summary>The immediate-mode GUI pass: components draw labels into screen rectangles.</summary>
public sealed class GuiPass
{
    internal void Begin() { }
}
