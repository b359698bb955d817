/*
 * Each Update either hides the tooltip or, when the pointer has moved or a shown text is due for a
 * refresh, asks the touch input what lies under the pointer and turns that list into text through
 * TextAt. TextAt hands unit buttons, skill buttons and placed units to their own formatters and
 * words enemies itself. Show then applies the text to the label and box, and Place moves the
 * tooltip beside the pointer. The text, last pointer position and refresh timer carry over between
 * frames and decide whether a frame has work to do. The formatters are static and only read battle
 * state, so they change nothing in the game.
 */
using System.Globalization;
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Ui;

/// <summary>
/// The battle's hover information for a mouse: what a unit or skill button offers and why it cannot be used
/// now, a placed unit's state and its upgrade, an enemy's health. Hidden while a button is pressed, while a
/// unit or skill is in the hand and under a dialog.
/// </summary>
public class BattleTooltip : Behaviour
{
    public const string objectName = "Tooltip";

    /// <summary>The box sits this far right of and below the pointer (UI pixels), flipped at the screen's edges.</summary>
    public static readonly Vector2 offset = new(24, -24);
    /// <summary>
    /// Place calculates with this size and does not measure the box, so a change to the box's
    /// dimensions has to be repeated here.
    /// </summary>
    public static readonly Vector2 boxSize = new(440, 112);

    public UiLabel? label;
    public GameObject? box;

    /// <summary>The text shown now; empty when hidden.</summary>
    public string text = "";

    /// <summary>
    /// Keyed by UnitID; UnitCard falls back to "defender" for an id that is not listed.
    /// </summary>
    private static readonly Dictionary<string, string> roles = new(StringComparer.Ordinal)
    {
        ["01"] = "archer, two arrows a shot",
        ["02"] = "shield bearer, holds the line",
        ["03"] = "javelin thrower, long reach",
        ["04"] = "slinger, a volley of stones",
        ["05"] = "captain, crossbow bolts",
        ["06"] = "spearman, close thrusts",
        ["07"] = "engineer, heavy bolt thrower",
        ["08"] = "king, strong sword strokes",
    };

    private static readonly Dictionary<string, string> skillEffects = new(StringComparer.Ordinal)
    {
        ["01"] = "a mine on a free position; it blows up the first zombie",
        ["02"] = "freezes the zombies around the spot",
        ["03"] = "an air strike: rockets along the band",
    };

    /// <summary>
    /// Either child may be missing; the fields then stay null and Show skips them. The closing
    /// Show("") hides a box that starts out active.
    /// </summary>
    protected override void Awake()
    {
        box = Master.GetChildByName(GameObject, "Box");
        label = Master.GetChildByName(GameObject, "Text")?.GetComponent<UiLabel>();
        Show("");
    }

    /// <summary>While the box shows, its numbers (health, ammunition) are read again this often, in real seconds.</summary>
    public const float refreshSeconds = 0.25f;

    /// <summary>
    /// NaN compares unequal to everything, itself included, so the first Update after a start or a
    /// reset counts as a move and looks up the text at once.
    /// </summary>
    private Vector2 lastPointer = new(float.NaN, float.NaN);
    private float sinceRefresh;

    protected override void Update()
    {
        var input = World.Input;
        if (input.IsDown || UIController.Dialog.listDialogShowing.Count > 0 || Transition.Current is not null
            || Master.Touch is not { } touch || Master.isLevelComplete)
        {
            Show("");
            lastPointer = new Vector2(float.NaN, float.NaN);
            return;
        }
        // The step stays free of work while the pointer rests on nothing; the battle runs a long time.
        sinceRefresh += Time.UnscaledDeltaTime;
        // With the pointer at rest, an empty text means no lookup at all, so something that walks
        // under it appears only after the next move. A shown text is rebuilt once 0.25 s have
        // gathered, which also clears it when its target is gone.
        var moved = input.Position != lastPointer;
        if (!moved && (text.Length == 0 || sinceRefresh < refreshSeconds))
        {
            return;
        }
        lastPointer = input.Position;
        sinceRefresh = 0;
        // Holding is tested first, so no objects are looked up while a unit or skill is selected.
        Show(Holding() ? "" : TextAt(touch.GetObjectsAtTouchPosition()));
        if (text.Length > 0 && Master.UIGameplay?.camera is { } camera && camera.Alive())
        {
            Place(camera.ScreenToWorldPoint(input.Position));
        }
    }

    private static bool Holding() =>
        World.Current.FindComponents<UnitSelect>().Any(u => u.isSelected) || World.Current.FindComponents<SkillSelect>().Any(s => s.isSelected);

    private void Show(string value)
    {
        // The box state is compared as well as the text: in Awake both texts are empty, yet an
        // active box still has to be switched off.
        if (value == text && (box?.ActiveSelf ?? false) == (value.Length > 0))
        {
            return;
        }
        text = value;
        box?.SetActive(value.Length > 0);
        if (label is not null)
        {
            label.Text = value;
        }
    }

    /// <summary>Keeps the box on screen: right of and below the pointer, or on the other side near an edge.</summary>
    private void Place(Vector3 pointer)
    {
        // The pointer is converted to the parent's space because LocalPosition is set there, and
        // the edge tests expect that space to have its origin mid-screen.
        var parent = Transform.Parent;
        var local = parent is null ? pointer : parent.InverseTransformPoint(pointer);
        var half = new Vector2(Camera.DesignWidth / 2f, Camera.DesignHeight / 2f);
        var x = local.X + offset.X + boxSize.X / 2 > half.X ? local.X - offset.X - boxSize.X / 2 : local.X + offset.X + boxSize.X / 2;
        // The box normally hangs below: for a pointer at Y 0 the centre is 0 - 24 - 56 = -80 and
        // the bottom edge -136. Once that edge would pass the screen's bottom, the centre goes to
        // 80 above the pointer instead.
        var y = local.Y + offset.Y - boxSize.Y < -half.Y ? local.Y - offset.Y + boxSize.Y / 2 : local.Y + offset.Y - boxSize.Y / 2;
        Transform.LocalPosition = new Vector3(x, y, 0);
    }

    /// <summary>The text for the first thing under the pointer that has one: buttons before enemies before units.</summary>
    public static string TextAt(IReadOnlyList<GameObject> objects)
    {
        // Separate passes make the kind of object outrank its place in the list; within a pass the
        // first match wins. A button without data still ends the search, with an empty text.
        foreach (var o in objects)
        {
            if (!o.Alive())
            {
                continue;
            }
            if (o.GetComponent<UnitSelect>() is { } card)
            {
                return UnitCard(card);
            }
            if (o.GetComponent<SkillSelect>() is { } skill)
            {
                return Skill(skill);
            }
        }
        foreach (var o in objects)
        {
            // An enemy at zero health is skipped, so a unit behind it can still be described.
            if (o.Alive() && o.GetComponent<EnemyController>() is { data: { } enemy } controller && controller.status.CurrentHealth > 0)
            {
                return $"{enemy.EnemyName}\nHealth {Whole(controller.status.CurrentHealth)}/{Whole(enemy.Health)}";
            }
        }
        foreach (var o in objects)
        {
            if (o.Alive() && o.GetComponent<UnitController>() is { data: { } data, status.IsActive: true } unit)
            {
                return PlacedUnit(unit, data);
            }
        }
        return "";
    }

    public static string UnitCard(UnitSelect card)
    {
        if (card.unitData is not { } d)
        {
            return "";
        }
        if (card.isLock)
        {
            return $"Locked\nOpens at level {d.UnlockAtLevel.ToString(CultureInfo.InvariantCulture)}";
        }
        var role = roles.TryGetValue(d.UnitID, out var r) ? r : "defender";
        // A negative reload count marks unlimited ammunition; PlacedUnit reads it the same way.
        var ammo = d.NumberOfAmmoToReload < 0 ? "unlimited" : d.NumberOfAmmoToReload.ToString(CultureInfo.InvariantCulture);
        var info = $"{d.UnitName}, {role}\nPrice {d.Price.ToString(CultureInfo.InvariantCulture)}   Damage {Whole(d.Damage)}   Health {Whole(d.Health)}\nRange {Whole(d.Range)}   Ammunition {ammo}";
        return WhyNot(card) is { } why ? info + "\n" + why : info;
    }

    /// <summary>Why the button gives no unit now; null when it does.</summary>
    public static string? WhyNot(UnitSelect card)
    {
        // The first matching reason wins: jammed, too little gold, getting ready, battle not
        // begun. Without a gameplay object the gold counts as 0. The lock is not tested here;
        // UnitCard handles it before calling.
        var gameplay = Master.Gameplay;
        if (gameplay?.isBlockUnitSelectByEnemy ?? false)
        {
            return "Jammed by a zombie";
        }
        if (card.unitData is { } d && (gameplay?.gold ?? 0) < d.Price)
        {
            return $"Needs {d.Price.ToString(CultureInfo.InvariantCulture)} gold, you have {(gameplay?.gold ?? 0).ToString(CultureInfo.InvariantCulture)}";
        }
        if (card.isCountingdown)
        {
            return "Getting ready";
        }
        return Master.isGameStart ? null : "The battle has not begun";
    }

    public static string Skill(SkillSelect button)
    {
        if (button.skillData is not { } d)
        {
            return "";
        }
        if (button.isLock)
        {
            return $"Locked\nOpens at level {d.UnlockAtLevel.ToString(CultureInfo.InvariantCulture)}";
        }
        // An unlisted skill id leaves the effect blank but keeps the name and cool-down.
        var effect = skillEffects.TryGetValue(d.SkillID, out var e) ? e : "";
        var info = $"{d.SkillName}: {effect}\nCool-down {Whole(d.TimeCountdown)} s";
        if (button.isCountingdown)
        {
            return info + "\nCooling down";
        }
        return Master.isGameStart ? info : info + "\nThe battle has not begun";
    }

    public static string PlacedUnit(UnitController unit, UnitData data)
    {
        var s = unit.status;
        var ammo = data.NumberOfAmmoToReload < 0 ? "unlimited" : $"{s.CurrentAmmo.ToString(CultureInfo.InvariantCulture)}/{data.NumberOfAmmoToReload.ToString(CultureInfo.InvariantCulture)}";
        // The cast drops any fraction, so a price of 149.9 would read 149.
        var price = ((int)unit.UpgradePrice).ToString(CultureInfo.InvariantCulture);
        string upgrade;
        if (s.IsUpgraded)
        {
            upgrade = "Upgraded";
        }
        else if (s.CurrentShoot >= data.NumberOfShootToUpgrade)
        {
            upgrade = $"Upgrade ready: hold on it, {price} gold";
        }
        else
        {
            // With 10 shots required and 7 fired, this reads "Upgrade in 3 shots".
            upgrade = $"Upgrade in {(data.NumberOfShootToUpgrade - s.CurrentShoot).ToString(CultureInfo.InvariantCulture)} shots, {price} gold";
        }
        var reload = data.NumberOfAmmoToReload >= 0 && s.CurrentAmmo <= 0 ? "\nOut of ammunition: click to reload" : "";
        return $"{data.UnitName}\nHealth {Whole(s.CurrentHealth)}/{Whole(data.Health)}   Ammunition {ammo}\n{upgrade}{reload}";
    }

    /// <summary>
    /// Rounds to the nearest whole number, halves to the even one: 2.5 gives 2. A living enemy with
    /// 0.4 health therefore shows 0.
    /// </summary>
    private static string Whole(float v) => MathF.Round(v).ToString(CultureInfo.InvariantCulture);
}
