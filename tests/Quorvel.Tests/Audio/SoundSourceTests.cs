/*
 * Checks the playback states of a sound source and what each change does to the output. Tests call
 * the source's controls, let time pass through Mix or Step, then look at its state, the captured
 * samples or the trace. State changes show at once, while the sound itself needs a short fade, so
 * silence is checked a few hundred frames or a whole step later. Trace lines holding "sound" serve
 * as the count of starts.
 */
using Quorvel.Engine.Audio;

namespace Quorvel.Tests.Audio;

public class SoundSourceTests
{
    /// <summary>
    /// One second long at 44100 Hz, so mixing 4410 frames moves Time by 0.1.
    /// </summary>
    private static readonly SoundClip Bed = AudioRig.Constant("bed", 0.25f, 44100);

    [Fact]
    public void Stop_pause_unpause_and_play_move_the_main_clip_as_documented()
    {
        var rig = new AudioRig();
        var s = rig.Source("s", Bed);
        s.Play();
        Assert.True(s.IsPlaying);
        rig.Mix(4410);
        Assert.Equal(0.1f, s.Time, 3);

        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        rig.Mix(4410);
        // Time has not moved, although another 4410 frames were mixed during the pause.
        Assert.Equal(0.1f, s.Time, 3);

        s.UnPause();
        Assert.True(s.IsPlaying);
        rig.Mix(4410);
        Assert.Equal(0.2f, s.Time, 3);

        // Play always starts over, also after a pause.
        s.Pause();
        s.Play();
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, s.Time);

        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.False(s.IsPaused);
        // Stop leaves nothing to resume, so UnPause has no effect here.
        s.UnPause();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_paused_or_stopped_source_falls_silent_after_a_short_fade()
    {
        var rig = new AudioRig();
        var s = rig.Source("s", Bed, x => x.Loop = true);
        s.Play();
        rig.Mix(1000);
        s.Pause();
        rig.Mix(2000);
        var l = rig.Sink.Left;
        Assert.Equal(0.25f, l[999], 4);
        // Fading, not cut: no step larger than the fade's slope.
        for (int n = 1000; n < 1000 + 300; n++) Assert.True(MathF.Abs(l[n] - l[n - 1]) < 0.01f, $"step at {n}");
        // The fade has to be over within 300 frames of the pause at frame 1000, about 7 ms.
        Assert.Equal(0f, rig.Sink.PeakOf(1300, 3000));

        s.UnPause();
        rig.Mix(1000);
        // l is the sink's own list and not a copy, so it already holds the frames mixed since it
        // was taken.
        Assert.Equal(0.25f, l[^1], 4);
        s.Stop();
        rig.Mix(1000);
        // Leaves the first 300 of the last 1000 frames to the fade and checks the other 700.
        Assert.Equal(0f, rig.Sink.PeakOf(l.Count - 700, l.Count));
    }

    [Fact]
    public void Stop_ends_one_shots_and_pause_holds_them()
    {
        var rig = new AudioRig();
        var s = rig.Source("s");
        var cue = AudioRig.Constant("cue", 0.5f, 10000);
        s.PlayOneShot(cue);
        // IsPlaying speaks for the main clip; a one-shot shows in OneShotCount and needs no clip
        // on the source.
        Assert.False(s.IsPlaying);
        rig.Mix(1000);
        s.Pause();
        rig.Mix(1000);
        Assert.Equal(1, s.OneShotCount);
        Assert.Equal(0f, rig.Sink.PeakOf(1300, 2000));
        s.UnPause();
        rig.Mix(1000);
        // The cue has 10000 frames and just 1000 were mixed before the pause, so it still has
        // sound left when it resumes.
        Assert.Equal(0.5f, rig.Sink.Left[^1], 4);
        s.Stop();
        // The count drops to 0 at once, but the output is checked from frame 3300, 300 frames
        // after the stop, to allow for the fade.
        Assert.Equal(0, s.OneShotCount);
        rig.Mix(1000);
        Assert.Equal(0f, rig.Sink.PeakOf(3300, 4000));
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_playing_once_mixed_to_its_end_and_loop_may_be_set_after_play()
    {
        var rig = new AudioRig();
        var once = rig.Source("once", AudioRig.Constant("a", 0.1f, 1000));
        var looped = rig.Source("looped", AudioRig.Constant("b", 0.1f, 1000));
        once.Play();
        looped.Play();
        looped.Loop = true;
        rig.Mix(999);
        Assert.True(once.IsPlaying);
        // Frame 1000 is the clip's last, and mixing it ends the playing state without waiting for
        // a further mix.
        rig.Mix(1);
        Assert.False(once.IsPlaying);
        rig.Mix(5000);
        Assert.True(looped.IsPlaying);
    }

    [Fact]
    public void Giving_another_clip_stops_the_source_but_the_same_clip_changes_nothing()
    {
        var rig = new AudioRig();
        var s = rig.Source("s", Bed);
        s.Play();
        rig.Mix(500);
        // Assigning the clip already held must not restart or stop it, so the time reached so far
        // is kept.
        s.Clip = Bed;
        Assert.True(s.IsPlaying);
        Assert.True(s.Time > 0f);
        s.Clip = AudioRig.Constant("other", 0.1f, 100);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_disabled_source_is_silent_and_ignores_play()
    {
        var rig = new AudioRig();
        var s = rig.Source("s", Bed, x => x.Loop = true);
        s.Play();
        rig.Core.Step(1.0 / 60);
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        // At 44100 Hz this step mixes 735 frames, enough for the fade to finish before mark is
        // taken.
        rig.Core.Step(1.0 / 60);
        int mark = rig.Sink.Left.Count;
        s.Play();
        s.PlayOneShot(Bed);
        rig.Core.Step(1.0 / 60);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, rig.Sink.PeakOf(mark, rig.Sink.Left.Count));
        // The one line comes from the first Play; the two calls on the disabled source leave no
        // trace.
        Assert.Single(rig.Core.Trace.Lines, l => l.Contains("\"sound\""));
    }

    [Fact]
    public void Hiding_the_entity_stops_its_source()
    {
        var rig = new AudioRig();
        var s = rig.Source("s", Bed, x => x.Loop = true);
        s.Play();
        rig.Core.Step(1.0 / 60);
        s.Entity.SetActive(false);
        Assert.False(s.IsPlaying);
        rig.Core.Step(1.0 / 60);
        int mark = rig.Sink.Left.Count;
        rig.Core.Step(1.0 / 60);
        Assert.Equal(0f, rig.Sink.PeakOf(mark, rig.Sink.Left.Count));
        s.Entity.SetActive(true);
        // Showing the entity again does not resume the clip; this source was not set to play on
        // start.
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_on_start_plays_each_time_the_source_is_switched_on()
    {
        var rig = new AudioRig();
        var water = rig.Source("water", Bed, x =>
        {
            x.Loop = true;
            x.PlayOnStart = true;
            // Switched off during setup, so the first step does not start it and the counted
            // starts are the two below.
            x.Enabled = false;
        });
        rig.Core.Step(1.0 / 60);
        Assert.False(water.IsPlaying);
        water.Enabled = true;
        // Enabling starts the clip at once, with no step in between.
        Assert.True(water.IsPlaying);
        water.Enabled = false;
        water.Enabled = true;
        Assert.True(water.IsPlaying);
        Assert.Equal(2, rig.Core.Trace.Lines.Count(l => l.Contains("\"sound\"")));
    }

    [Fact]
    public void Every_start_of_a_clip_is_traced_with_the_source_and_the_clip()
    {
        var rig = new AudioRig();
        var s = rig.Source("musicSwitcher", Bed);
        s.Play();
        s.PlayOneShot(AudioRig.Constant("start", 0.1f, 100));
        var lines = rig.Core.Trace.Lines.Where(l => l.Contains("\"sound\"")).ToArray();
        // Compares whole lines in order, so a changed field name, field order or spacing in the
        // trace fails here.
        Assert.Equal(new[]
        {
            "{\"event\":\"sound\",\"source\":\"musicSwitcher\",\"clip\":\"bed\"}",
            "{\"event\":\"sound\",\"source\":\"musicSwitcher\",\"clip\":\"start\"}",
        }, lines);
    }

    [Fact]
    public void More_one_shots_than_slots_replace_the_oldest()
    {
        var rig = new AudioRig();
        var s = rig.Source("s");
        // Three shots more than fit. Each lasts 10000 frames, so none ends by itself before the
        // check, and the count stays down only through replacement.
        for (int i = 0; i < SoundSource.MaxOneShots + 3; i++) s.PlayOneShot(AudioRig.Constant("c" + i, 0.01f, 10000));
        Assert.Equal(SoundSource.MaxOneShots, s.OneShotCount);
        rig.Mix(5000);
        // By frame 4000 the replaced shots no longer sound, leaving 0.01 for each slot.
        Assert.Equal(0.01f * SoundSource.MaxOneShots, rig.Sink.Left[4000], 4);
    }
}
