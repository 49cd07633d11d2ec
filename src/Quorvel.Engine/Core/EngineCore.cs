using Quorvel.Engine.Audio;
using Quorvel.Engine.Input;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.Sequences;
using Quorvel.Engine.Time;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Core;

/// <summary>
/// The headless core: it owns the clock, the active scene and the services, and runs one frame
/// in <see cref="Step"/>. The window, the sound device and the disk come from outside.
/// </summary>
public sealed class EngineCore
{
    private SceneLoad? _pendingLoad;
    private (int Id, Task<object?> Task)? _preparedAhead;
    private bool _inFrame;
    private readonly List<Entity> _survivorScratch = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> _posted = new();

    // The core whose frame runs on this thread, or else the one that stepped or was made last on it,
    // and how deep frames of cores run inside each other (a run checked inside another's frame).
    [ThreadStatic] private static EngineCore? _current;
    [ThreadStatic] private static int _depth;

    /// <summary>
    /// The core whose frame or scene build runs on this thread; between frames, the one that ran
    /// or was made last on it. The game's class-wide names reach their run's state through it;
    /// a core made or stepped inside another's frame hands the frame back when it is done.
    /// </summary>
    public static EngineCore? Current => _current;

    /// <summary>Makes this core the current one for the work that follows; <see cref="Leave"/> with the result hands it back.</summary>
    private EngineCore? Enter()
    {
        var outer = _current;
        _current = this;
        _depth++;
        return outer;
    }

    private static void Leave(EngineCore? outer)
    {
        _depth--;
        if (_depth > 0) _current = outer;
    }

    public EngineCore(SceneCatalog catalog)
    {
        if (_depth == 0) _current = this;
        Catalog = catalog;
        Trace = new EventTrace();
        Log = new EngineLog(Trace);
        Messages = new MessageRouter(this);
        Sequences = new SequenceRunner(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Sound = new SoundSystem(this);
        Gui = new GuiPass();
        Scene = new Scene(this, "", -1);
    }

    public SceneCatalog Catalog { get; }
    /// <summary>
    /// How scene preparations run: <see cref="ScenePreparation.Waited"/> (the default: headless
    /// runs, replays, tests) or <see cref="ScenePreparation.InBackground"/> (a window).
    /// </summary>
    public ScenePreparation Preparation { get; set; } = ScenePreparation.Waited;
    public GameClock Clock { get; } = new();
    public EventTrace Trace { get; }
    public EngineLog Log { get; }
    public MessageRouter Messages { get; }
    public SequenceRunner Sequences { get; }
    public InputState Input { get; } = new();
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public SoundSystem Sound { get; }
    public GuiPass Gui { get; }
    public ScreenInfo Screen { get; } = new();
    /// <summary>What the player chose for the picture (shadows, outlines, render scale); the game sets it, the renderer reads it.</summary>
    public PictureSettings Picture { get; } = new();
    public IRenderer? Renderer { get; set; }
    /// <summary>Services the desktop or a test provides (preferences, web, system, settings...).</summary>
    public ServiceBag Services { get; } = new();

    /// <summary>The active scene. Before the first load it is an empty scene with id -1.</summary>
    public Scene Scene { get; private set; }
    public string ActiveSceneName => Scene.Name;
    public int ActiveSceneId => Scene.Id;
    /// <summary>A scene is loading in the background and has not replaced the active one yet.</summary>
    public bool LoadingInBackground => _pendingLoad is { Synchronous: false };

    /// <summary>Raised on the main thread after a scene has been built and its creation steps ran.</summary>
    public event Action<Scene>? SceneActivated;
    private volatile bool _quitRequested;

    /// <summary>Set by <see cref="RequestQuit"/>; the desktop loop ends when it sees it.</summary>
    public bool QuitRequested => _quitRequested;
    /// <summary>Asks the loop to end after this frame; any thread may ask (a signal handler does).</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>
    /// While set, frames run the game alone: nothing is drawn and no sound is mixed (a replay
    /// running fast to a point). The game's own state moves as in any frame.
    /// </summary>
    public bool Rushing { get; set; }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void Step(double realDelta)
    {
        var outer = Enter();
        try { Frame(realDelta); }
        finally { Leave(outer); }
    }

    private void Frame(double realDelta)
    {
        _inFrame = true;
        var scene = Scene;
        // A gap of any length (the process was stopped, a frame time from a file) is one step at most.
        realDelta = Clock.LimitStep(realDelta);
        Clock.BeginFrame(realDelta);
        Input.BeginFrame(realDelta);
        RunPosted();
        // The join point: entities made since the last frame join the phase lists, then start.
        ApplyJoins(scene);
        RunStarts(scene);
        Ui.Update(scene);

        int steps = 0;
        float fixedDt = Clock.FixedDeltaTime;
        while (Clock.FixedAccumulator >= fixedDt - 1e-7)
        {
            if (steps >= Clock.MaxFixedStepsPerFrame)
            {
                // Too far behind: drop the rest of the debt rather than spiral.
                Clock.FixedAccumulator = 0;
                break;
            }
            Clock.InFixedStep = true;
            Clock.AdvanceFixed();
            RunPhase(scene.FixedList, PhaseMask.Fixed);
            Physics.Step(scene);
            Clock.InFixedStep = false;
            Clock.FixedAccumulator -= fixedDt;
            steps++;
        }

        RunPhase(scene.FrameList, PhaseMask.Frame);
        Sequences.Resume(endOfFrame: false);
        RunPhase(scene.AfterList, PhaseMask.AfterFrame);

        // Lay the interface out again so that the GUI pass and the picture see this frame's changes.
        Ui.Layout(scene);
        Gui.Begin();
        RunPhase(scene.GuiList, PhaseMask.Gui);
        if (!Rushing)
        {
            if (Renderer != null)
            {
                try { Renderer.Draw(this); }
                catch (Exception ex) { Log.Exception(null, "drawing", ex); }
            }
            Sound.Advance(realDelta);
        }

        Sequences.Resume(endOfFrame: true);
        Flush();
        Clock.EndFrame();
        _inFrame = false;
    }

    /// <summary>
    /// Queues work from any thread to run on the main thread at the start of the next frame
    /// (host messages, finished downloads). One that throws is logged; the others still run.
    /// </summary>
    public void Post(Action action) => _posted.Enqueue(action);

    /// <summary>Runs the work posted so far; the frame does this first. Outside a frame, for a program that is closing.</summary>
    public void RunPosted()
    {
        while (_posted.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception ex) { Log.Exception(null, "posted action", ex); }
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="delta"/> seconds each.</summary>
    public void RunFrames(int frames, double delta = 1.0 / 60.0)
    {
        for (int i = 0; i < frames; i++) Step(delta);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> pass; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, double delta = 1.0 / 60.0)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(delta);
        }
        return condition();
    }

    private void RunPhase(List<Component> list, PhaseMask phase)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (phase)
                {
                    case PhaseMask.Fixed: c.OnFixedStep(); break;
                    case PhaseMask.Frame: c.OnFrame(); break;
                    case PhaseMask.AfterFrame: c.OnAfterFrame(); break;
                    case PhaseMask.Gui: c.OnGui(Gui); break;
                }
            }
            catch (Exception ex) { Log.Exception(c, PhaseName(phase), ex); }
        }
    }

    private static string PhaseName(PhaseMask p) => p switch
    {
        PhaseMask.Fixed => "fixed step",
        PhaseMask.Frame => "frame step",
        PhaseMask.AfterFrame => "after-frame step",
        PhaseMask.Gui => "GUI pass",
        _ => "step",
    };

    private void RunStarts(Scene scene)
    {
        var pending = scene.PendingStart;
        if (pending.Count == 0) return;
        for (int i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            if (c.Started || c.Destroyed || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            try { c.OnSceneStart(); }
            catch (Exception ex) { Log.Exception(c, "scene start", ex); }
        }
        int w = 0;
        for (int r = 0; r < pending.Count; r++)
        {
            var c = pending[r];
            if (!c.Started && !c.Destroyed) pending[w++] = c;
        }
        if (w < pending.Count) pending.RemoveRange(w, pending.Count - w);
    }

    internal void ComponentAdded(Component c)
    {
        var scene = c.Entity.Scene;
        if (scene.Building) scene.DeferredCreate.Add(c);
        else CreateComponent(c);
    }

    /// <summary>The creation step: runs at once, then the component waits for the join point and its start.</summary>
    internal void CreateComponent(Component c)
    {
        if (c.Created) return;
        c.Created = true;
        var scene = c.Entity.Scene;
        try { c.OnCreate(); }
        catch (Exception ex) { Log.Exception(c, "creation step", ex); }
        if (c.IsActiveAndEnabled)
        {
            try { c.OnEnable(); }
            catch (Exception ex) { Log.Exception(c, "enable", ex); }
        }
        scene.PendingJoin.Add(c);
        scene.PendingStart.Add(c);
    }

    internal void NotifyEnabledChanged(Component c, bool nowActive)
    {
        try
        {
            if (nowActive) c.OnEnable();
            else c.OnDisable();
        }
        catch (Exception ex) { Log.Exception(c, nowActive ? "enable" : "disable", ex); }
    }

    /// <summary>Keeps the entity (and its subtree) alive across scene loads.</summary>
    public void KeepAcrossLoads(Entity entity)
    {
        var root = entity;
        while (root.Parent != null) root = root.Parent;
        root.Survives = true;
    }

    // ---- scenes ----

    /// <summary>Loads a scene by id; the switch happens at the end of the current frame (at once outside a frame).</summary>
    public void LoadScene(int id)
    {
        CheckId(id);
        var load = new SceneLoad(id, Catalog[id].Name) { RequestFrame = Clock.FrameCount, Synchronous = true };
        if (_inFrame) _pendingLoad = load;
        else if (_preparedAhead is { } ahead && ahead.Id == id)
        {
            _preparedAhead = null;
            Apply(load, AwaitAhead(load, ahead.Task));
        }
        else Apply(load, PrepareNow(Catalog[id], load.SceneName));
    }

    /// <summary>
    /// Starts a scene's preparation (reading and parsing its files) on a worker thread ahead of
    /// its load, for example while the window opens; the next <see cref="LoadScene(int)"/> of
    /// that scene outside a frame waits for it instead of preparing on the main thread.
    /// </summary>
    public void PrepareAhead(int id)
    {
        CheckId(id);
        if (Catalog[id].Prepare is { } prepare) _preparedAhead = (id, Preparation.Start(prepare));
    }

    // A preparation that failed on the worker is tried once more here, where its error is logged as usual.
    private object? AwaitAhead(SceneLoad load, Task<object?> task)
    {
        try { return task.GetAwaiter().GetResult(); }
        catch (Exception ex)
        {
            Log.Exception(null, $"preparing scene '{load.SceneName}' ahead", ex);
            return PrepareNow(Catalog[load.SceneId], load.SceneName);
        }
    }

    // The preparation on this thread; a failure is logged and handed on to the build.
    private object? PrepareNow(SceneEntry entry, string name)
    {
        if (entry.Prepare == null) return null;
        try { return entry.Prepare(); }
        catch (Exception ex)
        {
            Log.Exception(null, $"loading scene '{name}'", ex);
            return new ScenePrepareFailure(name, ex);
        }
    }

    public void LoadScene(string name)
    {
        int id = Catalog.IndexOf(name);
        if (id < 0) throw new ArgumentException($"there is no scene named '{name}'");
        LoadScene(id);
    }

    /// <summary>Starts loading a scene in the background; it replaces the active scene at a later frame's end.</summary>
    public SceneLoad LoadSceneAsync(int id)
    {
        CheckId(id);
        var entry = Catalog[id];
        var load = new SceneLoad(id, entry.Name) { RequestFrame = Clock.FrameCount };
        if (entry.Prepare != null)
        {
            var prepare = entry.Prepare;
            load.PrepareTask = Preparation.Start(prepare);
        }
        _pendingLoad = load;
        return load;
    }

    public SceneLoad LoadSceneAsync(string name)
    {
        int id = Catalog.IndexOf(name);
        if (id < 0) throw new ArgumentException($"there is no scene named '{name}'");
        return LoadSceneAsync(id);
    }

    private void CheckId(int id)
    {
        if (id < 0 || id >= Catalog.Count) throw new ArgumentOutOfRangeException(nameof(id), $"scene id {id} is not in the scene list (0 to {Catalog.Count - 1})");
    }

    /// <summary>The end of every frame: destroyed entities leave, then a requested scene switch happens.</summary>
    private void Flush()
    {
        var scene = Scene;
        ApplyDestroys(scene);
        if (_pendingLoad != null && (_pendingLoad.Synchronous || _pendingLoad.RequestFrame < Clock.FrameCount)
            && (_pendingLoad.ReadyToApply || Preparation.FrameWaits))
        {
            var load = _pendingLoad;
            _pendingLoad = null;
            object? prepared;
            if (load.PrepareTask != null)
            {
                // A waited load's frame waits here for its preparation (a failure is handed on below).
                if (!load.PrepareTask.IsCompleted) ((IAsyncResult)load.PrepareTask).AsyncWaitHandle.WaitOne();
                // A failed preparation still loads the scene: its build hears why and can say so.
                if (load.PrepareTask.IsFaulted || load.PrepareTask.IsCanceled)
                {
                    var error = load.PrepareTask.Exception?.GetBaseException() ?? new OperationCanceledException("the preparation was cancelled");
                    Log.Exception(null, $"loading scene '{load.SceneName}'", error);
                    prepared = new ScenePrepareFailure(load.SceneName, error);
                }
                else prepared = load.PrepareTask.Result;
            }
            else prepared = PrepareNow(Catalog[load.SceneId], load.SceneName);
            Apply(load, prepared);
        }
    }

    private void ApplyDestroys(Scene scene)
    {
        var list = scene.PendingDestroy;
        if (list.Count == 0) return;
        for (int i = 0; i < list.Count; i++) DestroyNow(list[i]);
        list.Clear();
        RemoveDestroyed(scene);
        for (int i = scene.Entities.Count - 1; i >= 0; i--)
            if (scene.Entities[i].IsDestroyed) scene.Entities.RemoveAt(i);
    }

    private void DestroyNow(Entity e)
    {
        if (e.IsDestroyed) return;
        var comps = e.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed) continue;
            bool wasActive = c.Created && c.IsActiveAndEnabled;
            if (wasActive)
            {
                try { c.OnDisable(); } catch (Exception ex) { Log.Exception(c, "disable", ex); }
            }
            c.Destroyed = true;
            if (c.Created)
            {
                try { c.OnDestroy(); } catch (Exception ex) { Log.Exception(c, "destroy", ex); }
            }
        }
        Sequences.StopAllOfEntity(e);
        e.IsDestroyed = true;
        if (e.Transform.Parent != null && !e.Transform.Parent.Entity.PendingDestroy)
            e.Transform.Parent.ChildList.Remove(e.Transform);
    }

    private static void RemoveDestroyed(Scene scene)
    {
        Compact(scene.FixedList);
        Compact(scene.FrameList);
        Compact(scene.AfterList);
        Compact(scene.GuiList);
        Compact(scene.PendingJoin);
        Compact(scene.PendingStart);
    }

    private static void Compact(List<Component> list)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++) if (!list[r].Destroyed) list[w++] = list[r];
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    private static void ApplyJoins(Scene scene)
    {
        var join = scene.PendingJoin;
        if (join.Count == 0) return;
        for (int i = 0; i < join.Count; i++) Join(scene, join[i]);
        join.Clear();
    }

    private static void Join(Scene scene, Component c)
    {
        if (c.Destroyed || c.Joined) return;
        c.Joined = true;
        if ((c.Phases & PhaseMask.Fixed) != 0) scene.FixedList.Add(c);
        if ((c.Phases & PhaseMask.Frame) != 0) scene.FrameList.Add(c);
        if ((c.Phases & PhaseMask.AfterFrame) != 0) scene.AfterList.Add(c);
        if ((c.Phases & PhaseMask.Gui) != 0) scene.GuiList.Add(c);
    }

    private void Apply(SceneLoad load, object? prepared)
    {
        var outer = Enter();
        try { Replace(load, prepared); }
        finally { Leave(outer); }
    }

    private void Replace(SceneLoad load, object? prepared)
    {
        var old = Scene;
        var entry = Catalog[load.SceneId];

        // Tear down the old scene, keeping the survivors.
        _survivorScratch.Clear();
        foreach (var e in old.Entities) if (e.Survives && e.Parent == null) _survivorScratch.Add(e);
        foreach (var e in old.Entities)
        {
            if (IsSurvivor(e)) continue;
            e.PendingDestroy = true;
        }
        foreach (var e in old.Entities) if (!IsSurvivor(e)) DestroyNow(e);
        old.PendingDestroy.Clear();

        var scene = new Scene(this, entry.Name, load.SceneId) { StartTime = Clock.Time };
        Scene = scene;
        Physics.Clear();
        foreach (var root in _survivorScratch) Adopt(scene, root);

        scene.Building = true;
        try { entry.Build(scene, prepared); }
        catch (Exception ex) { Log.Exception(null, $"building scene '{entry.Name}'", ex); }
        scene.Building = false;
        // Two phases: every creation step first, so that entities made together can find each other.
        var deferred = scene.DeferredCreate.ToArray();
        scene.DeferredCreate.Clear();
        foreach (var c in deferred) CreateComponent(c);
        ApplyJoins(scene);
        load.Applied = true;
        Trace.SceneLoaded(load.SceneId, entry.Name);
        Log.Info($"scene {load.SceneId} '{entry.Name}' loaded");
        try { SceneActivated?.Invoke(scene); }
        catch (Exception ex) { Log.Exception(null, "scene activation", ex); }
    }

    private static bool IsSurvivor(Entity e)
    {
        var root = e;
        while (root.Parent != null) root = root.Parent;
        return root.Survives;
    }

    private void Adopt(Scene scene, Entity e)
    {
        e.Scene = scene;
        e.PendingDestroy = false;
        scene.Entities.Add(e);
        foreach (var c in e.ComponentList)
        {
            if (c.Destroyed) continue;
            c.Joined = false;
            scene.PendingJoin.Add(c);
            if (!c.Started) scene.PendingStart.Add(c);
            // Survivors re-register their shapes and sources with the fresh scene.
            if (c.IsActiveAndEnabled) NotifyEnabledChanged(c, true);
        }
        foreach (var child in e.Transform.Children) Adopt(scene, child.Entity);
    }
}
