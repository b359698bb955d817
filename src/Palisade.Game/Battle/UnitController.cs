using System.Globalization;
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Battle;

/// <summary>
/// A defender standing on a lane position: shoots the enemies of its lane on a countdown from its attack
/// speed, runs out of ammunition and reloads when tapped, can be upgraded once by holding a finger on it and
/// paying gold, takes damage from enemy weapons, can be frozen, and dies. Unit01 … Unit08 adapt the shot.
/// </summary>
public class UnitController : HookedBehaviour
{
    /// <summary>Per-unit values that change during the battle.</summary>
    public class Status
    {
        public float CurrentHealth;

        /// <summary>Shots fired; they count toward the in-battle upgrade.</summary>
        public int CurrentShoot;

        public int CurrentAmmo;
        public int CurrentLane;

        /// <summary>Placed on a position and running.</summary>
        public bool IsActive;

        public bool IsUpgraded;
        public bool IsCanUpgrade;
        public bool IsUpgrading;
        public bool IsFreezing;
        public bool IsCanShoot;

        // Kept for the record layout; nothing reads it.
        public bool IsOutOfAmmo;
    }

    /// <summary>The animation state: exactly one flag is set once the unit has started.</summary>
    public class Action
    {
        public bool Idle;
        public bool Shoot;
        public bool Reload;
        public bool Dead;
    }

    /// <summary>The in-battle upgrade costs this percentage of the unit's price.</summary>
    public const float percentUpgradePrice = 200;

    public const string unitTag = "Unit";
    public const string enemyTag = "Enemy";
    public const string weaponEnemyTag = "WeaponEnemy";
    public const string weaponEnemyFreezeName = "WeaponEnemyFreeze";
    public const string generalTemplatePath = "Characters/Units/General";
    public const string bulletTemplatePrefix = "Bullets/Bullet_";
    public const string shootSoundFolder = "UnitShoots/";

    /// <summary>The countdown falls by 15 × one fixed step per check, so the fire rate is the same on every display and at 2X.</summary>
    public const float shotCountdownPerCheck = 15f * Time.FixedStep;

    /// <summary>Where the tutorial's arrow points: a little below the unit's feet (world units).</summary>
    public const float tutorialArrowDrop = 0.13f;

    /// <summary>The health and shot bars sit this much higher over the bigger upgraded figure.</summary>
    public const float upgradedBarRise = 11f;

    public static readonly Color priceEnoughColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color priceShortColor = new(1f, 0f, 0f, 1f);

    public string unitID = "";
    public UnitData? data;
    public Status status = new();
    public Action action = new();
    public float timeToShoot;

    // Kept for the record layout; the status flag carries the upgrade.
    public bool isUpgrading;

    public SpriteRenderer? spriteRenderer;
    public Animator? animator;
    public BoxCollider2D? boxCollider2D;
    public GameObject? general;
    public Template? pf_bullet;
    public Transform? normalSpawnBullet;
    public Transform? upgradeSpawnBullet;
    public GameObject? healthShootBar;
    public UiSlider? healthBar;
    public UiSlider? shootBar;
    public UiSlider? upgradeBar;
    public GameObject? reloadAlert;
    public GameObject? upgradeAlert;
    public UiLabel? priceUpgrade;
    public UiSprite? freezeEffect;
    public float timeUpdate = 0.2f;
    public float freezeTime = 2.0f;
    public bool isEnoughGoldToUpgarde;

    // Kept for the record layout; not used.
    public bool isWaitForShoot;

    public bool isFirstShoot;
    public bool isPlaySoundReload;
    public bool isStartedUpgrade;
    public bool isHoldingTouch;

    // Each clip play and each freeze gets a number; a watcher or a thaw of an older one does nothing.
    private ClipPlayer? clips;
    private FreezeSpell? freezing;
    private bool prepared;
    private AudioSource? upgradeSound;

    // The last frame the re-skin looked at, so an unchanged frame costs nothing.
    private Sprite? skinnedFrame;
    private readonly SkinCache skins = new();
    private string[]? stateFolders;

    /// <summary>Gold the in-battle upgrade costs, as the price label shows it.</summary>
    public float UpgradePrice => (data?.Price ?? 0) * percentUpgradePrice / 100f;

    /// <summary>
    /// A battle is running around the unit: its controller and lanes exist. Without them (the home scene's
    /// preview) the unit only stands and plays its idle clip: it never starts its checks or fires.
    /// </summary>
    public static bool IsInBattle => Master.Gameplay is not null && Master.Lane is not null;

    // ------------------------------------------------------------------ life cycle

    protected sealed override void Awake()
    {
        spriteRenderer = Master.GetChildByName(GameObject, "Sprite")?.GetComponent<SpriteRenderer>();
        animator = GetComponent<Animator>();
        boxCollider2D = GetComponent<BoxCollider2D>();
        if (Master.GetTemplateByPath(generalTemplatePath) is { } accessory)
        {
            general = GameObject.Instantiate(accessory, Transform);
        }
        normalSpawnBullet = Master.GetChildByName(GameObject, "NormalSpawnBullet")?.Transform;
        upgradeSpawnBullet = Master.GetChildByName(GameObject, "UpgradeSpawnBullet")?.Transform;
        healthShootBar = Master.GetChildByName(GameObject, "HealthShootBar");
        healthBar = Master.GetChildByName(GameObject, "HealthBar")?.GetComponent<UiSlider>();
        shootBar = Master.GetChildByName(GameObject, "ShootBar")?.GetComponent<UiSlider>();
        upgradeBar = Master.GetChildByName(GameObject, "UpgradeBar")?.GetComponent<UiSlider>();
        reloadAlert = Master.GetChildByName(GameObject, "ReloadAlert");
        upgradeAlert = Master.GetChildByName(GameObject, "UpgradeAlert");
        priceUpgrade = Master.GetChildByName(GameObject, "PriceLabelUpgrade")?.GetComponent<UiLabel>();
        freezeEffect = Master.GetChildByName(GameObject, "FreezeEffect")?.GetComponent<UiSprite>();
        upgradeSound = upgradeBar?.GetComponent<AudioSource>();
        healthShootBar?.SetActive(false);
        reloadAlert?.SetActive(false);
        upgradeAlert?.SetActive(false);
        if (upgradeBar is not null)
        {
            upgradeBar.Value = 0;
            upgradeBar.GameObject.SetActive(false);
        }
        freezeEffect?.GameObject.SetActive(false);
        OnCreated();
    }

    protected sealed override void Start()
    {
        Prepare();
        Master.Touch?.AddTouchEvent(TouchController.TouchType.TouchUp, OnTouchUp);
    }

    /// <summary>
    /// The unit's numbers and first state. Runs at start, or earlier when the unit is placed in the same step
    /// it was made (a tap-and-release within one step).
    /// </summary>
    private void Prepare()
    {
        if (prepared)
        {
            return;
        }
        prepared = true;
        data = Master.UnitData?.GetUnitDataWithUpgradeByID(unitID);
        if (data is null)
        {
            DebugLog.LogError($"Unit '{Name}': no unit record for id '{unitID}'; the unit is removed");
            GameObject.Destroy(GameObject);
            return;
        }
        status.CurrentHealth = data.Health;
        status.CurrentAmmo = data.NumberOfAmmoToReload;
        Idle();
        pf_bullet = Master.GetTemplateByPath(bulletTemplatePrefix + unitID);
        OnStarted();
    }

    protected sealed override void Update()
    {
        doUpgrade();
        if (status.IsFreezing && !action.Dead && animator is not null)
        {
            animator.Speed = 0;
        }
        OnFrame();
    }

    protected sealed override void LateUpdate()
    {
        SetSprite();
        OnAfterFrame();
    }

    protected override void OnDestroy()
    {
        Master.Touch?.RemoveTouchEvent(TouchController.TouchType.TouchUp, OnTouchUp);
        CancelInvoke();
        StopAllRoutines();
        upgradeSound?.Stop();
    }

    protected override void OnTriggerEnter2D(Collider2D other) => CheckEnemyWeapon(other.GameObject);

    protected override void OnCollisionEnter2D(Collision2D collision) => CheckEnemyWeapon(collision.GameObject);

    /// <summary>Called once when the unit has been placed on a position: it starts fighting.</summary>
    public void SetActive(bool isActive)
    {
        Prepare();
        if (isActive && !IsInBattle)
        {
            DebugLog.LogWarning($"Unit '{unitID}': placed with no battle in progress; it stays idle");
            isActive = false;
        }
        status.IsActive = isActive;
        if (!isActive || data is null)
        {
            return;
        }
        SetTimeToShoot();
        Idle();
        InvokeRepeating(ShootController, timeUpdate, timeUpdate);
        InvokeRepeating(HealthController, 0.02f, 0.02f);
        InvokeRepeating(ReloadController, timeUpdate, timeUpdate);
        InvokeRepeating(UpgradeController, timeUpdate, 0.02f);
        if (priceUpgrade is not null)
        {
            priceUpgrade.Text = UpgradePrice.ToString(CultureInfo.InvariantCulture);
        }
    }

    // ------------------------------------------------------------------ shooting

    public virtual void ShootController()
    {
        if (action.Dead || status.IsFreezing)
        {
            return;
        }
        CheckIsCanShoot();
        if (!status.IsCanShoot)
        {
            isFirstShoot = false;
            return;
        }
        if (!isFirstShoot)
        {
            Shoot();
            isFirstShoot = true;
            return;
        }
        timeToShoot -= shotCountdownPerCheck;
        if (timeToShoot <= 0)
        {
            Shoot();
        }
    }

    /// <summary>True while a live enemy of the lane stands at or right of the unit, closer than its range.</summary>
    public virtual void CheckIsCanShoot()
    {
        if (action.Dead || status.IsFreezing || data is null)
        {
            return;
        }
        if ((status.CurrentAmmo < 1 && data.NumberOfAmmoToReload != -1) || action.Reload)
        {
            status.IsCanShoot = false;
            return;
        }
        if (Master.Lane is not { } lanes)
        {
            status.IsCanShoot = false;
            return;
        }
        var here = Transform.Position;
        var can = false;
        // A scan in place: this check runs for every character five times a second.
        foreach (var enemy in lanes.CharactersInLane(status.CurrentLane))
        {
            if (!enemy.Alive() || !enemy.CompareTag(enemyTag))
            {
                continue;
            }
            var there = enemy.Transform.Position;
            if (there.X >= here.X && Vector2.Distance(new Vector2(there.X, there.Y), new Vector2(here.X, here.Y)) * 100f < data.Range)
            {
                can = true;
                break;
            }
        }
        status.IsCanShoot = can;
    }

    /// <summary>The countdown to the next shot: 7 − 0.1 × attack speed, at least 0.2 (the unit table's settings).</summary>
    public virtual void SetTimeToShoot()
    {
        var units = Master.UnitData;
        var max = units?.maxTimeToShoot ?? 7f;
        var min = units?.minTimeToShoot ?? 0.2f;
        timeToShoot = max - 0.1f * (data?.AttackSpeed ?? 0f);
        if (timeToShoot <= 0)
        {
            timeToShoot = min;
        }
    }

    /// <summary>Base shot: one projectile at once, kept until it leaves the field.</summary>
    public virtual void Shoot()
    {
        if (!CanShoot(refuseWhileShooting: true))
        {
            return;
        }
        SetAnimatorSpeed(1);
        CountShot(useAmmo: true);
        SetTimeToShoot();
        PlayShootAnimation();
        CreateBullet(-1);
    }

    /// <summary>The guards every shot keeps: alive, able to shoot, not frozen (and, for most, not already shooting).</summary>
    /// <summary>
    /// The common start of an animated shot: refused while a shot plays, else the shot clip at
    /// <paramref name="animationSpeed"/>, the shot counted and the next one timed. False when the unit may not shoot.
    /// </summary>
    protected bool BeginAnimatedShot(float animationSpeed, bool useAmmo = true)
    {
        if (!CanShoot(refuseWhileShooting: true))
        {
            return false;
        }
        SetAnimatorSpeed(animationSpeed);
        CountShot(useAmmo);
        SetTimeToShoot();
        PlayShootAnimation();
        return true;
    }

    protected bool CanShoot(bool refuseWhileShooting) =>
        !action.Dead && status.IsCanShoot && !status.IsFreezing && !(refuseWhileShooting && action.Shoot) && data is not null;

    protected void CountShot(bool useAmmo)
    {
        status.CurrentShoot += 1;
        if (useAmmo)
        {
            status.CurrentAmmo -= 1;
        }
    }

    /// <summary>State "Shoot" and its clip, back to Idle when it has played.</summary>
    protected void PlayShootAnimation()
    {
        SetStatus("Shoot");
        PlayAnimation("Shoot", Idle);
    }

    /// <summary>A projectile <paramref name="delay"/> seconds into the shot; a unit dead by then fires nothing.</summary>
    protected void CreateBulletLater(float delay, float timeToDestroy) =>
        Master.WaitAndDo(delay, () => CreateBullet(timeToDestroy), this);

    /// <summary>
    /// Creates one projectile at the spawn point of the current look, with the unit's damage and a critical
    /// roll; destroyed after <paramref name="timeToDestroy"/> seconds unless that is −1.
    /// </summary>
    public GameObject? CreateBullet(float timeToDestroy)
    {
        if (action.Dead || data is null)
        {
            return null;
        }
        if (!IsInBattle)
        {
            // A projectile outside a battle would fly over the menu and hit nothing.
            DebugLog.LogWarning($"Unit '{unitID}': no battle in progress; the shot is dropped");
            return null;
        }
        PlayShootSound();
        var template = pf_bullet;
        if (status.IsUpgraded && Master.GetTemplateByPath(bulletTemplatePrefix + unitID + "_Upgrade") is { } upgraded)
        {
            template = upgraded;
        }
        if (template is null)
        {
            DebugLog.LogWarning($"Unit '{unitID}': no projectile template '{bulletTemplatePrefix + unitID}'; the shot has no projectile");
            return null;
        }
        var root = Master.Gameplay?.gameplayRoot;
        var spawn = status.IsUpgraded ? upgradeSpawnBullet : normalSpawnBullet;
        var at = spawn is not null && spawn.GameObject.Alive() ? spawn.Position : Transform.Position;
        var bullet = World.Instantiate(template, root.Alive() ? root!.Transform : null, at);
        if (bullet.GetComponent<BulletController>() is { } controller)
        {
            controller.damage = data.Damage;
            controller.isCrit = World.Current.Random.Next(0, 101) <= data.Critical;
            controller.lane = status.CurrentLane;
        }
        else
        {
            DebugLog.LogError($"Unit '{unitID}': projectile '{bullet.Name}' has no projectile behaviour; it does no damage");
        }
        if (timeToDestroy != -1)
        {
            GameObject.Destroy(bullet, timeToDestroy);
        }
        return bullet;
    }

    /// <summary>The unit's own shot sound (the upgraded one after the in-battle upgrade, where there is one).</summary>
    public virtual void PlayShootSound()
    {
        // The clip names are made once per unit: a shot is too frequent to build strings for.
        shootSounds ??= MakeShootSounds();
        var name = status.IsUpgraded && shootSounds.Upgraded is { } upgraded ? upgraded : shootSounds.Normal;
        var volume = unitID switch
        {
            "03" => 0.5f,
            "04" => 0.1f,
            "07" => 0.3f,
            "08" => 0.4f,
            _ => 1.0f,
        };
        Master.Audio?.PlaySound(name, volume);
    }

    private sealed record ShootSoundNames(string Normal, string? Upgraded);

    private ShootSoundNames? shootSounds;

    /// <summary>The shot clip of this unit, and the upgraded one where such a clip exists.</summary>
    private ShootSoundNames MakeShootSounds()
    {
        var name = shootSoundFolder + "snd_unitShoot_" + unitID;
        var upgraded = World.Assets.LoadClip(AudioController.SoundFolder + name + "_upgraded") is not null ? name + "_upgraded" : null;
        return new ShootSoundNames(name, upgraded);
    }

    // ------------------------------------------------------------------ health

    public virtual void HealthController()
    {
        if (action.Dead || data is null)
        {
            return;
        }
        var dt = Time.FixedStep;
        var health = data.Health > 0 ? status.CurrentHealth / data.Health : 0f;
        if (healthBar is not null)
        {
            // Damage drains the bar over a few checks; healing shows at once.
            healthBar.Value = health < healthBar.Value ? Math.Max(health, healthBar.Value - dt) : health;
        }
        var shots = data.NumberOfShootToUpgrade > 0 ? (float)status.CurrentShoot / data.NumberOfShootToUpgrade : 1f;
        if (shootBar is not null)
        {
            // Shots fill the bar over a few checks; a reset shows at once.
            shootBar.Value = shots > shootBar.Value ? Math.Min(shots, shootBar.Value + dt) : shots;
        }
        if (!isHoldingTouch)
        {
            healthShootBar?.SetActive(status.CurrentHealth < data.Health && (healthBar?.Value ?? 0) > 0);
        }
        if (status.CurrentHealth <= 0)
        {
            Dead();
        }
    }

    public virtual void GetHit(float damage) => status.CurrentHealth -= damage;

    /// <summary>An enemy weapon touching a placed unit hurts it by the enemy's damage; the ice weapon also freezes it.</summary>
    private void CheckEnemyWeapon(GameObject other)
    {
        if (!other.CompareTag(weaponEnemyTag) || !status.IsActive || action.Dead)
        {
            return;
        }
        // A weapon or blast reaching over from the next lane on screen hurts nobody here.
        if (other.Transform.Parent?.GameObject.GetComponent<EnemyController>() is not { } enemy || !LaneRule.MayHit(enemy.status.CurrentLane, this))
        {
            return;
        }
        GetHit(enemy.data?.Damage ?? 0f);
        if (other.Name == weaponEnemyFreezeName)
        {
            GetFreeze(freezeTime);
        }
    }

    public virtual void GetFreeze(float timeFreeze)
    {
        if (action.Dead)
        {
            return;
        }
        status.IsFreezing = true;
        (freezing ??= new FreezeSpell(this)).Freeze(freezeEffect, timeFreeze, () =>
        {
            status.IsFreezing = false;
            SetAnimatorSpeed(1);
        });
    }

    public virtual void Dead()
    {
        if (action.Dead)
        {
            return;
        }
        status.IsFreezing = false;
        SetStatus("Dead");
        SetAnimatorSpeed(1);
        general?.SetActive(false);
        // A body on the ground carries no bars, alerts or ice.
        healthShootBar?.SetActive(false);
        reloadAlert?.SetActive(false);
        upgradeAlert?.SetActive(false);
        upgradeBar?.GameObject.SetActive(false);
        freezeEffect?.GameObject.SetActive(false);
        upgradeSound?.Stop();
        Master.Lane?.RemoveCharacterAtLane(status.CurrentLane, GameObject);
        if (Master.Gameplay is { } gameplay)
        {
            gameplay.unitsDead += 1;
            gameplay.CheckLevelComplete();
        }
        Master.Audio?.PlaySound("snd_unitDead");
        Master.Hud?.HightlightUnitDeadLabel();
        PlayAnimation("Dead", FadeOutAndDestroy);
    }

    /// <summary>After the death clip the body fades out in 1 s and goes; its position is free from then on.</summary>
    private void FadeOutAndDestroy()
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

    // ------------------------------------------------------------------ reload

    public virtual void ReloadController()
    {
        if (action.Dead || status.IsFreezing || data is null)
        {
            return;
        }
        if (status.CurrentAmmo < 1 && !action.Reload && data.NumberOfAmmoToReload != -1)
        {
            reloadAlert?.SetActive(true);
            if (!isPlaySoundReload)
            {
                isPlaySoundReload = true;
                Master.Tutorial?.CheckAndStartTutorial(TutorialController.TutorialsIndex.ReloadUnit, ArrowPosition(), false, 0f);
                Master.Audio?.PlaySound("snd_unitNeedReload");
            }
        }
        else
        {
            reloadAlert?.SetActive(false);
            isPlaySoundReload = false;
        }
    }

    public virtual void Reload()
    {
        if (action.Dead || action.Reload || status.IsFreezing || data is null)
        {
            return;
        }
        Master.Audio?.PlaySound("snd_unitReload");
        SetAnimatorSpeed(0.6f);
        SetStatus("Reload");
        PlayAnimation("Reload", () =>
        {
            status.CurrentAmmo = data.NumberOfAmmoToReload;
            Idle();
            isFirstShoot = false;
        });
    }

    // ------------------------------------------------------------------ touch

    /// <summary>A touch begins on the unit: the start of a hold for the upgrade, or a reload of an empty magazine.</summary>
    public virtual void OnTouchIn()
    {
        if (!status.IsActive || action.Dead || data is null)
        {
            return;
        }
        if (status.CurrentAmmo >= 1 || data.NumberOfAmmoToReload == -1)
        {
            isHoldingTouch = true;
            return;
        }
        if (Master.Tutorial?.CheckAndFinishTutorial(TutorialController.TutorialsIndex.ReloadUnit) ?? false)
        {
            // The next lesson follows a little later, on the tutorial's own clock.
            var host = Master.Tutorial;
            Master.WaitAndDo(5f, () =>
            {
                if (Master.Tutorial?.CheckAndStartTutorial(TutorialController.TutorialsIndex.UnitAllowedDead) ?? false)
                {
                    Master.WaitAndDo(5f, () => Master.Tutorial?.CheckAndFinishTutorial(TutorialController.TutorialsIndex.UnitAllowedDead), Master.Tutorial);
                }
            }, host);
        }
        Reload();
    }

    /// <summary>The finger is on the unit: a placed unit shows its bars.</summary>
    public virtual void OnTouching()
    {
        if (status.IsActive && !action.Dead)
        {
            healthShootBar?.SetActive(true);
        }
    }

    /// <summary>The finger is lifted anywhere: the hold ends; at full health the bars go again.</summary>
    public void OnTouchUp()
    {
        isStartedUpgrade = false;
        isHoldingTouch = false;
        if (data is not null && status.CurrentHealth >= data.Health && !action.Dead)
        {
            healthShootBar?.SetActive(false);
        }
    }

    // ------------------------------------------------------------------ in-battle upgrade

    public virtual void UpgradeController()
    {
        if (action.Dead || status.IsFreezing || data is null)
        {
            return;
        }
        if (status.CurrentShoot < data.NumberOfShootToUpgrade || status.IsUpgraded)
        {
            status.IsCanUpgrade = false;
            upgradeAlert?.SetActive(false);
        }
        else
        {
            status.IsCanUpgrade = true;
            if (status.IsUpgraded || status.IsUpgrading)
            {
                upgradeAlert?.SetActive(false);
            }
            else if (reloadAlert is not null && reloadAlert.ActiveSelf)
            {
                upgradeAlert?.SetActive(false);
                shootBar?.GameObject.SetActive(true);
            }
            else
            {
                upgradeAlert?.SetActive(true);
                shootBar?.GameObject.SetActive(false);
                if (!(Master.Tutorial?.IsRunning() ?? false))
                {
                    Master.Tutorial?.CheckAndStartTutorial(TutorialController.TutorialsIndex.UpgradeUnitInGameplay, ArrowPosition(), true, 5f);
                }
            }
        }
        if (status.IsUpgraded)
        {
            shootBar?.GameObject.SetActive(false);
        }
        if (!isHoldingTouch)
        {
            status.IsUpgrading = false;
            if (upgradeBar is not null)
            {
                upgradeBar.GameObject.SetActive(false);
                upgradeBar.Value = 0;
            }
        }
        else if (status.IsCanUpgrade && !status.IsUpgrading && !isStartedUpgrade)
        {
            isStartedUpgrade = true;
            Master.WaitAndDo(0.1f, () =>
            {
                // A finger lifted within the delay has already ended this hold.
                if (!isStartedUpgrade || !isHoldingTouch || action.Dead || status.IsUpgraded)
                {
                    return;
                }
                status.IsUpgrading = true;
                upgradeBar?.GameObject.SetActive(true);
                upgradeAlert?.SetActive(false);
            }, this);
        }
        isEnoughGoldToUpgarde = UpgradePrice <= (Master.Gameplay?.gold ?? 0);
        if (priceUpgrade is not null)
        {
            priceUpgrade.Color = isEnoughGoldToUpgarde ? priceEnoughColor : priceShortColor;
        }
    }

    /// <summary>Every frame: a held finger with enough gold fills the upgrade bar in one second of game time, then the upgrade is bought.</summary>
    public void doUpgrade()
    {
        if (!status.IsUpgrading || !isHoldingTouch || action.Dead || data is null || upgradeBar is null)
        {
            upgradeSound?.Stop();
            return;
        }
        if (!isEnoughGoldToUpgarde)
        {
            upgradeSound?.Stop();
            return;
        }
        if (upgradeSound is not null && !upgradeSound.IsPlaying)
        {
            upgradeSound.Play();
        }
        upgradeBar.Value += Time.DeltaTime;
        if (upgradeBar.Value < 1f)
        {
            return;
        }
        var cost = (int)UpgradePrice;
        if (Master.Gameplay is not { } gameplay || gameplay.gold < cost)
        {
            // The gold went meanwhile: the bar waits full until there is enough again.
            isEnoughGoldToUpgarde = false;
            upgradeSound?.Stop();
            return;
        }
        status.IsUpgraded = true;
        status.IsCanUpgrade = false;
        status.IsUpgrading = false;
        upgradeBar.GameObject.SetActive(false);
        upgradeAlert?.SetActive(false);
        isStartedUpgrade = false;
        upgradeSound?.Stop();
        if (healthShootBar is not null)
        {
            healthShootBar.Transform.LocalPosition += new Vector3(0, upgradedBarRise, 0);
        }
        Master.Audio?.PlaySound("snd_buy");
        gameplay.gold -= cost;
        Master.Tutorial?.CheckAndFinishTutorial(TutorialController.TutorialsIndex.UpgradeUnitInGameplay);
        data = Master.UnitData?.GetUnitDataAfterUpgradeInGameplay(data, 1) ?? data;
        status.CurrentHealth = data.Health;
        // The new look shows from this frame on.
        skinnedFrame = null;
    }

    // ------------------------------------------------------------------ states and animation

    public virtual void Idle()
    {
        if (action.Dead)
        {
            return;
        }
        SetAnimatorSpeed(1);
        SetStatus("Idle");
        if (animator is not null && !animator.GetCurrentState().IsName("Idle"))
        {
            PlayAnimation("Idle", null);
        }
    }

    /// <summary>Clears the four state flags and sets the one named "Idle", "Shoot", "Reload" or "Dead".</summary>
    public void SetStatus(string actionType)
    {
        action.Idle = actionType == "Idle";
        action.Shoot = actionType == "Shoot";
        action.Reload = actionType == "Reload";
        action.Dead = actionType == "Dead";
    }

    protected void SetAnimatorSpeed(float speed)
    {
        if (animator is not null)
        {
            animator.Speed = speed;
        }
    }

    /// <summary>
    /// Starts a clip; <paramref name="onComplete"/> runs once when that play has passed its end. A later play of
    /// any clip drops the wait.
    /// </summary>
    protected void PlayAnimation(string clip, System.Action? onComplete) =>
        (clips ??= new ClipPlayer(this, "Unit")).Play(animator, clip, onComplete);

    /// <summary>This unit's folders: Idle, Shoot, Reload, Dead of the normal look, then of the upgraded one.</summary>
    private string[] StateFolders()
    {
        if (stateFolders is null)
        {
            var root = "Textures/Characters/Units/Unit_" + unitID + "/";
            stateFolders = [.. new[] { "Normal/", "Upgrade/" }.SelectMany(look => new[] { "Idle/", "Shoot/", "Reload/", "Dead/" }.Select(state => root + look + state))];
        }
        return stateFolders;
    }

    /// <summary>The current frame comes from this unit's own folder of its look and state; lower units draw in front.</summary>
    private void SetSprite()
    {
        if (spriteRenderer is null)
        {
            return;
        }
        spriteRenderer.SortingOrder = status.IsActive ? -1000 - (int)Transform.LocalPosition.Y : 1000;
        if (spriteRenderer.Sprite is not { } current || current == skinnedFrame)
        {
            return;
        }
        var state = action.Idle ? 0 : action.Shoot ? 1 : action.Reload ? 2 : action.Dead ? 3 : -1;
        // A frame without a skin of its own keeps the animation's frame.
        if (state >= 0 && skins.Skin(current, StateFolders()[(status.IsUpgraded ? 4 : 0) + state]) is { } skin)
        {
            spriteRenderer.Sprite = skin;
        }
        skinnedFrame = spriteRenderer.Sprite;
    }

    private Vector3 ArrowPosition() => Transform.Position - new Vector3(0, tutorialArrowDrop, 0);
}
