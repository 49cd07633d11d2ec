using System.Diagnostics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Replay;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Player;
using Quorvel.Game.Platform;
using Quorvel.Game.Services.Records;
using Quorvel.Tests.Trials;

namespace Quorvel.Tests.Online;

/// <summary>
/// A headless game wired to a records server on the loopback address: its own data folder, a
/// verifier that proves every run at once, and a way to step frames until the server's answers
/// have come back (the network is real, so this waits in wall time, generously).
/// </summary>
internal sealed class OnlineRig : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public OnlineRig(ContractServer server, string folder, string? player = "Ada", bool joystick = true, TimeSpan? timeout = null, Action<EngineCore>? services = null)
        : this(server.Address, folder, player, joystick, timeout, services) { }

    public OnlineRig(string server, string folder, string? player = "Ada", bool joystick = true, TimeSpan? timeout = null, Action<EngineCore>? services = null)
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
        var prefs = new PrefStore();
        ControlMode.Store(prefs, joystick);
        Game = new TestGame(prefs: prefs, services: c =>
        {
            c.Trace.KeepInMemory();
            c.Services.Set(new AutoplayRequest());
            Records = new RecordsService(c, server, folder, () => player, timeout)
            {
                RetryBase = TimeSpan.FromMilliseconds(50),
                RetryMax = TimeSpan.FromMilliseconds(400),
                PollEvery = TimeSpan.FromMilliseconds(20),
            };
            c.Services.Set<IRecordsService>(Records);
            services?.Invoke(c);
        });
        var session = TrialSession.Of(Core);
        session.DataFolder = folder;
        session.Verifier = new ProvingVerifier();
        // Replays carry the build's version, as the desktop's do: the records server checks only its own.
        session.GameVersion = GameVersion.Replay;
    }

    public TestGame Game { get; }
    public EngineCore Core => Game.Core;
    public RecordsService Records { get; private set; } = null!;
    public string Folder { get; }
    public TrialSession Session => TrialSession.Of(Core);

    /// <summary>Steps frames until <paramref name="done"/> holds; false when it never did.</summary>
    public bool Until(Func<bool> done, TimeSpan? patience = null)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > (patience ?? Patience)) return false;
            Core.Step(TestGame.Frame);
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Plays <paramref name="scene"/> to its finish with the built-in player.</summary>
    public FinishedRun Finish(string scene)
    {
        Core.LoadScene(scene);
        Assert.True(Core.RunUntil(() => Session.LastFinish != null, 60 * 600), $"{scene} was not finished");
        return Session.LastFinish!;
    }

    public string Log => string.Join("\n", Game.Log.Lines.Select(l => l.Line));
    public string Trace => string.Join("\n", Core.Trace.Lines);

    public void Dispose() => Records.Dispose();

    /// <summary>Proves every run at once, as a verifier whose copy reached the same time.</summary>
    private sealed class ProvingVerifier : IRunVerifier
    {
        public void Verify(ReplayRun run, Action<RunCheck> answer) => answer(new RunCheck(run.FinishMilliseconds, true, "reproduced"));
    }
}
