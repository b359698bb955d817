using System.Globalization;
using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Battle;

/// <summary>
/// The battle's lanes: builds the lane objects and their unit positions for the level, and keeps per lane the
/// characters (units and enemies) standing in it. Every targeting decision is a scan of these short lists.
/// </summary>
public class LaneController : Behaviour
{
    public const string laneTemplatePath = "UnitPosition/Lane";
    public const string positionTemplatePath = "UnitPosition/Position";
    public const string lanePrefix = "Lane_";
    public const string iconName = "Icon";

    public static readonly Color colorUnderFinger = new(0f, 1f, 1f, 1f);
    public static readonly Color colorFree = new(1f, 1f, 1f, 1f);

    /// <summary>Parent of the lane objects; its grid stacks them.</summary>
    public GameObject? unitsPositionRoot;

    public int maxLane = 3;
    public int maxPositionInLane = 7;

    /// <summary>Lane number (1-based) → the lane object; its height is the lane's y.</summary>
    public Dictionary<int, Transform> positionOfLane = [];

    /// <summary>Lane number → the characters registered in it, in registration order.</summary>
    public Dictionary<int, List<GameObject>> listLanes = [];

    /// <summary>Every unit position → the unit standing on it, or null.</summary>
    public Dictionary<GameObject, GameObject?> listUnitAtPosition = [];

    /// <summary>Painted lane strips the field offers; a level with fewer lanes takes the middle ones.</summary>
    public int paintedLanes = Content.LayoutAssets.LaneCount;

    /// <summary>One shade per painted strip, top first; the strips no lane uses are shaded as closed ground.</summary>
    public GameObject? stripShadesRoot;

    private float rootBaseY;
    private bool rootBaseKnown;

    protected override void Awake()
    {
        if (Master.Lane is null)
        {
            Master.Lane = this;
        }
    }

    // ------------------------------------------------------------------ building

    /// <summary>Builds <paramref name="maxLane"/> lanes of <paramref name="maxPositionInLane"/> hidden, free positions.</summary>
    public void SetLane(int maxLane, int maxPositionInLane)
    {
        ClearLanes();
        var laneTemplate = Master.GetTemplateByPath(laneTemplatePath);
        var positionTemplate = Master.GetTemplateByPath(positionTemplatePath);
        if (!unitsPositionRoot.Alive())
        {
            DebugLog.LogError("Lanes: the lane root is missing; lanes are kept without positions");
        }
        else if (laneTemplate is null || positionTemplate is null)
        {
            DebugLog.LogError($"Lanes: template '{(laneTemplate is null ? laneTemplatePath : positionTemplatePath)}' is missing; lanes are kept without positions");
        }
        PlaceRoot(maxLane);
        var grid = unitsPositionRoot.Alive() ? unitsPositionRoot!.GetComponent<UiGrid>() : null;
        for (var i = 1; i <= maxLane; i++)
        {
            listLanes[i] = [];
            if (!unitsPositionRoot.Alive() || laneTemplate is null || positionTemplate is null)
            {
                continue;
            }
            var lane = World.Instantiate(laneTemplate, unitsPositionRoot!.Transform, null);
            lane.Name = lanePrefix + i.ToString(CultureInfo.InvariantCulture);
            grid?.Reposition();
            positionOfLane[i] = lane.Transform;
            for (var p = 0; p < maxPositionInLane; p++)
            {
                var position = World.Instantiate(positionTemplate, lane.Transform, null);
                listUnitAtPosition[position] = null;
                SetIconVisible(position, false);
            }
            lane.GetComponent<UiGrid>()?.Reposition();
        }
    }

    /// <summary>Fewer lanes than painted strips sit on the middle strips, so every lane lies on a strip.</summary>
    private void PlaceRoot(int lanes)
    {
        if (!unitsPositionRoot.Alive())
        {
            return;
        }
        var t = unitsPositionRoot!.Transform;
        if (!rootBaseKnown)
        {
            rootBaseY = t.LocalPosition.Y;
            rootBaseKnown = true;
        }
        var cell = unitsPositionRoot.GetComponent<UiGrid>()?.CellHeight ?? 0f;
        var skipped = Math.Max(0, (paintedLanes - lanes + 1) / 2);
        t.LocalPosition = t.LocalPosition with { Y = rootBaseY - skipped * cell };
        ShadeUnusedStrips(skipped, lanes);
    }

    private void ShadeUnusedStrips(int skipped, int lanes)
    {
        if (!stripShadesRoot.Alive())
        {
            return;
        }
        var shades = stripShadesRoot!.Transform.Children;
        for (var i = 0; i < shades.Count; i++)
        {
            shades[i].GameObject.SetActive(i < skipped || i >= skipped + lanes);
        }
    }

    /// <summary>The painted strip (1-based, top first) a lane lies on.</summary>
    public int StripOfLane(int lane) => lane + Math.Max(0, (paintedLanes - listLanes.Count + 1) / 2);

    private void ClearLanes()
    {
        foreach (var lane in positionOfLane.Values)
        {
            if (lane.GameObject.Alive())
            {
                GameObject.Destroy(lane.GameObject);
            }
        }
        positionOfLane.Clear();
        listLanes.Clear();
        listUnitAtPosition.Clear();
    }

    // ------------------------------------------------------------------ characters per lane

    public void SetCharacterAtLane(GameObject character, int lane)
    {
        if (!listLanes.TryGetValue(lane, out var list))
        {
            DebugLog.LogError($"Lanes: '{character.Name}' cannot join lane {lane}; lanes are 1 to {listLanes.Count}");
            return;
        }
        list.Add(character);
    }

    /// <summary>Removes the first occurrence; false when it was not in the lane.</summary>
    public bool RemoveCharacterAtLane(int lane, GameObject obj) =>
        listLanes.TryGetValue(lane, out var list) && list.Remove(obj);

    /// <summary>The lane's live list (do not keep it across frames). An unbuilt lane is an error and reads as empty.</summary>
    public List<GameObject> GetCharactersInLane(int lane)
    {
        if (listLanes.TryGetValue(lane, out var list))
        {
            return list;
        }
        DebugLog.LogError($"Lanes: lane {lane} was not built; lanes are 1 to {listLanes.Count}");
        return [];
    }

    /// <summary>The lane's live list for a scan in place (filter by <c>Alive</c> and tag while scanning); empty for an unbuilt lane.</summary>
    public List<GameObject> CharactersInLane(int lane) => listLanes.TryGetValue(lane, out var list) ? list : NoCharacters;

    private static readonly List<GameObject> NoCharacters = [];

    /// <summary>A new list of the lane's characters that still exist and carry <paramref name="tag"/>, in lane order.</summary>
    public List<GameObject> GetCharactersInLaneByTag(int lane, string tag)
    {
        var result = new List<GameObject>();
        if (listLanes.TryGetValue(lane, out var list))
        {
            foreach (var c in list)
            {
                if (c.Alive() && c.CompareTag(tag))
                {
                    result.Add(c);
                }
            }
        }
        return result;
    }

    public bool isExistCharacterByTagInLane(int lane, string tag)
    {
        if (!listLanes.TryGetValue(lane, out var list))
        {
            return false;
        }
        foreach (var c in list)
        {
            if (c.Alive() && c.CompareTag(tag))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Over lanes 1 … the level's lane count (every built lane when no level is at hand).</summary>
    public bool isExistCharacterByTagInAllLane(string tag)
    {
        var lanes = Master.Level?.currentLevelData?.NumberOfLanes ?? listLanes.Count;
        for (var lane = 1; lane <= lanes; lane++)
        {
            if (isExistCharacterByTagInLane(lane, tag))
            {
                return true;
            }
        }
        return false;
    }

    // ------------------------------------------------------------------ geometry

    /// <summary>A world point in the battle field's pixels (the lane controller sits on the field's root).</summary>
    public System.Numerics.Vector3 ToField(System.Numerics.Vector3 world) => Transform.InverseTransformPoint(world);

    /// <summary>Field y of a lane's line, where its characters' feet stand; null for a lane that was not built.</summary>
    public float? LaneLineY(int lane) =>
        positionOfLane.TryGetValue(lane, out var t) && t.GameObject.Alive() ? ToField(t.Position).Y : null;

    /// <summary>The built lane whose line lies nearest to a field height; 0 when no lane was built.</summary>
    public int NearestLane(float fieldY)
    {
        var best = 0;
        var bestDistance = float.MaxValue;
        foreach (var lane in positionOfLane.Keys)
        {
            if (LaneLineY(lane) is { } y && MathF.Abs(y - fieldY) < bestDistance)
            {
                bestDistance = MathF.Abs(y - fieldY);
                best = lane;
            }
        }
        return best;
    }

    /// <summary>Field x of the rightmost unit position of a lane; null for a lane without positions.</summary>
    public float? LastPositionX(int lane)
    {
        if (!positionOfLane.TryGetValue(lane, out var t) || !t.GameObject.Alive())
        {
            return null;
        }
        float? last = null;
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var x = ToField(children[i].Position).X;
            if (last is null || x > last)
            {
                last = x;
            }
        }
        return last;
    }

    /// <summary>The built lane a unit position belongs to ("Lane_" + n is its parent); 0 when it belongs to none.</summary>
    public int LaneOfPosition(GameObject? position)
    {
        var laneName = position.Alive() ? position!.Transform.Parent?.GameObject.Name ?? "" : "";
        var cut = laneName.LastIndexOf('_');
        return cut >= 0 && int.TryParse(laneName.AsSpan(cut + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var lane) && listLanes.ContainsKey(lane)
            ? lane
            : 0;
    }

    /// <summary>Where a jammer of this lane halts: within reach of a long-range unit on the lane's last position.</summary>
    public float JammerPostX(int lane) =>
        Math.Min((LastPositionX(lane) ?? 0f) + BattleLayout.JammerReachFromLastPosition, BattleLayout.FieldRightX - BattleLayout.OffScreenMargin);

    // ------------------------------------------------------------------ unit positions

    public void SetUnitAtPosition(GameObject position, GameObject unit) => listUnitAtPosition[position] = unit;

    public void RemoveUnitAtPosition(GameObject position) => listUnitAtPosition[position] = null;

    /// <summary>A position is free when nothing was placed on it or its unit no longer exists.</summary>
    public bool IsPositionFree(GameObject position) =>
        listUnitAtPosition.TryGetValue(position, out var unit) && !unit.Alive();

    public void ShowUnitPositionsAvailable()
    {
        foreach (var (position, unit) in listUnitAtPosition)
        {
            SetIconVisible(position, !unit.Alive());
        }
    }

    public void HideUnitPosition()
    {
        foreach (var position in listUnitAtPosition.Keys)
        {
            SetIconVisible(position, false);
        }
    }

    /// <summary>While a unit is dragged: the markers under the finger turn cyan, every other one white.</summary>
    public void ChangeColorPosition()
    {
        var touched = Master.Touch?.listObjectsAtTouchPosition ?? [];
        foreach (var position in listUnitAtPosition.Keys)
        {
            if (Icon(position) is { } icon)
            {
                icon.Color = touched.Contains(position) ? colorUnderFinger : colorFree;
            }
        }
    }

    private static SpriteRenderer? Icon(GameObject position) =>
        position.Alive() ? position.Transform.Find(iconName)?.GameObject.GetComponent<SpriteRenderer>() : null;

    private static void SetIconVisible(GameObject position, bool visible)
    {
        if (position.Alive() && position.Transform.Find(iconName) is { } icon)
        {
            icon.GameObject.SetActive(visible);
        }
    }
}
