using Quorvel.Engine.Core;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Platform.Services;

namespace Quorvel.Game.Services.Records;

/// <summary>
/// Hands every proven best run (the ones that become ghosts) to the records server's queue.
/// Without a records server nothing is installed and nothing leaves the computer.
/// </summary>
public static class RecordsUploads
{
    public static void Install(EngineCore core)
    {
        if (core.Services.Get<IRecordsService>() is not { } records) return;
        TrialSession.Of(core).BestChecked += best =>
        {
            if (best.Proven) records.Upload(best.SceneName, best.Milliseconds, best.Replay);
        };
    }
}
