using Quorvel.Engine.Core;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Storage;

namespace Quorvel.Tests.Courses;

/// <summary>A headless core on one scene made by <paramref name="build"/>, with a preference store; frames of 0.1 s.</summary>
internal sealed class CourseWorld
{
    public const double Frame = 0.1;

    public EngineCore Core { get; }
    public PrefStore Prefs { get; }

    public CourseWorld(Action<Scene> build, PrefStore? prefs = null, string scene = "level0")
    {
        Prefs = prefs ?? new PrefStore();
        Core = new EngineCore(new SceneCatalog().Add(scene, build));
        Core.Services.Set(Prefs);
        Core.LoadScene(0);
    }

    public Scene Scene => Core.Scene;

    public void Frames(int count = 1, double delta = Frame) => Core.RunFrames(count, delta);

    /// <summary>A body with a collider, named <paramref name="name"/>, made in the running scene.</summary>
    public Shape Body(string name, string tag = "Untagged")
    {
        var e = Scene.CreateEntity(name);
        e.Tag = tag;
        return e.AddComponent<BoxShape>();
    }

    public static void Enter(Component volume, Shape body) => volume.OnVolumeEnter(body);
    public static void Leave(Component volume, Shape body) => volume.OnVolumeLeave(body);
}
