using Palisade.Game.Core;

namespace Palisade.Game.Battle;

// Touch: tapping, holding and releasing the unit.
public partial class UnitController
{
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
}
