namespace Palisade.Game.Battle;

/// <summary>The javelin thrower: one javelin; after the upgrade a piercing throw that lasts a moment.</summary>
public class Unit03 : UnitController
{
    public const float shootSpeed = 1f;
    public const float upgradedLifetime = 0.25f;

    public override void Shoot()
    {
        if (!BeginAnimatedShot(shootSpeed))
        {
            return;
        }
        CreateBullet(status.IsUpgraded ? upgradedLifetime : -1);
    }
}
