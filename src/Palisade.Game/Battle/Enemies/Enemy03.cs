using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Battle;

/// <summary>Immune to freezing: a freeze only shows its immunity marker for a moment, and it keeps walking.</summary>
public class Enemy03 : EnemyController
{
    public const string immunityMarkerName = "CanNotEffectSkill2";
    public const float immunityMarkerTime = 2f;

    public GameObject? canNotEffectSkill2;

    // A second freeze within the marker's time keeps it up for its full time again.
    private int markerShows;

    protected override void OnCreated()
    {
        canNotEffectSkill2 = Master.GetChildByName(GameObject, immunityMarkerName);
        canNotEffectSkill2?.SetActive(false);
    }

    public override void GetFreeze(float timeFreeze)
    {
        if (canNotEffectSkill2 is null)
        {
            return;
        }
        canNotEffectSkill2.SetActive(true);
        var show = ++markerShows;
        Master.WaitAndDo(immunityMarkerTime, () =>
        {
            if (show == markerShows)
            {
                canNotEffectSkill2?.SetActive(false);
            }
        }, this);
    }
}
