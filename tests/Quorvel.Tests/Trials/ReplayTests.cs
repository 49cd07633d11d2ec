/*
 * Tests that a recorded run, played again in a fresh game, ends at the same millisecond.
 * TrialRig.Record produces a run with its replay, and TrialRig.Replay plays it and returns a check
 * together with the core it ran in. The tests vary scene, controls and seed, and tamper with the
 * input to see that the check then fails.
 */
using Quorvel.Engine.Replay;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Progress;
using Quorvel.Tests.Player;

namespace Quorvel.Tests.Trials;

/// <summary>
/// A recorded run is its input and frame times; playing it again re-runs the game and must reach
/// the same finish to the millisecond, or it is not valid.
/// </summary>
public class ReplayTests
{
    /// <summary>
    /// The last column is the difficulty, which is given for the random maze and left null for the
    /// fixed levels.
    /// </summary>
    public static TheoryData<string, bool, string?> Runs() => new()
    {
        { "level0", true, null },
        { "level0", false, null },
        { "level2_circle", true, null },
        { "level2_circle", false, null },
        { "level_random", true, "medium" },
        { "level_random", false, "easy" },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_recorded_run_plays_again_to_the_same_millisecond_even_through_its_file(string scene, bool joystick, string? difficulty)
    {
        var run = TrialRig.Record(scene, joystick, difficulty);
        Assert.True(run.Milliseconds > 0);
        Assert.Equal(run.Milliseconds, run.Replay.FinishMilliseconds);

        // The decoded copy is what gets played, so anything the format loses could show up as a
        // different finish time.
        var fromFile = ReplayFile.Decode(ReplayFile.Encode(run.Replay));
        var (check, _) = TrialRig.Replay(fromFile);
        Assert.True(check.Valid, check.Message);
        Assert.Equal(run.Milliseconds, check.Milliseconds);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_replay_with_its_input_changed_does_not_reach_the_recorded_time(bool joystick)
    {
        var run = TrialRig.Record("level0", joystick).Replay;
        // From the third second on, the stick rests and no finger touches: the character stands still.
        var changed = TrialRig.WithFrames(run, (i, frame) =>
        {
            if (i < 180) return;
            Array.Clear(frame.Axes);
            frame.Pointers.Clear();
            frame.KeysDown.Clear();
        });
        var (check, _) = TrialRig.Replay(changed);
        Assert.False(check.Valid, check.Message);
        // A rerun that never finishes has no time, and that also counts as different from the
        // recorded one.
        Assert.NotEqual(run.FinishMilliseconds, check.Milliseconds);
    }

    [Fact]
    public void The_same_seed_gives_the_same_maze_and_the_same_autoplayed_time()
    {
        var a = TrialRig.Record("level_random", joystick: true, "hard", seed: 4242);
        var b = TrialRig.Record("level_random", joystick: true, "hard", seed: 4242);
        Assert.Equal(4242, a.Replay.Header.Seed);
        Assert.Equal(a.Milliseconds, b.Milliseconds);
        // Equal frame counts go further than equal times: both runs also took the same number of
        // frames from start to end.
        Assert.Equal(a.Replay.FrameCount, b.Replay.FrameCount);
    }

    [Fact]
    public void A_replay_runs_against_the_preferences_it_recorded_and_leaves_the_players_own_alone()
    {
        var run = TrialRig.Record("level0", joystick: true).Replay;
        Assert.True(run.Header.Prefs.ContainsKey("Controls_Joystick"));
        var (check, core) = TrialRig.Replay(run);
        Assert.True(check.Valid, check.Message);
        var store = core.Services.Require<PrefStore>();
        // The replay's store is not persistent, so whatever the rerun writes to it stays out of
        // the player's saved preferences.
        Assert.False(store.IsPersistent);
        Assert.True(ControlMode.IsJoystick(core));
    }
}
