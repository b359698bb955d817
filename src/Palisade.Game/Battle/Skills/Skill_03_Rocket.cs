using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Battle;

/// <summary>One rocket of the air strike: falls from the top to its end point, then explodes on what it touches.</summary>
public class Skill_03_Rocket : SkillController
{
    public const string animationFolder = "Textures/Skills/Skill_03/SkillAnimation";

    /// <summary>The frame rate the rocket's per-frame speed was made for.</summary>
    public const float designFramesPerSecond = 60f;

    public Vector3 startPos;
    public Vector3 endPos;
    public float damage;

    /// <summary>Local units per frame at the design frame rate, at game speed 1.</summary>
    public float speed = 5;

    public bool isCanMove = true;
    public BoxCollider2D? boxCollider;

    /// <summary>The lane it falls on (the one nearest its end point); it hurts only that lane's enemies.</summary>
    public int lane;

    public void SetAttribute(Vector3 startPos, Vector3 endPos, float damage)
    {
        this.startPos = startPos;
        this.endPos = endPos;
        this.damage = damage;
        Root.Transform.LocalPosition = startPos;
        if (Master.Lane is { } lanes && Root.Transform.Parent is { } parent)
        {
            lane = lanes.NearestLane(lanes.ToField(parent.TransformPoint(endPos)).Y);
        }
    }

    protected override void OnStarted()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        boxCollider = GetComponent<BoxCollider2D>();
        if (boxCollider is not null)
        {
            boxCollider.Enabled = false;
        }
        Master.PlayAnimation(spriteRenderer, animationFolder, 0, 3, 0.1f, true, null, this);
    }

    protected override void OnFrame()
    {
        if (!isCanMove)
        {
            return;
        }
        var root = Root.Transform;
        // Counted in frames of game time, so a paused battle holds the rocket in the air.
        var step = speed * Time.DeltaTime * designFramesPerSecond;
        root.LocalPosition = MoveTowards(root.LocalPosition, endPos, step);
        if (Vector3.Distance(root.LocalPosition, endPos) < 0.1f)
        {
            Explode();
        }
    }

    private void Explode()
    {
        isCanMove = false;
        if (boxCollider is not null)
        {
            boxCollider.Enabled = true;
        }
        Master.Audio?.PlaySound("snd_explosion");
        ShakeForExplosion();
        Master.PlayAnimation(spriteRenderer, animationFolder, 5, 16, 0.01f, false, DestroyRoot, this);
    }

    public override void CollisionController(GameObject obj)
    {
        if (!isCanMove && obj.CompareTag(enemyTag) && obj.GetComponent<EnemyController>() is { } enemy && LaneRule.MayHit(lane, enemy))
        {
            enemy.GetHit(damage, false);
        }
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxStep)
    {
        var delta = target - current;
        var distance = delta.Length();
        return distance <= maxStep || distance == 0 ? target : current + delta / distance * maxStep;
    }
}
