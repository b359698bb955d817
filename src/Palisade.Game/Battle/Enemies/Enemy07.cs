using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Battle;

/// <summary>
/// Explodes after death: once its death clip has played a fuse ticks, then its child "Explosion" (a blast that
/// hurts the units next to it) goes off in place of the body.
/// </summary>
public class Enemy07 : EnemyController
{
    public const string explosionChildName = "Explosion";
    public const string explosionFolder = "Textures/Effects/Explosion";
    public const float fuseTime = 0.8f;

    public GameObject? explosion;

    protected override void OnCreated()
    {
        explosion = Master.GetChildByName(GameObject, explosionChildName);
        explosion?.SetActive(false);
    }

    /// <summary>The overlay and the bar go; the accessory and the weapon stay with the body.</summary>
    protected override void HideOnDeath()
    {
        freezeEffect?.GameObject.SetActive(false);
        healthBar?.GameObject.SetActive(false);
    }

    protected override void OnDeadAnimationComplete()
    {
        Master.Audio?.PlaySound("snd_countdownBomb", 0.25f);
        // The fuse belongs to the battle, so a battle that has gone never sees the blast; without a battle
        // controller the enemy owns it itself.
        Component owner = Master.Gameplay is { } gameplay ? gameplay : this;
        Master.WaitAndDo(fuseTime, Explode, owner);
    }

    private void Explode()
    {
        if (!GameObject.Alive())
        {
            return;
        }
        explosion?.SetActive(true);
        spriteRenderer?.GameObject.SetActive(false);
        Master.Effect?.ShakeCamera(1, 0.19f, 3, 1);
        Master.Audio?.PlaySound("snd_explosion");
        var blast = explosion?.GetComponent<SpriteRenderer>();
        if (blast is null)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        // Hosted by the enemy: the frames end with the enemy, and the enemy ends with the frames.
        Master.PlayAnimation(blast, explosionFolder, 0, 11, 0.05f, false, () => GameObject.Destroy(GameObject), this);
    }
}
