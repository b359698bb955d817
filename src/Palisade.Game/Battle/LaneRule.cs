using Palisade.Engine;

namespace Palisade.Game.Battle;

/// <summary>
/// Every hit of a battle stays in its lane: a projectile, an enemy's weapon or blast, a mine and a rocket touch only
/// characters of the lane they belong to. Pictures and contact boxes may reach into the next lane on screen; this
/// rule, checked on every hit path, is what decides.
/// </summary>
public static class LaneRule
{
    /// <summary>The lane a character was registered in; 0 when it is no battle character.</summary>
    public static int LaneOf(GameObject? character)
    {
        if (!character.Alive())
        {
            return 0;
        }
        if (character!.GetComponent<EnemyController>() is { } enemy)
        {
            return enemy.status.CurrentLane;
        }
        return character.GetComponent<UnitController>()?.status.CurrentLane ?? 0;
    }

    /// <summary>An attack of <paramref name="lane"/> may touch this enemy.</summary>
    public static bool MayHit(int lane, EnemyController enemy) => lane > 0 && enemy.status.CurrentLane == lane;

    /// <summary>An attack of <paramref name="lane"/> may touch this unit.</summary>
    public static bool MayHit(int lane, UnitController unit) => lane > 0 && unit.status.CurrentLane == lane;
}
