using Palisade.Engine;
using Palisade.Game.Core;
using static Palisade.Game.Ui.LabelText;

namespace Palisade.Game.Ui;

/// <summary>Confirms a reward already paid: its sound, the star effect, and the gem and star amounts [gems, stars].</summary>
public class GotRewardDialog : DialogController
{
    public const string rewardSound = "snd_getReward";
    public const string starEffect = "Effect_Star";
    public const float effectTime = 2f;

    public UiLabel? gemValueLabel;
    public UiLabel? starValueLabel;

    protected override void AssignObjects()
    {
        isAutoPlaySound = false;
        gemValueLabel = Master.GetChildByName(GameObject, "GemValueLabel")?.GetComponent<UiLabel>();
        starValueLabel = Master.GetChildByName(GameObject, "StarValueLabel")?.GetComponent<UiLabel>();
    }

    /// <summary>Keeps no close action: the dialog's own close control ends it.</summary>
    public override void OnOpen(string[] agruments, Action? onCloseComplete)
    {
        Master.Audio?.PlaySound(rewardSound);
        Master.Effect?.CreateEffect(starEffect, Transform.LocalPosition, effectTime);
        if (agruments.Length < 2)
        {
            DebugLog.LogWarning($"Reward dialog: expected [gems, stars], got [{string.Join(", ", agruments)}]");
        }
        SetText(gemValueLabel, agruments.Length > 0 ? agruments[0] : "0");
        SetText(starValueLabel, agruments.Length > 1 ? agruments[1] : "0");
    }
}
