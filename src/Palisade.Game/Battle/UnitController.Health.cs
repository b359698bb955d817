using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Battle;

// Health: hits, freezing and death.
public partial class UnitController
{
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
}
