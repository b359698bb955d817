/*
 * Offers the in-battle upgrade once enough shots are fired, and sells it for gold to a held
 * finger. UpgradeController, polled on a timer after placement, turns a hold into IsUpgrading and
 * refreshes the gold flag. doUpgrade, called from Update, reads both, fills the bar and makes the
 * purchase. The touch handlers own isHoldingTouch, so lifting the finger ends the hold.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Battle;

// The in-battle upgrade bought with a held finger.
public partial class UnitController
{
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
        // Letting go early loses the progress but no gold, since payment is taken only when the
        // bar is full.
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
            // Set before the delay, because this check runs every 0.02 s and would otherwise queue
            // several timers within the 0.1 s wait.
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
        // The price is 200% of the unit's own: a unit priced 150 needs 300 gold.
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
        // The bar keeps its value while gold is short; filling resumes once UpgradeController
        // finds enough, if the finger is still down.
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
        // Taken before data is replaced below, because UpgradePrice is worked out from the current
        // record.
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
        // Without an upgraded record the old one stays. Either way health is refilled to the
        // record's full value, whatever damage was taken; the ammunition count is left alone.
        data = Master.UnitData?.GetUnitDataAfterUpgradeInGameplay(data, 1) ?? data;
        status.CurrentHealth = data.Health;
        // The new look shows from this frame on.
        skinnedFrame = null;
    }
}
