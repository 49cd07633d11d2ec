using System.Diagnostics;
using Quorvel.Engine.Input;
using Quorvel.Engine.Replay;

namespace Quorvel.Tests.Records;

/// <summary>
/// Honest runs: the game's built-in player finishes level0, or a player's level, in a headless
/// copy of the game, which records the replay; each once for the test run.
/// </summary>
public static class HonestReplay
{
    private static readonly Lazy<byte[]> Joystick = new(() => Record("joystick"), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<byte[]> Swipe = new(() => Record("swipe"), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<byte[]> OwnJoystick = new(() => Record("joystick", OwnLevel), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<byte[]> OwnSwipe = new(() => Record("swipe", OwnLevel), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A player's level: the first level's file under another title.</summary>
    public static string OwnLevel => File.ReadAllText(Quorvel.Game.Level.Files.LevelFiles.PathFor("level0")!).Replace("The Hedge Maze", "Ann's Maze");

    /// <summary>The built-in player's run of <see cref="OwnLevel"/> (with the joystick, or with swipes): its replay carries the level.</summary>
    public static byte[] OwnLevelRun(bool joystick) => joystick ? OwnJoystick.Value : OwnSwipe.Value;

    /// <summary>The built-in player's run with the joystick.</summary>
    public static byte[] Level0 => Joystick.Value;

    /// <summary>Its run with swipes: another time on the same level.</summary>
    public static byte[] Level0Swiped => Swipe.Value;

    /// <summary>The honest run, decoded (a fresh copy each time, for a test to change).</summary>
    public static ReplayRun Run => ReplayFile.Decode(Level0);

    /// <summary>
    /// A run that claims a quick finish but stands still for ten minutes of game time: its check
    /// plays every frame, so it takes many seconds however fast the machine.
    /// </summary>
    public static byte[] Idle()
    {
        var honest = Run;
        const int frames = 60 * 600;
        var idle = new InputFrame();
        var bytes = new byte[frames * 64];
        int written = 0;
        for (int i = 0; i < frames; i++) written += ReplayFrameCodec.Write(bytes.AsSpan(written), idle, 1.0 / 60);
        return ReplayFile.Encode(new ReplayRun(honest.Header, bytes, written, frames, 1000));
    }

    private static byte[] Record(string controls, string? level = null)
    {
        string dir = Path.Combine(Path.GetTempPath(), "quorvel-honest-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            string file = Path.Combine(dir, "run" + ReplayFile.Extension);
            var start = new ProcessStartInfo(DotnetHost.Path()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            string[] what = ["--scene", "level0"];
            if (level != null)
            {
                string levelFile = Path.Combine(dir, "own.level");
                File.WriteAllText(levelFile, level);
                what = ["--play", levelFile];
            }
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Quorvel.dll") }.Concat(what).Concat(["--autoplay", "--headless", "--controls", controls, "--record", file, "--data-dir", Path.Combine(dir, "data")]))
                start.ArgumentList.Add(a);
            using var game = Process.Start(start)!;
            var output = game.StandardOutput.ReadToEndAsync();
            var errors = game.StandardError.ReadToEndAsync();
            if (!game.WaitForExit(TimeSpan.FromMinutes(5))) { game.Kill(true); throw new TimeoutException("the headless game did not finish level0"); }
            Assert.True(game.ExitCode == 0, $"the headless game ended with {game.ExitCode}: {output.Result}{errors.Result}");
            return File.ReadAllBytes(file);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
