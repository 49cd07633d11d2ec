namespace Quorvel.Game.Platform.Services;

/// <summary>The system's share chooser: it offers a file to the apps that can take it.</summary>
public interface IShareSheet
{
    /// <summary>Starts the share; a failure throws, and what was done before it stays done.</summary>
    void Share(ShareRequest request);
}
