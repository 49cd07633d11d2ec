/*
 * Builds the scene shared by the sound and animation tests and hands out its parts as fields. The
 * constructor stores the control mode, registers the scene names and loads the requested scene;
 * that load calls Build, which creates the entities, links them and fills the fields. Tests then
 * set flags or call methods on those parts, advance time with Frames and read the sound or clip
 * state that results.
 */
using Quorvel.Engine.Animation;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Player;

namespace Quorvel.Tests.Feedback;

/// <summary>
/// A level-like scene with the sound and animation wiring of the player: a clock, a level end,
/// a swipe controller, the music switcher on its own source, and a character model with clips.
/// </summary>
internal sealed class FeedbackFixture
{
    public EngineCore Core { get; }
    public PrefStore Prefs { get; } = new();
    /// <summary>
    /// Null until Build runs inside LoadScene, so a scene name missing from GameScenes.Names would
    /// leave these fields unset.
    /// </summary>
    public timer Clock = null!;
    public EndTimer2 End = null!;
    public musicSwitcher Music = null!;
    public SoundSource MusicSource = null!, Feet = null!, Voice = null!, Water = null!;
    public SwipeManager Swipes = null!;
    public CameraRelativeControl Control = null!;
    public ClipPlayer Clips = null!;
    public CharacterMover Mover = null!;

    public static readonly SoundClip Tone = new("tone", new float[4410]);

    public FeedbackFixture(string sceneName, bool joystick = false, Action<Scene>? extra = null)
    {
        // Must come before the scene is loaded, so that components which read the control mode as
        // they start find it in Prefs.
        if (joystick) PrefKeys.ControlsJoystick.Set(Prefs);
        var names = new List<string>(Quorvel.Game.Scenes.GameScenes.Names);
        var catalog = new SceneCatalog();
        // Each game scene name gets an entry, but just the requested scene is given content; the
        // others load empty.
        foreach (var n in names) catalog.Add(n, s => { if (s.Name == sceneName) Build(s, extra); });
        Core = new TestGame(catalog, prefs: Prefs).Core;
        Core.LoadScene(sceneName);
    }

    private void Build(Scene s, Action<Scene>? extra)
    {
        var clockEntity = s.CreateEntity("Timer");
        Clock = clockEntity.AddComponent<timer>();
        End = s.CreateEntity("Finish").AddComponent<EndTimer2>(e => e.script2 = Clock);

        var player = s.CreateEntity("Player");
        Mover = player.AddComponent<CharacterMover>();
        Swipes = player.AddComponent<SwipeManager>();
        Control = player.AddComponent<CameraRelativeControl>(c => { c.SwipeManagerScript = Swipes; c.EndTimer2Script = End; });
        Voice = player.AddComponent<SoundSource>();
        var model = s.CreateEntity("Model", player.Transform);
        Clips = model.AddComponent<ClipPlayer>();
        foreach (var name in new[] { "idle", "running", "jump", "run" }) Clips.Add(new AnimationClip(name, 1f));

        var feet = s.CreateEntity("Footsteps", player.Transform);
        Feet = feet.AddComponent<SoundSource>(f => f.Loop = true);
        var water = s.CreateEntity("Water");
        Water = water.AddComponent<SoundSource>(w => { w.Clip = Tone; w.Loop = true; w.PlayOnStart = true; });
        // Switched off although PlayOnStart is set, so the water stays silent until musicSwitcher
        // enables the source.
        Water.Enabled = false;

        var music = s.CreateEntity("Music");
        MusicSource = music.AddComponent<SoundSource>();
        Music = music.AddComponent<musicSwitcher>(m =>
        {
            m.menuMusic = Named("menuMusic");
            m.volcanoMusic = Named("volcanoMusic");
            m.footstepsGrass = Named("footstepsGrass");
            m.footstepsSideWalk = Named("footstepsSideWalk");
            // The same object as footstepsGrass, so grass is the starting surface.
            m.footsteps = m.footstepsGrass;
            m.success = Named("success");
            m.start = Named("start");
            m.jump = Named("jump");
            m.volcanoBlow = Named("volcanoBlow");
            m.winner = Named("winner");
            m.water = Water;
            m.mainAudioSource = Voice;
            m.FootstepsAudioSource = Feet;
            m.PlayerRelativeControlScript = Control;
            m.EndTimer2Script = End;
            m.timerScript = Clock;
            m.SwipeManagerScript = Swipes;
        });
        // Runs last, so the extra code can look up the entities built above, and what it adds
        // still counts as made with the scene.
        extra?.Invoke(s);
    }

    public static SoundClip Named(string name) => new(name, new float[44100]);

    /// <summary>
    /// With the default step of 1/60 s, 6 frames advance the game by 0.1 s.
    /// </summary>
    public void Frames(int count, double delta = 1.0 / 60.0) => Core.RunFrames(count, delta);
}
