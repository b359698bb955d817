using System.Collections;
using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Battle;

/// <summary>
/// Plays a character's animator clips (units and enemies share it) and runs a completion once a play has passed
/// its end, watched every frame from 0.01 s after the start. A later play of any clip drops the earlier wait.
/// </summary>
internal sealed class ClipPlayer(Component owner, string kind)
{
    private int play;

    public void Play(Animator? animator, string clip, Action? onComplete)
    {
        var current = ++play;
        if (animator is null || !animator.HasState(clip))
        {
            // Nothing to watch: the step it ends goes on at once, so the character is never stuck in it.
            DebugLog.LogWarning($"{kind} '{owner.Name}': no animation '{clip}'");
            onComplete?.Invoke();
            return;
        }
        animator.Play(clip);
        if (onComplete is not null)
        {
            owner.StartRoutine(Watch(animator, current, clip, onComplete));
        }
    }

    private IEnumerator Watch(Animator animator, int current, string clip, Action onComplete)
    {
        yield return Wait.Seconds(0.01f);
        while (current == play && animator.Alive())
        {
            var state = animator.GetCurrentState();
            if (!state.IsName(clip))
            {
                yield break;
            }
            if (state.NormalizedTime > 1f)
            {
                if (!animator.IsInTransition)
                {
                    onComplete();
                }
                yield break;
            }
            yield return null;
        }
    }
}
