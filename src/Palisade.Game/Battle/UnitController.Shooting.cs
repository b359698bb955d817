using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Battle;

// Shooting: the countdown, the shot, the projectile and its sound.
public partial class UnitController
{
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
        PlayAnimation("Shoot", backToIdle ??= Idle);
    }

    /// <summary>A projectile <paramref name="delay"/> seconds into the shot; a unit dead by then fires nothing.</summary>
    protected void CreateBulletLater(float delay, float timeToDestroy) =>
        Master.WaitAndDo(delay, createBulletLater ??= lifetime => CreateBullet(lifetime), timeToDestroy, this);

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
        if (status.IsUpgraded && (upgradedBullet ??= Master.GetTemplateByPath(bulletTemplatePrefix + unitID + "_Upgrade")) is { } upgraded)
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
}
