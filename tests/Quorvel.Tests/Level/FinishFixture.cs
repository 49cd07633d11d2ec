using Quorvel.Engine.Core;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Game.Host;
using Quorvel.Game.Level.Clock;

namespace Quorvel.Tests.Level;

/// <summary>
/// A bare level scene: a clock on the start line, a finish with its end panel, and a body to
/// cross them. Frames are 0.25 s unless a test says otherwise, so times add up exactly.
/// </summary>
internal sealed class FinishFixture
{
    public const double Frame = 0.25;

    public EngineCore Core { get; }
    public PrefStore Prefs { get; } = new();
    public RecordingHost Host { get; }
    private readonly TestGame _game;
    public timer Clock = null!;
    public EndTimer2 End = null!;
    public Entity Panel = null!, RecordMark = null!, OnScreen = null!, Footsteps = null!;
    public UiText ClockText = null!, Hundredths = null!, RescueTime = null!, YourTime = null!, BestTime = null!, MazeTime = null!, TotalTime = null!;
    public Shape Body = null!;

    /// <summary>Opens a scene called <paramref name="sceneName"/>; <paramref name="seed"/> fills the store first.</summary>
    public FinishFixture(string sceneName, Action<PrefStore>? seed = null)
    {
        var catalog = new SceneCatalog().Add(sceneName, Build).Add("other", _ => { });
        seed?.Invoke(Prefs);
        _game = new TestGame(catalog, prefs: Prefs);
        (Core, Host) = (_game.Core, _game.Host);
        Core.LoadScene(0);
    }

    private void Build(Scene s)
    {
        Body = s.CreateEntity("Player").AddComponent<BoxShape>();
        var ui = s.CreateEntity("Canvas");
        UiText Text(string name) => s.CreateEntity(name, ui.Transform).AddComponent<UiText>();
        ClockText = Text("Clock");
        Hundredths = Text("ClockHundredths");
        OnScreen = s.CreateEntity("OnScreen", ui.Transform);
        Panel = s.CreateEntity("EndPanel", ui.Transform);
        YourTime = s.CreateEntity("YourTime", Panel.Transform).AddComponent<UiText>();
        BestTime = s.CreateEntity("BestTime", Panel.Transform).AddComponent<UiText>();
        RescueTime = s.CreateEntity("RescueTime", Panel.Transform).AddComponent<UiText>();
        RecordMark = s.CreateEntity("Record", Panel.Transform);
        MazeTime = Text("MazeTime");
        TotalTime = Text("TotalTime");
        Footsteps = s.CreateEntity("Footsteps");
        Panel.SetActive(false);
        RecordMark.SetActive(false);

        Clock = s.CreateEntity("StartLine").AddComponent<timer>(t => { t.TimerTextUI = ClockText; t.HundredthsUI = Hundredths; });
        End = s.CreateEntity("Finish").AddComponent<EndTimer2>(e =>
        {
            e.script2 = Clock;
            e.your_time_UI = YourTime;
            e.best_time_UI = BestTime;
            e.rescue_time_UI = RescueTime;
            e.record_time_UI = RecordMark;
            e.EndLevel_Panel = Panel;
            e.OnScreengui_Panel = OnScreen;
            e.StopFootsteps = Footsteps;
            e.text_timer_random = MazeTime;
            e.text_timer_random_whole = TotalTime;
        });
    }

    public void Frames(int count, double delta = Frame) => Core.RunFrames(count, delta);

    /// <summary>A body enters the start line's volume.</summary>
    public void CrossStart() => ((Component)Clock).OnVolumeEnter(Body);

    /// <summary>A body enters the finish volume. A failing host call comes out of here.</summary>
    public void CrossFinish() => ((Component)End).OnVolumeEnter(Body);

    /// <summary>Starts the clock and lets <paramref name="seconds"/> of clock time pass (a multiple of the frame).</summary>
    public void Run(double seconds, double delta = Frame)
    {
        Frames(1, delta);
        CrossStart();
        Frames((int)Math.Round(seconds / delta), delta);
    }
}
