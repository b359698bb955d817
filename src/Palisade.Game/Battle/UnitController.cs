using System.Globalization;
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Battle;

/// <summary>
/// A defender standing on a lane position: shoots the enemies of its lane on a countdown from its attack
/// speed, runs out of ammunition and reloads when tapped, can be upgraded once by holding a finger on it and
/// paying gold, takes damage from enemy weapons, can be frozen, and dies. Unit01 … Unit08 adapt the shot.
/// </summary>
public partial class UnitController : CharacterController
{
    private protected override string ClipOwnerKind => "Unit";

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

    // Made once: a shot is too frequent to make delegates for.
    private System.Action? backToIdle;
    private System.Action<float>? createBulletLater;
    private Template? upgradedBullet;

    // Each freeze gets a number; a thaw of an older one does nothing.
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
}
