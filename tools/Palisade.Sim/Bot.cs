using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Content;
using Palisade.Game.Core;
using Palisade.Game.Data;
using Palisade.Game.Ui;

namespace Palisade.Sim;

/// <summary>How the bot plays: how fast it reacts and how often it may act.</summary>
public sealed record BotSettings
{
    /// <summary>Seconds between something appearing on screen and the bot acting on it (plus a random share).</summary>
    public double ReactionSeconds { get; init; } = 0.35;

    public double ReactionJitterSeconds { get; init; } = 0.3;

    /// <summary>At most this many gestures begin per second of game time.</summary>
    public double ActionsPerSecond { get; init; } = 3;

    /// <summary>A lane is defended when its units out-damage this multiple of what its enemies need.</summary>
    public float SafetyFactor { get; init; } = 1.3f;
}

/// <summary>
/// A simple, sound player. It sees what the screen shows (enemies and their health bars, units and their
/// alerts, coins, gold, the buttons) and acts only through one finger: drags units from their buttons onto free
/// positions, taps coins and empty units, holds a finger on a unit to upgrade it, and drags skills onto the field.
/// It defends the most threatened lane first, answers a jammer, saves for a stronger unit when the threat leaves
/// time, and upgrades or invests when nothing presses.
/// </summary>
public sealed class Bot
{
    private readonly World world;
    private readonly BotSettings settings;
    private readonly Random rng;
    private readonly Pointer pointer;
    private readonly Dictionary<object, double> firstSeen = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, double> reaction = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, float> laneHistory = [];
    private readonly Dictionary<UnitSelect, float> dpsOfButton = [];
    private readonly HashSet<object> counted = new(ReferenceEqualityComparer.Instance);
    private double nextActionAt;
    private List<UnitSelect> unitButtons = [];
    private List<SkillSelect> skillButtons = [];

    public Bot(World world, BotSettings settings, int seed)
    {
        this.world = world;
        this.settings = settings;
        rng = new Random(seed);
        pointer = new Pointer(world);
    }

    public int Actions { get; private set; }

    /// <summary>The bot's finger: every gesture it makes goes through it.</summary>
    public Pointer Finger => pointer;

    /// <summary>The last threat estimate per lane (needed damage per second over the lane's own), for traces.</summary>
    public Dictionary<int, float> Threats { get; } = [];

    /// <summary>Gestures started, by kind.</summary>
    public Dictionary<string, int> ActionCounts { get; } = new(StringComparer.Ordinal);

    public Action<string>? OnAction { get; set; }

    /// <summary>Called before every fixed step: feeds the finger, and now and then looks and decides.</summary>
    public void BeforeStep()
    {
        pointer.BeforeStep();
        if (pointer.Busy || !Master.isGameStart || Master.isLevelComplete)
        {
            return;
        }
        if (world.Time.StepCount % 6 != 0)
        {
            return;
        }
        var now = world.Time.GameTime;
        var view = Look(now);
        if (now < nextActionAt)
        {
            return;
        }
        if (Decide(view, now) is { } kind)
        {
            Actions++;
            var key = kind.Split(':')[0];
            ActionCounts[key] = ActionCounts.GetValueOrDefault(key) + 1;
            OnAction?.Invoke(kind);
            nextActionAt = now + 1.0 / settings.ActionsPerSecond;
        }
    }

    // ------------------------------------------------------------------ what the screen shows

    private sealed record EnemySeen(EnemyController Enemy, int Lane, float X, float Health, float SpeedPx, bool Jammer, bool Noticed);

    private sealed record UnitSeen(UnitController Unit, int Lane, float X, float Dps, bool Ranged);

    private sealed class LaneView
    {
        public int Lane;
        public List<EnemySeen> Enemies = [];
        public List<UnitSeen> Units = [];
        public float Need;
        public float Dps;

        public float Deficit(float safety) => Need * safety - Dps;
    }

    private sealed record View(Dictionary<int, LaneView> Lanes, int Gold, GameplayController Gameplay, LaneController LaneController);

    private bool Noticed(object thing, double now)
    {
        if (!firstSeen.TryGetValue(thing, out var seen))
        {
            firstSeen[thing] = seen = now;
            reaction[thing] = settings.ReactionSeconds + rng.NextDouble() * settings.ReactionJitterSeconds;
        }
        return now - seen >= reaction[thing];
    }

    private View Look(double now)
    {
        var gameplay = Master.Gameplay!;
        var lanes = Master.Lane!;
        if (unitButtons.Count == 0)
        {
            unitButtons = world.FindComponents<UnitSelect>().Where(b => !b.isLock && b.unitData is not null).ToList();
            skillButtons = world.FindComponents<SkillSelect>().Where(b => !b.isLock && b.skillData is not null).ToList();
        }
        var result = new Dictionary<int, LaneView>();
        // What is worked out once per look: nothing on the field changes between a look and the decision it feeds.
        float? openerRange = null;
        slotsOfLane.Clear();
        localXOf.Clear();
        cheapestPrice = null;
        foreach (var (lane, list) in lanes.listLanes)
        {
            var lv = new LaneView { Lane = lane };
            foreach (var go in list)
            {
                if (!go.Alive())
                {
                    continue;
                }
                if (go.GetComponent<EnemyController>() is { } e)
                {
                    if (e.action.Dead || e.stopAllAction || e.data is null)
                    {
                        continue;
                    }
                    var x = e.Transform.LocalPosition.X;
                    // Off the right edge it cannot be seen yet.
                    if (x > Camera.DesignWidth / 2f + 20f)
                    {
                        continue;
                    }
                    var noticed = Noticed(e, now);
                    lv.Enemies.Add(new EnemySeen(e, lane, x, MathF.Max(0, e.status.CurrentHealth), e.data.MoveSpeed * EnemyController.moveSpeedScale * 100f,
                        e is Enemy09, noticed));
                    if (noticed && counted.Add(e))
                    {
                        laneHistory[lane] = laneHistory.GetValueOrDefault(lane) + e.data.Health;
                    }
                }
                else if (go.GetComponent<UnitController>() is { } u && u.status.IsActive && !u.action.Dead && u.data is not null)
                {
                    // The button's numbers: a placed unit may split its damage over several projectiles.
                    var button = ButtonFor(u.unitID);
                    var dps = (button is null ? LevelBalance.Dps(u.data) : UnitDps(button)) * (u.status.IsUpgraded ? 1.2f : 1f);
                    lv.Units.Add(new UnitSeen(u, lane, LocalX(gameplay, go.Transform.Position), dps, u.data.Range >= 150));
                }
            }
            lv.Dps = lv.Units.Sum(u => u.Dps);
            var line = lv.Units.Count > 0 ? lv.Units.Max(u => u.X) : PlayScene.EscapeLineX;
            // How much damage per second the lane needs so that every enemy seen dies while it walks through the
            // units' reach to the front unit (which then holds a few seconds) or the palisade: an enemy farther out
            // is not under fire yet, so distance beyond the reach buys no time.
            var hold = lv.Units.Count > 0 ? 4f : 0f;
            var reach = lv.Units.Count > 0 ? lv.Units.Max(u => u.Unit.data!.Range) : (openerRange ??= OpenerRange());
            lv.Need = lv.Enemies.Where(e => e.Noticed && !e.Jammer)
                .Sum(e => e.Health / (MathF.Min(MathF.Max(0, e.X - line), reach) / MathF.Max(1f, e.SpeedPx) + hold + 0.5f));
            result[lane] = lv;
            Threats[lane] = lv.Need <= 0 ? 0 : lv.Need / MathF.Max(1f, lv.Dps);
        }
        return new View(result, gameplay.gold, gameplay, lanes);
    }

    private static float LocalX(GameplayController gameplay, Vector3 world) =>
        gameplay.enemiesRoot!.Transform.InverseTransformPoint(world).X;

    // ------------------------------------------------------------------ deciding

    private string? Decide(View view, double now)
    {
        var lanes = view.Lanes.Values.OrderByDescending(l => l.Deficit(settings.SafetyFactor)).ToList();
        var worst = lanes.FirstOrDefault();
        var pressing = worst is not null && worst.Enemies.Any(e => e.Noticed && !e.Jammer) && worst.Deficit(settings.SafetyFactor) > 0;

        // An empty magazine in a lane with enemies is the first thing to fix.
        if (Reload(view, now, urgentOnly: true) is { } r)
        {
            return r;
        }
        // A jammer blocks every placement while it stands: meet it before it settles, and strike it.
        if (AnswerJammer(view, now) is { } j)
        {
            return j;
        }
        if (pressing && Defend(view, worst!) is { } d)
        {
            return d;
        }
        if (pressing && UseSkills(view, worst!) is { } s)
        {
            return s;
        }
        if (Reload(view, now, urgentOnly: false) is { } r2)
        {
            return r2;
        }
        if (CollectCoin(now) is { } c)
        {
            return c;
        }
        // Nothing presses: lanes with enemies but enough defence still get the next threatened lane's unit.
        foreach (var lane in lanes.Where(l => l.Enemies.Any(e => e.Noticed && !e.Jammer) && l.Deficit(settings.SafetyFactor) > 0))
        {
            if (Defend(view, lane) is { } d2)
            {
                return d2;
            }
        }
        if (UpgradeInPlace(view, now) is { } u)
        {
            return u;
        }
        return Invest(view);
    }

    private string? Reload(View view, double now, bool urgentOnly)
    {
        foreach (var lane in view.Lanes.Values)
        {
            if (urgentOnly && !lane.Enemies.Any(e => e.Noticed))
            {
                continue;
            }
            foreach (var u in lane.Units)
            {
                if (u.Unit.reloadAlert is { } alert && alert.ActiveInHierarchy && !u.Unit.action.Reload && !u.Unit.status.IsFreezing && Noticed(alert, now))
                {
                    pointer.Tap(Screen(view.Gameplay, u.Unit.GameObject));
                    firstSeen.Remove(alert);
                    return "reload";
                }
            }
            foreach (var u in lane.Units)
            {
                if (u.Unit.reloadAlert is { } alert && !alert.ActiveInHierarchy)
                {
                    firstSeen.Remove(alert);
                }
            }
        }
        return null;
    }

    private string? AnswerJammer(View view, double now)
    {
        foreach (var lane in view.Lanes.Values)
        {
            // The jammer, and an enemy that strikes from beyond the reach of the lane's units, stand where nothing
            // hits them: a unit goes onto the free position closest in front of them.
            var front = lane.Units.Count > 0 ? lane.Units.Max(u => u.X) : PlayScene.EscapeLineX;
            foreach (var jammer in lane.Enemies.Where(e => e.Noticed && (e.Jammer || (e.Enemy.data!.Range > 150f && e.X - front < e.Enemy.data.Range + 60f))))
            {
                var reached = lane.Units.Any(u => u.Unit.data!.Range > jammer.X - u.X + 10f);
                // Any unit that reaches it will do: the cheapest keeps gold for the lanes under attack.
                var b = unitButtons.Where(x => IsRanged(x) && !x.isCountingdown && x.unitData!.Price <= view.Gold && x.Alive())
                    .OrderBy(x => x.unitData!.Price).FirstOrDefault();
                if (!reached && !view.Gameplay.isBlockUnitSelectByEnemy && b is not null)
                {
                    var slot = Slots(view, lane.Lane).Where(s => view.LaneController.IsPositionFree(s))
                        .Select(s => (Slot: s, X: SlotX(view, s)))
                        .Where(s => s.X < jammer.X - 20f).OrderByDescending(s => s.X).FirstOrDefault();
                    if (slot.Slot is not null)
                    {
                        return Place(view, b, slot.Slot, jammer.Jammer ? "jammer-unit" : "reach-unit");
                    }
                }
                if (!jammer.Jammer)
                {
                    continue;
                }
                if (Skill("03") is { } strike)
                {
                    pointer.Drag(Screen(view.Gameplay, strike.GameObject), Screen(view.Gameplay, jammer.Enemy.GameObject));
                    return "jammer-strike";
                }
                if (view.Gameplay.isBlockUnitSelectByEnemy && Skill("02") is { } freeze)
                {
                    pointer.Drag(Screen(view.Gameplay, freeze.GameObject), Screen(view.Gameplay, jammer.Enemy.GameObject));
                    return "jammer-freeze";
                }
            }
        }
        return null;
    }

    private string? Defend(View view, LaneView lane)
    {
        var slots = Slots(view, lane.Lane);
        // A unit placed level with or behind an enemy's back never hits it: only slots short of the nearest enemy.
        var closest = lane.Enemies.Where(e => !e.Jammer).Select(e => e.X).DefaultIfEmpty(float.PositiveInfinity).Min();
        var free = slots.Where(s => view.LaneController.IsPositionFree(s) && SlotX(view, s) < closest - 60f).ToList();
        if (free.Count == 0 || view.Gameplay.isBlockUnitSelectByEnemy)
        {
            return null;
        }
        // A ranged unit first; a tank in front of ranged units that are being reached.
        var reached = lane.Units.Count > 0 && lane.Enemies.Any(e => e.Noticed && e.X - lane.Units.Max(u => u.X) < 120f);
        var wantTank = reached && lane.Units.Any(u => u.Ranged) && !lane.Units.Any(u => !u.Ranged);
        var front = lane.Units.Count > 0 ? lane.Units.Max(u => u.X) : float.NegativeInfinity;
        var deficit = lane.Deficit(settings.SafetyFactor);
        var nearest = lane.Enemies.Where(e => e.Noticed && !e.Jammer).Select(e => (e.X - (lane.Units.Count > 0 ? front : PlayScene.EscapeLineX)) / MathF.Max(1f, e.SpeedPx)).DefaultIfEmpty(99f).Min();

        // Other lanes with enemies and no defence need a unit too: keep the cheapest unit's price for each of them.
        var waiting = view.Lanes.Values.Count(l => l != lane && l.Units.Count == 0 && l.Enemies.Any(e => !e.Jammer));
        var cheapest = unitButtons.Where(IsRanged).Select(b => b.unitData!.Price).DefaultIfEmpty(0).Min();
        // Every other bare lane keeps back the price of a first unit: the next enemy may walk down any of them.
        var bare = view.Lanes.Values.Count(l => l != lane && l.Units.Count == 0);
        var budget = lane.Units.Count > 0 ? view.Gold - bare * cheapest : Math.Max(Math.Min(view.Gold, cheapest), view.Gold - bare * cheapest);
        UnitSelect? pick = null;
        if (wantTank)
        {
            pick = BestAffordable(budget, ranged: false);
        }
        // Save for a stronger unit when the nearest enemy is far enough away for the trickle to pay it.
        var strongest = StrongestReady(ranged: true);
        if (pick is null && strongest is not null && strongest.unitData!.Price > budget)
        {
            var wait = (strongest.unitData.Price - budget) * GameplayController.timePerGold;
            var cheaper = BestAffordable(budget, ranged: true);
            if (cheaper is null || (wait < nearest - 3f && lane.Dps > 0 && waiting == 0))
            {
                return null;
            }
            pick = cheaper;
        }
        // The cheapest unit that covers the lane's shortfall keeps gold for the next lane; else the strongest in budget.
        pick ??= unitButtons.Where(b => IsRanged(b) && !b.isCountingdown && b.unitData!.Price <= budget && b.Alive() && UnitDps(b) >= deficit)
            .OrderBy(b => b.unitData!.Price).FirstOrDefault();
        pick ??= BestAffordable(budget, ranged: true) ?? BestAffordable(budget, ranged: false);
        if (pick is null)
        {
            return null;
        }
        var ranged = pick.unitData!.Range >= 150;
        GameObject? slot;
        if (ranged)
        {
            // Ranged units stand together just behind the front slot, which a tank may take later.
            var behindFront = free.Where(s => slots.IndexOf(s) <= slots.Count - 2).ToList();
            slot = behindFront.LastOrDefault(s => lane.Units.Count == 0 || SlotX(view, s) <= front + 1f || SlotX(view, s) - front <= 101f)
                ?? behindFront.LastOrDefault() ?? free.Last();
        }
        else
        {
            slot = free.FirstOrDefault(s => SlotX(view, s) > front) ?? free.Last();
        }
        return Place(view, pick, slot, ranged ? "unit" : "tank");
    }

    private string? UseSkills(View view, LaneView lane)
    {
        var targets = lane.Enemies.Where(e => e.Noticed && !e.Jammer).OrderBy(e => e.X).ToList();
        if (targets.Count == 0)
        {
            return null;
        }
        var front = targets[0];
        if (Skill("03") is { } strike && (targets.Count >= 2 || front.Health > 300))
        {
            var mid = targets[targets.Count / 2];
            pointer.Drag(Screen(view.Gameplay, strike.GameObject), Screen(view.Gameplay, mid.Enemy.GameObject));
            return "strike";
        }
        var line = lane.Units.Count > 0 ? lane.Units.Max(u => u.X) : PlayScene.EscapeLineX;
        if (Skill("02") is { } freeze && front.X - line < 200f && front.Enemy is not Enemy03)
        {
            pointer.Drag(Screen(view.Gameplay, freeze.GameObject), Screen(view.Gameplay, front.Enemy.GameObject));
            return "freeze";
        }
        if (Skill("01") is { } mine)
        {
            var slot = Slots(view, lane.Lane).Where(s => view.LaneController.IsPositionFree(s))
                .Select(s => (Slot: s, X: SlotX(view, s)))
                .Where(s => s.X < front.X - 40f && s.X > line).OrderByDescending(s => s.X).FirstOrDefault();
            if (slot.Slot is not null)
            {
                pointer.Drag(Screen(view.Gameplay, mine.GameObject), Screen(view.Gameplay, slot.Slot));
                return "mine";
            }
        }
        return null;
    }

    private string? CollectCoin(double now)
    {
        var hud = Master.UIGameplay?.camera;
        if (hud is null || world.Time.StepCount % 12 != 0)
        {
            return null;
        }
        foreach (var coin in world.FindComponents<GoldDrop>())
        {
            if (coin.isCollected || coin.rgBody2d is not null || coin.GetComponent<Collider2D>() is not { } shape)
            {
                continue;
            }
            if (Noticed(coin, now))
            {
                pointer.Tap(hud.WorldToScreenPoint(new Vector3(shape.Bounds.Center, 0)));
                return "coin";
            }
        }
        return null;
    }

    private string? UpgradeInPlace(View view, double now)
    {
        foreach (var lane in view.Lanes.Values.OrderByDescending(l => l.Enemies.Count))
        {
            foreach (var u in lane.Units.OrderByDescending(u => u.Dps))
            {
                var unit = u.Unit;
                if (!unit.status.IsCanUpgrade || unit.status.IsUpgraded || unit.status.IsFreezing || unit.upgradeAlert is not { ActiveInHierarchy: true } alert)
                {
                    continue;
                }
                var reserve = lane.Enemies.Count > 0 ? 0 : CheapestPrice();
                if (view.Gold < (int)unit.UpgradePrice + reserve || !Noticed(alert, now))
                {
                    continue;
                }
                // 0.1 s before the bar starts, one second to fill it, a little spare.
                pointer.Hold(Screen(view.Gameplay, unit.GameObject), (int)(1.3 / Time.FixedStep));
                return "upgrade";
            }
        }
        return null;
    }

    /// <summary>Quiet moments: a unit for the lane least defended for the enemies it has carried so far.</summary>
    private string? Invest(View view)
    {
        if (view.Gameplay.isBlockUnitSelectByEnemy)
        {
            return null;
        }
        var strongest = StrongestReady(ranged: true);
        // Gold in reserve answers the next lane an enemy walks down; before the first enemy nothing is known.
        var reserve = unitButtons.Where(IsRanged).Select(b => b.unitData!.Price).DefaultIfEmpty(0).Min();
        // Every bare lane is kept a first unit's price: a lone walker down an empty lane ends the battle.
        var bare = view.Lanes.Values.Count(l => l.Units.Count == 0);
        reserve *= Math.Max(1, bare);
        if (strongest is null || strongest.unitData!.Price + reserve > view.Gold || counted.Count == 0)
        {
            return null;
        }
        var lane = view.Lanes.Values
            .Where(l => Slots(view, l.Lane).Skip(0).Take(Slots(view, l.Lane).Count - 1).Any(s => view.LaneController.IsPositionFree(s)))
            .OrderBy(l => l.Dps / (1f + laneHistory.GetValueOrDefault(l.Lane) + 200f)).ThenBy(_ => rng.Next())
            .FirstOrDefault();
        if (lane is null)
        {
            return null;
        }
        // Keep a fully defended field from swallowing all the gold: at most two units a lane before it has seen enemies.
        if (lane.Units.Count >= 2 && laneHistory.GetValueOrDefault(lane.Lane) <= 0)
        {
            return null;
        }
        var slots = Slots(view, lane.Lane);
        var front = lane.Units.Count > 0 ? lane.Units.Max(u => u.X) : float.NegativeInfinity;
        var free = slots.Take(slots.Count - 1).Where(s => view.LaneController.IsPositionFree(s)).ToList();
        var slot = free.LastOrDefault(s => lane.Units.Count == 0 || SlotX(view, s) <= front + 1f || SlotX(view, s) - front <= 101f) ?? free.Last();
        return Place(view, strongest, slot, "invest");
    }

    // ------------------------------------------------------------------ helpers

    private readonly Dictionary<int, List<GameObject>> slotsOfLane = [];
    private readonly Dictionary<GameObject, float> localXOf = new(ReferenceEqualityComparer.Instance);
    private int? cheapestPrice;

    private UnitSelect? ButtonFor(string unitId)
    {
        foreach (var b in unitButtons)
        {
            if (b.unitData!.UnitID == unitId)
            {
                return b;
            }
        }
        return null;
    }

    /// <summary>A slot's place along its lane, kept for the rest of this look.</summary>
    private float SlotX(View view, GameObject slot)
    {
        if (!localXOf.TryGetValue(slot, out var x))
        {
            localXOf[slot] = x = LocalX(view.Gameplay, slot.Transform.Position);
        }
        return x;
    }

    private string Place(View view, UnitSelect button, GameObject slot, string kind)
    {
        pointer.Drag(Screen(view.Gameplay, button.GameObject), Screen(view.Gameplay, slot));
        return $"{kind}:{button.unitData!.UnitID}@{slot.Transform.Parent?.GameObject.Name}/{slot.Transform.GetSiblingIndex()}";
    }

    /// <summary>The lane's positions in order; the same list for the rest of this look (callers only read it).</summary>
    private List<GameObject> Slots(View view, int lane)
    {
        if (slotsOfLane.TryGetValue(lane, out var kept))
        {
            return kept;
        }
        var t = view.LaneController.positionOfLane[lane];
        var list = new List<GameObject>(t.ChildCount);
        for (var i = 0; i < t.ChildCount; i++)
        {
            list.Add(t.GetChild(i).GameObject);
        }
        slotsOfLane[lane] = list;
        return list;
    }

    private SkillSelect? Skill(string id) =>
        skillButtons.FirstOrDefault(b => b.skillData!.SkillID == id && !b.isCountingdown && b.isCanSelect && !b.isSelected && b.Alive());

    private float UnitDps(UnitSelect b)
    {
        if (!dpsOfButton.TryGetValue(b, out var dps))
        {
            dpsOfButton[b] = dps = LevelBalance.Dps(Master.UnitData?.GetUnitDataWithUpgradeByID(b.unitData!.UnitID) ?? b.unitData!);
        }
        return dps;
    }

    private static bool IsRanged(UnitSelect b) => b.unitData!.Range >= 150;

    /// <summary>The affordable, ready unit of the kind with the most damage per second.</summary>
    private UnitSelect? BestAffordable(int gold, bool ranged) =>
        unitButtons.Where(b => IsRanged(b) == ranged && !b.isCountingdown && b.unitData!.Price <= gold && b.Alive())
            .OrderByDescending(UnitDps).FirstOrDefault();

    private UnitSelect? StrongestReady(bool ranged) =>
        unitButtons.Where(b => IsRanged(b) == ranged && !b.isCountingdown && b.Alive()).OrderByDescending(UnitDps).FirstOrDefault();

    private float OpenerRange() => unitButtons.Where(IsRanged).OrderBy(b => b.unitData!.Price).Select(b => b.unitData!.Range).DefaultIfEmpty(150f).First();

    private int CheapestPrice() => cheapestPrice ??= unitButtons.Select(b => b.unitData!.Price).DefaultIfEmpty(0).Min();

    private static Vector2 Screen(GameplayController gameplay, GameObject go)
    {
        var centre = go.GetComponent<Collider2D>() is { } shape ? new Vector3(shape.Bounds.Center, 0) : go.Transform.Position;
        return gameplay.camera!.WorldToScreenPoint(centre);
    }
}
