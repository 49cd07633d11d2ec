namespace Quorvel.Engine.Core;

/// <summary>
/// One scene of the catalogue. <see cref="Prepare"/> may run on a worker thread during an
/// asynchronous load (reading and parsing files); <see cref="Build"/> runs on the main thread.
/// </summary>
public sealed class SceneEntry(string name, Action<Scene, object?> build, Func<object?>? prepare = null)
{
    public string Name { get; } = name;
    public Func<object?>? Prepare { get; } = prepare;
    public Action<Scene, object?> Build { get; } = build;
}
