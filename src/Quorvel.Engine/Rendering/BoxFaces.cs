namespace Quorvel.Engine.Rendering;

/// <summary>The faces of an axis-aligned box: +x right, −x left, +z front, −z back, +y top, −y bottom.</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    Right = 1,
    Left = 2,
    Front = 4,
    Back = 8,
    Top = 16,
    Bottom = 32,
    All = Right | Left | Front | Back | Top | Bottom,
}
