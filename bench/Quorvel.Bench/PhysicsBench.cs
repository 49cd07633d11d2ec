using System.Diagnostics;
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Physics;

namespace Quorvel.Bench;

/// <summary>
/// A maze-like level of 1,000 box colliders (a floor slab and 999 walls) and 40 trigger volumes,
/// with a mover walking through it the way the game's controller does.
/// </summary>
public sealed class PhysicsBench : IBench
{
    private const float Dt = 0.02f;

    public void Run(Action<string, double, string> report)
    {
        var core = new EngineCore(new SceneCatalog().Add("bench", Build));
        core.LoadScene(0);
        var scene = core.Scene;
        var mover = scene.Find("Player")!.GetComponent<CharacterMover>()!;
        var world = core.Physics;
        var rng = new Random(7);
        var fall = Vector3.Zero;
        var walk = Vector3.Zero;
        int n = 0;

        void Move()
        {
            if (n++ % 40 == 0)
            {
                float a = (float)(rng.NextDouble() * Math.PI * 2);
                walk = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 4.5f;
            }
            fall.Y += world.Gravity.Y * Dt;
            mover.Move((walk + fall + world.Gravity) * Dt);
            if (mover.IsGrounded) fall = Vector3.Zero;
        }

        Measure(report, "controller move", 50_000, Move);

        // Rays in random directions at the mover's height, 30 units long.
        var origins = new Vector3[256];
        var dirs = new Vector3[256];
        for (int i = 0; i < origins.Length; i++)
        {
            origins[i] = new Vector3((float)rng.NextDouble() * 150 - 75, 1.2f, (float)rng.NextDouble() * 150 - 75);
            float a = (float)(rng.NextDouble() * Math.PI * 2);
            dirs[i] = new Vector3(MathF.Sin(a), -0.05f, MathF.Cos(a));
        }
        int r = 0;
        Measure(report, "ray cast", 50_000, () => { world.CastRay(origins[r & 255], dirs[r & 255], 30f, out _); r++; });

        // The trigger pass alone: the scan for moved shapes, then the mover against the volumes.
        Measure(report, "trigger pass", 50_000, () => world.Step(scene));

        // Whole frames of the core with one fixed step each: the walker's move and the trigger pass.
        scene.Find("Player")!.AddComponent<BenchWalker>();
        Measure(report, "physics frame", 20_000, () => core.Step(Dt));
    }

    /// <summary>Warms up for a while (so the code is fully compiled), then times and counts allocations.</summary>
    private static void Measure(Action<string, double, string> report, string name, int iterations, Action body)
    {
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 400) for (int i = 0; i < 100; i++) body();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < iterations; i++) body();
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        report(name, sw.Elapsed.TotalMilliseconds * 1000.0 / iterations, "µs");
        report(name + " allocated", (double)allocated / iterations, "bytes");
    }

    private static void Build(Scene s)
    {
        var rng = new Random(3);
        var floor = s.CreateEntity("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxShape>(b => b.Size = new Vector3(170, 1, 170));
        // 999 walls on a 5-unit lattice, each along x or along z.
        int placed = 0;
        for (int gx = -16; gx < 16 && placed < 999; gx++)
            for (int gz = -16; gz < 16 && placed < 999; gz++)
            {
                if (gx == 0 && gz == 0) continue;
                var wall = s.CreateEntity("wall");
                bool alongX = rng.Next(2) == 0;
                wall.Transform.Position = new Vector3(gx * 5 + (alongX ? 2.5f : 0), 1.5f, gz * 5 + (alongX ? 0 : 2.5f));
                wall.AddComponent<BoxShape>(b => b.Size = alongX ? new Vector3(5.2f, 3, 0.3f) : new Vector3(0.3f, 3, 5.2f));
                placed++;
            }
        for (int i = 0; i < 40; i++)
        {
            var zone = s.CreateEntity("zone");
            zone.Transform.Position = new Vector3(rng.Next(-70, 70), 1, rng.Next(-70, 70));
            zone.AddComponent<BoxShape>(b => { b.Size = new Vector3(3, 2, 3); b.IsTrigger = true; });
        }
        var player = s.CreateEntity("Player");
        player.Transform.Position = new Vector3(1.2f, 0.05f, 1.2f);
        player.AddComponent<CharacterMover>();
    }

    /// <summary>The game's controller step, turning every 40 steps.</summary>
    private sealed class BenchWalker : Component
    {
        private Vector3 _fall;
        private Vector3 _walk;
        private int _n;
        private CharacterMover? _mover;

        protected internal override void OnCreate() => _mover = GetComponent<CharacterMover>();

        protected internal override void OnFixedStep()
        {
            if (_n++ % 40 == 0)
            {
                float a = _n * 2.4f;
                _walk = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 4.5f;
            }
            var g = Core.Physics.Gravity;
            _fall.Y += g.Y * Clock.DeltaTime;
            _mover!.Move((_walk + _fall + g) * Clock.DeltaTime);
            if (_mover.IsGrounded) _fall = Vector3.Zero;
        }
    }
}
