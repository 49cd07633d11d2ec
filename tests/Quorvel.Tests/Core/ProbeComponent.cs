/*
 * Serves as a witness for lifecycle tests: its overrides of the engine's callbacks go through
 * Note, which writes the step down and can then throw on request. Tests usually give several
 * probes the same journal, so that the order between them shows.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;

namespace Quorvel.Tests.Core;

/// <summary>Records every step it is given into a shared journal, as "name:step".</summary>
public sealed class ProbeComponent : Component
{
    public List<string> Journal = new();
    public string Label = "probe";
    /// <summary>
    /// Must equal the step name exactly, such as "fixed"; null matches no step.
    /// </summary>
    public string? ThrowIn;

    private void Note(string step)
    {
        // Written before the throw, so a failing step still appears in the journal.
        Journal.Add($"{Label}:{step}");
        if (ThrowIn == step) throw new InvalidOperationException($"{Label} fails in {step}");
    }

    protected internal override void OnCreate() => Note("create");
    protected internal override void OnSceneStart() => Note("start");
    protected internal override void OnFixedStep() => Note("fixed");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnAfterFrame() => Note("after");
    protected internal override void OnGui(GuiPass gui) => Note("gui");
    protected internal override void OnDestroy() => Note("destroy");
}
