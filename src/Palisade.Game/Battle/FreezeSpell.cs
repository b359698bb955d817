using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Battle;

/// <summary>
/// Freezing of a character (units and enemies share it): the freeze sound, the ice overlay filling over 0.6 s,
/// and the thaw after the freeze time. A new freeze starts its own time; the thaw of an earlier one no longer applies.
/// </summary>
internal sealed class FreezeSpell(Component owner)
{
    private int count;

    /// <param name="overlay">The character's ice overlay, shown while frozen.</param>
    /// <param name="time">How long this freeze lasts, in game seconds.</param>
    /// <param name="onThaw">Runs when the latest freeze ends (the character's own flags and animation speed).</param>
    public void Freeze(UiSprite? overlay, float time, Action onThaw)
    {
        Master.Audio?.PlaySound("snd_freeze", 0.7f);
        if (overlay is not null)
        {
            overlay.GameObject.SetActive(true);
            Master.Effect?.Fill(overlay, 0.6f, 0, 1, null);
        }
        var freeze = ++count;
        Master.WaitAndDo(time, () =>
        {
            if (freeze != count)
            {
                return;
            }
            onThaw();
            overlay?.GameObject.SetActive(false);
        }, owner);
    }
}
