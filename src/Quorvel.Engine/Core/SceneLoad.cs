using Quorvel.Engine.Sequences;

namespace Quorvel.Engine.Core;

/// <summary>An asynchronous scene load. <see cref="Progress"/> runs from 0 to 1 for a loading screen.</summary>
public sealed class SceneLoad : IPending
{
    internal SceneLoad(int id, string name)
    {
        SceneId = id;
        SceneName = name;
    }

    public int SceneId { get; }
    public string SceneName { get; }
    internal Task<object?>? PrepareTask;
    internal volatile float PrepareProgress;
    internal bool Applied;
    internal int RequestFrame;
    internal bool Synchronous;

    /// <summary>0 when requested, 0.9 once the data is ready, 1 once the scene is active.</summary>
    public float Progress => Applied ? 1f : PrepareTask == null ? 0.9f : PrepareTask.IsCompleted ? 0.9f : MathF.Min(0.9f, PrepareProgress);
    public bool IsDone => Applied;
    internal bool ReadyToApply => PrepareTask == null || PrepareTask.IsCompleted;
}
