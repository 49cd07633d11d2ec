namespace Quorvel.Engine;

/// <summary>Base of every collision shape. A trigger shape reports bodies entering and leaving it.</summary>
public abstract class Shape : Component
{
    public bool IsTrigger { get; set; }
}
