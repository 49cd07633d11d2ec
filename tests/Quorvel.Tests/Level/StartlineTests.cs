/*
 * Checks the start marker's pulsing transparency and its disappearance when a body enters it. Open
 * builds a one-scene core with a marker, a child and a material that the test also holds, so
 * changes to the shared material would be noticed. The tests then drive the core by fixed steps
 * and read the marker's state.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Level.Course;

namespace Quorvel.Tests.Level;

public class StartlineTests
{
    private static (EngineCore Core, Startline Line, Material Shared, Entity Child) Open()
    {
        // The scene callback fills these two in, so they are null until LoadScene(0) has run; the
        // return value relies on that order.
        Startline? line = null;
        Entity? child = null;
        var shared = new Material("start") { Color = new Color(0.2f, 0.9f, 0.4f), Transparent = true };
        var core = new EngineCore(new SceneCatalog().Add("level0", s =>
        {
            var marker = s.CreateEntity("startline");
            child = s.CreateEntity("Stripe", marker.Transform);
            marker.AddComponent<MeshDrawer>(d => d.Material = shared);
            line = marker.AddComponent<Startline>(l => l.startline = marker);
        }));
        core.LoadScene(0);
        return (core, line!, shared, child!);
    }

    [Theory]
    // alpha = bounce(game time × 0.5, 0.6): up to 0.6 at 1.2 s, back to 0 at 2.4 s.
    [InlineData(0.6, 0.3f)]
    [InlineData(1.2, 0.6f)]
    [InlineData(1.8, 0.3f)]
    [InlineData(2.4, 0f)]
    [InlineData(3.0, 0.3f)]
    public void The_marker_pulses_on_a_material_of_its_own(double gameTime, float alpha)
    {
        var (core, line, shared, _) = Open();
        // Rounding guards the cast: a quotient such as 11.999 would otherwise be cut to 11 frames.
        int frames = (int)Math.Round(gameTime / 0.05);
        core.RunFrames(frames, 0.05);
        var own = line.Entity.GetComponent<MeshDrawer>()!.Material!;
        Assert.NotSame(shared, own);
        Assert.Equal(alpha, own.Color.A, 3);
        Assert.Equal((0.2f, 0.9f, 0.4f), (own.Color.R, own.Color.G, own.Color.B));
        // The colour was made without an alpha, which leaves it at 1; a pulse written to the
        // shared material would lower it.
        Assert.Equal(1f, shared.Color.A);
    }

    [Fact]
    public void Crossing_hides_the_marker_with_its_children()
    {
        var (core, line, _, child) = Open();
        core.Step(0.05);
        ((Component)line).OnVolumeEnter(core.Scene.CreateEntity("Body").AddComponent<BoxShape>());
        Assert.False(line.Entity.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
    }
}
