/*
 * Checks that DraftProblems.Find reports the right kinds of problem, in order and at the right
 * cell, for small hand-drawn levels. Fixtures pass through LevelDraft.FromText, while the last
 * test hands Find a bare DraftState and then checks the texts shown for the problems.
 */
using Quorvel.Game.Editor;
using Quorvel.Game.Platform.Language;

namespace Quorvel.Tests.Editor;

public class ProblemTests
{
    /// <summary>
    /// The last two values are the first problem's cell, or -1,-1 when it has none. An unreachable
    /// finish points at the spawn (1,1), a start line that can be walked round at the finish (5,1).
    /// A marker at column 9 of a 7-column grid is shown at the nearest column, 6. A missing spawn
    /// is reported alone, with no unreachable finish on top.
    /// </summary>
    public static TheoryData<string, string, DraftProblemKind[], int, int> Fixtures() => new()
    {
        { "a good corridor", "#######\n#S.=.F#\n#######", Array.Empty<DraftProblemKind>(), -1, -1 },
        { "no spawn", "#######\n#..=.F#\n#######", new[] { DraftProblemKind.NoSpawn }, -1, -1 },
        { "no start", "#######\n#S...F#\n#######", new[] { DraftProblemKind.NoStart }, -1, -1 },
        { "no finish", "#######\n#S.=..#\n#######", new[] { DraftProblemKind.NoFinish }, -1, -1 },
        { "a wall before the finish", "#######\n#S.=#F#\n#######", new[] { DraftProblemKind.FinishUnreachable }, 1, 1 },
        { "a way round the start line", "#######\n#S.=.F#\n#.###.#\n#.....#\n#######", new[] { DraftProblemKind.StartNotCrossed }, 5, 1 },
        { "a blocking prop in the way", "#######\n#S.=T.F\n#######", new[] { DraftProblemKind.FinishUnreachable }, 1, 1 },
        { "a marker off the grid", "#######\n#S.=.F#\n#######\n[markers]\narrow 9,1", new[] { DraftProblemKind.MarkerOffGrid }, 6, 1 },
        { "a bad marker option", "#######\n#S.=.F#\n#######\n[markers]\nfall 2,1 area=nowhere", new[] { DraftProblemKind.FileError }, 2, 1 },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Each_problem_is_found_with_the_cell_it_is_about(string what, string body, DraftProblemKind[] kinds, int column, int row)
    {
        // The legend is put before each body so that T can be drawn as floor with a tree; fixtures
        // without a T are not affected by it.
        var text = "[legend]\nT = floor prop=tree\n[grid]\n" + body + "\n";
        var problems = DraftProblems.Find(LevelDraft.FromText(text));
        // SequenceEqual also fails on an extra problem or a different order, not only on a missing
        // one.
        Assert.True(kinds.SequenceEqual(problems.Select(p => p.Kind)), $"{what}: {string.Join(", ", problems)}");
        if (problems.Count > 0) Assert.Equal((column, row), (problems[0].Column, problems[0].Row));
    }

    [Fact]
    public void An_empty_grid_lacks_all_three_and_every_problem_has_a_text_in_both_languages()
    {
        var state = new DraftState { Rows = System.Collections.Immutable.ImmutableArray.Create("#####", "#...#", "#####") };
        var problems = DraftProblems.Find(state);
        Assert.Equal(new[] { DraftProblemKind.NoSpawn, DraftProblemKind.NoStart, DraftProblemKind.NoFinish }, problems.Select(p => p.Kind));
        // Built from the enum itself, so a newly added kind fails here until each language has a
        // text for it.
        var every = Enum.GetValues<DraftProblemKind>().Select(k => new DraftProblem(k, 1, 2, "x"));
        foreach (var language in Texts.Languages)
        {
            var texts = Texts.Load(Texts.DefaultFolder, language);
            var lines = every.Select(p => p.Text(texts)).ToList();
            Assert.All(lines, l => Assert.False(string.IsNullOrWhiteSpace(l)));
            // Cell and detail are the same for each problem, so two equal lines mean two kinds
            // share one wording.
            Assert.Equal(lines.Count, lines.Distinct().Count());
        }
    }
}
