using System.Numerics;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Rendering;

/// <summary>How a surface looks. Shared by reference: changing it changes every mesh that uses it.</summary>
public sealed class Material
{
    public Material(string name) => Name = name;

    public string Name { get; }
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    /// <summary>Blend by alpha and draw after the opaque meshes.</summary>
    public bool Transparent { get; set; }
    /// <summary>Ignore lighting and fog (markers, sky props, effects).</summary>
    public bool Unlit { get; set; }
    public Color Emission { get; set; } = Color.Black;

    public override string ToString() => Name;
}
