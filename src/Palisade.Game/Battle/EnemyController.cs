using System.Globalization;
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Battle;

/// <summary>
/// A zombie of the battle: walks left along its lane at its record's speed, stops at the first unit within
/// reach and strikes it with its weapon child on a countdown, loses health to projectiles and skills, can be
/// frozen, drops coins when it dies and loses the battle when it reaches the left edge. The variants
/// Enemy01 … Enemy09 adapt single steps.
/// </summary>
public class EnemyController : CharacterController
{
    private protected override string ClipOwnerKind => "Enemy";

    /// <summary>Per-enemy values that change during the battle.</summary>
    public class Status
    {
        public float CurrentHealth;

        /// <summary>Lane number, set by the wave controller when it spawns the enemy.</summary>
        public int CurrentLane;

        public bool IsCanAttack;
        public bool IsAttacking;
        public bool IsFreezing;

        // Kept for the record layout; nothing sets them.
        public bool IsBurning;
        public bool IsElectricShock;
        public bool IsEscaped;
    }

    /// <summary>The animation state: exactly one flag is set once the enemy has started.</summary>
    public class Action
    {
        public bool Idle;
        public bool Walk;
        public bool Attack;
        public bool Dead;
    }

    public const float maxTimeToAttack = 7.0f;
    public const float minTimeToAttack = 0.2f;

    public const string enemyTag = "Enemy";
    public const string unitTag = "Unit";
    public const string escapeMarkerName = "OutOfScreenLeft";
    public const string generalTemplatePath = "Characters/Enemies/General";
    public const string criticalTemplatePath = "Critical";
    public const string goldDropTemplatePath = "GoldDrop";

    /// <summary>Kills count towards this quest.</summary>
    public const string killQuestID = "01";

    /// <summary>The tutorial that introduces a newly met enemy (the tutorial's index for it).</summary>
    public const int viewZombieInfoTutorial = TutorialController.TutorialsIndex.ViewZombieInfo;

    /// <summary>Seconds (game time) after which the new-enemy lesson ends by itself, with the notice.</summary>
    public const float viewZombieInfoTutorialTime = 10f;

    /// <summary>Seconds after the start at which a newly met enemy kind is announced.</summary>
    public const float newEnemyNoticeDelay = 2.5f;

    /// <summary>World units walked per second per point of move speed.</summary>
    public const float moveSpeedScale = 0.006f;

    public string enemyID = "";
    public string weaponName = "Weapon";
    public EnemyData? data;
    public Status status = new();
    public Action action = new();
    public GameObject? general;
    public SpriteRenderer? spriteRenderer;
    public float timeToAttack;
    public bool stopAllAction;
    public GameObject? weapon;
    public UiSlider? healthBar;
    public Template? critical;
    public UiSprite? freezeEffect;
    public float timeUpdate = 0.2f;
    public bool isAutoSetSprite = true;
    public bool isWaitForAttack;
    public bool isFirstAttack;

    // Each freeze gets a number; a thaw of an older one does nothing.
    private FreezeSpell? freezing;

    // The last frame the re-skin looked at, so an unchanged frame costs nothing.
    private Sprite? skinnedFrame;
    private readonly SkinCache skins = new();
    private string[]? stateFolders;

    // ------------------------------------------------------------------ life cycle

    protected sealed override void Awake()
    {
        if (Master.GetTemplateByPath(generalTemplatePath) is { } accessory)
        {
            general = GameObject.Instantiate(accessory, Transform);
        }
        animator = GetComponent<Animator>();
        spriteRenderer = Master.GetChildByName(GameObject, "Sprite")?.GetComponent<SpriteRenderer>();
        weapon = Master.GetChildByName(GameObject, weaponName);
        freezeEffect = Master.GetChildByName(GameObject, "FreezeEffect")?.GetComponent<UiSprite>();
        healthBar = Master.GetChildByName(GameObject, "HealthBar")?.GetComponent<UiSlider>();
        critical = Master.GetTemplateByPath(criticalTemplatePath);
        freezeEffect?.GameObject.SetActive(false);
        weapon?.SetActive(false);
        if (healthBar is not null)
        {
            healthBar.Value = 1;
            healthBar.GameObject.SetActive(false);
        }
        OnCreated();
    }

    protected sealed override void Start()
    {
        data = Master.EnemyData?.GetEnemyDataWithUpgradeByID(enemyID);
        if (data is null)
        {
            // Without numbers the enemy cannot fight; it leaves the field without effects.
            DebugLog.LogError($"Enemy '{Name}': no enemy record for id '{enemyID}'; the enemy is removed");
            stopAllAction = true;
            RemoveFromLane();
            GameObject.Destroy(GameObject);
            return;
        }
        Master.WaitAndDo(newEnemyNoticeDelay, CheckNewEnemy, this);
        status.CurrentHealth = data.Health;
        Walk();
        SetTimeToAttack();
        InvokeRepeating(WalkController, timeUpdate, timeUpdate);
        InvokeRepeating(AttackController, timeUpdate, timeUpdate);
        InvokeRepeating(HealthController, timeUpdate, 0.02f);
        OnStarted();
    }

    protected sealed override void Update()
    {
        if (data is not null && action.Walk && !status.IsFreezing && !status.IsAttacking)
        {
            Transform.Position -= new Vector3(data.MoveSpeed * Time.DeltaTime * moveSpeedScale, 0, 0);
        }
        if (animator is not null)
        {
            if (status.IsFreezing)
            {
                animator.Speed = 0;
            }
            if (action.Dead)
            {
                animator.Speed = 1;
            }
        }
        OnFrame();
    }

    protected sealed override void LateUpdate()
    {
        if (isAutoSetSprite)
        {
            SetSprite();
        }
        OnAfterFrame();
    }

    protected override void OnTriggerEnter2D(Collider2D other) => CheckEscape(other.GameObject);

    protected override void OnCollisionEnter2D(Collision2D collision) => CheckEscape(collision.GameObject);

    // ------------------------------------------------------------------ walking and attacking

    public virtual void WalkController()
    {
        if (stopAllAction || status.IsFreezing || status.IsAttacking)
        {
            return;
        }
        action.Walk = !status.IsCanAttack;
        if (!status.IsCanAttack)
        {
            Walk();
        }
        if (!action.Walk && !action.Attack && !action.Dead)
        {
            Idle();
        }
    }

    /// <summary>True when a unit of the lane stands at or left of the enemy, closer than its range.</summary>
    public void CheckIsCanAttack()
    {
        if (data is null || Master.Lane is not { } lanes)
        {
            status.IsCanAttack = false;
            return;
        }
        var here = Transform.Position;
        var can = false;
        // A scan in place: this check runs for every character five times a second.
        foreach (var unit in lanes.CharactersInLane(status.CurrentLane))
        {
            if (!unit.Alive() || !unit.CompareTag(unitTag))
            {
                continue;
            }
            var there = unit.Transform.Position;
            if (there.X <= here.X && Vector2.Distance(new Vector2(there.X, there.Y), new Vector2(here.X, here.Y)) * 100f < data.Range)
            {
                can = true;
                break;
            }
        }
        status.IsCanAttack = can;
    }

    public virtual void SetTimeToAttack()
    {
        var speed = data?.AttackSpeed ?? 0f;
        timeToAttack = maxTimeToAttack - 0.1f * speed;
        if (timeToAttack <= 0)
        {
            timeToAttack = minTimeToAttack;
        }
    }

    public virtual void AttackController()
    {
        if (stopAllAction || status.IsFreezing)
        {
            return;
        }
        CheckIsCanAttack();
        if (!status.IsCanAttack)
        {
            return;
        }
        if (!isFirstAttack)
        {
            Attack();
            isFirstAttack = true;
            return;
        }
        // Per check, not per frame time: the checks already follow the game speed, so 2X doubles the
        // attack rate once (as it does for the units' shots), and a paused or slow display changes nothing.
        timeToAttack -= UnitController.shotCountdownPerCheck;
        if (timeToAttack <= 0)
        {
            Attack();
        }
    }

    public void Attack()
    {
        if (stopAllAction || !status.IsCanAttack)
        {
            return;
        }
        status.IsAttacking = true;
        SetAnimatorSpeed(AttackClipSpeed);
        SetActionStatus("Attack");
        SetTimeToAttack();
        PlayAnimation("Attack", attackDone ??= OnAttackClipEnd);
        OnAttackClipStarted();
    }

    /// <summary>How fast the attack clip plays.</summary>
    protected virtual float AttackClipSpeed => 1;

    /// <summary>The attack clip has begun: the blow comes 0.3 s into it.</summary>
    protected virtual void OnAttackClipStarted() => Master.WaitAndDo(0.3f, strike ??= _ => Strike(), 0, this);

    /// <summary>The blow: the weapon touches what stands in front for a moment. A dead or frozen enemy does not strike.</summary>
    protected virtual void Strike()
    {
        if (stopAllAction || status.IsFreezing)
        {
            return;
        }
        weapon?.SetActive(true);
        Master.WaitAndDo(0.2f, sheathe ??= _ => weapon?.SetActive(false), 0, this);
    }

    /// <summary>The attack clip has played: the attack is over.</summary>
    protected virtual void OnAttackClipEnd()
    {
        status.IsAttacking = false;
        Idle();
    }

    // Made once: an attack is too frequent to make delegates for.
    private System.Action? attackDone;
    private System.Action<float>? strike;
    private System.Action<float>? sheathe;

    public virtual void Idle()
    {
        if (stopAllAction)
        {
            return;
        }
        SetActionStatus("Idle");
        PlayStateClip("Idle");
    }

    public virtual void Walk()
    {
        if (stopAllAction)
        {
            return;
        }
        SetActionStatus("Walk");
        PlayStateClip("Walk");
    }

    /// <summary>Clears the four state flags and sets the one named "Idle", "Walk", "Attack" or "Dead".</summary>
    public void SetActionStatus(string actionType)
    {
        action.Idle = actionType == "Idle";
        action.Walk = actionType == "Walk";
        action.Attack = actionType == "Attack";
        action.Dead = actionType == "Dead";
    }

    // ------------------------------------------------------------------ damage, freeze, death

    public virtual void GetHit(float damage, bool isCrit)
    {
        if (isCrit)
        {
            if (critical is not null)
            {
                GameObject.Instantiate(critical, Transform);
            }
            damage *= 2;
        }
        status.CurrentHealth -= damage;
    }

    public virtual void HealthController()
    {
        if (stopAllAction || data is null)
        {
            return;
        }
        var ratio = data.Health > 0 ? status.CurrentHealth / data.Health : 0f;
        if (healthBar is not null)
        {
            // Damage drains the bar over a few frames; healing shows at once.
            healthBar.Value = ratio < healthBar.Value ? Math.Max(ratio, healthBar.Value - Time.DeltaTime) : ratio;
            healthBar.GameObject.SetActive(ratio != 1f);
        }
        if (status.CurrentHealth <= 0)
        {
            Dead();
        }
    }

    public virtual void GetFreeze(float timeFreeze)
    {
        status.IsFreezing = true;
        (freezing ??= new FreezeSpell(this)).Freeze(freezeEffect, timeFreeze, () =>
        {
            status.IsFreezing = false;
            SetAnimatorSpeed(1);
        });
    }

    public virtual void Dead()
    {
        if (stopAllAction)
        {
            return;
        }
        stopAllAction = true;
        HideOnDeath();
        SetActionStatus("Dead");
        SetAnimatorSpeed(1);
        RemoveContactBox();
        DropGoldController();
        Master.Audio?.PlaySound("snd_zombieDead" + World.Current.Random.Next(1, 4).ToString(CultureInfo.InvariantCulture));
        QuestDataController.IncreaseProgressValue(killQuestID, 0, true);
        RemoveFromLane();
        Master.Gameplay?.CheckLevelComplete();
        PlayAnimation("Dead", OnDeadAnimationComplete);
    }

    /// <summary>What a dying enemy hides at once: the accessory and the weapon.</summary>
    protected virtual void HideOnDeath()
    {
        general?.SetActive(false);
        weapon?.SetActive(false);
    }

    /// <summary>After the death clip: the body fades out in 1 s and goes.</summary>
    protected virtual void OnDeadAnimationComplete() => FadeOutAndDestroy();

    protected void FadeOutAndDestroy()
    {
        if (spriteRenderer.Alive())
        {
            Tween.Alpha(spriteRenderer!, 0, 1f).OnComplete(() => GameObject.Destroy(GameObject));
        }
        else
        {
            GameObject.Destroy(GameObject);
        }
    }

    public virtual void DropGoldController()
    {
        var counts = EnemyData.ParseCoinDrop(data?.CoinDrop);
        if (counts is null)
        {
            DebugLog.LogError($"Enemy '{enemyID}': coin drop '{data?.CoinDrop}' is not a list of whole numbers; no coins dropped");
            return;
        }
        var n = counts[World.Current.Random.Next(counts.Length)];
        if (n <= 0 || Master.GetTemplateByPath(goldDropTemplatePath) is not { } coin)
        {
            return;
        }
        var parent = Master.Gameplay?.gameplayRoot is { } root && root.Alive() ? root.Transform : null;
        var at = Transform.Position;
        for (var i = 0; i < n; i++)
        {
            GameObject.Instantiate(coin, at, parent);
        }
    }

    // ------------------------------------------------------------------ escape

    private void CheckEscape(GameObject other)
    {
        if (other.Name != escapeMarkerName || stopAllAction)
        {
            return;
        }
        stopAllAction = true;
        if (Master.Gameplay is { } gameplay)
        {
            gameplay.zombiesEscaped += 1;
        }
        RemoveFromLane();
        Master.Gameplay?.CheckLevelComplete();
        GameObject.Destroy(GameObject);
    }

    // ------------------------------------------------------------------ helpers

    protected void RemoveFromLane() => Master.Lane?.RemoveCharacterAtLane(status.CurrentLane, GameObject);

    /// <summary>The enemy's own contact box goes, so nothing hits or stops a body any more.</summary>
    protected void RemoveContactBox()
    {
        if (GetComponent<BoxCollider2D>() is { } box)
        {
            GameObject.Destroy(box);
        }
    }


    private void CheckNewEnemy()
    {
        if (Master.EnemyData?.CheckAndUnlockEnemy(enemyID) != true)
        {
            return;
        }
        Master.Hud?.GameObject.SendMessage("SetNewEnemy", enemyID);
        Master.Tutorial?.CheckAndStartTutorial(viewZombieInfoTutorial, Vector3.Zero, true, viewZombieInfoTutorialTime);
    }

    /// <summary>This enemy's folders: no state, then Idle, Walk, Attack, Dead.</summary>
    private string[] StateFolders()
    {
        if (stateFolders is null)
        {
            var root = "Textures/Characters/Enemies/Enemy_" + data!.EnemyID + "/";
            stateFolders = [root, root + "Idle/", root + "Walk/", root + "Attack/", root + "Dead/"];
        }
        return stateFolders;
    }

    /// <summary>The current frame is taken from this enemy's own folder of the current state.</summary>
    private void SetSprite()
    {
        if (spriteRenderer is null || data is null || spriteRenderer.Sprite is not { } current)
        {
            return;
        }
        if (current != skinnedFrame)
        {
            var state = action.Idle ? 1 : action.Walk ? 2 : action.Attack ? 3 : action.Dead ? 4 : 0;
            // A frame without a skin of its own keeps the animation's frame.
            if (skins.Skin(current, StateFolders()[state]) is { } skin)
            {
                spriteRenderer.Sprite = skin;
            }
            skinnedFrame = spriteRenderer.Sprite;
        }
        spriteRenderer.SortingOrder = -990 - (int)Transform.LocalPosition.Y;
    }
}
