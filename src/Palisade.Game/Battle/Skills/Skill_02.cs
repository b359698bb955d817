using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Content;
using Palisade.Game.Data;

namespace Palisade.Game.Battle;

/// <summary>The freeze: every enemy within its radius of the drop point stands frozen for the freeze time.</summary>
public class Skill_02 : SkillController
{
    public const string questID = "04";

    /// <summary>The layer of the battle field's characters.</summary>
    public const int gameplayLayer = PlayScene.BattleLayer;

    public float raridus = Skill_02_Data.BaseRaridus;
    public float freezeTime = Skill_02_Data.BaseFreezeTime;

    /// <summary>World radius caught by a freeze of this radius value.</summary>
    public static float CatchRadius(float raridus) => Math.Max(0f, raridus / 100f - 0.08f);

    protected override void OnStarted()
    {
        if (data is Skill_02_Data freeze)
        {
            raridus = freeze.Raridus;
            freezeTime = freeze.FreezeTime;
        }
        Transform.LocalScale = new Vector3(raridus, raridus, 0);
        ShowCatchArea();
    }

    /// <summary>The picture's edge lies where the freeze reaches, so the player sees what it will catch.</summary>
    private void ShowCatchArea()
    {
        var scale = Transform.LossyScale.X;
        if (GetComponent<SpriteRenderer>() is { } picture && scale > 0)
        {
            var diameter = 2f * CatchRadius(raridus) / scale;
            picture.DrawSize = new Vector2(diameter, diameter);
        }
    }

    public override void OnChoosingPosition() => FollowTouch();

    public override bool Set()
    {
        var centre = Transform.Position;
        var hits = Physics2D.OverlapCircleAll(new Vector2(centre.X, centre.Y), CatchRadius(raridus), 1 << gameplayLayer);
        QuestDataController.IncreaseProgressValue(questID, 1, true);
        // An enemy with several shapes is frozen once.
        var frozen = new HashSet<GameObject>();
        foreach (var hit in hits)
        {
            var obj = hit.GameObject;
            if (obj.Alive() && obj.CompareTag(enemyTag) && frozen.Add(obj))
            {
                obj.SendMessage("GetFreeze", freezeTime);
            }
        }
        DestroyRoot();
        return true;
    }

    // Contacts mean nothing to a freeze: it acts once, on release.
    public override void CollisionController(GameObject obj) { }
}
