/*
 * Checks PrepareAhead, which runs a scene's preparation on a worker before the scene is loaded. A
 * shared helper builds a core with two scenes: the first takes its preparation from the test and
 * counts the calls, the second returns fixed data. Scene builders record what data they were
 * given, so a test can tell whether a load used the early preparation, made its own, or made it
 * again after a failure.
 */
using Quorvel.Engine.Core;

namespace Quorvel.Tests.Core;

/// <summary>A scene prepared ahead (while the window opens) is built from that preparation, made once.</summary>
public sealed class PrepareAheadTests
{
    /// <summary>
    /// Raised with Interlocked because the preparation may run on a worker thread.
    /// </summary>
    private int _prepares;
    private readonly List<(string Scene, object? Prepared)> _built = new();
    private readonly MemoryLogSink _log = new();

    private EngineCore Core(Func<object?> prepare)
    {
        var catalog = new SceneCatalog()
            .Add(new SceneEntry("first", (s, p) => _built.Add(("first", p)), () => { Interlocked.Increment(ref _prepares); return prepare(); }))
            .Add(new SceneEntry("second", (s, p) => _built.Add(("second", p)), () => "second data"));
        var core = new EngineCore(catalog);
        core.Log.AddSink(_log);
        return core;
    }

    [Fact]
    public void The_load_waits_for_the_preparation_made_on_a_worker_and_prepares_nothing_again()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        // Starts as the main thread's id, so the later check fails if the preparation never ran
        // elsewhere.
        int preparedOn = mainThread;
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var core = Core(() =>
        {
            preparedOn = Environment.CurrentManagedThreadId;
            started.Set();
            // The time limit keeps the worker from hanging for good if the test fails before it
            // opens the gate.
            release.Wait(TimeSpan.FromSeconds(10));
            return "first data";
        });
        core.PrepareAhead(0);
        // Waiting here makes sure that the load below meets a preparation already under way.
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)), "the preparation did not start on a worker");
        // The preparation is still running: the load waits for it.
        _ = Task.Delay(50).ContinueWith(_ => release.Set());
        core.LoadScene(0);

        // A single entry with the data shows that the load blocked until the worker was done
        // instead of building the scene without it.
        Assert.Equal(new[] { ("first", (object?)"first data") }, _built);
        Assert.Equal(1, _prepares);
        Assert.NotEqual(mainThread, preparedOn);

        // Only that load used it: loading the scene again prepares it again, as usual.
        release.Set();
        // The release event stays set, so this second preparation passes its wait at once.
        core.LoadScene(0);
        Assert.Equal(2, _prepares);
    }

    [Fact]
    public void A_preparation_ahead_of_another_scene_is_left_unused()
    {
        var core = Core(() => "first data");
        core.PrepareAhead(0);
        core.LoadScene(1);
        // Scene two is built from its own data; what was prepared for scene one does not leak into
        // it.
        Assert.Equal(new[] { ("second", (object?)"second data") }, _built);
    }

    [Fact]
    public void A_preparation_that_failed_ahead_is_logged_and_made_again_on_the_load()
    {
        int calls = 0;
        // Fails on the first call only, so the load can succeed only by preparing again.
        var core = Core(() => Interlocked.Increment(ref calls) == 1 ? throw new IOException("disk went away") : "first data");
        core.PrepareAhead(0);
        core.LoadScene(0);
        Assert.Equal(new[] { ("first", (object?)"first data") }, _built);
        // The worker's exception does not come out of LoadScene; it is found in the log.
        Assert.True(_log.Contains("disk went away"), string.Join("\n", _log.Lines));
    }
}
