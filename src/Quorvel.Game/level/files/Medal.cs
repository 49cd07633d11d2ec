namespace Quorvel.Game.Level.Files;

/// <summary>What a time earns on a level, from none to the author's own time.</summary>
public enum Medal
{
    None,
    Bronze,
    Silver,
    Gold,
    Author,
}
