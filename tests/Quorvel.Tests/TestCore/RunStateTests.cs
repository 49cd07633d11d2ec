using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Quorvel.Engine.Core;
using Quorvel.Game;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Level.Hints;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Menu;
using Quorvel.Game.Player;
using Quorvel.Game.RandomMaze;
using Quorvel.Game.Run;
using Quorvel.Game.Scenes;

namespace Quorvel.Tests;

public class RunStateTests
{
    [Fact]
    public void The_game_keeps_no_mutable_class_wide_field_outside_its_run_state()
    {
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new List<string>();
        foreach (var type in typeof(GameBoot).Assembly.GetTypes())
        {
            // Compiler-made helpers (lambda caches, state machines) hold no game state.
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.Contains('<')) continue;
            foreach (var field in type.GetFields(statics))
            {
                if (field.IsInitOnly || field.IsLiteral || field.Name.Contains('<')) continue;
                // A thread's own value: the run state of a thread on which no core ran.
                if (field.IsDefined(typeof(ThreadStaticAttribute))) continue;
                found.Add($"{type.Name}.{field.Name}");
            }
        }
        Assert.Empty(found);
    }

    [Fact]
    public void No_class_wide_table_fills_as_the_game_runs()
    {
        // A read-only field may still hold a table that grows: a cache of what a run has made or
        // checked would then pass from one core to the next. Only facts about types may be kept so.
        const BindingFlags statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new List<string>();
        foreach (var assembly in new[] { typeof(EngineCore).Assembly, typeof(GameBoot).Assembly })
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.Contains('<') || type.ContainsGenericParameters) continue;
                foreach (var field in type.GetFields(statics))
                {
                    if (field.IsLiteral || field.Name.Contains('<') || field.IsDefined(typeof(ThreadStaticAttribute))) continue;
                    if (!Grows(field.FieldType, field.GetValue(null))) continue;
                    if (field.IsDefined(typeof(TypeFactsAttribute)) && IsThreadSafe(field.FieldType)) continue;
                    found.Add($"{type.Name}.{field.Name}");
                }
            }
        Assert.True(found.Count == 0, string.Join(", ", found));
    }

    // Whether entries can be added to the table: arrays keep their length, read-only and frozen tables their entries.
    private static bool Grows(Type declared, object? value)
    {
        var type = value?.GetType() ?? declared;
        if (type.IsArray || type == typeof(string)) return false;
        if (value is IDictionary d) return !d.IsReadOnly && !d.IsFixedSize;
        if (value is IList l) return !l.IsReadOnly && !l.IsFixedSize;
        foreach (var i in type.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>))
                return value == null || !(bool)i.GetProperty(nameof(ICollection<int>.IsReadOnly))!.GetValue(value)!;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(ConditionalWeakTable<,>)) return true;
        return typeof(ICollection).IsAssignableFrom(type) && !type.IsValueType;
    }

    private static bool IsThreadSafe(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() is var g
        && (g == typeof(System.Collections.Concurrent.ConcurrentDictionary<,>) || g == typeof(ConditionalWeakTable<,>));

    [Fact]
    public void Two_cores_in_one_process_keep_their_runs_apart()
    {
        var first = new TestGame(joystick: true).Load("menu");
        first.Step();
        var firstGui = GUIController.Instance;
        GUIController.Hei = "2";
        SwipeManager.swipeDirection = Swipe.UpLeft;
        setRandomMazeButton.hardMaze = true;

        var second = new TestGame(joystick: true).Load("menu");
        second.Step();
        // The names of the design now speak of the second run, which starts as every run does.
        Assert.Equal(("0", "2", Swipe.None, false), (GUIController.Hei, GUIController.YunYingShang, SwipeManager.swipeDirection, setRandomMazeButton.hardMaze));
        Assert.NotSame(firstGui, GUIController.Instance);
        Assert.Same(second.Scene.FindComponent<GUIController>(), GUIController.Instance);

        // The first run kept its own, and its frames see them again.
        var run = RunState.Of(first.Core);
        Assert.Equal(("2", Swipe.UpLeft, true), (run.Hei, run.Part<SwipeState>().Direction, run.HardMaze));
        Assert.Same(firstGui, run.Sole<GUIController>());
        bool sawOwn = false;
        first.Scene.CreateEntity("probe").AddComponent<Probe>(p => p.Seen = () => sawOwn = GUIController.Hei == "2" && GUIController.Instance == firstGui);
        first.Step(2);
        Assert.True(sawOwn);
        Assert.Equal("0", RunState.Of(second.Core).Hei);
    }

    [Fact]
    public void Each_run_reads_its_own_medal_times_and_another_run_never_sees_them()
    {
        var first = new TestGame(joystick: true).Load("level0");
        first.Step();
        var second = new TestGame(joystick: true);
        var shipped = MedalBook.Of(first.Core).For("level0");
        Assert.NotNull(shipped);
        // Times one run was given (a level file changed under it) stay in that run.
        var changed = new MedalTimes(90f, 60f, 40f, 30f);
        MedalBook.Of(first.Core).Remember("level0", changed);
        Assert.Same(changed, MedalBook.Of(first.Core).For("level0"));
        Assert.Equal(shipped, MedalBook.Of(second.Core).For("level0"));
    }

    [Fact]
    public void What_a_run_makes_in_code_is_made_once_in_it_and_never_handed_to_another()
    {
        var first = new TestGame(joystick: true).Core;
        var icon = AchievementIcons.For(first, 3, unlocked: true);
        var hint = HintPictures.For(first, HintPictures.Gesture.Tap);
        Assert.Same(icon, AchievementIcons.For(first, 3, unlocked: true));
        Assert.NotSame(icon, AchievementIcons.For(first, 3, unlocked: false));
        Assert.Same(hint, HintPictures.For(first, HintPictures.Gesture.Tap));

        // A second core makes its own: a change to one run's picture never shows in the other.
        var second = new TestGame(joystick: true).Core;
        Assert.NotSame(icon, AchievementIcons.For(second, 3, unlocked: true));
        Assert.NotSame(hint, HintPictures.For(second, HintPictures.Gesture.Tap));
    }

    private sealed class Probe : Component
    {
        public Action? Seen;
        protected internal override void OnFrame() => Seen?.Invoke();
    }
}
