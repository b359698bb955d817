using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Battle;

/// <summary>
/// The air strike's target marker: a band as wide as the skill's range, aimed by finger. On release it sends
/// the aeroplane along its row and stays, invisible, until the aeroplane has left.
/// </summary>
public class Skill_03 : SkillController
{
    public const string airplaneTemplateID = "03_Airplane";
    public const string firstDropPointName = "FirstDropRocketPoint";
    public const string endDropPointName = "EndDropRocketPoint";
    public const string questID = "05";

    public Template? pf_airplane;
    public Transform?[] dropRocketPoints = new Transform?[2];

    public float range = Skill_03_Data.BaseRange;
    public float damage = Skill_03_Data.BaseDamage;

    private bool loaded;

    protected override void OnStarted() => Load();

    // A tap whose down and up fall in the same frame sets the strike before its first frame has started it.
    private void Load()
    {
        if (loaded)
        {
            return;
        }
        loaded = true;
        spriteRenderer = GetComponent<SpriteRenderer>();
        if (data is Skill_03_Data strike)
        {
            range = strike.Range;
            damage = strike.Damage;
        }
        Transform.LocalScale = new Vector3(range, Transform.LocalScale.Y, 0);
        pf_airplane = Master.GetSkillTemplateByID(airplaneTemplateID);
        dropRocketPoints[0] = Master.GetChildByName(GameObject, firstDropPointName)?.Transform;
        dropRocketPoints[1] = Master.GetChildByName(GameObject, endDropPointName)?.Transform;
        if (pf_airplane is null || dropRocketPoints[0] is null || dropRocketPoints[1] is null)
        {
            DebugLog.LogError($"Air strike: the aeroplane template or a drop point is missing; the strike will not fly");
        }
    }

    public override void OnChoosingPosition() => FollowTouch();

    public override bool Set()
    {
        Load();
        var parent = SkillsRoot();
        if (pf_airplane is null || parent is null || dropRocketPoints[0] is null || dropRocketPoints[1] is null)
        {
            // Nothing can fly: the marker goes and the button stays ready.
            DebugLog.LogError("Air strike: no aeroplane, skills root or drop points; the strike is not used");
            DestroyRoot();
            return false;
        }
        QuestDataController.IncreaseProgressValue(questID, 1, true);
        var airplane = World.Instantiate(pf_airplane, parent, null);
        if (airplane.GetComponentInChildren<Skill_03_Ariplane>(includeInactive: true) is { } plane)
        {
            plane.SetAttribute(Root.Transform.LocalPosition, dropRocketPoints, damage, GameObject);
        }
        else
        {
            DebugLog.LogError($"Air strike: template '{airplaneTemplateID}' has no aeroplane");
        }
        if (spriteRenderer is not null)
        {
            spriteRenderer.Sprite = null;
        }
        return true;
    }
}
