namespace Palisade.Game.Battle;

/// <summary>The shield bearer: a short sword blow that never needs ammunition.</summary>
public class Unit02 : UnitController
{
    public const float shootSpeed = 0.5f;
    public const float blowLifetime = 0.5f;

    public override void Shoot()
    {
        if (!BeginAnimatedShot(shootSpeed, useAmmo: false))
        {
            return;
        }
        CreateBullet(blowLifetime);
    }
}
