namespace Quorvel.Engine.Input;

/// <summary>A device that reports the raw input once per frame (the desktop window, a test script).</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}
