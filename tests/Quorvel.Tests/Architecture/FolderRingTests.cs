using System.Reflection;
using Quorvel.Engine.Core;
using Quorvel.Game;

namespace Quorvel.Tests.Architecture;

/// <summary>
/// Folders are namespaces, and a folder uses only the folders below it in the folder order of
/// docs/ARCHITECTURE.md, so that no two folders use each other, directly or round a ring. The uses
/// are read from the compiled assemblies.
/// </summary>
public sealed class FolderRingTests
{
    /// <summary>
    /// The uses that still go up the order, each closing a ring that is yet to be broken. Any other
    /// use that goes up fails, naming the ring it closes; a listed use that is gone fails too, so
    /// that the list only shrinks.
    /// </summary>
    private static readonly Dictionary<string, (string From, string To)[]> StillUp = new()
    {
        ["Quorvel.Engine"] =
        [
            // The core owns one of each subsystem, and every component reaches them: its sounds, its
            // shapes and volume events, its drawers, its sequences and its GUI pass.
            ("Core", "Audio"), ("Core", "Physics"), ("Core", "Rendering"), ("Core", "Sequences"), ("Core", "UI"),
        ],
        ["Quorvel.Game"] = [],
    };

    /// <summary>Folders whose files are still in the namespace of the folder above.</summary>
    private static readonly string[] NotYetNamespaces =
    [
        // The panels are one file each of the scene assemblers, and use the assemblers' helpers.
        "src/Quorvel.Game/scenes/panels",
    ];

    public static TheoryData<string> Assemblies => new() { "Quorvel.Engine", "Quorvel.Game" };

    private static Assembly Load(string name) => name switch
    {
        "Quorvel.Engine" => typeof(EngineCore).Assembly,
        "Quorvel.Game" => typeof(GameBoot).Assembly,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void A_folder_uses_only_the_folders_below_it(string assembly)
    {
        var graph = NamespaceGraph.Read(Load(assembly));
        var order = FolderOrder(assembly, graph.Namespaces);
        var stillUp = StillUp[assembly].Select(e => (Full(assembly, e.From), Full(assembly, e.To))).ToArray();
        var problems = Problems(graph, order, stillUp);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_folder_is_a_namespace(string assembly)
    {
        var root = Path.Combine(RepoRoot(), "src", assembly);
        var wrong = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var folder = Path.GetRelativePath(root, Path.GetDirectoryName(file)!);
            if (folder.Split(Path.DirectorySeparatorChar)[0] is "obj" or "bin") continue;
            if (NotYetNamespaces.Contains(Path.GetRelativePath(RepoRoot(), Path.GetDirectoryName(file)!).Replace(Path.DirectorySeparatorChar, '/')))
                folder = Path.GetDirectoryName(folder) ?? ".";
            var expected = folder == "." ? assembly : assembly + "." + folder.Replace(Path.DirectorySeparatorChar, '.');
            var line = File.ReadLines(file).FirstOrDefault(l => l.StartsWith("namespace ", StringComparison.Ordinal));
            var actual = line?["namespace ".Length..].TrimEnd(';', ' ', '{');
            if (!string.Equals(expected, actual, StringComparison.OrdinalIgnoreCase))
                wrong.Add($"{Path.GetRelativePath(RepoRoot(), file)}: namespace {actual ?? "(none)"}, its folder says {expected}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void Uses_are_found_in_bodies_signatures_closures_and_attributes()
    {
        var graph = NamespaceGraph.Read(typeof(FolderRingTests).Assembly);
        const string fixture = "Quorvel.Tests.Architecture.Fixture.";
        foreach (var user in new[] { "ByBody", "ByField", "ByBase", "ByClosure", "ByGenericArgument", "ByAttribute", "ByCast" })
            Assert.True(graph.Has(fixture + user, fixture + "Low"), $"{user} → Low not found");
        Assert.False(graph.Has(fixture + "Low", fixture + "ByBody"));
    }

    /// <summary>
    /// The order top to bottom; edges "from to" separated by commas; the uses still allowed up, the
    /// same way; the beginnings of the problems expected, separated by '|'.
    /// </summary>
    [Theory]
    [InlineData("a b c", "a b, b c, a c", "", "")]                                            // all down
    [InlineData("a b c", "a b, b c, c a", "", "c → a goes up and closes the ring c → a → b → c")]
    [InlineData("a b c", "a b, c b", "", "c → b goes up (c uses b)")]                        // up, but no ring: the order is wrong
    [InlineData("a b", "a b, b a", "b a", "")]                                               // a ring still allowed
    [InlineData("a b c", "a b, b a, b c, c a", "b a", "c → a goes up and closes the ring c → a → b → c")]
    [InlineData("a b", "a b", "b a", "b → a is no longer used")]                             // the list shrinks
    [InlineData("a b", "a b", "a b", "a → b goes down")]                                     // an allowance that is not needed
    [InlineData("a", "a b", "", "b is not in the folder order")]
    public void Uses_up_the_order_are_named_with_their_ring(string order, string edgeList, string allowedList, string expectedList)
    {
        static (string, string)[] Pairs(string list) =>
            list.Length == 0 ? [] : list.Split(", ").Select(e => e.Split(' ')).Select(e => (e[0], e[1])).ToArray();
        var graph = NamespaceGraph.Of(Pairs(edgeList));
        var problems = Problems(graph, order.Split(' '), Pairs(allowedList));
        var expected = expectedList.Length == 0 ? [] : expectedList.Split('|');
        Assert.True(expected.Length == problems.Count, string.Join("\n", problems));
        foreach (var (want, got) in expected.Zip(problems)) Assert.StartsWith(want, got);
    }

    private static string Full(string assembly, string folder) => folder == "." ? assembly : assembly + "." + folder;

    /// <summary>Every use that goes up the order without an allowance, every allowance not needed, every namespace out of the order.</summary>
    private static List<string> Problems(NamespaceGraph graph, IReadOnlyList<string> order, (string From, string To)[] stillUp)
    {
        var problems = new List<string>();
        var rank = order.Select((n, i) => (n, i)).ToDictionary(p => p.n, p => p.i, StringComparer.Ordinal);
        foreach (var n in graph.Namespaces.Order(StringComparer.Ordinal))
            if (!rank.ContainsKey(n)) problems.Add($"{n} is not in the folder order of docs/ARCHITECTURE.md");
        var allowed = stillUp.ToHashSet();
        foreach (var (from, to) in graph.Edges.OrderBy(e => e.From, StringComparer.Ordinal).ThenBy(e => e.To, StringComparer.Ordinal))
        {
            if (!rank.TryGetValue(from, out int a) || !rank.TryGetValue(to, out int b) || a < b || allowed.Contains((from, to))) continue;
            var uses = string.Join("; ", graph.Why(from, to).Take(3));
            var way = graph.WayBack(from, to);
            problems.Add(way == null
                ? $"{from} → {to} goes up ({uses}), though no ring comes of it: put {from} above {to} in the folder order"
                : $"{from} → {to} goes up and closes the ring {from} → {string.Join(" → ", way)} ({uses})");
        }
        foreach (var (from, to) in stillUp)
        {
            if (!graph.Has(from, to)) problems.Add($"{from} → {to} is no longer used: take it off the uses still allowed up");
            else if (rank.TryGetValue(from, out int a) && rank.TryGetValue(to, out int b) && a < b)
                problems.Add($"{from} → {to} goes down the order: it needs no allowance");
        }
        return problems;
    }

    /// <summary>
    /// The folder order of an assembly: the fenced block "folders NAME" of docs/ARCHITECTURE.md, one
    /// folder a line, top first; the first word of a line is the folder ("./" for the assembly's
    /// own), which names the namespace whatever its case.
    /// </summary>
    private static IReadOnlyList<string> FolderOrder(string assembly, IReadOnlySet<string> namespaces)
    {
        var doc = Path.Combine(RepoRoot(), "docs", "ARCHITECTURE.md");
        var lines = File.ReadAllLines(doc);
        int start = Array.FindIndex(lines, l => l.Trim() == "```folders " + assembly);
        Assert.True(start >= 0, $"docs/ARCHITECTURE.md has no block \"```folders {assembly}\"");
        var order = new List<string>();
        foreach (var line in lines.Skip(start + 1).TakeWhile(l => !l.StartsWith("```", StringComparison.Ordinal)))
        {
            var folder = line.Trim().Split(' ', 2)[0].Trim('/');
            if (folder.Length == 0) continue;
            var name = folder == "." ? assembly : assembly + "." + folder.Replace('/', '.');
            var known = namespaces.FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
            Assert.True(known != null, $"the folder order names {folder}/, which is no namespace of {assembly}");
            order.Add(known!);
        }
        return order;
    }

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quorvel.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository's root (Quorvel.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
