using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Battle;

/// <summary>A unit or an enemy on the field: its animator and the clips it plays.</summary>
public abstract class CharacterController : HookedBehaviour
{
    public Animator? animator;

    // Each clip play gets a number; a watcher of an older one does nothing.
    private ClipPlayer? clips;

    /// <summary>What the clip player's log lines call this character ("Unit", "Enemy").</summary>
    private protected abstract string ClipOwnerKind { get; }

    protected void SetAnimatorSpeed(float speed)
    {
        if (animator is not null)
        {
            animator.Speed = speed;
        }
    }

    /// <summary>
    /// Starts a clip; <paramref name="onComplete"/> runs once when that play has passed its end. A later play of
    /// any clip drops the wait.
    /// </summary>
    protected void PlayAnimation(string clip, System.Action? onComplete) =>
        (clips ??= new ClipPlayer(this, ClipOwnerKind)).Play(animator, clip, onComplete);

    /// <summary>A looping state's clip at normal speed; one already playing goes on where it is.</summary>
    protected void PlayStateClip(string clip)
    {
        SetAnimatorSpeed(1);
        if (animator is not null && !animator.GetCurrentState().IsName(clip))
        {
            PlayAnimation(clip, null);
        }
    }
}
