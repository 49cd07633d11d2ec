using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;

namespace Quorvel.Tests.RandomMaze;

/// <summary>A headless core with the game's services: a preference store in memory and a silent recording host.</summary>
internal static class GameCore
{
    public static EngineCore Start(SceneCatalog catalog, PrefStore prefs) => new TestGame(catalog, prefs: prefs).Core;
}
