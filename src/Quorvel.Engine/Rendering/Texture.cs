namespace Quorvel.Engine;

/// <summary>
/// An RGBA8 picture held in memory (rows top to bottom). <see cref="Version"/> changes when the
/// pixels are replaced, so the renderer knows to upload it again.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"texture '{name}': {rgba.Length} bytes do not make {width}x{height} RGBA pixels");
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public string Name { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public byte[] Pixels { get; private set; }
    public int Version { get; private set; }
    /// <summary>Repeat (tile) the picture rather than clamp it at its edges.</summary>
    public bool Repeat { get; set; } = true;
    /// <summary>Filter smoothly; off gives crisp pixels.</summary>
    public bool Smooth { get; set; } = true;

    public void Replace(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"texture '{Name}': {rgba.Length} bytes do not make {width}x{height} RGBA pixels");
        Width = width;
        Height = height;
        Pixels = rgba;
        Version++;
    }

    public static Texture Solid(string name, Color c)
    {
        var px = new byte[] { (byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255) };
        return new Texture(name, 1, 1, px);
    }
}
