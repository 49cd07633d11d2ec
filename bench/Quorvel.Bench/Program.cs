using System.Globalization;
using System.Reflection;

namespace Quorvel.Bench;

/// <summary>Runs every benchmark group, or those whose class name contains one of the arguments.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // bench/peer.sh measures an empty window of the game's own kind: --bare-window SECONDS WxH.
        if (args.Length == 3 && args[0] == "--bare-window")
        {
            var size = args[2].Split('x');
            double fps = BareWindow.Fps(double.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bare window fps: {fps:0.#}"));
            return 0;
        }
        // Pictures of every level in play, to compare two builds' look: --level-shots DIR [WxH] [FRAMES] [--play SECONDS].
        if (args.Length >= 2 && args[0] == "--level-shots") return LevelShots.Run(args);
        var benches = Assembly.GetExecutingAssembly().GetTypes()
            .Where(t => typeof(IBench).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Where(t => args.Length == 0 || args.Any(a => t.Name.Contains(a, StringComparison.OrdinalIgnoreCase)))
            .OrderBy(t => t.Name)
            .ToList();
        int failures = 0;
        foreach (var type in benches)
        {
            var bench = (IBench)Activator.CreateInstance(type)!;
            try
            {
                bench.Run((name, value, unit) =>
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}")));
            }
            catch (Exception ex)
            {
                failures++;
                Console.Error.WriteLine($"{type.Name} failed: {ex.Message}");
            }
        }
        return failures == 0 ? 0 : 1;
    }
}
