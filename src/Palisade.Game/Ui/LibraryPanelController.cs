using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;
using static Palisade.Game.Ui.LabelText;

namespace Palisade.Game.Ui;

/// <summary>
/// The home scene's enemy library: one card per enemy of the table, the ones met shown and clickable, the
/// others locked; a last locked card hints at what is still to come. Built afresh each time it is shown.
/// </summary>
public class LibraryPanelController : Behaviour
{
    public const string enemyCardTemplatePath = "UI/ZombieCard";
    public const string listName = "ListZombies";
    public const string cardPrefix = "EnemyCard_";
    public const string lastCardName = cardPrefix + "10";
    public const string lastCardTexture = "Textures/Characters/Enemies/Card_Lock_10";
    public const string unknownName = "???";
    public const float dialogTime = 0.4f;

    public UiGrid? enemyCardGrid;
    public Template? pf_enemyCard;

    private bool isAssign;

    protected override void Awake() => AssignObjects();

    public void AssignObjects()
    {
        if (isAssign)
        {
            return;
        }
        isAssign = true;
        enemyCardGrid = Master.GetChildByName(GameObject, listName)?.GetComponent<UiGrid>();
        pf_enemyCard = Master.GetTemplateByPath(enemyCardTemplatePath);
        if (enemyCardGrid is null || pf_enemyCard is null)
        {
            DebugLog.LogWarning($"Library: no grid \"{listName}\" or no template \"{enemyCardTemplatePath}\"; the library shows no cards");
        }
    }

    /// <summary>The home scene's notice that the panel is now shown.</summary>
    public void OnOpen()
    {
        AssignObjects();
        if (enemyCardGrid is not null)
        {
            var children = enemyCardGrid.Transform.Children;
            while (children.Count > 0)
            {
                var card = children[0].GameObject;
                card.Transform.SetParent(null);
                GameObject.Destroy(card);
            }
        }
        SetListEnemyCard();
    }

    public static string CardPicture(string enemyID) => "Textures/Characters/Enemies/Enemy_" + enemyID + "/Card";

    public static string LockedPicture(string enemyID) => "Textures/Characters/Enemies/Enemy_" + enemyID + "/Card_Lock";

    /// <summary>A card per enemy in table order, then the closing locked card.</summary>
    public void SetListEnemyCard()
    {
        if (enemyCardGrid is null || pf_enemyCard is null)
        {
            return;
        }
        var enemies = Master.EnemyData;
        if (enemies is null)
        {
            DebugLog.LogWarning("Library: no enemy table; only the closing card is shown");
        }
        foreach (var enemy in enemies?.listEnemyData ?? [])
        {
            var met = enemies!.IsEnemyUnlock(enemy.EnemyID);
            AddCard(cardPrefix + enemy.EnemyID, met ? CardPicture(enemy.EnemyID) : LockedPicture(enemy.EnemyID), met, met ? enemy.EnemyName : unknownName);
        }
        AddCard(lastCardName, lastCardTexture, false, unknownName);
        enemyCardGrid.Reposition();
    }

    private void AddCard(string name, string picture, bool clickable, string caption)
    {
        var card = World.Instantiate(pf_enemyCard!, enemyCardGrid!.Transform, null);
        card.Name = name;
        if (card.GetComponentInChildren<UiTexture>(includeInactive: true) is { } texture)
        {
            texture.TexturePath = picture;
        }
        if (card.GetComponentInChildren<BoxCollider2D>(includeInactive: true) is { } box)
        {
            box.Enabled = clickable;
        }
        SetText(Master.GetChildByName(card, "NameLabel")?.GetComponent<UiLabel>(), caption);
    }

    /// <summary>
    /// A click on a card's clickable part <paramref name="go"/>: the card's name carries the enemy. Only an enemy
    /// the player has met opens, and only one dialog at a time.
    /// </summary>
    public void Card_OnClick(GameObject go)
    {
        var cardName = go.Transform.Parent?.GameObject.Name ?? "";
        var parts = cardName.Split('_');
        if (parts.Length < 2 || parts[1].Length == 0)
        {
            DebugLog.LogWarning($"Library: '{cardName}' is not an enemy card; the click is ignored");
            return;
        }
        var id = parts[1];
        if (Master.EnemyData is not { } enemies || enemies.GetEnemyDataByID(id) is null || !enemies.IsEnemyUnlock(id))
        {
            DebugLog.LogWarning($"Library: enemy '{id}' is not in the table or not met yet; its card does not open");
            return;
        }
        if (UIController.Dialog.listDialogShowing.Any(d => d.Alive() && d.GetComponent<EnemyInfoDialog>() is not null && !UIController.Dialog.IsClosing(d)))
        {
            return;
        }
        Master.UI?.ShowDialog(ListDialogs.EnemyInfoDialog, dialogTime, [id], null, null,
            DialogController.ShowDialogType.FromTop, true, false, true);
    }
}
