using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Ui;

/// <summary>
/// The home scene's quest panel: one row per quest of the table, built afresh each time the panel is shown
/// and after every collection, so a row always shows the stored step and progress.
/// </summary>
public class QuestPanelController : Behaviour
{
    public const string questItemTemplatePath = "UI/QuestItem";
    public const string listName = "ListQuests";

    public UiGrid? questGrid;
    public Template? pf_questItem;

    private bool isAssign;

    protected override void Awake() => AssignObject();

    /// <summary>Finds the grid and the row template; once.</summary>
    public void AssignObject()
    {
        if (isAssign)
        {
            return;
        }
        isAssign = true;
        questGrid = Master.GetChildByName(GameObject, listName)?.GetComponent<UiGrid>();
        pf_questItem = Master.GetTemplateByPath(questItemTemplatePath);
        if (questGrid is null || pf_questItem is null)
        {
            DebugLog.LogWarning($"Quest panel: no grid \"{listName}\" or no template \"{questItemTemplatePath}\"; the panel shows no quests");
        }
    }

    /// <summary>The home scene's notice that the panel is now shown.</summary>
    public void OnOpen() => SetListQuest();

    /// <summary>Reloads the quests with their stored progress and builds one row per quest, in table order.</summary>
    public void SetListQuest()
    {
        AssignObject();
        var quests = Master.QuestData;
        if (quests is null)
        {
            DebugLog.LogWarning("Quest panel: no quest table; the panel stays empty");
            ClearQuestObject();
            return;
        }
        quests.LoadQuestData();
        ClearQuestObject();
        if (questGrid is null || pf_questItem is null)
        {
            return;
        }
        foreach (var quest in quests.ListQuestData)
        {
            var row = World.Instantiate(pf_questItem, questGrid.Transform, null);
            if (row.GetComponent<QuestItemController>() is { } item)
            {
                item.SetAttribute(quest);
            }
            else
            {
                DebugLog.LogWarning($"Quest panel: the row template has no {nameof(QuestItemController)}; quest {quest.QuestID} shows nothing");
            }
        }
        questGrid.Reposition();
    }

    /// <summary>Takes every row out of the grid and destroys it.</summary>
    public void ClearQuestObject()
    {
        if (questGrid is null)
        {
            return;
        }
        var children = questGrid.Transform.Children;
        while (children.Count > 0)
        {
            // Out of the grid at once: the destroy itself waits for the end of the step.
            var row = children[0].GameObject;
            row.Transform.SetParent(null);
            GameObject.Destroy(row);
        }
    }
}
