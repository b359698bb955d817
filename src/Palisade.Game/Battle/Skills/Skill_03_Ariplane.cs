using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Battle;

/// <summary>
/// The air strike's aeroplane: flies from the left edge along the marker's row and, while over the drop band,
/// lets a rocket go every <see cref="timePerDropRocket"/> seconds. It leaves at the right edge with the marker.
/// </summary>
public class Skill_03_Ariplane : SkillController
{
    public const string rocketTemplateID = "03_Rocket";

    /// <summary>Rockets fall forward by this many local units; the plane lets them go that far ahead of the band.</summary>
    public const float rocketForward = 150f;

    public const float rocketBelowRow = 20f;

    public Vector3 setSkillPosition;
    public float damage;
    public float speedMove = 5.0f;
    public Template? pf_rocket;
    public GameObject? skill_03;
    public bool isStartDropRocket;
    public Transform?[] dropRocketPoints = new Transform?[2];
    public bool isCanDropRocket;
    public float timePerDropRocket = 0.08f;

    /// <summary>Rockets let go so far.</summary>
    public int rocketsDropped;

    private bool left;

    /// <summary>The lane the strike was aimed at; its rockets fall on that lane's characters.</summary>
    public int targetLane;

    /// <summary>Rockets burst this high above the target lane's line, over its characters' bodies.</summary>
    public const float rocketBurstAboveLine = 40f;

    public void SetAttribute(Vector3 setSkillPosition, Transform?[] dropRocketPoints, float damage, GameObject? skill_03)
    {
        this.setSkillPosition = setSkillPosition;
        this.dropRocketPoints = dropRocketPoints;
        this.damage = damage;
        this.skill_03 = skill_03;
        // It flies in from beyond the visible left edge, so it is never seen popping up.
        var x = FieldToLocal(new Vector3(BattleLayout.AirplaneEntryX, 0, 0))?.X ?? OutOfScreenLocal(0)?.X ?? Root.Transform.LocalPosition.X;
        Root.Transform.LocalPosition = new Vector3(x, setSkillPosition.Y, 0);
        targetLane = Master.Lane is { } lanes && Root.Transform.Parent is { } parent ? lanes.NearestLane(lanes.ToField(parent.TransformPoint(setSkillPosition)).Y) : 0;
    }

    protected override void OnStarted()
    {
        pf_rocket = Master.GetSkillTemplateByID(rocketTemplateID);
        if (pf_rocket is null)
        {
            DebugLog.LogError($"Air strike: template '{rocketTemplateID}' is missing; the aeroplane drops nothing");
        }
        Master.Audio?.PlaySound("snd_skill03_airplane", 0.8f);
    }

    protected override void OnFrame()
    {
        if (left)
        {
            return;
        }
        var root = Root.Transform;
        var rad = root.Rotation * Mathf.Deg2Rad;
        var (sin, cos) = MathF.SinCos(rad);
        root.Position += new Vector3(cos, sin, 0) * (speedMove * Time.DeltaTime);
        var px = root.Position.X;
        if (dropRocketPoints.Length >= 2 && dropRocketPoints[0] is { } first && dropRocketPoints[1] is { } end && first.GameObject.Alive() && end.GameObject.Alive())
        {
            var lead = RocketLeadWorld();
            if (px < first.Position.X - lead || px > end.Position.X - lead)
            {
                isCanDropRocket = false;
            }
            else
            {
                isCanDropRocket = true;
                if (!isStartDropRocket)
                {
                    isStartDropRocket = true;
                    DropRocket();
                    InvokeRepeating(DropRocket, timePerDropRocket, timePerDropRocket);
                }
            }
        }
        else
        {
            isCanDropRocket = false;
        }
        // The right marker carries no shape in every scene: passing its x counts as reaching it.
        if (OutOfScreenWorld(2) is { } right && px >= right.X)
        {
            Leave();
        }
    }

    public void DropRocket()
    {
        if (!isCanDropRocket || left || pf_rocket is null || SkillsRoot() is not { } parent)
        {
            return;
        }
        var x = Root.Transform.LocalPosition.X;
        var top = OutOfScreenLocal(1)?.Y ?? setSkillPosition.Y;
        var rocket = World.Instantiate(pf_rocket, parent, null);
        rocketsDropped++;
        if (rocket.GetComponentInChildren<Skill_03_Rocket>(includeInactive: true) is { } r)
        {
            r.SetAttribute(new Vector3(x, top, 0), new Vector3(x + rocketForward, RocketEndY(), 0), damage);
        }
    }

    public override void CollisionController(GameObject obj)
    {
        if (Master.Gameplay?.outOfScreenPos is { Length: > 2 } markers && markers[2] is { } right && right.GameObject == obj)
        {
            Leave();
        }
    }

    /// <summary>The marker and the aeroplane go; the drops end with the aeroplane.</summary>
    private void Leave()
    {
        if (left)
        {
            return;
        }
        left = true;
        isCanDropRocket = false;
        CancelInvoke();
        if (skill_03.Alive())
        {
            var marker = skill_03!.Transform.Parent?.GameObject ?? skill_03;
            GameObject.Destroy(marker);
        }
        DestroyRoot();
    }

    /// <summary>Height, in the skills root, at which a rocket bursts: on the aimed lane, else below the marker's row.</summary>
    private float RocketEndY()
    {
        if (Master.Lane is { } lanes && lanes.LaneLineY(targetLane) is { } line && FieldToLocal(new Vector3(0, line + rocketBurstAboveLine, 0)) is { } local)
        {
            return local.Y;
        }
        return setSkillPosition.Y - rocketBelowRow;
    }

    /// <summary>A point of the battle field in the skills root's coordinates.</summary>
    private Vector3? FieldToLocal(Vector3 field)
    {
        if (Master.Lane is not { } lanes || !lanes.GameObject.Alive())
        {
            return null;
        }
        var world = lanes.Transform.TransformPoint(field);
        var parent = Root.Transform.Parent;
        return parent is null ? world : parent.InverseTransformPoint(world);
    }

    /// <summary>How far ahead, in world units, a rocket lands from where it was let go.</summary>
    private float RocketLeadWorld() => rocketForward * (SkillsRoot()?.LossyScale.X ?? Root.Transform.Parent?.LossyScale.X ?? 1f);

    private static Vector3? OutOfScreenWorld(int index) =>
        Master.Gameplay?.outOfScreenPos is { } markers && index < markers.Length && markers[index] is { } t && t.GameObject.Alive() ? t.Position : null;

    /// <summary>An off-screen marker in the skills root's coordinates.</summary>
    private Vector3? OutOfScreenLocal(int index)
    {
        if (OutOfScreenWorld(index) is not { } world)
        {
            return null;
        }
        var parent = Root.Transform.Parent;
        return parent is null ? world : parent.InverseTransformPoint(world);
    }
}
