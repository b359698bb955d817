using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Battle;

/// <summary>
/// The suicide bomber: its one attack is a slow wind-up that ends in an explosion; the weapon (the blast) is
/// switched on and the bomber dies, the blast staying on until its death clip has played.
/// </summary>
public class Enemy06 : EnemyController
{
    public const string explosionFolder = "Textures/Effects/Explosion";

    protected override void OnStarted() => timeToAttack = 0;

    /// <summary>The wind-up is slow.</summary>
    protected override float AttackClipSpeed => 0.7f;

    /// <summary>No blow during the wind-up: the explosion at its end is the attack.</summary>
    protected override void OnAttackClipStarted()
    {
    }

    protected override void OnAttackClipEnd() => Explode();

    private void Explode()
    {
        if (stopAllAction)
        {
            return;
        }
        Master.Effect?.ShakeCamera(1, 0.2f, 3, 1);
        Master.Audio?.PlaySound("snd_explosion");
        if (weapon is not null)
        {
            weapon.SetActive(true);
            // The blast picture plays once on the weapon; it belongs to the master like every frame animation without a host.
            Master.PlayAnimation(weapon.GetComponent<SpriteRenderer>(), explosionFolder, 0, 11, 0.05f, false);
        }
        Dead();
    }

    /// <summary>The weapon is left as it is: a blast that has gone off keeps hitting until the death clip ends.</summary>
    protected override void HideOnDeath() => general?.SetActive(false);

    protected override void OnDeadAnimationComplete()
    {
        weapon?.SetActive(false);
        FadeOutAndDestroy();
    }
}
