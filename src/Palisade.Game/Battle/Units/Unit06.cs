namespace Palisade.Game.Battle;

/// <summary>The spearman: a thrust without a pose of its own; after the upgrade a second thrust follows.</summary>
public class Unit06 : UnitController
{
    public const float thrustLifetime = 0.4f;
    public const float secondThrustDelay = 0.3f;

    public override void Shoot()
    {
        if (!CanShoot(refuseWhileShooting: false))
        {
            return;
        }
        CountShot(useAmmo: true);
        SetTimeToShoot();
        CreateBullet(thrustLifetime);
        if (status.IsUpgraded)
        {
            CreateBulletLater(secondThrustDelay, thrustLifetime);
        }
    }
}
