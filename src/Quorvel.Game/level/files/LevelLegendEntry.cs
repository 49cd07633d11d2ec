namespace Quorvel.Game.Level.Files;

/// <summary>What one grid symbol stands for.</summary>
public sealed record LevelLegendEntry(char Symbol, CellKind Kind, string? Material, string? Prop, int Line)
{
    public bool IsWall => Kind == CellKind.Wall;
}
