namespace Palisade.Game.Battle;

/// <summary>The slinger: one volley of stones that scatters and is gone after a few seconds.</summary>
public class Unit04 : UnitController
{
    public const float shootSpeed = 1f;
    public const float volleyLifetime = 4f;

    public override void Shoot()
    {
        if (!BeginAnimatedShot(shootSpeed))
        {
            return;
        }
        CreateBullet(volleyLifetime);
    }
}
