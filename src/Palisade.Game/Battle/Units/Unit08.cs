namespace Palisade.Game.Battle;

/// <summary>The king: a sword stroke without a pose of its own; after the upgrade a second stroke follows.</summary>
public class Unit08 : UnitController
{
    public const float strokeLifetime = 0.3f;
    public const float secondStrokeDelay = 0.25f;

    public override void Shoot()
    {
        if (!CanShoot(refuseWhileShooting: false))
        {
            return;
        }
        CountShot(useAmmo: true);
        SetTimeToShoot();
        CreateBullet(strokeLifetime);
        if (status.IsUpgraded)
        {
            CreateBulletLater(secondStrokeDelay, strokeLifetime);
        }
    }
}
