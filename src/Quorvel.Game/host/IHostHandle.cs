namespace Quorvel.Game.Host;

/// <summary>A handle on the host's side that must be given back once the call is done.</summary>
public interface IHostHandle
{
    void Release();
}
