namespace Quorvel.Engine;

/// <summary>Lays out the scene's canvases and routes clicks to the topmost element.</summary>
public sealed class UiSystem
{
    internal UiSystem(EngineCore core) => Core = core;
    internal EngineCore Core { get; }
    internal void Update(Scene scene) { }
}
