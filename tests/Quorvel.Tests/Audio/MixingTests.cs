/*
 * Checks the mixer's output sample by sample against values worked out from simple clips. Most
 * tests build a rig, start sources, mix a known number of frames and read the captured left
 * channel, where index n is the nth frame mixed. Others step the core instead, to cover how frame
 * time turns into audio frames. Levels that must match exactly stay at or below 0.5, which
 * SoftClip is shown to leave unchanged.
 */
using Quorvel.Engine.Audio;

namespace Quorvel.Tests.Audio;

public class MixingTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.2f)]
    [InlineData(0f)]
    public void The_mix_of_a_known_clip_follows_the_master_volume(float master)
    {
        var rig = new AudioRig();
        rig.Core.Sound.MasterVolume = master;
        var clip = AudioRig.Constant("dc", 0.25f, 4410);
        rig.Source("s", clip, s => s.Volume = 0.8f).Play();
        rig.Mix(6000);
        Assert.Equal(6000, rig.Sink.Left.Count);
        // At full master volume each sample is 0.25 * 0.8 = 0.2, so 4410 of them sum to 882; at
        // 0.5 the sum is 441.
        Assert.Equal(0.25 * 0.8 * master * 4410, rig.Sink.Left.Sum(x => (double)x), 2);
        Assert.Equal(rig.Sink.Left, rig.Sink.Right);
        // After the clip: silence.
        Assert.Equal(0f, rig.Sink.PeakOf(4410, 6000));
    }

    [Fact]
    public void A_change_of_master_volume_ramps_instead_of_jumping()
    {
        var rig = new AudioRig();
        rig.Source("s", AudioRig.Constant("dc", 0.5f, 44100), s => s.Loop = true).Play();
        // This block is mixed at full volume first, so that the change below has a level to ramp
        // down from.
        rig.Mix(1024);
        rig.Core.Sound.MasterVolume = 0f;
        rig.Mix(1024);
        var after = rig.Sink.Left.Skip(1024).ToArray();
        Assert.True(after[0] > 0.4f, $"first sample after the change {after[0]}");
        // The level may hold or fall but not rise, and it has to reach exactly 0 within the 1024
        // frames.
        for (int i = 1; i < after.Length; i++) Assert.True(after[i] <= after[i - 1] + 1e-6f);
        Assert.Equal(0f, after[^1]);
    }

    [Theory]
    [InlineData(1.0 / 60.0, 600)]
    [InlineData(1.0 / 144.0, 1440)]
    [InlineData(0.0173, 333)]
    [InlineData(0.3, 7)]
    public void Each_frame_mixes_exactly_the_frames_its_real_time_covers(double delta, int frames)
    {
        var rig = new AudioRig();
        long expected = 0;
        double carry = 0;
        for (int i = 0; i < frames; i++)
        {
            rig.Core.Step(delta);
            // The fraction of a frame is carried to the next step. At 1/144 s a step covers about
            // 306.25 frames, so most steps give 306 and roughly every fourth gives 307; dropping
            // the fraction would lose about 360 frames over 1440 steps.
            carry += delta * SoundSystem.SampleRate;
            long whole = (long)carry;
            carry -= whole;
            expected += whole;
        }
        Assert.Equal(expected, rig.Core.Sound.FramesMixed);
        Assert.Equal(expected, rig.Sink.Left.Count);
        // Guards the test's own sum: carrying the fraction may leave it at most one frame away
        // from the total time.
        Assert.InRange(expected, (long)(delta * frames * SoundSystem.SampleRate) - 1, (long)(delta * frames * SoundSystem.SampleRate) + 1);
    }

    [Fact]
    public void A_loop_runs_on_across_its_seam_without_a_break()
    {
        var rig = new AudioRig();
        // 441 samples holding 10 whole cycles: 1000 Hz.
        var clip = AudioRig.Sine("tone", 0.5f, 10, 441);
        rig.Source("s", clip, s => s.Loop = true).Play();
        // Odd frame deltas so that the seams fall inside blocks and at their edges.
        for (int i = 0; i < 40; i++) rig.Core.Step(0.0071 + 0.0003 * (i % 5));
        var left = rig.Sink.Left;
        Assert.True(left.Count > 441 * 20);
        double worst = 0;
        // Comparing with an endless sine by absolute frame number catches a skipped or repeated
        // sample at a seam, since every later sample would then be out of phase.
        for (int n = 0; n < left.Count; n++)
            worst = Math.Max(worst, Math.Abs(left[n] - 0.5 * Math.Sin(2 * Math.PI * 1000.0 * n / 44100.0)));
        Assert.True(worst < 1e-4, $"largest difference from the unbroken tone: {worst}");
    }

    [Fact]
    public void A_clip_at_another_rate_is_resampled_linearly_and_lasts_as_long()
    {
        var rig = new AudioRig();
        // 0.5 s at 22050 Hz, rising by 0.001 per sample.
        var samples = Enumerable.Range(0, 11025).Select(i => i * 0.00005f).ToArray();
        var source = rig.Source("s", new SoundClip("ramp", samples, 22050));
        source.Play();
        rig.Mix(22000);
        Assert.True(source.IsPlaying);
        rig.Mix(100);
        Assert.False(source.IsPlaying);
        var left = rig.Sink.Left;
        for (int n = 0; n < 20000; n++) Assert.Equal(n * 0.000025f, left[n], 4);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_the_main_clip()
    {
        var rig = new AudioRig();
        var source = rig.Source("s", AudioRig.Constant("bed", 0.1f, 44100), s => s.Loop = true);
        var shot = AudioRig.Constant("shot", 0.2f, 2000);
        source.Play();
        source.PlayOneShot(shot);
        rig.Mix(1000);
        // The second shot starts at frame 1000 and ends at 3000, while the first ends at 2000. The
        // sums are 0.1 + 0.2 at frame 500, 0.1 + 0.2 + 0.1 at 1500, 0.1 + 0.1 at 2500 and the
        // bed's 0.1 at 3500.
        source.PlayOneShot(shot, 0.5f);
        Assert.Equal(2, source.OneShotCount);
        rig.Mix(3000);
        var l = rig.Sink.Left;
        Assert.Equal(0.3f, l[500], 4);
        // Both one-shots and the bed.
        Assert.Equal(0.4f, l[1500], 4);
        Assert.Equal(0.2f, l[2500], 4);
        Assert.Equal(0.1f, l[3500], 4);
        Assert.Equal(0, source.OneShotCount);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void A_loud_sum_is_bent_softly_into_the_unit_range()
    {
        var rig = new AudioRig();
        // Six equal tones in phase add up to a peak of 5.4, far outside the unit range.
        for (int i = 0; i < 6; i++) rig.Source("s" + i, AudioRig.Sine("tone", 0.9f, 5, 441), s => s.Loop = true).Play();
        rig.Mix(4410);
        var l = rig.Sink.Left;
        Assert.All(l, x => Assert.InRange(x, -1f, 1f));
        Assert.True(l.Max() > 0.95f);
        // Loud input never folds back: the output still follows the input's order.
        for (int n = 1; n < 110; n++)
        {
            // One cycle is 88.2 frames, so 110 frames take in a full cycle and the next rise.
            // Pairs where the input falls or is nearly flat are passed over.
            float a = 5.4f * MathF.Sin(2f * MathF.PI * 5 * (n - 1) / 441f), b = 5.4f * MathF.Sin(2f * MathF.PI * 5 * n / 441f);
            if (b > a + 1e-3f) Assert.True(l[n] >= l[n - 1] - 1e-6f);
        }
        Assert.Equal(0.5f, SoundSystem.SoftClip(0.5f));
        Assert.True(SoundSystem.SoftClip(100f) <= 1f && SoundSystem.SoftClip(-100f) >= -1f);
    }

    [Fact]
    public void Without_a_sink_clips_still_run_to_their_end()
    {
        var rig = new AudioRig(withSink: false);
        var source = rig.Source("s", AudioRig.Constant("short", 0.3f, 4410));
        source.Play();
        // The clip lasts 0.1 s, so five frames must cover less than that and seven at least that;
        // at 60 frames a second they cover 0.083 s and 0.117 s.
        rig.Core.RunFrames(5);
        Assert.True(source.IsPlaying);
        rig.Core.RunFrames(2);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, rig.Core.Sound.ActiveSourceCount);
    }

    [Fact]
    public void A_sink_that_throws_is_dropped_and_the_others_go_on()
    {
        var rig = new AudioRig();
        rig.Core.Sound.AddSink(new BrokenSink());
        rig.Source("s", AudioRig.Constant("dc", 0.3f, 44100)).Play();
        rig.Mix(3000);
        // The full count shows that the failing sink cost the other one no frames, and the single
        // trace line that the failure was reported once.
        Assert.Equal(3000, rig.Sink.Left.Count);
        Assert.Single(rig.Core.Trace.Lines, l => l.Contains("BrokenSink"));
    }

    private sealed class BrokenSink : IAudioSink
    {
        public void Write(ReadOnlySpan<float> interleavedStereo, int sampleRate) => throw new IOException("device gone");
    }
}
