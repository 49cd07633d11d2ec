/*
 * Checks when musicSwitcher starts, pauses and stops music, cues and footsteps. Each test builds a
 * FeedbackFixture through Traced, changes flags on the clock, level end or controller, or calls a
 * sound method, and usually runs frames so the switcher can react. Two kinds of evidence are used:
 * the state of the SoundSource objects, and the sound events in the engine trace, which also show
 * cues that leave no lasting state.
 */
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;

namespace Quorvel.Tests.Feedback;

public class MusicSwitcherTests
{
    /// <summary>
    /// Picks events by matching the raw trace text, in the order they were written. It depends on
    /// KeepInMemory having been called, which Traced does.
    /// </summary>
    private static List<string> SoundsStarted(FeedbackFixture f) =>
        f.Core.Trace.Lines.Where(l => l.Contains("\"event\":\"sound\"")).ToList();

    private static FeedbackFixture Traced(string scene, bool joystick = false, Action<Scene>? extra = null)
    {
        var f = new FeedbackFixture(scene, joystick, extra);
        // The scene is loaded by now but no frame has run, so sounds started by the test's frames
        // are kept.
        f.Core.Trace.KeepInMemory();
        return f;
    }

    [Theory]
    [InlineData("menu", "menuMusic")]
    [InlineData("level3", "volcanoMusic")]
    public void Menu_and_volcano_loop_their_music(string scene, string music)
    {
        var f = Traced(scene);
        f.Frames(2);
        Assert.True(f.MusicSource.IsPlaying);
        Assert.True(f.MusicSource.Loop);
        Assert.Equal(music, f.MusicSource.Clip!.Name);
    }

    [Fact]
    public void Each_cue_plays_once_per_scene_however_often_the_level_ends()
    {
        var f = Traced("level0");
        f.Frames(3);
        f.Clock.timerStart = true;
        f.Frames(3);
        f.End.EndOfLevel = true;
        f.Frames(3);
        // A finish reached again changes nothing.
        f.End.EndOfLevel = false;
        // Gives the switcher a frame with the flag down, so that raising it again is a new level
        // end and not the old one continuing.
        f.Frames(1);
        f.End.EndOfLevel = true;
        f.End.EndOfLevelRandom = true;
        f.Frames(3);
        // The quotes around the clip name make the match exact, so a longer name beginning with
        // "start" would not be counted.
        var cues = SoundsStarted(f).Where(l => l.Contains("\"clip\":\"start\"") || l.Contains("\"clip\":\"success\"")).ToList();
        Assert.Equal(2, cues.Count);
        Assert.Contains("start", cues[0]);
        Assert.Contains("success", cues[1]);
    }

    [Fact]
    public void Volcano_level_has_no_success_cue_at_its_end()
    {
        var f = Traced("level3");
        f.Frames(2);
        f.End.EndOfLevel = true;
        f.Frames(3);
        Assert.DoesNotContain(SoundsStarted(f), l => l.Contains("\"clip\":\"success\""));
    }

    [Fact]
    public void Eruption_stops_every_source_made_with_the_scene_then_plays_the_blast()
    {
        // Assigned while the scene is being built, which makes this source part of the scene. The
        // late source is created after frames have run, and that difference decides which of the
        // two the eruption stops.
        SoundSource? early = null;
        var f = Traced("level3", extra: s =>
            early = s.CreateEntity("Ambience").AddComponent<SoundSource>(a => { a.Clip = FeedbackFixture.Tone; a.Loop = true; a.PlayOnStart = true; }));
        f.Frames(2);
        var late = f.Core.Scene.CreateEntity("Late").AddComponent<SoundSource>(a => { a.Clip = FeedbackFixture.Tone; a.Loop = true; });
        f.Frames(1);
        late.Play();
        Assert.True(early!.IsPlaying);
        Assert.True(f.MusicSource.IsPlaying);

        f.Clock.eruption = true;
        f.Frames(1);

        Assert.False(early.IsPlaying);
        Assert.False(f.MusicSource.IsPlaying);
        Assert.True(late.IsPlaying);
        // The blast is a one-shot on the music source, so it is counted here even though that
        // source's looping music has stopped.
        Assert.Equal(1, f.MusicSource.OneShotCount);
        var last = SoundsStarted(f)[^1];
        Assert.Contains("\"clip\":\"volcanoBlow\"", last);
        // The eruption flag stays true during these frames; the blast must still have been started
        // a single time.
        f.Frames(3);
        Assert.Single(SoundsStarted(f), l => l.Contains("volcanoBlow"));
    }

    [Fact]
    public void Water_sound_pauses_the_swipe_footsteps_through_the_tap_flag()
    {
        var f = Traced("level0");
        f.Frames(2);
        // Walking on the ground with the footsteps going.
        f.Control.moveForward = true;
        f.Music.PlayFootsteps();
        Assert.True(f.Feet.IsPlaying);

        f.Music.WaterSound();
        // The footsteps are checked after a frame, because WaterSound acts on them through the tap
        // flag and not directly.
        f.Frames(1);

        Assert.True(f.Swipes.itsTap);
        Assert.True(f.Water.Enabled);
        Assert.True(f.Water.IsPlaying);
        Assert.False(f.Feet.IsPlaying);
        // Paused and not stopped, so the source can carry on from where it was.
        Assert.True(f.Feet.IsPaused);

        f.Music.WinnerSound();
        Assert.False(f.Water.Enabled);
        Assert.Contains(SoundsStarted(f), l => l.Contains("\"clip\":\"winner\""));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Jump_sound_plays_only_in_swipe_mode(bool joystick, bool heard)
    {
        var f = Traced("level0", joystick);
        f.Frames(2);
        f.Music.JumpSound();
        Assert.Equal(heard, SoundsStarted(f).Any(l => l.Contains("\"clip\":\"jump\"")));
    }

    [Fact]
    public void Footsteps_follow_the_surface_last_touched()
    {
        var f = Traced("level0");
        f.Frames(2);
        // The flag is set before PlayFootsteps because the clip is chosen during that call.
        f.Control.sidewalkSound = true;
        f.Music.PlayFootsteps();
        Assert.Equal("footstepsSideWalk", f.Feet.Clip!.Name);
        f.Control.sidewalkSound = false;
        f.Music.PlayFootsteps();
        Assert.Equal("footstepsGrass", f.Feet.Clip!.Name);
    }
}
