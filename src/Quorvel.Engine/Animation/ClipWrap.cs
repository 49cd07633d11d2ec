namespace Quorvel.Engine.Animation;

/// <summary>What a clip does when its time passes its length.</summary>
public enum ClipWrap
{
    /// <summary>Starts over; the last key leads smoothly into the first.</summary>
    Loop,
    /// <summary>Stops at the end: its weight drops and the bones go back to their rest pose.</summary>
    Once,
    /// <summary>Holds its last pose and keeps playing until another clip takes over.</summary>
    Hold,
}
