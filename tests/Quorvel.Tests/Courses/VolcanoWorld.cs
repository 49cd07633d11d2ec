/*
 * Boots an EngineCore with the game's scene catalog, loads the scene "level3" and gives tests
 * handles on its parts. The constructor does the whole set-up and steps one frame. After that a
 * test moves time itself through Frames or Until, starts the countdown with CrossStart, and reads
 * the outcome from the scene's components, the trace and the log. The component properties search
 * the current scene at each read, so they follow a scene change.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Storage;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Level.Volcano;
using Quorvel.Game.Player;
using Quorvel.Game.Scenes;

namespace Quorvel.Tests.Courses;

/// <summary>The real volcano level, headless, in frames of 1/60 s, with its host, log and sounds recorded.</summary>
internal sealed class VolcanoWorld
{
    public const double Frame = 1.0 / 60;

    public EngineCore Core { get; }
    public PrefStore Prefs { get; } = new();
    public RecordingHost Host { get; }
    public MemoryLogSink Log { get; } = new();
    public AutoplayRequest? Run { get; }

    public VolcanoWorld(bool joystick, bool autoplay = false, Quorvel.Game.Platform.Options.GameOptions? options = null)
    {
        Core = new EngineCore(GameScenes.CreateCatalog());
        if (options != null) Core.Services.Set(options);
        Core.Log.AddSink(Log);
        // Sounds counts in Core.Trace.Lines, so the trace has to be kept from before the scene
        // loads.
        Core.Trace.KeepInMemory();
        Core.Services.Set(Prefs);
        Host = new RecordingHost(Core);
        Core.Services.Set<IHostBridge>(Host);
        if (autoplay) Core.Services.Set(Run = new AutoplayRequest());
        // The services above are registered first, so that the installation and the scene load can
        // already find them.
        GameBoot.Install(Core);
        ControlMode.Store(Prefs, joystick);
        Core.LoadScene("level3");
        Core.Step(Frame);
    }

    public Scene Scene => Core.Scene;
    public eruption_new Sequencer => Scene.FindComponent<eruption_new>(includeInactive: true)!;
    public timer Clock => Scene.FindComponent<timer>(includeInactive: true)!;
    public EndTimer2 End => Scene.FindComponent<EndTimer2>(includeInactive: true)!;
    public Entity Player => Scene.Find("Player", includeInactive: true)!;

    public void Frames(int count = 1) => Core.RunFrames(count, Frame);

    public bool Until(Func<bool> condition, int maxFrames) => Core.RunUntil(condition, maxFrames, Frame);

    /// <summary>A body on the start line: the countdown starts.</summary>
    public void CrossStart() => ((Component)Clock).OnVolumeEnter(Player.GetComponent<CharacterMover>()!);

    /// <summary>
    /// Matches the raw trace text, quotes included: asking for "hit" does not count a clip named
    /// "hit2".
    /// </summary>
    public int Sounds(string clip) => Core.Trace.Lines.Count(l => l.Contains("\"event\":\"sound\"", StringComparison.Ordinal) && l.Contains($"\"clip\":\"{clip}\"", StringComparison.Ordinal));

    public IEnumerable<string> Warnings => Log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Line);
}
