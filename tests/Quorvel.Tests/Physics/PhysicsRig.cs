using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Physics;

namespace Quorvel.Tests.Physics;

/// <summary>A loaded empty scene to place shapes and movers in, and the game's way of moving a mover.</summary>
internal sealed class PhysicsRig
{
    public PhysicsRig()
    {
        Core = new EngineCore(new SceneCatalog().Add("t", _ => { }).Add("u", _ => { }));
        Log = new MemoryLogSink();
        Core.Log.AddSink(Log);
        Core.LoadScene(0);
    }

    public EngineCore Core { get; }
    public MemoryLogSink Log { get; }
    public Scene Scene => Core.Scene;
    public PhysicsWorld World => Core.Physics;

    public BoxShape Box(Vector3 center, Vector3 size, float yaw = 0f, float pitch = 0f, float roll = 0f, string name = "box")
    {
        var e = Scene.CreateEntity(name);
        e.Transform.Position = center;
        e.Transform.EulerAngles = new Vector3(pitch, yaw, roll);
        return e.AddComponent<BoxShape>(b => b.Size = size);
    }

    /// <summary>A floor slab whose top is at y = <paramref name="top"/>.</summary>
    public BoxShape Floor(float top = 0f, float extent = 200f) => Box(new Vector3(0, top - 0.5f, 0), new Vector3(extent, 1, extent), name: "floor");

    public CharacterMover Mover(Vector3 feet, string name = "Player")
    {
        var e = Scene.CreateEntity(name);
        e.Transform.Position = feet;
        return e.AddComponent<CharacterMover>();
    }

    /// <summary>One physics step of the game's controller: stick motion plus accumulated fall plus gravity once more.</summary>
    public static void GameStep(CharacterMover mover, ref Vector3 fall, Vector3 walk, Vector3 gravity, float dt = 0.02f)
    {
        fall.Y += gravity.Y * dt;
        mover.Move((walk + fall + gravity) * dt);
        if (mover.IsGrounded) fall = Vector3.Zero;
    }
}
