using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Battle;

/// <summary>
/// The upgraded javelin's piercing beam: touches do nothing; a moment after it appears, every enemy on the line
/// to its right takes a hit, nearest first, each one less than the one before.
/// </summary>
public class Bullet03Upgrade : BulletController
{
    public const float rayDelay = 0.15f;
    public const float rayLength = 3000f;

    public float decreasePercentDamageAfterEnemy = 70f;

    private readonly HashSet<EnemyController> hitEnemies = [];
    private readonly List<RaycastHit2D> hits = [];
    private readonly Action<float> castRayLater;

    public Bullet03Upgrade() => castRayLater = _ => CastRay();

    protected override void OnStarted() => Master.WaitAndDo(rayDelay, castRayLater, 0, this);

    public override void CollisionController(GameObject obj) { }

    /// <summary>Hits each enemy on the ray once, however many shapes it has.</summary>
    public void CastRay()
    {
        var origin = Transform.Position;
        hitEnemies.Clear();
        var amount = damage;
        foreach (var hit in Physics2D.RaycastAll(new Vector2(origin.X, origin.Y), Vector2.UnitX, rayLength, Physics2D.AllLayers, hits))
        {
            var go = hit.GameObject;
            if (!go.Alive() || !go.CompareTag(enemyTag) || go.GetComponent<EnemyController>() is not { stopAllAction: false } enemy || !MayHit(enemy))
            {
                continue;
            }
            if (!hitEnemies.Add(enemy))
            {
                continue;
            }
            enemy.GetHit(amount, isCrit);
            amount = amount * (100f - decreasePercentDamageAfterEnemy) / 100f;
        }
    }
}
