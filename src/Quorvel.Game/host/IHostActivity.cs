namespace Quorvel.Game.Host;

/// <summary>The host activity: the app's native part, whose methods the game calls by name.</summary>
public interface IHostActivity : IHostHandle
{
    /// <summary>Calls the named method with text arguments; nothing comes back (answers arrive as host messages).</summary>
    void Call(string method, string[] args);
}
