using Quorvel.Engine.Core;

namespace Quorvel.Engine.Rendering;

/// <summary>Draws the active scene, its interface and the GUI pass. Headless runs have none.</summary>
public interface IRenderer
{
    void Draw(EngineCore core);
}
