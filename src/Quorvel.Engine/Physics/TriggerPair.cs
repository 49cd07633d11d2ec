namespace Quorvel.Engine.Physics;

/// <summary>A body inside a trigger volume, and the step that last saw it there.</summary>
internal struct TriggerPair
{
    public Shape Body;
    public Shape Trigger;
    public int Seen;
}
