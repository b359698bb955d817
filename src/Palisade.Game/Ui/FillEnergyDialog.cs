using System.Globalization;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Ui;

/// <summary>
/// Refills the energy bar for gems, or sends the player to the shop when the gems do not suffice. After a refill
/// it resumes what the player wanted: ["ReplayScene"] reloads the battle, ["GoToLevel", n] starts level n.
/// </summary>
public class FillEnergyDialog : DialogController
{
    public const string replaySceneArgument = "ReplayScene";
    public const string goToLevelArgument = "GoToLevel";
    public const string useGemButtonName = "Button_UseGem";
    public const string buySound = "snd_buy";
    public const int inviteRewardAmount = 5;

    /// <summary>The surviving advert object renames itself so.</summary>
    public const string advertObjectName = "AdSettingInstance";

    /// <summary>Gem price of the refill: at opening for the label, then again at the tap, which is what is charged.</summary>
    public int gemRequire;

    public int energyNeedToFill;
    public UiLabel? gemLabel;
    public string[]? agruments;

    private UiButton? useGemButton;
    private Collider2D? useGemTouch;

    /// <summary>The use-gems button has acted: the dialog is on its way out and charges nothing more.</summary>
    private bool isUsed;

    protected override void AssignObjects()
    {
        gemLabel = Master.GetChildByName(GameObject, "GemValue")?.GetComponent<UiLabel>();
        if (gemLabel is null)
        {
            DebugLog.LogWarning("Energy dialog: no \"GemValue\" label; the price is not shown");
        }
        var button = Master.GetChildByName(GameObject, useGemButtonName);
        useGemButton = button?.GetComponent<UiButton>();
        useGemTouch = button?.GetComponent<Collider2D>();
    }

    /// <summary>Keeps the arguments for the continuation; every close of this dialog passes its own action.</summary>
    public override void OnOpen(string[] agruments, Action? onCloseComplete)
    {
        this.agruments = agruments;
        UpdatePrice();
    }

    /// <summary>The price of filling the bar from where it stands now.</summary>
    private void UpdatePrice()
    {
        var stats = Master.Stats;
        energyNeedToFill = stats is null ? 0 : Math.Max(0, stats._maxEnergy - stats._energy);
        gemRequire = stats is null ? 0 : energyNeedToFill * stats.GemPerEnergy;
        if (gemLabel.Alive())
        {
            gemLabel!.Text = gemRequire.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void UseGemButton_OnClick()
    {
        if (isUsed || IsClosing)
        {
            return;
        }
        if (Master.Stats is not { } stats)
        {
            DebugLog.LogError("Energy dialog: no player stats; nothing is bought");
            return;
        }
        // One purchase per dialog: the button stays dead until the dialog is gone.
        isUsed = true;
        if (useGemTouch.Alive())
        {
            useGemTouch!.Enabled = false;
        }
        if (useGemButton.Alive())
        {
            useGemButton!.IsEnabled = false;
        }
        // Energy may have come in while the dialog was open: charge for what is missing now.
        UpdatePrice();
        if (stats.Gem < gemRequire)
        {
            Master.PlaySoundButtonClick();
            Close(GoToShop);
            return;
        }
        Master.Audio?.PlaySound(buySound);
        // The energy and its price reach the disk in one commit.
        using (World.Current.Settings.BeginCommit())
        {
            stats.Energy = stats.MaxEnergy;
            stats.AddGem(-(long)gemRequire);
        }
        Close(Resume);
    }

    /// <summary>The home scene opens its shop panel; a battle leaves for the menu, which opens on the shop.</summary>
    private static void GoToShop()
    {
        if (Master.UIMenu is { } menu)
        {
            menu.OpenPanel(UIControllerMenu.ShopPanel, "", true);
            return;
        }
        Master.defaultPanelMenu = UIControllerMenu.ShopPanel;
        LeaveForMenu();
    }

    private static void LeaveForMenu()
    {
        if (Master.Gameplay is { } gameplay)
        {
            gameplay.GoToMenu();
        }
        else
        {
            SceneFlow.GoTo(SceneFlow.Menu);
        }
    }

    private void Resume()
    {
        if (agruments is not { Length: > 0 })
        {
            return;
        }
        DebugLog.Log(agruments[0]);
        switch (agruments[0])
        {
            case replaySceneArgument:
                SceneFlow.GoTo(World.ActiveScene);
                break;
            case goToLevelArgument:
                if (agruments.Length < 2 || !int.TryParse(agruments[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var level))
                {
                    DebugLog.LogWarning($"Energy dialog: no level number in [{string.Join(", ", agruments)}]; no level is started");
                    return;
                }
                SceneFlow.GoTo(SceneFlow.Play, null, () =>
                {
                    if (Master.LevelData is { } data)
                    {
                        data.currentLevel = level;
                    }
                    else
                    {
                        DebugLog.LogWarning($"Energy dialog: no level data to choose level {level}; the battle starts on the level chosen before");
                    }
                });
                break;
        }
    }

    /// <summary>Asks the advert component for a rewarded advert; the dialog stays open and nothing is granted here.</summary>
    public void InviteFriendButton_OnClick()
    {
        if (IsClosing)
        {
            return;
        }
        if (Shop.AdSetting.instance is not { } adverts)
        {
            DebugLog.Log("Energy dialog: no advert component; no rewarded advert to show");
            return;
        }
        adverts.ShowRewardedAd(inviteRewardAmount);
    }

    /// <summary>Declining in a battle leaves for the menu; in the home scene the dialog just closes.</summary>
    public void CloseButton_OnClick()
    {
        if (isUsed || IsClosing)
        {
            return;
        }
        Close(() =>
        {
            if (Master.Gameplay is { } gameplay)
            {
                gameplay.GoToMenu();
            }
        });
    }
}
