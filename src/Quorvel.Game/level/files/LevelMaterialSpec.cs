using Quorvel.Engine.Maths;

namespace Quorvel.Game.Level.Files;

/// <summary>A material named in a level file.</summary>
public sealed record LevelMaterialSpec(string Name, Color Color, string Texture, float Tile, bool Unlit, bool Transparent, Color Emission, int Line);
