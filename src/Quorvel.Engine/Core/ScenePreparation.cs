namespace Quorvel.Engine.Core;

/// <summary>
/// How a core runs the preparations of its scene loads (reading and parsing a scene's files). Both
/// kinds start a preparation on a worker thread; they differ in the frame that applies the load.
/// <see cref="InBackground"/> (a window) applies it at the first frame's end after its preparation
/// is done, so the loading screen keeps drawing meanwhile. <see cref="Waited"/> (a headless run, a
/// replay, a test) makes the first frame that may apply the load wait for its preparation, so what
/// a run reaches after so many frames is the same on every machine.
/// </summary>
public sealed class ScenePreparation
{
    private ScenePreparation(bool waits) => FrameWaits = waits;

    /// <summary>The loads of a window: the frames go on while a preparation runs.</summary>
    public static readonly ScenePreparation InBackground = new(waits: false);

    /// <summary>The loads of a headless run, a replay and the tests: the frame that applies a load waits for its preparation.</summary>
    public static readonly ScenePreparation Waited = new(waits: true);

    /// <summary>Whether the frame that applies a load waits for an unfinished preparation.</summary>
    public bool FrameWaits { get; }

    /// <summary>Starts <paramref name="prepare"/> on a worker thread.</summary>
    public Task<object?> Start(Func<object?> prepare) => Task.Run(prepare);
}
