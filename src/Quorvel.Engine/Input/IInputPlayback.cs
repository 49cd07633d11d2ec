using Quorvel.Engine.Input;

namespace Quorvel.Engine.Input;

/// <summary>
/// Stands in for the devices while a recorded run plays back: the sources are still read, so that
/// their own state moves on as it did, but what the game sees comes from here.
/// </summary>
public interface IInputPlayback
{
    /// <summary>Fills <paramref name="frame"/> with the next recorded frame; false when none is left.</summary>
    bool Fill(InputFrame frame);
}
