namespace Palisade.Game.Battle;

/// <summary>The captain: the crossbow bolt leaves before the shot's pose, the count follows it.</summary>
public class Unit05 : UnitController
{
    public const float shootSpeed = 0.5f;

    public override void Shoot()
    {
        if (!CanShoot(refuseWhileShooting: true))
        {
            return;
        }
        CreateBullet(-1);
        SetAnimatorSpeed(shootSpeed);
        PlayShootAnimation();
        CountShot(useAmmo: true);
        SetTimeToShoot();
    }
}
