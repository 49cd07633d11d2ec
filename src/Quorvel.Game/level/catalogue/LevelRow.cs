namespace Quorvel.Game.Level.Catalogue;

/// <summary>
/// One row of the level catalogue as a designer writes it in assets/levels/catalog.json, or as
/// the game adds one while it runs (a player's own level). <see cref="LevelTable"/> checks it and
/// turns it into a <see cref="LevelInfo"/>.
/// </summary>
public sealed class LevelRow
{
    /// <summary>The scene's name; a hand-built level's file is this name with ".level".</summary>
    public string Scene { get; init; } = "";
    /// <summary>Suffix of the best-time keys; null for a scene that keeps no best time.</summary>
    public string? Suffix { get; init; }
    /// <summary>Analytics screen logged when the scene starts.</summary>
    public string? Screen { get; init; }
    /// <summary>Selection page whose tiles show the level; 0 for none.</summary>
    public int Page { get; init; }
    public LevelAccess Access { get; init; } = LevelAccess.Always;
    public LevelTrait[] Traits { get; init; } = Array.Empty<LevelTrait>();
    public LevelMusic Music { get; init; } = LevelMusic.None;
    /// <summary>The interface controller's fixed name of the level's button operation, if it has one.</summary>
    public string? Button { get; init; }
    /// <summary>The interface controller's fixed name of the level's pending flag, if it has one.</summary>
    public string? Pending { get; init; }
    /// <summary>The interface controller's fixed name of the tile's greyable picture, if it has one.</summary>
    public string? Grey { get; init; }
    /// <summary>The games service's leaderboard id; null: no board.</summary>
    public string? Board { get; init; }
    /// <summary>How many achievement slots the level's best time completes.</summary>
    public int Achievements { get; init; }
    /// <summary>The host callback whose answer "0" grants and starts the level.</summary>
    public string? Grant { get; init; }
    /// <summary>The text key of the level's name; "highScore." + scene by default.</summary>
    public string? Label { get; init; }
    /// <summary>The random maze's analytics screens by difficulty.</summary>
    public string[]? RandomScreens { get; init; }
    /// <summary>A level file of its own instead of assets/levels (a player's level in the data folder).</summary>
    public string? File { get; init; }

    internal LevelTrait TraitSet
    {
        get
        {
            var t = LevelTrait.None;
            foreach (var trait in Traits) t |= trait;
            return t;
        }
    }
}

/// <summary>The catalogue file: its rows in scene-list order and the order in which pending levels start.</summary>
public sealed class LevelCatalogFile
{
    public LevelRow[] Levels { get; init; } = Array.Empty<LevelRow>();
    /// <summary>Scene names in the order the start of the pending level tries them; rows left out follow in id order.</summary>
    public string[] StartOrder { get; init; } = Array.Empty<string>();
}
