using System.Diagnostics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Replay;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Trials;

namespace Quorvel.Game;

/// <summary>
/// What the program that runs the game asks of a run as it goes, without reaching into it: a
/// replay the player asked to watch, whether a replay is being played, the checks of best runs
/// still going, whether the asked-for replay file could not be written, the ghost of the last finish.
/// </summary>
public static class GameRun
{
    /// <summary>The replay the player asked to watch (the end panel's "Watch") since the last call; null for none.</summary>
    public static ReplayRun? TakeWatchRequest(EngineCore core)
    {
        var session = TrialSession.Of(core);
        var asked = session.WatchRequest;
        session.WatchRequest = null;
        return asked;
    }

    /// <summary>Whether a replay, rather than the player, plays the run now.</summary>
    public static bool ReplayPlays(EngineCore core) => TrialSession.Of(core).Playing != null;

    /// <summary>Whether the launch asked for a replay file and it could not be written.</summary>
    public static bool RecordFailed(EngineCore core) => TrialSession.Of(core).RecordFailed;

    /// <summary>Lets the checks of best runs still going finish, for at most <paramref name="longest"/>, running what they post.</summary>
    public static void FinishChecks(EngineCore core, TimeSpan longest)
    {
        var session = TrialSession.Of(core);
        var waited = Stopwatch.StartNew();
        while (session.PendingChecks > 0 && waited.Elapsed < longest)
        {
            Thread.Sleep(10);
            core.RunPosted();
        }
    }

    /// <summary>Writes the path of the run's last finish as a ghost file; false when the run has not finished.</summary>
    public static bool WriteLastGhost(EngineCore core, string file)
    {
        if (TrialSession.Of(core).LastFinish is not { } finish) return false;
        GhostFile.Write(file, finish.SceneName, finish.Path);
        return true;
    }

    /// <summary>A time in milliseconds as every clock of the game shows it, to the hundredth ("0:01:07.25").</summary>
    public static string Time(int milliseconds) => ClockText.Hundredths(milliseconds);
}
