using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Ui;

/// <summary>
/// Announces the skill the next level unlocks with its card; like the unit announcement, only the first id of
/// the argument is shown and closing runs the kept continuation.
/// </summary>
public class NewSkillUnlockDialog : DialogController
{
    public UiTexture? skillTexture;

    protected override void AssignObjects()
    {
        isAutoPlaySound = false;
        skillTexture = Master.GetChildByName(GameObject, "Skill")?.GetComponent<UiTexture>();
    }

    public override void OnOpen(string[] agruments, Action? onCloseComplete)
    {
        base.OnOpen(agruments, onCloseComplete);
        var text = agruments.Length > 0 ? agruments[0] : "";
        DebugLog.Log("SkillUnlock " + text);
        Master.Audio?.PlaySound("snd_unlockUnit");
        UnlockCard.Show(skillTexture, text, id => "Textures/Skills/Skill_" + id + "/Skill_" + id + "_Card");
    }
}
