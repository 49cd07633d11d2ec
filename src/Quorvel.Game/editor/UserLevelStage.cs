using System.Text;
using Quorvel.Engine.Core;
using Quorvel.Engine.Replay;
using Quorvel.Game.Level.Trials;

namespace Quorvel.Game.Editor;

/// <summary>
/// Which player's level the user level scene plays: the file's text, its hash and name, and
/// whether the run is the editor's test or its proof. A service of the core, set before the
/// scene loads and kept across loads; a replay of a player's level sets it from its own header.
/// </summary>
public sealed class UserLevelStage
{
    public const string SceneName = GhostKey.UserLevelScene;

    public UserLevelStage(string text, string fileName)
    {
        Text = text;
        FileName = fileName;
        Hash = UserLevels.Hash(Encoding.UTF8.GetBytes(text));
    }

    public string Text { get; }
    public string Hash { get; }
    public string FileName { get; }
    /// <summary>The editor's Test or Prove: Escape goes back to the editor, which keeps the level being edited.</summary>
    public bool FromEditor { get; init; }
    /// <summary>The editor's Prove: the finished run is checked and, when it holds, becomes the author's run.</summary>
    public bool Proving { get; init; }

    public static UserLevelStage? Of(EngineCore core) => core.Services.Get<UserLevelStage>();

    public static void Play(EngineCore core, UserLevelStage stage)
    {
        core.Services.Set(stage);
        core.LoadScene(SceneName);
    }

    /// <summary>Whether a replay is of a player's level: its scene is this one, and it carries the level's hash and text.</summary>
    public static bool Carries(ReplayHeader header) => GhostKey.OfUserLevel(header);

    /// <summary>
    /// Sets the stage from a replay of a player's level (the level's text and content hash are in
    /// its tags); false for other replays, or one whose level text does not match its hash.
    /// </summary>
    public static bool FromReplay(EngineCore core, ReplayHeader header)
    {
        if (!Carries(header)) return false;
        var stage = new UserLevelStage(header.LevelText!, header.LevelName ?? "level.level");
        if (stage.Hash != header.LevelHash)
        {
            core.Log.Warning("replay: the level it carries does not match its hash; it is not played");
            return false;
        }
        core.Services.Set(stage);
        return true;
    }
}
