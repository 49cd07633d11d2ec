namespace Quorvel.Engine.Core;

/// <summary>
/// Handed to a scene's build in place of its prepared data when the preparation threw: the load
/// still happens, so the scene can say what went wrong instead of leaving the old one (and its
/// loading screen) up for good.
/// </summary>
public sealed record ScenePrepareFailure(string SceneName, Exception Error)
{
    public string Message => $"{Error.GetType().Name}: {Error.Message}";
}
