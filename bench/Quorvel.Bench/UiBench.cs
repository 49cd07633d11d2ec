/*
 * Builds a one-scene engine whose only content is interface, then drives it with scripted input
 * and reports time and allocation per frame. Run owns the input source and the click counter;
 * Build wires the counter into the buttons, and Frame queues the input for one frame number before
 * stepping the engine. The warm-up must come before the measured loop, and the frame number runs
 * on from one to the other, so the tap and sweep patterns continue unbroken.
 */
using System.Diagnostics;
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;

namespace Quorvel.Bench;

/// <summary>
/// A menu-sized interface: three canvases of panels, each with buttons, texts and images, while
/// a finger taps buttons and the mouse sweeps over them. Measures the whole frame (the interface
/// is all the scene has) and what it allocates.
/// </summary>
public sealed class UiBench : IBench
{
    private const int Panels = 20;
    private const int ButtonsPerPanel = 8;

    public void Run(Action<string, double, string> report)
    {
        var input = new ScriptedInput();
        int clicks = 0;
        var core = new EngineCore(new SceneCatalog().Add("menu", s => Build(s, () => clicks++)));
        core.Input.AddSource(input);
        core.LoadScene(0);

        const int warm = 600, frames = 20000;
        for (int i = 0; i < warm; i++) Frame(core, input, i);
        int elements = core.Ui.DrawList.Count;
        // Counts this thread only, and is read before the stopwatch is created, so that one small
        // object is included, spread over 20,000 frames.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame(core, input, warm + i);
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards the figures: without a click, the layout and the tap positions no longer match
        // and the frames would measure an idle interface.
        if (clicks == 0) throw new InvalidOperationException("the taps clicked nothing");

        report($"ui frame cost ({elements} elements)", sw.Elapsed.TotalMilliseconds * 1000.0 / frames, "µs");
        report("ui allocated per frame", (double)allocated / frames, "bytes");
    }

    private static void Frame(EngineCore core, ScriptedInput input, int i)
    {
        // A tap every 10 frames, moving across the buttons of the first panel.
        int phase = i % 10;
        // Steps by 70, the same pitch as the buttons in Build: frames 30 to 39 give x = 60 + 3 ×
        // 70 = 270, and frame 80 is back at 60. Change both together.
        var point = new Vector2(60 + (i / 10 % ButtonsPerPanel) * 70, core.Screen.Height - 60);
        // The finger is held for three frames and up for the other seven, and the point is fixed
        // within each ten.
        if (phase == 0) input.PointerDown(0, point);
        else if (phase == 3) input.PointerUp(0);
        input.MousePosition = new Vector2(i % core.Screen.Width, (i * 7) % core.Screen.Height);
        if (i % 60 == 0) input.TapKey(Key.Enter);
        core.Step(1.0 / 60.0);
    }

    private static void Build(Scene s, Action onClick)
    {
        for (int c = 0; c < 3; c++)
        {
            var canvas = s.CreateEntity("Canvas " + c);
            canvas.AddComponent<UiCanvas>(x => x.SortOrder = 2 - c);
            // 20 / 3 + 1 = 7 panels per canvas, so 21 in the scene and 168 buttons.
            for (int p = 0; p < Panels / 3 + 1; p++)
            {
                var panel = s.CreateEntity($"Panel {c}.{p}", canvas.Transform);
                panel.AddComponent<UiPanel>(x => x.Place(Vector2.Zero, new Vector2(20 + p * 10, 20 + p * 10), new Vector2(640, 400)));
                panel.AddComponent<UiText>(x => x.Span(Vector2.Zero, new Vector2(1, 0.1f)));
                for (int b = 0; b < ButtonsPerPanel; b++)
                {
                    var button = s.CreateEntity($"Button {c}.{p}.{b}", panel.Transform);
                    button.AddComponent<UiButton>(x =>
                    {
                        x.Place(Vector2.Zero, new Vector2(20 + b * 70, 20), new Vector2(60, 40));
                        // The first button of each panel shares this key, which Frame taps every
                        // 60 frames.
                        x.Shortcut = b == 0 ? Key.Enter : Key.None;
                        x.OnClick.Add(onClick);
                    });
                    var label = s.CreateEntity("Label", button.Transform);
                    label.AddComponent<UiText>(x => x.Stretch());
                    var icon = s.CreateEntity("Icon", button.Transform);
                    icon.AddComponent<UiImage>(x => x.Place(new Vector2(0, 0.5f), new Vector2(4, -8), new Vector2(16, 16)));
                }
            }
        }
    }
}
