using Quorvel.Engine;

namespace Quorvel.Game.Menu;

/// <summary>The interface controller's level selection: the two pages of level buttons.</summary>
public sealed partial class GUIController
{
    public Entity? Panel_ChooseLevel1;
    public Entity? Panel_ChooseLevel2;
}
