/*
 * Warns that a placed unit's magazine is empty and refills it. ReloadController is polled on a
 * timer and only shows or hides the alert; the refill itself starts when OnTouchIn calls Reload,
 * and the ammunition arrives once the clip has played.
 */
using Palisade.Game.Core;

namespace Palisade.Game.Battle;

// Reloading: the alert and the tap that reloads.
public partial class UnitController
{
    public virtual void ReloadController()
    {
        if (action.Dead || status.IsFreezing || data is null)
        {
            return;
        }
        // A NumberOfAmmoToReload of -1 means the unit never reloads, so its falling ammo count
        // raises no alert.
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
            // Clearing this makes the next check with an enemy in range fire at once, skipping the
            // countdown.
            isFirstShoot = false;
        });
    }
}
