using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Battle;

/// <summary>
/// Base of the battle skills' objects. Each skill template is a root with one child carrying the skill; the
/// skill moves, places and finally destroys that root. The base runs the lifecycle and hands contacts on.
/// </summary>
public class SkillController : HookedBehaviour
{
    public const string enemyTag = "Enemy";

    /// <summary>Set in the template: the id of the skill record this object plays.</summary>
    public string skillID = "";

    /// <summary>The skill's record, looked up by <see cref="skillID"/> when the object starts.</summary>
    public SkillData? data;

    public SpriteRenderer? spriteRenderer;

    /// <summary>The object the skill moves and removes: its parent, or itself in a template without one.</summary>
    public GameObject Root => Transform.Parent?.GameObject ?? GameObject;

    protected sealed override void Awake() => OnCreated();

    protected sealed override void Start()
    {
        data = FindRecord();
        OnStarted();
    }

    protected sealed override void Update() => OnFrame();

    protected sealed override void LateUpdate() => OnAfterFrame();

    protected override void OnTriggerEnter2D(Collider2D other) => CollisionController(other.GameObject);

    protected override void OnCollisionEnter2D(Collision2D collision) => CollisionController(collision.GameObject);

    protected override void OnDestroy()
    {
        CancelInvoke();
        StopAllRoutines();
    }

    // ------------------------------------------------------------------ hooks

    /// <summary>The finger lifted here: act, and say whether the skill was used (true starts the cool-down).</summary>
    public virtual bool Set() => true;

    /// <summary>Every frame while the finger holds the skill.</summary>
    public virtual void OnChoosingPosition() { }

    public virtual void CollisionController(GameObject obj) { }

    // ------------------------------------------------------------------ helpers

    /// <summary>The typed record (with its upgraded values) when the skill table has one for the id.</summary>
    private SkillData? FindRecord()
    {
        if (Master.SkillData is not { } skills)
        {
            DebugLog.LogWarning($"Skill '{Name}': no skill data; skill '{skillID}' plays its built-in values");
            return null;
        }
        SkillData? typed = skillID switch
        {
            "01" => skills.skill_01_data,
            "02" => skills.skill_02_data,
            "03" => skills.skill_03_data,
            _ => null,
        };
        if (typed is null && skills.GetSkillDataByID(skillID) is null)
        {
            DebugLog.LogError($"Skill '{Name}': no skill record for id '{skillID}'");
        }
        return typed ?? skills.GetSkillDataByID(skillID);
    }

    /// <summary>The finger in the battle field's world (as the touch input saw it last).</summary>
    protected static Vector3 TouchPointGameplay()
    {
        var p = Master.Touch?.mousePositionGameplay ?? Vector3.Zero;
        return new Vector3(p.X, p.Y, 0);
    }

    /// <summary>Moves the root to the finger.</summary>
    protected void FollowTouch() => Root.Transform.Position = TouchPointGameplay();

    protected static void ShakeForExplosion() => Master.Effect?.ShakeCamera(5, 0.3f, 3, 1);

    protected void DestroyRoot()
    {
        if (Root.Alive())
        {
            GameObject.Destroy(Root);
        }
    }

    /// <summary>The parent of skill objects on the battle field.</summary>
    protected static Transform? SkillsRoot() =>
        Master.Gameplay?.skillsRoot is { } root && root.Alive() ? root.Transform : null;
}
