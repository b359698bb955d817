using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Ui;

/// <summary>
/// Announces the unit the next level unlocks with its card. The argument lists unit ids, each followed by "-";
/// only the first is shown. Closing runs the kept continuation: the next step of the result.
/// </summary>
public class NewUnitUnlockDialog : DialogController
{
    public UiTexture? unitTexture;

    protected override void AssignObjects()
    {
        isAutoPlaySound = false;
        unitTexture = Master.GetChildByName(GameObject, "Unit")?.GetComponent<UiTexture>();
    }

    public override void OnOpen(string[] agruments, Action? onCloseComplete)
    {
        base.OnOpen(agruments, onCloseComplete);
        var text = agruments.Length > 0 ? agruments[0] : "";
        DebugLog.Log("UnitUnlock " + text);
        Master.Audio?.PlaySound("snd_unlockUnit");
        UnlockCard.Show(unitTexture, text, id => "Textures/Characters/Units/Unit_" + id + "/Card");
    }
}

/// <summary>The card picture of the first id of an unlock text.</summary>
internal static class UnlockCard
{
    /// <summary>The id before the first "-"; empty when the text holds none.</summary>
    public static string FirstId(string idsText)
    {
        var dash = idsText.IndexOf('-', StringComparison.Ordinal);
        return (dash < 0 ? idsText : idsText[..dash]).Trim();
    }

    public static void Show(UiTexture? picture, string idsText, Func<string, string> cardPath)
    {
        var id = FirstId(idsText);
        if (id.Length == 0)
        {
            DebugLog.LogWarning($"Unlock dialog: no id in \"{idsText}\"; no card is shown");
            return;
        }
        if (!picture.Alive())
        {
            return;
        }
        picture!.TexturePath = cardPath(id);
        if (picture.Texture is null)
        {
            DebugLog.LogWarning($"Unlock dialog: no card \"{cardPath(id)}\"");
        }
    }
}
