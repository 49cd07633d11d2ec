using Quorvel.Engine;

namespace Quorvel.Game;

/// <summary>Installs the game's own services into a core whose engine services are already set.</summary>
public static class GameBoot
{
    public static void Install(EngineCore core)
    {
    }
}
