using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Battle;

/// <summary>The sling shot that breaks into pieces: each direct child is a projectile of its own that hits as hard as the shot.</summary>
public class Bullet04 : BulletController
{
    protected override void OnStarted()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.GameObject.GetComponent<BulletController>() is { } piece)
            {
                piece.damage = damage;
                piece.isCrit = isCrit;
                piece.lane = lane;
            }
            else
            {
                DebugLog.LogError($"Projectile '{Name}': its piece '{child.GameObject.Name}' is no projectile");
            }
        }
    }
}
