using System.Diagnostics;
using System.Numerics;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Sequences;
using Quorvel.Engine.UI;

namespace Quorvel.Bench;

/// <summary>
/// The headless core's cost per frame of 1/60 s with 2,000 entities that carry a few components
/// each (a mesh, a turning behaviour, a fixed-step counter, a box collider on some, a sound
/// source on some), and what a steady-state frame allocates (the target is 0).
/// </summary>
public sealed class EngineBench : IBench
{
    public const int EntityCount = 2000;

    private sealed class Turner : Component
    {
        public float Speed;
        protected internal override void OnFrame() => Transform.Rotate(Vector3.UnitY, Speed * Clock.DeltaTime);
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        protected internal override void OnFixedStep() => Ticks++;
        protected internal override void OnAfterFrame() { if (Ticks < 0) Ticks = 0; }
    }

    /// <summary>A sequence that never ends: waits a frame, then a cached half second, again and again.</summary>
    private sealed class Pulse : Component
    {
        private static readonly Wait Half = Wait.Seconds(0.5f);
        public int Beats;
        protected internal override void OnSceneStart() => StartSequence(Beat());
        private IEnumerator<Wait?> Beat()
        {
            while (true)
            {
                yield return null;
                yield return Half;
                Beats++;
            }
        }
    }

    private sealed class Label : Component
    {
        private static readonly GuiStyle Style = new();
        public string Text = "";
        protected internal override void OnGui(GuiPass gui) => gui.Label(new Rect(10, 10, 200, 30), Text, Style);
    }

    internal static EngineCore Build()
    {
        var cube = MeshBuilder.Cube();
        var material = new Material("bench");
        var tone = new float[4410];
        for (int i = 0; i < tone.Length; i++) tone[i] = 0.05f * MathF.Sin(i * 0.07f);
        var clip = new SoundClip("hum", tone);
        var core = new EngineCore(new SceneCatalog().Add("bench", s =>
        {
            for (int i = 0; i < EntityCount; i++)
            {
                var e = s.CreateEntity("e" + i);
                e.Transform.Position = new Vector3(i % 50 * 2f, 0, i / 50 * 2f);
                e.AddComponent<MeshDrawer>(d => { d.Mesh = cube; d.Material = material; });
                e.AddComponent<Turner>(t => t.Speed = 30 + i % 7);
                e.AddComponent<Ticker>();
                if (i % 4 == 0) e.AddComponent<BoxShape>(b => b.Size = new Vector3(1.5f));
                if (i % 20 == 0) e.AddComponent<Pulse>();
                if (i % 100 == 0) e.AddComponent<SoundSource>(a => { a.Clip = clip; a.Loop = true; a.PlayOnStart = true; a.Volume = 0.1f; });
            }
            s.CreateEntity("label").AddComponent<Label>(l => l.Text = "bench");
        }));
        core.LoadScene(0);
        // A finger held down and a key pressed, as a player would.
        var input = new ScriptedInput();
        input.PointerDown(0, new Vector2(300, 200));
        input.KeyDown(Key.W);
        core.Input.AddSource(input);
        return core;
    }

    public void Run(Action<string, double, string> report)
    {
        var core = Build();
        const double dt = 1.0 / 60.0;
        // Warm up: starts, first sequences, JIT.
        for (int i = 0; i < 240; i++) core.Step(dt);

        const int frames = 2000;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) core.Step(dt);
        watch.Stop();
        report("engine frame cost", watch.Elapsed.TotalMilliseconds * 1000.0 / frames, "µs");

        const int counted = 1000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < counted; i++) core.Step(dt);
        long after = GC.GetAllocatedBytesForCurrentThread();
        report("allocated per frame", (double)(after - before) / counted, "bytes");
    }
}
