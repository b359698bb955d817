namespace Palisade.Game.Battle;

/// <summary>The engineer: the bolt thrower looses its bolt a moment into the shot.</summary>
public class Unit07 : UnitController
{
    public const float shootSpeed = 0.6f;
    public const float boltDelay = 0.1f;

    public override void Shoot()
    {
        if (!BeginAnimatedShot(shootSpeed))
        {
            return;
        }
        CreateBulletLater(boltDelay, -1);
    }
}
