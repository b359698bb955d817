using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Battle;

/// <summary>
/// The rock thrower: it stops far from its target and throws a volley; the volley's contact box slides along
/// the lane towards the units, so every unit it passes is hit.
/// </summary>
public class Enemy05 : EnemyController
{
    public const string rockColliderName = "WeaponCollier";
    public const string rocksFolder = "Textures/Characters/Enemies/Enemy_05/Attack/Rocks";

    /// <summary>How far (in the enemy's own units) and how fast the volley's contact box travels.</summary>
    public const float rockTravel = 200f;
    public const float rockTravelTime = 0.7f;

    public GameObject? weaponCollier;
    public SpriteRenderer? weaponSprite;

    private Vector3 colliderStart;

    protected override void OnCreated()
    {
        weaponCollier = Master.GetChildByName(GameObject, rockColliderName);
        weaponSprite = weapon?.GetComponent<SpriteRenderer>();
        if (weaponCollier is not null)
        {
            colliderStart = weaponCollier.Transform.LocalPosition;
            weaponCollier.SetActive(false);
        }
    }

    /// <summary>The throw ends the attack, not the clip.</summary>
    protected override void OnAttackClipEnd() => Idle();

    /// <summary>The volley leaves 0.3 s into the clip.</summary>
    protected override void Strike()
    {
        if (stopAllAction)
        {
            return;
        }
        CheckIsCanAttack();
        if (!status.IsCanAttack || status.IsFreezing)
        {
            status.IsAttacking = false;
            return;
        }
        Master.Audio?.PlaySound("snd_enemy05_attack", 0.2f);
        weapon?.SetActive(true);
        if (weaponCollier is not null)
        {
            weaponCollier.SetActive(true);
            weaponCollier.Transform.LocalPosition = colliderStart;
            Tween.LocalMoveX(weaponCollier, colliderStart.X - rockTravel, rockTravelTime);
        }
        if (weaponSprite is not null)
        {
            weaponSprite.SpritePath = rocksFolder + "/1";
        }
        Master.Effect?.ShakeCamera(1, 0.17f, 3, 1);
        if (weaponSprite is null)
        {
            // No volley picture: the throw still ends when the volley would have.
            Master.WaitAndDo(6 * 0.045f + 0.2f, EndThrow, this);
            return;
        }
        Master.PlayAnimation(weaponSprite, rocksFolder, 0, 5, 0.045f, false, () => Master.WaitAndDo(0.2f, EndThrow, this));
    }

    private void EndThrow()
    {
        if (weaponCollier is not null)
        {
            Tween.KillAll(weaponCollier);
            weaponCollier.Transform.LocalPosition = colliderStart;
            weaponCollier.SetActive(false);
        }
        weapon?.SetActive(false);
        status.IsAttacking = false;
    }

    protected override void HideOnDeath()
    {
        base.HideOnDeath();
        if (weaponCollier is not null)
        {
            Tween.KillAll(weaponCollier);
            weaponCollier.SetActive(false);
        }
    }
}
