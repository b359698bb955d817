namespace Palisade.Game.Battle;

/// <summary>The heavy bolt: its own speed comes on top of the flight speed; it breaks on the enemy it hits.</summary>
public class Bullet07 : BulletController
{
    /// <summary>Extra speed to the right, in local units per second of game time.</summary>
    public float speed;

    protected override void OnFrame()
    {
        if (!isHitEnemy)
        {
            MoveRight(speed);
        }
    }
}
