namespace Quorvel.Game.Level.Catalogue;

/// <summary>The music a scene starts with.</summary>
public enum LevelMusic
{
    /// <summary>None at the start; the level's cues play as it goes.</summary>
    None,
    Menu,
    Volcano,
}
