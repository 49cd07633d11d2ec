/*
 * Turns volume events into text lines that tests can compare in order. Several probes may write to
 * one journal, with Label telling them apart.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Physics;

namespace Quorvel.Tests.Physics;

/// <summary>Writes "enter:name" / "leave:name" (the other shape's entity) into a shared journal.</summary>
internal sealed class VolumeProbe : Component
{
    public List<string> Journal = new();
    public string Label = "";
    public bool Throw;

    protected internal override void OnVolumeEnter(Shape other)
    {
        Journal.Add($"{Label}enter:{other.Entity.Name}");
        // Throws only after the entry is written, so a failing handler still leaves its trace.
        if (Throw) throw new InvalidOperationException("probe fails");
    }

    protected internal override void OnVolumeLeave(Shape other) => Journal.Add($"{Label}leave:{other.Entity.Name}");
}
