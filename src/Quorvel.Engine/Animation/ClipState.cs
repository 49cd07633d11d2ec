namespace Quorvel.Engine.Animation;

/// <summary>A clip inside one player: its time, weight, fade and which bone each track drives.</summary>
internal sealed class ClipState
{
    public ClipState(AnimationClip clip, int[] boneOfTrack)
    {
        Clip = clip;
        BoneOfTrack = boneOfTrack;
    }

    public readonly AnimationClip Clip;
    public readonly int[] BoneOfTrack;
    public bool Running;
    public float Time;
    public float Weight;
    public float TargetWeight;
    /// <summary>Weight per second towards the target; 0 means no fade is under way.</summary>
    public float FadeRate;

    public void Halt()
    {
        Running = false;
        Time = 0f;
        Weight = 0f;
        TargetWeight = 0f;
        FadeRate = 0f;
    }
}
