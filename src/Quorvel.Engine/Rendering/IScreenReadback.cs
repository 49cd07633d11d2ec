namespace Quorvel.Engine.Rendering;

/// <summary>
/// Reads the picture drawn so far in this frame back from the screen. Called at the end of the
/// frame, after everything has been drawn and before it is shown.
/// </summary>
public interface IScreenReadback
{
    /// <summary>
    /// Copies the rectangle of <paramref name="width"/> × <paramref name="height"/> pixels from the
    /// screen's top left corner into <paramref name="rgba"/> (RGBA8, rows top to bottom, at least
    /// width × height × 4 bytes). False, with nothing copied, when the screen is smaller than asked.
    /// </summary>
    bool ReadScreen(int width, int height, Span<byte> rgba);
}
