using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;

namespace Quorvel.Tests.UI;

/// <summary>
/// A core with one scene built by the test, a scripted pointer and keyboard, and a journal of
/// button clicks. Points are given in interface pixels (origin top left) and turned into the
/// touch coordinates (origin bottom left) that input devices report.
/// </summary>
public sealed class UiWorld
{
    public EngineCore Core { get; }
    public ScriptedInput Input { get; } = new();
    public MemoryLogSink Log { get; } = new();
    public List<string> Clicks { get; } = new();

    public UiWorld(Action<UiWorld, Scene> build, int width = 1280, int height = 720)
    {
        Core = new EngineCore(new SceneCatalog().Add("ui", s => build(this, s)));
        Core.Screen.Width = width;
        Core.Screen.Height = height;
        Core.Log.AddSink(Log);
        Core.Input.AddSource(Input);
        Core.LoadScene(0);
        Step();
    }

    public Scene Scene => Core.Scene;
    public UiSystem Ui => Core.Ui;

    public void Step(int frames = 1) => Core.RunFrames(frames, 1.0 / 60.0);

    /// <summary>A touch position for a point given from the top left.</summary>
    public Vector2 Screen(float x, float y) => new(x, Core.Screen.Height - y);

    public void Down(float x, float y, int id = 0) { Input.PointerDown(id, Screen(x, y)); Step(); }
    public void Move(float x, float y, int id = 0) { Input.PointerMove(id, Screen(x, y)); Step(); }
    public void Up(int id = 0) { Input.PointerUp(id); Step(); }

    public void Tap(float x, float y, int id = 0)
    {
        Down(x, y, id);
        Up(id);
    }

    public UiCanvas Canvas(Scene s, string name, int sortOrder = 0) =>
        s.CreateEntity(name).AddComponent<UiCanvas>(c => c.SortOrder = sortOrder);

    /// <summary>A button whose top left corner is at (x, y) of its parent's top left, journalling its name when clicked.</summary>
    public UiButton Button(Scene s, Transform parent, string name, float x, float y, float w, float h, Key shortcut = Key.None)
    {
        var e = s.CreateEntity(name, parent);
        return e.AddComponent<UiButton>(b =>
        {
            b.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
            b.Shortcut = shortcut;
            b.OnClick.Add(() => Clicks.Add(name));
        });
    }

    public T Element<T>(Scene s, Transform parent, string name, float x, float y, float w, float h, bool blocks) where T : UiElement, new()
    {
        var e = s.CreateEntity(name, parent);
        return e.AddComponent<T>(el =>
        {
            el.Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
            el.BlocksClicks = blocks;
        });
    }
}
