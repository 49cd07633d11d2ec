/*
 * Decides whether a replay is genuine by letting a separate process play it again and reading the
 * last line that process prints. CheckAsync decodes the bytes, writes them to a folder named after
 * the run, launches the child that Start describes, and turns its answer into a Verdict with
 * either a time or a reason. A refusal comes back as a value, while cancellation, or a child that
 * cannot be started, leaves as an exception; VerifyWorkers relies on that difference. Calls share
 * just the options and the log, so checks of different run ids can overlap.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Options;
using Quorvel.Engine.Replay;
using Quorvel.Game.Scenes;

namespace Quorvel.Server.Verify;

/// <summary>What the check of one run decided: the time the re-run reached, or why it is refused.</summary>
public readonly record struct Verdict(int? TimeMs, string? Reason)
{
    public bool Accepted => TimeMs != null;
}

/// <summary>
/// Checks a run in a child process (<see cref="VerifyCommand"/>) with a scratch folder of its
/// own in the data folder, a hard time limit (the child is killed past it) and a cap on its
/// managed heap, so that a hostile replay costs at most one child.
/// </summary>
public sealed class ChildVerifier
{
    private readonly RecordsOptions _options;
    private readonly ILogger<ChildVerifier> _log;

    public ChildVerifier(IOptions<RecordsOptions> options, ILogger<ChildVerifier> log)
    {
        _options = options.Value;
        _log = log;
    }

    /// <summary>Plays <paramref name="replay"/> again; cancelled (the server stops) it kills the child and throws.</summary>
    public async Task<Verdict> CheckAsync(string runId, byte[] replay, CancellationToken cancel)
    {
        // Decoding here refuses a malformed replay without the cost of a process. The claimed time
        // is kept for the refusal messages alone; the accepted time comes from the child.
        int recorded;
        try { recorded = ReplayFile.Decode(replay).FinishMilliseconds; }
        catch (ReplayFormatException ex) { return new Verdict(null, ex.Message); }

        // The run id keeps concurrent checks apart. Two checks of the same id would share this
        // folder, and the first to end would delete it under the other.
        string folder = Path.Combine(_options.DataDir, "verify", runId);
        Directory.CreateDirectory(folder);
        try
        {
            string file = Path.Combine(folder, "run" + ReplayFile.Extension);
            await File.WriteAllBytesAsync(file, replay, cancel);
            var start = Start(file);
            var clock = Stopwatch.StartNew();
            using var child = Process.Start(start) ?? throw new InvalidOperationException("the verifier did not start");
            // Both pipes are drained from before the wait, because a child that fills an unread
            // pipe blocks and would then run into the time limit. The reads ignore cancellation,
            // which acts through the wait below.
            var output = child.StandardOutput.ReadToEndAsync(CancellationToken.None);
            var errors = child.StandardError.ReadToEndAsync(CancellationToken.None);
            var limit = TimeSpan.FromSeconds(_options.VerifyTimeoutSeconds);
            // This token fires for the time limit and for the caller's cancellation alike, so the
            // catch has to tell the two apart.
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            timeout.CancelAfter(limit);
            try { await child.WaitForExitAsync(timeout.Token); }
            catch (OperationCanceledException)
            {
                Kill(child);
                // Cancellation by the caller wins over the time limit: it throws, and the worker
                // requeues the run instead of refusing it.
                cancel.ThrowIfCancellationRequested();
                _log.LogWarning("Run {RunId}: the check passed its limit of {Seconds} s and was stopped", runId, _options.VerifyTimeoutSeconds);
                return new Verdict(null, $"checking the run took longer than the {_options.VerifyTimeoutSeconds.ToString(CultureInfo.InvariantCulture)} s allowed");
            }
            // Earlier output is ignored: "loading\nrefused: too long\r\n" yields "refused: too
            // long". Empty output yields an empty string, since Split returns at least one
            // element.
            string last = (await output).TrimEnd().Split('\n')[^1].Trim();
            _log.LogInformation("Run {RunId} checked in {Ms} ms: exit code {Code}, {Line}", runId, clock.ElapsedMilliseconds, child.ExitCode, last);
            if (last.StartsWith(VerifyCommand.RefusedPrefix, StringComparison.Ordinal)) return new Verdict(null, last[VerifyCommand.RefusedPrefix.Length..]);
            // No readable result line means the child broke off, for instance at its memory cap,
            // so the exit code goes into the reason and the end of its error text into the log.
            if (ReplayRunner.ParseResultLine(last) is not { } check)
            {
                string tail = (await errors).Trim();
                if (tail.Length > 0) _log.LogWarning("Run {RunId}: the verifier ended with code {Code}: {Errors}", runId, child.ExitCode, tail[Math.Max(0, tail.Length - 500)..]);
                return new Verdict(null, $"the run could not be played again (the check ended with code {child.ExitCode})");
            }
            if (check.Valid && check.Milliseconds is int ms) return new Verdict(ms, null);
            return new Verdict(null, check.Milliseconds is int other
                ? $"played again, the run finished in {other} ms, not in the {recorded} ms its replay claims"
                : $"played again, the run did not reach the finish its replay claims ({recorded} ms)");
        }
        finally
        {
            // Runs on success, refusal and exception alike. A failed delete is just logged, so it
            // cannot replace the verdict already reached.
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { _log.LogWarning("Cannot remove the scratch folder {Folder}: {Message}", folder, ex.Message); }
        }
    }

    private ProcessStartInfo Start(string file)
    {
        // Without a configured path the child is this server's own assembly. A .dll cannot be
        // executed directly, so the dotnet host becomes the program and the .dll its first
        // argument, ahead of "verify" and the file.
        string program = _options.VerifierPath.Length > 0 ? _options.VerifierPath : typeof(VerifyCommand).Assembly.Location;
        ProcessStartInfo start;
        if (program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
        {
            start = new ProcessStartInfo(DotnetHost());
            start.ArgumentList.Add(program);
        }
        else start = new ProcessStartInfo(program);
        start.ArgumentList.Add("verify");
        start.ArgumentList.Add(file);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        // Redirected streams and a changed environment both require starting without the shell.
        start.UseShellExecute = false;
        start.WorkingDirectory = Path.GetDirectoryName(file)!;
        // The child's managed heap is capped; past it the child fails and the run is refused.
        start.Environment["DOTNET_GCHeapHardLimit"] = "0x" + ((long)_options.VerifyMemoryMiB * 1024 * 1024).ToString("X", CultureInfo.InvariantCulture);
        start.Environment["DOTNET_gcServer"] = "0";
        start.Environment["DOTNET_TieredPGO"] = "0";
        // The child inherits this process's variables, so the database settings are taken out of
        // its copy; the server's own environment stays as it is.
        foreach (var secret in new[] { "QUORVEL_RECORDS_PG", "ConnectionStrings__Records", "Records__Postgres" }) start.Environment.Remove(secret);
        return start;
    }

    /// <summary>The dotnet host that runs this server, or the one on the path.</summary>
    private static string DotnetHost()
    {
        // Started through its own executable, the server's process path is not dotnet, and the
        // choice falls to DOTNET_HOST_PATH and then to a search of the path.
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }

    /// <summary>
    /// The child can end by itself between the limit and this call, so an exception about a process
    /// that is already gone is logged and the caller carries on.
    /// </summary>
    private void Kill(Process child)
    {
        try { child.Kill(entireProcessTree: true); }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception) { _log.LogDebug("The verifier had already ended: {Message}", ex.Message); }
    }
}
