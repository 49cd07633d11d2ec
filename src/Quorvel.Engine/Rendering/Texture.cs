using Quorvel.Engine.Maths;

namespace Quorvel.Engine.Rendering;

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

    /// <summary>
    /// An opaque picture from the colour of each pixel (index y × width + x, rows top to bottom);
    /// channels are clamped to [0, 1] and scaled to bytes rounding down, alpha is ignored.
    /// </summary>
    public static Texture FromOpaque(string name, int width, int height, Func<int, Color> pixel)
    {
        var px = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            var c = pixel(i);
            px[i * 4] = (byte)(255 * Math.Clamp(c.R, 0f, 1f));
            px[i * 4 + 1] = (byte)(255 * Math.Clamp(c.G, 0f, 1f));
            px[i * 4 + 2] = (byte)(255 * Math.Clamp(c.B, 0f, 1f));
            px[i * 4 + 3] = 255;
        }
        return new Texture(name, width, height, px);
    }

    public static Texture Solid(string name, Color c)
    {
        var px = new byte[] { (byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255) };
        return new Texture(name, 1, 1, px);
    }
}
