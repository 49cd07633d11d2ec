using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Replay;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Run;

namespace Quorvel.Game.Scenes;

/// <summary>
/// Plays a recorded run again in a core: puts the core where the run began (its stored
/// preferences, in memory only, so that a replay changes nothing on the disk; its seed; its
/// class-wide choices; its screen), loads the scene, sets the clock, and feeds the recorded frames.
/// </summary>
public sealed class ReplayRunner
{
    private readonly ReplayRun _run;
    private readonly ReplayPlayer _player;
    private FinishedRun? _finishBefore;

    public ReplayRunner(ReplayRun run)
    {
        _run = run;
        _player = new ReplayPlayer(run);
    }

    public ReplayRun Run => _run;

    /// <summary>A runner for <paramref name="run"/> when its scene is one of <paramref name="catalog"/>; otherwise <see cref="ReplayFormatException"/>.</summary>
    public static ReplayRunner For(ReplayRun run, SceneCatalog catalog)
    {
        if (catalog.IndexOf(run.Header.SceneName) < 0)
            throw new ReplayFormatException($"the replay's scene '{Quote.Cut(run.Header.SceneName)}' is not in this game");
        return new ReplayRunner(run);
    }

    /// <summary>Sets the core up; the replay's input starts with the next frame. <paramref name="keepScreen"/> leaves a window's size alone.</summary>
    public void Start(EngineCore core, bool keepScreen = false)
    {
        var h = _run.Header;
        var session = TrialSession.Of(core);
        session.Playing = _run;
        // A finish from before this start (an earlier play of the same replay) is not this run's.
        _finishBefore = session.LastFinish;
        if (h.GameVersion != session.GameVersion)
            core.Log.Warning($"replay: made by version {h.GameVersion}, played by {session.GameVersion}; it may not run the same");
        var prefs = new PrefStore(core.Trace);
        foreach (var (key, value) in h.Prefs)
        {
            switch (value.Kind)
            {
                case PrefKind.Float: prefs.SetFloat(key, value.Float); break;
                case PrefKind.Int: prefs.SetInt(key, value.Int); break;
                default: prefs.SetString(key, value.Text ?? ""); break;
            }
        }
        core.Services.Set(prefs);
        RunSeed.Of(core).Forced = h.Seed;
        TrialTags.Apply(h.Tags, RunState.Of(core));
        // A run of a player's level brings that level with it.
        Editor.UserLevelStage.FromReplay(core, h);
        if (!keepScreen)
        {
            core.Screen.Width = h.ScreenWidth;
            core.Screen.Height = h.ScreenHeight;
            core.Screen.Dpi = h.ScreenDpi;
        }
        core.LoadScene(h.SceneName);
        core.Clock.Restore(h.Clock);
        core.Input.Forget();
        core.Input.Playback = _player;
        core.Log.Info($"replay: playing {h.SceneName} ({_run.FrameCount} frames, recorded finish {_run.FinishMilliseconds} ms)");
    }

    /// <summary>Whether frames of the replay remain and the re-run has not finished yet.</summary>
    public bool Playing(EngineCore core) => !_player.AtEnd && !Finished(core);

    /// <summary>Whether the re-run has reached its finish.</summary>
    public bool Finished(EngineCore core) => TrialSession.Of(core).LastFinish is { } f && !ReferenceEquals(f, _finishBefore);

    /// <summary>The recorded frames played so far.</summary>
    public int FramesPlayed => _player.FramesPlayed;

    /// <summary>The recorded input of the frame played last (empty before the first).</summary>
    public InputFrame LastFrame => _player.Last;

    /// <summary>The real delta of the next recorded frame.</summary>
    public double NextDelta => _player.NextDelta;

    /// <summary>Runs the rest of the replay as fast as it goes and says how it ended.</summary>
    public RunCheck RunToEnd(EngineCore core)
    {
        while (Playing(core) && !core.QuitRequested) core.Step(NextDelta);
        Release(core);
        return Check(core);
    }

    /// <summary>Hands the input back to the player's devices once the run is over.</summary>
    public void Release(EngineCore core)
    {
        if (ReferenceEquals(core.Input.Playback, _player)) core.Input.Playback = null;
    }

    /// <summary>The re-run's result against the recorded one.</summary>
    public RunCheck Check(EngineCore core)
    {
        int? ms = Finished(core) ? TrialSession.Of(core).LastFinish!.Milliseconds : null;
        bool valid = _run.Finished && ms == _run.FinishMilliseconds;
        string recorded = _run.Finished ? _run.FinishMilliseconds + " ms" : "no finish";
        string message = ms is int m
            ? $"finished in {m} ms{(valid ? "" : $" (recorded {recorded})")}"
            : $"did not finish (recorded {recorded})";
        return new RunCheck(ms, valid, message);
    }

    /// <summary>The last line a headless replay prints.</summary>
    public static string ResultLine(string sceneName, RunCheck check) => $"replay {sceneName}: {check.Message}, {(check.Valid ? "valid" : "not valid")}";

    /// <summary>Reads <see cref="ResultLine"/> back: the time and the verdict, or null for any other text.</summary>
    public static RunCheck? ParseResultLine(string line)
    {
        var m = System.Text.RegularExpressions.Regex.Match(line, @"^replay \S+: (finished in (\d+) ms|did not finish)[^,]*, (valid|not valid)$");
        if (!m.Success) return null;
        int? ms = m.Groups[2].Success ? int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) : null;
        return new RunCheck(ms, m.Groups[3].Value == "valid", m.Groups[1].Value);
    }
}
