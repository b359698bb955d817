/*
 * Carries the mine from the finger to its explosion. While the skill is held, OnChoosingPosition
 * keeps the root under the finger; on release, Set claims a free position and arms the mine, or
 * destroys it. Contacts passed on by the base then reach CollisionController, which acts only once
 * isBuildInPosition is set and until exploded is set.
 */
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Battle;

/// <summary>
/// The mine: dropped on a free unit position it takes that position and blows up on the first enemy that
/// touches it.
/// </summary>
public class Skill_01 : SkillController
{
    public const string animationFolder = "Textures/Skills/Skill_01/SkillAnimation";
    public const string positionTag = "UnitPosition";
    public const string questID = "03";
    public const float frameTime = 0.06f;
    public const float glideTime = 0.3f;

    public float damage = 3.0f;
    public BoxCollider2D? boxCollider;
    public bool isBuildInPosition;

    /// <summary>The unit position the mine took, and its lane: only an enemy of that lane sets it off.</summary>
    public GameObject? position;
    public int lane;

    private bool exploded;

    protected override void OnStarted()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        boxCollider = GetComponent<BoxCollider2D>();
        // The shape stays off while the mine is carried, and Set turns it on once a position is
        // taken.
        if (boxCollider is not null)
        {
            boxCollider.Enabled = false;
        }
        Master.PlayAnimation(spriteRenderer, animationFolder, 0, 19, frameTime, true, null, this);
        // Without a typed record the damage stays at the field's 3.0.
        if (data is Skill_01_Data mine)
        {
            damage = mine.Damage;
        }
    }

    public override void OnChoosingPosition()
    {
        FollowTouch();
        Master.Lane?.ChangeColorPosition();
    }

    public override bool Set()
    {
        var lane = Master.Lane;
        foreach (var obj in Master.Touch?.GetObjectsAtTouchPosition().ToArray() ?? [])
        {
            // One mine takes one free position, however many lie under the finger.
            if (!obj.Alive() || !obj.CompareTag(positionTag) || lane is null || !lane.IsPositionFree(obj))
            {
                continue;
            }
            isBuildInPosition = true;
            position = obj;
            this.lane = lane.LaneOfPosition(obj);
            // The root is registered rather than this child, as the root is what moves and is
            // later destroyed.
            lane.SetUnitAtPosition(obj, Root);
            Tween.Move(Root, obj.Transform.Position with { Z = 0 }, glideTime);
            QuestDataController.IncreaseProgressValue(questID, 1, true);
            if (boxCollider is not null)
            {
                boxCollider.Enabled = true;
            }
            break;
        }
        // Needed on success too: SkillSelect hides the markers itself only when Set returns false.
        lane?.HideUnitPosition();
        if (!isBuildInPosition)
        {
            DestroyRoot();
            return false;
        }
        return true;
    }

    public override void CollisionController(GameObject obj)
    {
        if (!isBuildInPosition || exploded || !obj.CompareTag(enemyTag) || obj.GetComponent<EnemyController>() is not { } enemy || !LaneRule.MayHit(lane, enemy))
        {
            return;
        }
        // Set before the hit, so later contacts stop at the guard above and a single enemy takes
        // the damage, though the root lives on until the animation's callback, DestroyRoot.
        exploded = true;
        Master.Audio?.PlaySound("snd_explosion");
        if (boxCollider is not null)
        {
            GameObject.Destroy(boxCollider);
            boxCollider = null;
        }
        enemy.GetHit(damage, false);
        ShakeForExplosion();
        Master.PlayAnimation(spriteRenderer, animationFolder, 20, 32, frameTime, false, DestroyRoot, this);
    }
}
