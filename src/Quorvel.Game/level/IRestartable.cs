namespace Quorvel.Game.Level;

/// <summary>
/// A piece of a level that the instant restart puts back as it was when play began: the clock,
/// the level end, the recorder, the ghost, the controllers. Where things stand and what is shown
/// <see cref="LevelRestart"/> puts back by itself; a piece only puts back its own state.
/// </summary>
public interface IRestartable
{
    void Restart();
}
