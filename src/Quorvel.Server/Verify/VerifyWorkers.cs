using Microsoft.Extensions.Options;
using Quorvel.Server.Api;
using Quorvel.Server.Data;

namespace Quorvel.Server.Verify;

/// <summary>
/// The verifiers of this process: a bounded number of loops, each taking the oldest queued run
/// from the database, checking it in a child process and storing the outcome. Every process on a
/// shared database runs its own, so that adding processes adds verifiers. On shutdown a run being
/// checked goes back into the queue; a run left "verifying" by a process that died is put back
/// by the others once its time is well past.
/// </summary>
public sealed class VerifyWorkers : BackgroundService
{
    private const int MaxAttempts = 3;
    private readonly RecordsStore _store;
    private readonly ChildVerifier _verifier;
    private readonly RecordsOptions _options;
    private readonly ILogger<VerifyWorkers> _log;
    private readonly string _process = $"{Environment.MachineName}/{Environment.ProcessId}/{Tokens.NewId()[..8]}";

    public VerifyWorkers(RecordsStore store, ChildVerifier verifier, IOptions<RecordsOptions> options, ILogger<VerifyWorkers> log)
    {
        _store = store;
        _verifier = verifier;
        _options = options.Value;
        _log = log;
    }

    protected override Task ExecuteAsync(CancellationToken stopping)
    {
        _log.LogInformation("{Workers} verifiers started ({Database})", _options.Workers, _store.Database.Kind);
        var loops = Enumerable.Range(0, Math.Max(1, _options.Workers)).Select(i => Task.Run(() => Loop($"{_process}/{i}", i == 0, stopping))).ToArray();
        return Task.WhenAll(loops);
    }

    private async Task Loop(string worker, bool sweeps, CancellationToken stopping)
    {
        var poll = TimeSpan.FromMilliseconds(Math.Max(10, _options.PollMilliseconds));
        var nextSweep = DateTime.UtcNow;
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                if (sweeps && DateTime.UtcNow >= nextSweep)
                {
                    // Well past any child's limit: that process is gone.
                    int back = await _store.RequeueStaleAsync(TimeSpan.FromSeconds(_options.VerifyTimeoutSeconds * 2 + 60), MaxAttempts);
                    if (back > 0) _log.LogWarning("{Count} runs left by a stopped server went back into the queue", back);
                    nextSweep = DateTime.UtcNow.AddSeconds(30);
                }
                var run = await _store.ClaimAsync(worker, stopping);
                if (run == null)
                {
                    await Task.Delay(poll, stopping);
                    continue;
                }
                await Check(run, worker, stopping);
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested) { break; }
            catch (Exception ex)
            {
                // One bad turn ends that turn, not the verifier: it logs and tries again later.
                _log.LogError(ex, "Verifier {Worker}: {Message}", worker, ex.Message);
                try { await Task.Delay(poll * 4, stopping); }
                catch (OperationCanceledException) { break; }
            }
        }
    }

    private async Task Check(ClaimedRun run, string worker, CancellationToken stopping)
    {
        Verdict verdict;
        try { verdict = await _verifier.CheckAsync(run.Id, run.Replay, stopping); }
        catch (OperationCanceledException) when (stopping.IsCancellationRequested)
        {
            await _store.RequeueAsync(run.Id, worker);
            _log.LogInformation("Run {RunId} went back into the queue: the server is stopping", run.Id);
            throw;
        }
        if (verdict.TimeMs is int ms)
        {
            bool best = await _store.AcceptAsync(run, ms);
            if (run.Kind == RunKind.Board && ReplayIntake.IsLevelHash(run.Level)) await _store.CountPlayAsync(run.Level);
            _log.LogInformation("Run {RunId} on {Level} accepted: {TimeMs} ms{Best}", run.Id, run.Level, ms, best ? ", a new best" : "");
        }
        else
        {
            await _store.RefuseAsync(run.Id, verdict.Reason!);
            _log.LogInformation("Run {RunId} on {Level} refused: {Reason}", run.Id, run.Level, verdict.Reason);
        }
    }
}
