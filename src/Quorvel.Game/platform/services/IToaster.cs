namespace Quorvel.Game.Platform.Services;

/// <summary>Short notices over the game, each for a few seconds, optionally with one button.</summary>
public interface IToaster
{
    /// <param name="title">The notice's first line.</param>
    /// <param name="detail">A smaller second line (a file name, a reason), or null.</param>
    /// <param name="button">The label and action of its button, or null for none.</param>
    void Show(string title, string? detail, (string Label, Action Press)? button = null);
}
