using Quorvel.Desktop;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.Tests.Desktop;

public class MemorySettlerTests
{
    /// <summary>Two scenes, each with two cameras.</summary>
    private static (Scene Scene, ViewCamera First, ViewCamera Second)[] World()
    {
        var cams = new List<ViewCamera>();
        var core = new EngineCore(new SceneCatalog().Add("s", s =>
        {
            cams.Add(s.CreateEntity("a").AddComponent<ViewCamera>());
            cams.Add(s.CreateEntity("b").AddComponent<ViewCamera>());
        }));
        core.LoadScene(0);
        var one = core.Scene;
        core.LoadScene(0);
        return [(one, cams[0], cams[1]), (core.Scene, cams[2], cams[3])];
    }

    /// <summary>
    /// Frames as "time:scene:camera" (scene and camera by index, camera - for none); the frames
    /// that release memory, by their times, with s for a new scene's full release and v for a settled view's trim.
    /// </summary>
    [Theory]
    // A scene's first frame releases, and the view that then stays releases once more, once.
    [InlineData("0:0:0 1:0:0 2.9:0:0 3:0:0 3.1:0:0 9:0:0", "0s 3v")]
    // A new main camera (the opening's flight handing over to play) settles again from its change.
    [InlineData("0:0:0 1:0:0 4:0:0 5:0:1 7.9:0:1 8:0:1 20:0:1", "0s 4v 8v")]
    // A camera that changes again before the view settled puts the release off until it holds still.
    [InlineData("0:0:0 1:0:1 2:0:0 3:0:1 5.9:0:1 6:0:1", "0s 6v")]
    // A scene that has no camera yet and then gets one.
    [InlineData("0:0:- 1:0:0 3.5:0:0 4:0:0", "0s 4v")]
    // A new scene releases at once and starts its own wait; the old one's is forgotten.
    [InlineData("0:0:0 2:1:0 4.9:1:0 5:1:0", "0s 2s 5v")]
    public void Memory_goes_back_when_a_scene_is_new_and_when_its_view_has_settled(string frames, string expected)
    {
        var world = World();
        var settler = new MemorySettler();
        var released = new List<string>();
        foreach (var frame in frames.Split(' '))
        {
            var parts = frame.Split(':');
            double now = double.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            var w = world[int.Parse(parts[1])];
            ViewCamera? cam = parts[2] == "-" ? null : parts[2] == "0" ? w.First : w.Second;
            var release = settler.Frame(w.Scene, cam, now);
            if (release != MemorySettler.Release.None) released.Add(parts[0] + (release == MemorySettler.Release.Scene ? "s" : "v"));
        }
        Assert.Equal(expected, string.Join(" ", released));
    }
}
