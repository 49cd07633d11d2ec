namespace Quorvel.Engine.Platform;

/// <summary>What the game asks of the operating system.</summary>
public interface IPlatform
{
    /// <summary>The folder for preferences, screenshots and logs.</summary>
    string DataFolder { get; }
    /// <summary>Opens an address with the system's handler (never through a shell).</summary>
    void OpenUrl(string address);
    void Quit();
    /// <summary>Shows or hides the busy spinner overlay.</summary>
    void SetActivityIndicator(bool visible);
    bool ActivityIndicatorVisible { get; }
    /// <summary>Writes the last drawn frame to a PNG file.</summary>
    void CaptureScreen(string pngPath);
}
