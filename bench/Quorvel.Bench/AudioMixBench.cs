/*
 * Times three engine parts separately, by calling each one's own advance method instead of
 * stepping whole frames: the sound mix, a clip player and a particle emitter. Run builds all three
 * in one scene and steps the core 300 frames, five seconds of game time, so that they settle. It
 * then makes 3,000 calls to each in turn, reusing one stopwatch and one allocation baseline.
 * NullSink receives the mixed sound, so no audio device is involved.
 */
using System.Diagnostics;
using Quorvel.Engine.Animation;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.Bench;

/// <summary>Cost of the sound mix, the clip player and the particles in a frame of 1/60 s.</summary>
public sealed class AudioMixBench : IBench
{
    private sealed class NullSink : IAudioSink
    {
        public float Last;
        /// <summary>
        /// Reads just the final sample, so the sink adds next to nothing to the mix time. An empty
        /// span would throw here.
        /// </summary>
        public void Write(ReadOnlySpan<float> interleavedStereo, int sampleRate) => Last = interleavedStereo[^1];
    }

    public void Run(Action<string, double, string> report)
    {
        var core = new EngineCore(new SceneCatalog().Add("bench", _ => { }));
        core.LoadScene(0);
        core.Sound.AddSink(new NullSink());
        var tone = new float[44100];
        // At an amplitude of 0.02, 32 voices add up to at most 0.64 before any gain.
        for (int i = 0; i < tone.Length; i++) tone[i] = 0.02f * MathF.Sin(i * 0.05f);
        var clip = new SoundClip("tone", tone);
        var slow = new SoundClip("slow", tone, 22050);
        for (int i = 0; i < 32; i++)
        {
            var s = core.Scene.CreateEntity("s" + i).AddComponent<SoundSource>();
            // Alternates the two clips, so 16 voices play each.
            s.Clip = i % 2 == 0 ? clip : slow;
            // Looping keeps all the voices sounding through the warm-up and the measured frames,
            // about 55 seconds in all.
            s.Loop = true;
            s.Play();
        }

        var root = core.Scene.CreateEntity("figure");
        var player = root.AddComponent<ClipPlayer>();
        var walk = new AnimationClip("walk", 1f);
        for (int b = 0; b < 10; b++)
        {
            var bone = core.Scene.CreateEntity("b" + b, root.Transform);
            // The track is keyed by the bone's name, so the names under the root must differ. Bone
            // 3, for example, moves between heights 3 and 3.1.
            walk.Track(bone.Name).Rotation(0f, 20, 0, 0).Rotation(0.5f, -20, 0, 0).Position(0f, 0, b, 0).Position(0.5f, 0, b + 0.1f, 0);
        }
        player.Add(walk);
        player.Play("walk");

        var fx = core.Scene.CreateEntity("fx").AddComponent<ParticleEmitter>();
        // 200 particles a second living 2 seconds settle at 400, below the cap of 512, and the
        // warm-up is long enough to get there.
        fx.EmissionRate = 200f;
        fx.Lifetime = 2f;
        fx.MaxParticles = 512;
        fx.GravityFactor = 0.2f;

        const double dt = 1.0 / 60.0;
        for (int i = 0; i < 300; i++) core.Step(dt);

        const int frames = 3000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) core.Sound.Advance(dt);
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        report("sound mix cost (32 voices)", watch.Elapsed.TotalMicroseconds / frames, "µs per frame");
        report("sound mix allocated", (double)allocated / frames, "bytes per frame");

        before = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        for (int i = 0; i < frames; i++) player.Advance((float)dt);
        watch.Stop();
        report("clip player pose (10 bones)", watch.Elapsed.TotalMicroseconds / frames, "µs per frame");
        report("clip player allocated", (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames, "bytes per frame");

        before = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        for (int i = 0; i < frames; i++) fx.Simulate((float)dt);
        watch.Stop();
        report("particles (400 live)", watch.Elapsed.TotalMicroseconds / frames, "µs per frame");
        report("particles allocated", (double)(GC.GetAllocatedBytesForCurrentThread() - before) / frames, "bytes per frame");
    }
}
