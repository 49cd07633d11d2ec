using Quorvel.Engine.Animation;
using Quorvel.Engine.Core;
using Quorvel.Engine.Sequences;

#pragma warning disable CS8981 // the component keeps the game's own lower-case name
namespace Quorvel.Game.Player;

/// <summary>
/// Animates the character in joystick mode from the joystick controller's messages
/// "Move_Run", "Move_Stop" and "Move_Jump". It sits on the character model, beside its clip player.
/// </summary>
public sealed class animationsMaze : Component
{
    public const float FadeTime = 0.2f;

    public ClipPlayer? anim2;
    public UltimateController? CRC;

    protected override void OnSceneStart()
    {
        anim2 = GetComponent<ClipPlayer>();
        anim2?.Play("idle");
    }

    public void Move_Stop() => anim2?.CrossFade("idle", FadeTime);

    public void Move_Run() => anim2?.CrossFade("running", FadeTime);

    public void Move_Jump()
    {
        if (anim2 == null) return;
        if (anim2.IsPlaying("running")) StartSequence(AfterJump(runAfter: true));
        else if (anim2.IsPlaying("idle")) StartSequence(AfterJump(runAfter: false));
    }

    private bool Grounded => CRC?.character?.IsGrounded ?? true;

    /// <summary>Shows the jump while the character is in the air, then lands in the run or in the idle pose.</summary>
    private IEnumerator<Wait?> AfterJump(bool runAfter)
    {
        yield return Wait.Seconds(0.01f);
        while (true)
        {
            var player = anim2;
            if (player == null) yield break;
            if (Grounded)
            {
                player.CrossFade(runAfter || player.IsPlaying("running") ? "running" : "idle", FadeTime);
                yield break;
            }
            player.CrossFade("jump", FadeTime);
            yield return null;
        }
    }
}
