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

    // What the latest play waits for: an earlier play's watch ends at its next look, so one set is enough.
    private Animator? watched;
    private string watchedClip = "";
    private Action? whenDone;
    private Func<int, bool>? watchStep;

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
            watched = animator;
            watchedClip = clip;
            whenDone = onComplete;
            owner.WatchAfter(0.01f, watchStep ??= WatchStep, current);
        }
    }

    /// <summary>One look at the play numbered <paramref name="current"/>; true once its watch is over.</summary>
    private bool WatchStep(int current)
    {
        if (current != play || !watched.Alive())
        {
            return true;
        }
        var state = watched!.GetCurrentState();
        if (!state.IsName(watchedClip))
        {
            return true;
        }
        if (state.NormalizedTime > 1f)
        {
            if (!watched.IsInTransition)
            {
                whenDone!();
            }
            return true;
        }
        return false;
    }
}
