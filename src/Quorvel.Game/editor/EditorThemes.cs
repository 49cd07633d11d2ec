using System.Collections.Immutable;
using Quorvel.Game.Level.Files;

namespace Quorvel.Game.Editor;

/// <summary>
/// The looks a level in the editor can take: the sky, light, fog and materials of the game's own
/// levels, read from their files. Choosing one lays that level's [theme] over the draft and gives
/// the draft's walls, paths and lawn the materials of that level's walls, paths and ground.
/// </summary>
public static class EditorThemes
{
    public static readonly IReadOnlyList<string> Levels = new[] { "level0", "level_0_5_rainy", "level2_circle", "level3_v2", "level4_v2", "level_birthday", "level_minecraft" };

    /// <summary>The draft with the look of <paramref name="sceneName"/>; the draft as it is when that level's file cannot be read.</summary>
    public static DraftState Apply(DraftState state, string sceneName)
    {
        var path = LevelFiles.PathFor(sceneName);
        if (path == null) return state;
        var source = LevelSource.Parse(File.ReadAllText(path));
        var look = DraftFile.Read(source);
        var materials = state.Materials;
        string? MaterialOf(char symbol, string fallback)
        {
            if (look.Legend.TryGetValue(symbol, out var text))
            {
                var m = text.Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault(w => w.StartsWith("material=", StringComparison.Ordinal));
                if (m != null) return m["material=".Length..];
            }
            return look.Materials.ContainsKey(fallback) ? fallback : null;
        }
        void Take(string ours, string? theirs)
        {
            if (theirs != null && look.Materials.TryGetValue(theirs, out var spec)) materials = materials.SetItem(ours, spec);
        }
        Take("wall", MaterialOf('#', "wall"));
        Take("path", MaterialOf('.', "path"));
        Take("lawn", look.Theme.TryGetValue("ground", out var g) ? g : "lawn");
        foreach (var name in new[] { "start", "finish", "gate", "glow" }) Take(name, name);
        var theme = look.Theme.Remove("ground");
        return state with { Theme = theme, Materials = materials };
    }
}
