using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Battle;

/// <summary>
/// A defender's projectile: flies right along its lane and damages the first enemy it touches, once. The
/// firing unit sets <see cref="damage"/> and <see cref="isCrit"/>; everything else is the template's. Variants
/// (Bullet01, Bullet03Upgrade, Bullet04, Bullet06, Bullet07) hook in through <see cref="OnStarted"/>,
/// <see cref="OnFrame"/> and <see cref="CollisionController"/>.
/// </summary>
public class BulletController : Behaviour
{
    public enum Movement
    {
        /// <summary>Stays where it was made (short-lived thrusts and beams).</summary>
        Fixed = 0,
        Move = 1,
    }

    public const string enemyTag = "Enemy";

    /// <summary>The impact clip is watched from this long after it starts.</summary>
    public const float clipWatchDelay = 0.01f;

    public float damage;
    public bool isCrit;
    public Animator? animator;
    public bool isChild;
    public bool autoPlayAnimation;
    public string animationName = "";
    public bool playAnimationWhenHitZombie;
    public string animationNameWhenHitZombie = "";
    public Movement movement = Movement.Move;
    public float moveSpeed;
    public bool isPlaySoundWhenHitEnemy;
    public string soundName = "";
    public bool isHitEnemy;

    /// <summary>The lane of the unit that fired it; only enemies of this lane can be hit.</summary>
    public int lane;

    // Read-only, so that it outlives the reset of a recycled copy: made once per copy, not once per shot.
    private readonly Func<int, bool> destroyAfterClip;
    private string impactClip = "";

    public BulletController() => destroyAfterClip = DestroyAfterClip;

    protected override void Awake() => animator = GetComponent<Animator>();

    protected override void Start()
    {
        if (autoPlayAnimation && animator is not null)
        {
            animator.Play(animationName);
        }
        if (isChild)
        {
            TakeParentNumbers();
        }
        if (lane == 0)
        {
            // Fired by something that did not say: the lane whose line it flies along.
            lane = Master.Lane is { } lanes ? lanes.NearestLane(lanes.ToField(Transform.Position).Y) : 0;
        }
        OnStarted();
    }

    protected override void Update()
    {
        if (!IsOnField)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        if (movement == Movement.Move && !isHitEnemy)
        {
            MoveRight(moveSpeed);
        }
        OnFrame();
    }

    protected override void OnTriggerEnter2D(Collider2D other) => CollisionController(other.GameObject);

    protected override void OnCollisionEnter2D(Collision2D collision) => CollisionController(collision.GameObject);

    // ------------------------------------------------------------------ hooks

    protected virtual void OnStarted() { }

    protected virtual void OnFrame() { }

    /// <summary>
    /// The first enemy touched takes the hit. The projectile's own shapes go at once, so an enemy overlapping
    /// the first one in the same step is not hit as well.
    /// </summary>
    public virtual void CollisionController(GameObject obj)
    {
        if (isHitEnemy || !obj.Alive() || !obj.CompareTag(enemyTag))
        {
            return;
        }
        if (obj.GetComponent<EnemyController>() is not { } enemy)
        {
            DebugLog.LogWarning($"Projectile '{Name}': '{obj.Name}' is tagged \"{enemyTag}\" but is no enemy; no hit");
            return;
        }
        if (!MayHit(enemy))
        {
            return;
        }
        isHitEnemy = true;
        // In order, as they were built; a live object keeps a destroyed component in its list until the step ends.
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider2D { IsDestroyed: false } shape)
            {
                GameObject.Destroy(shape);
            }
        }
        enemy.GetHit(damage, isCrit);
        if (!playAnimationWhenHitZombie)
        {
            return; // stays where it hit until its lifetime, if any, ends
        }
        if (isPlaySoundWhenHitEnemy)
        {
            Master.Audio?.PlaySound(soundName);
        }
        PlayAndDestroy(animationNameWhenHitZombie);
    }

    // ------------------------------------------------------------------ helpers

    /// <summary>
    /// The projectile is inside the visible field (pieces of a compound shot are judged where they are); past the
    /// right edge it is gone and hits nothing that is not yet on screen.
    /// </summary>
    protected bool IsOnField => Master.Lane is not { } lanes || BattleLayout.IsOnField(lanes.ToField(Transform.Position).X);

    /// <summary>An enemy of its own lane, standing on screen, while the projectile itself is still on the field.</summary>
    protected bool MayHit(EnemyController enemy) =>
        LaneRule.MayHit(lane, enemy) && IsOnField
        && (Master.Lane is not { } lanes || BattleLayout.IsOnField(lanes.ToField(enemy.Transform.Position).X));

    /// <summary>Moves right in the parent's space by <paramref name="speed"/> local units per second of game time.</summary>
    protected void MoveRight(float speed)
    {
        if (speed != 0)
        {
            Transform.LocalPosition += new Vector3(speed * Time.DeltaTime, 0, 0);
        }
    }

    /// <summary>A piece of a compound projectile hits as hard as the whole.</summary>
    private void TakeParentNumbers()
    {
        if (Transform.Parent?.GameObject.GetComponent<BulletController>() is { } parent)
        {
            damage = parent.damage;
            isCrit = parent.isCrit;
            lane = parent.lane;
        }
        else
        {
            DebugLog.LogError($"Projectile '{Name}' is a piece but its parent is no projectile; it keeps damage {damage}");
        }
    }

    /// <summary>Plays the impact clip and removes the projectile once the clip has run through.</summary>
    private void PlayAndDestroy(string clip)
    {
        if (animator is null || !animator.HasState(clip))
        {
            DebugLog.LogWarning($"Projectile '{Name}': no impact animation '{clip}'; it goes at once");
            GameObject.Destroy(GameObject);
            return;
        }
        animator.Speed = 1;
        animator.Play(clip);
        impactClip = clip;
        WatchAfter(clipWatchDelay, destroyAfterClip, 0);
    }

    /// <summary>Removes the projectile once the impact clip has run through (or another clip replaced it).</summary>
    private bool DestroyAfterClip(int _)
    {
        if (animator.Alive())
        {
            var state = animator!.GetCurrentState();
            if (state.IsName(impactClip) && !(state.NormalizedTime > 1f && !animator.IsInTransition))
            {
                return false;
            }
        }
        GameObject.Destroy(GameObject);
        return true;
    }
}
