/*
 * Checks that Scene.Instantiate copies an entity with its child and components, and redirects
 * references that point inside the template to their counterparts in the copy. References to
 * entities outside the template stay as they are.
 */
using System.Numerics;
using Quorvel.Engine.Core;

namespace Quorvel.Tests.Core;

public class InstantiateTests
{
    /// <summary>
    /// Holds one reference of each kind the copy must handle: entity, component, an entity outside
    /// the template, and a list that mixes both.
    /// </summary>
    private sealed class Linker : Component
    {
        public Entity? Child;
        public Linker? Peer;
        public Entity? Outside;
        public List<Entity> Many = new();
    }

    [Fact]
    public void Copy_remaps_references_into_the_copy_and_keeps_outside_ones()
    {
        var core = new EngineCore(new SceneCatalog().Add("s", _ => { }));
        core.LoadScene(0);
        var scene = core.Scene;
        var outside = scene.CreateEntity("outside");
        var root = scene.CreateEntity("template");
        var child = scene.CreateEntity("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var a = root.AddComponent<Linker>();
        var b = child.AddComponent<Linker>();
        a.Child = child; a.Peer = b; a.Outside = outside; a.Many.Add(child); a.Many.Add(outside);
        // Closes a cycle between the two components, which the copy must follow without looping.
        b.Peer = a;

        var copy = scene.Instantiate(root);

        var ca = copy.GetComponent<Linker>()!;
        // Single also fails if the copy has no child or more than one.
        var copyChild = copy.Transform.Children.Single().Entity;
        var cb = copyChild.GetComponent<Linker>()!;
        Assert.NotSame(root, copy);
        Assert.Same(copyChild, ca.Child);
        Assert.Same(cb, ca.Peer);
        Assert.Same(ca, cb.Peer);
        Assert.Same(outside, ca.Outside);
        Assert.Equal(new[] { copyChild, outside }, ca.Many);
        // The template's list still names its own child, so the copy got a list of its own.
        Assert.Equal(new[] { child, outside }, a.Many);
        Assert.Equal(new Vector3(1, 2, 3), copyChild.Transform.LocalPosition);
    }
}
