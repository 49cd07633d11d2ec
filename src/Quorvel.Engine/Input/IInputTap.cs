using Quorvel.Engine.Input;

namespace Quorvel.Engine.Input;

/// <summary>Sees every frame's raw input after the sources were read (a replay recorder).</summary>
public interface IInputTap
{
    void Captured(InputFrame frame, double realDelta);
}
