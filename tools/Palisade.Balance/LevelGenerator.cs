using Palisade.Game.Data;

namespace Palisade.Balance;

/// <summary>
/// Writes the campaign: 40 normal and 40 hard levels from a handful of curves. Each enemy kind enters at its own
/// level, first alone in a wave of its own, then mixed in; each level closes with a climax wave. Hard levels
/// share the field of their normal twin but bring more and heavier waves, less gold and a smaller allowance.
/// The same input always gives the same file.
/// </summary>
public static class LevelGenerator
{
    public const int Levels = 40;

    /// <summary>Enemy kinds, the level that first shows them, and how common they are once established.</summary>
    private static readonly (string Id, int Intro, float Weight, int MaxPerWave)[] Kinds =
    [
        ("01", 1, 4.0f, 99),
        ("02", 3, 2.5f, 99),
        ("04", 5, 1.6f, 99),
        ("03", 8, 2.0f, 99),
        ("05", 11, 1.2f, 4),
        ("06", 15, 1.2f, 4),
        ("07", 20, 1.0f, 4),
        ("09", 26, 0.5f, 1),
    ];

    /// <summary>The thinnest margin a level may keep over its tightest wave (see <see cref="LevelBalance"/>).</summary>
    public const float MinRatioNormal = 1.3f;

    public const float MinRatioHard = 1.1f;

    /// <summary>A hard level keeps at most this share of its normal twin's margin.</summary>
    public const float HardMargin = 0.9f;

    /// <summary>How far the opening and the climax may be sharpened beyond their designed size.</summary>
    public const float MaxPressure = 2.5f;

    /// <summary>The margin a normal level aims at: generous at level 1, thin at level 40.</summary>
    public static float TargetRatio(int level) => 3.5f - 1.8f * (level - 1) / (Levels - 1);

    /// <summary>The first levels stay as designed, however loose: the campaign opens gently.</summary>
    public const int GentleLevels = 5;

    /// <summary>A hard level brings at least this much more enemy health than its normal twin.</summary>
    public const float HardHealthShare = 1.15f;

    public static LevelDataCollection Generate(UnitDataCollection units, EnemyDataCollection enemies)
    {
        var health = enemies.ListEnemiesData.ToDictionary(e => e.EnemyID, e => e.Health, StringComparer.Ordinal);
        speed = enemies.ListEnemiesData.ToDictionary(e => e.EnemyID, e => e.MoveSpeed, StringComparer.Ordinal);
        openerPrice = units.ListUnitsData.Where(u => u.Range >= 150).Select(u => u.Price).DefaultIfEmpty(100).Min();
        var table = new LevelDataCollection();
        for (var level = 1; level <= Levels; level++)
        {
            var normal = Design(level, false, TargetRatio(level), 0f, units, enemies, health);
            var normalRatio = LevelBalance.EvaluateLevel(normal, level, false, units, enemies).MinRatio;
            table.ListLevelData.Add(normal);
            var hardTarget = MathF.Min(TargetRatio(level) * 0.75f, normalRatio * HardMargin);
            var hard = Design(level, true, hardTarget, TotalHealth(normal, health) * HardHealthShare, units, enemies, health);
            // The first wave's waits can loosen a hard twin past its normal one: then it brings more.
            for (var more = 1.1f; more < 2f && LevelBalance.EvaluateLevel(hard, level, true, units, enemies).MinRatio >= normalRatio; more *= 1.1f)
            {
                hard = MakeLevel(level, true, more, MaxPressure, health);
            }
            table.ListLevelDataHard.Add(hard);
        }
        return table;
    }

    private static float TotalHealth(LevelData level, IReadOnlyDictionary<string, float> health) =>
        level.ListWaves.SelectMany(w => w.ListSequences).SelectMany(s => s.ListEnemyAtSequence).Sum(e => health[e.EnemyID]);

    /// <summary>
    /// The designed level, thinned out while the balance estimate finds its tightest wave under the floor, then
    /// with its opening and climax sharpened while it is looser than <paramref name="target"/> or lighter than
    /// <paramref name="minHealth"/>.
    /// </summary>
    private static LevelData Design(int level, bool hard, float target, float minHealth, UnitDataCollection units, EnemyDataCollection enemies,
        IReadOnlyDictionary<string, float> health)
    {
        float Ratio(LevelData l) => LevelBalance.EvaluateLevel(l, level, hard, units, enemies).MinRatio;
        var floor = hard ? MinRatioHard : MinRatioNormal;
        var maxPressure = !hard && level <= GentleLevels ? 1f : MaxPressure;
        var bulk = 1f;
        var pressure = 1f;
        var candidate = MakeLevel(level, hard, bulk, pressure, health);
        for (var round = 0; round < 8 && Ratio(candidate) < floor; round++)
        {
            bulk *= 0.85f;
            candidate = MakeLevel(level, hard, bulk, pressure, health);
        }
        while ((Ratio(candidate) > target || TotalHealth(candidate, health) < minHealth) && pressure * 1.1f <= maxPressure)
        {
            var sharper = MakeLevel(level, hard, bulk, pressure * 1.1f, health);
            if (Ratio(sharper) < floor)
            {
                break;
            }
            pressure *= 1.1f;
            candidate = sharper;
        }
        // The estimate shapes the level; the battle simulator's verdict then sets how much of it comes.
        var scale = SimulatedScale(level, hard);
        return scale == 1f ? candidate : MakeLevel(level, hard, bulk * scale, pressure, health);
    }

    /// <summary>
    /// Enemy health of each level against the estimate's design, as tuned with tools/Palisade.Sim (the bot wins
    /// every normal level with the typical progress of that level, and every hard level with the progress at the end
    /// of the normal ones, in at least nine runs of ten). Index 0 is level 1.
    /// </summary>
    public static readonly float[] NormalScale =
    [
        1f, 1f, 1f, 1f, 1f, 0.8f, 1f, 0.8f, 1f, 1f,
        0.5f, 0.65f, 0.5f, 0.07f, 0.2f, 0.2f, 0.2f, 0.15f, 0.1f, 0.25f,
        0.4f, 0.2f, 0.05f, 0.4f, 0.05f, 0.15f, 0.15f, 0.15f, 0.05f, 0.07f,
        0.15f, 0.1f, 0.05f, 0.05f, 0.05f, 0.07f, 0.07f, 0.05f, 0.05f, 0.05f,
    ];

    public static readonly float[] HardScale =
    [
        1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f,
        1f, 1f, 1f, 1f, 0.8f, 1f, 0.8f, 0.4f, 0.4f, 0.65f,
        0.25f, 0.32f, 0.2f, 0.32f, 0.1f, 0.1f, 0.07f, 0.15f, 0.05f, 0.07f,
        0.07f, 0.1f, 0.05f, 0.05f, 0.05f, 0.05f, 0.05f, 0.05f, 0.05f, 0.05f,
    ];

    /// <summary>Overrides of the tuned scales (for the tuning runs); null entries keep the shipped value.</summary>
    public static Func<int, bool, float?>? ScaleOverride { get; set; }

    private static float SimulatedScale(int level, bool hard) =>
        ScaleOverride?.Invoke(level, hard) ?? (hard ? HardScale : NormalScale)[level - 1];

    /// <summary>Move speeds of the enemy kinds and the price of the cheapest ranged unit, for the opening rule.</summary>
    [ThreadStatic]
    private static Dictionary<string, float>? speed;

    [ThreadStatic]
    private static int openerPrice;

    /// <summary>Battle pixels from the enemies' spawn point to the escape line.</summary>
    public const float FieldCrossing = 770f + 606f;

    /// <summary>Seconds a freshly placed unit needs before the lane's first enemy would reach the palisade.</summary>
    public const float OpeningSlack = 8f;

    private static int WaveCount(int level, bool hard) => 2 + (level - 1) / 8 + (hard ? (level < 20 ? 1 : 2) : 0);

    /// <summary>The introduction level of an enemy kind.</summary>
    public static int IntroLevel(string enemyID) => Kinds.First(k => k.Id == enemyID).Intro;

    private static LevelData MakeLevel(int level, bool hard, float budgetScale, float pressure, IReadOnlyDictionary<string, float> health)
    {
        var rng = new Rng((uint)(level * 7919 + (hard ? 104729 : 0)));
        var lanes = level <= 4 ? 3 : level <= 14 ? 4 : 5;
        var positions = level <= 9 ? 5 : level <= 24 ? 6 : 7;
        var allowance = level <= 25 ? 6 : 5;
        // The trickle buys a unit every two minutes and kills pay little, so the starting gold is the army: it
        // covers every lane with a first unit and grows with the enemies' health, so more units stand in a lane
        // and the heavy enemies die before they reach the line.
        var gold = RoundTo(openerPrice * lanes + 60 + 8 * (level - 1) + 100f * lanes * (MathF.Pow(1.045f, level - 1) - 1f), 10);
        var waves = WaveCount(level, hard);
        // Base health of a wave before the enemies' own growth per level.
        var budget = (260f + 30f * (level - 1)) * budgetScale;
        // The climax outgrows the waves before it as the campaign goes on.
        var climaxFactor = 1.3f + 0.012f * (level - 1);
        if (hard)
        {
            allowance = Math.Max(2, allowance - 2);
            gold = RoundTo(gold * 0.8f, 10);
            budget *= 1.3f;
            climaxFactor += 0.25f;
        }

        var data = new LevelData
        {
            LevelIndex = level,
            NumberOfLanes = lanes,
            NumberOfPositionsCanBuildUnitInLane = positions,
            NumberOfUnitsAllowedDead = allowance,
            InitialGold = gold,
        };
        var newcomer = Kinds.FirstOrDefault(k => k.Intro == level && level > 1).Id;
        for (var w = 0; w < waves; w++)
        {
            var climax = w == waves - 1;
            var waveBudget = budget * (1f + 0.2f * w) * (climax ? climaxFactor : 1f) * (climax || w == 0 ? pressure : 1f);
            var spawn = new List<string>();
            // A new kind first walks in alone, in the second wave, so the player meets it before the crowd.
            if (newcomer is not null && w == 1)
            {
                spawn.Add(newcomer);
                waveBudget -= health[newcomer];
            }
            spawn.AddRange(Fill(level, hard, climax, waveBudget, health, rng));
            // A thin level still ends on its heaviest wave.
            var heaviest = data.ListWaves.Select(x => x.ListSequences.SelectMany(q => q.ListEnemyAtSequence).Sum(e => health[e.EnemyID])).DefaultIfEmpty(0).Max();
            while (climax && spawn.Sum(id => health[id]) < heaviest)
            {
                spawn.AddRange(Fill(level, hard, climax, 1f, health, rng));
            }
            // The field opens lane by lane: the starting gold buys units for the first lanes, each later wave adds one.
            var open = Math.Min(lanes, Math.Max(1, gold / Math.Max(1, openerPrice)) + w);
            data.ListWaves.Add(MakeWave(level, hard, w, climax, spawn, newcomer is not null && w == 1, lanes, open, health, rng));
        }
        FairOpening(data.ListWaves[0], gold);
        return data;
    }

    /// <summary>
    /// Delays the first wave's groups so that no lane's first enemy can reach the palisade before the gold in hand
    /// plus the trickle could have bought a unit for every lane opened so far, with time to spare.
    /// </summary>
    private static void FairOpening(Waves wave, int gold)
    {
        var opened = new HashSet<int>();
        var t = 0f;
        foreach (var sequence in wave.ListSequences)
        {
            t += sequence.Time;
            foreach (var enemy in sequence.ListEnemyAtSequence)
            {
                if (!opened.Add(enemy.Lane))
                {
                    continue;
                }
                var pxPerSecond = MathF.Max(1f, (speed?.GetValueOrDefault(enemy.EnemyID) ?? 100f) * 0.6f);
                var arrival = t + FieldCrossing / pxPerSecond;
                var affordableAt = MathF.Max(0f, (opened.Count * openerPrice - gold) * LevelBalance.SecondsPerGold);
                var late = affordableAt + OpeningSlack - arrival;
                if (late > 0)
                {
                    var delay = MathF.Ceiling(late * 2f) / 2f;
                    sequence.Time += delay;
                    t += delay;
                }
            }
        }
    }

    /// <summary>True when every lane's first enemy of the level leaves time to buy its lane's unit (see <see cref="FairOpening"/>).</summary>
    public static bool IsOpeningFair(LevelData level, EnemyDataCollection enemies, int price)
    {
        var speeds = enemies.ListEnemiesData.ToDictionary(e => e.EnemyID, e => e.MoveSpeed, StringComparer.Ordinal);
        var opened = new HashSet<int>();
        var t = 0f;
        foreach (var sequence in level.ListWaves[0].ListSequences)
        {
            t += sequence.Time;
            foreach (var enemy in sequence.ListEnemyAtSequence)
            {
                if (opened.Add(enemy.Lane))
                {
                    var arrival = t + FieldCrossing / MathF.Max(1f, speeds.GetValueOrDefault(enemy.EnemyID) * 0.6f);
                    if (level.InitialGold + (arrival - OpeningSlack) / LevelBalance.SecondsPerGold < opened.Count * price - 1e-3f)
                    {
                        return false;
                    }
                }
            }
        }
        return true;
    }

    private static List<string> Fill(int level, bool hard, bool climax, float budget, IReadOnlyDictionary<string, float> health, Rng rng)
    {
        var picks = new List<string>();
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        var pool = Kinds.Where(k => k.Intro < level || (k.Intro == 1 && level == 1)).ToList();
        var total = 0f;
        while (total < budget)
        {
            var weights = pool.Select(k =>
            {
                var cap = climax ? k.MaxPerWave * 2 : k.MaxPerWave;
                if (counts.GetValueOrDefault(k.Id) >= cap)
                {
                    return 0f;
                }
                // Kinds ramp in over four levels after their introduction and keep gaining ground on the walker
                // afterwards, so late levels are fewer but tougher enemies; hard leans on the newer ones.
                var ramp = Math.Min(1f, (level - k.Intro) / 4f + 0.25f);
                var age = k.Intro == 1 ? MathF.Max(0.4f, 1f - level / 50f) : 1f + 0.02f * (level - k.Intro);
                var lean = hard && k.Intro > 1 ? 1.3f : 1f;
                return k.Weight * ramp * age * lean;
            }).ToList();
            var id = pool[rng.Pick(weights)].Id;
            picks.Add(id);
            counts[id] = counts.GetValueOrDefault(id) + 1;
            total += health[id];
        }
        return picks;
    }

    private static Waves MakeWave(int level, bool hard, int waveIndex, bool climax, List<string> spawn, bool withNewcomer,
        int lanes, int open, IReadOnlyDictionary<string, float> health, Rng rng)
    {
        // Middle lanes first: where the first units stand.
        var laneOrder = Enumerable.Range(1, lanes).OrderBy(l => Math.Abs(l - (lanes + 1) / 2f)).ThenBy(l => l).Take(open).ToHashSet();
        var wave = new Waves();
        var laneLoad = new float[lanes + 1];
        var order = new List<string>(spawn);
        var first = withNewcomer ? order[0] : null;
        if (first is not null)
        {
            order.RemoveAt(0);
        }
        rng.Shuffle(order);
        var groups = new List<List<string>>();
        if (first is not null)
        {
            groups.Add([first]);
        }
        // The first battle's first wave walks down the middle lane alone, one at a time, where the build tutorial
        // puts the first archer; the other lanes fill from the second wave on.
        var firstLesson = level == 1 && !hard && waveIndex == 0;
        var maxGroup = firstLesson ? 1 : (level < 10 ? 2 : level < 25 ? 3 : 4) + (climax ? 1 : 0);
        for (var i = 0; i < order.Count;)
        {
            var size = Math.Min(Math.Min(order.Count - i, open), 1 + rng.Next(maxGroup));
            groups.Add(order.GetRange(i, size));
            i += size;
        }
        var gap = Math.Max(2.5f, 6.5f - level * 0.08f) * (hard ? 0.85f : 1f) * (climax ? 0.7f : 1f);
        for (var g = 0; g < groups.Count; g++)
        {
            var time = g == 0 ? (waveIndex == 0 ? 5f : 3f) : gap + rng.Next(3) * 0.5f - 0.5f;
            var sequence = new Sequences { Time = MathF.Round(time * 2f) / 2f };
            var used = new HashSet<int>();
            foreach (var id in groups[g])
            {
                // Mostly onto the lightest lane so one lane does not carry the wave, now and then anywhere; a group
                // never puts two enemies on one spawn point (groups are never wider than the field).
                var free = Enumerable.Range(1, lanes).Where(l => laneOrder.Contains(l) && !used.Contains(l)).ToList();
                var lane = rng.Next(10) < 3 ? free[rng.Next(free.Count)] : LightestLane(laneLoad, free, rng);
                if (firstLesson)
                {
                    lane = (lanes + 1) / 2;
                }
                used.Add(lane);
                laneLoad[lane] += health[id];
                sequence.ListEnemyAtSequence.Add(new EnemyAtSequence { EnemyID = id, Lane = lane });
            }
            wave.ListSequences.Add(sequence);
        }
        return wave;
    }

    private static int LightestLane(float[] load, List<int> lanes, Rng rng)
    {
        var best = lanes[0];
        foreach (var lane in lanes.Skip(1))
        {
            if (load[lane] < load[best] || (load[lane] == load[best] && rng.Next(2) == 0))
            {
                best = lane;
            }
        }
        return best;
    }

    private static int RoundTo(float value, int step) => (int)MathF.Round(value / step) * step;

    /// <summary>A small xorshift generator, so the file does not depend on the runtime's random algorithm.</summary>
    private sealed class Rng(uint seed)
    {
        private uint state = seed == 0 ? 2463534242u : seed;

        public int Next(int bound)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (int)(state % (uint)bound);
        }

        public int Pick(IReadOnlyList<float> weights)
        {
            var sum = weights.Sum();
            var roll = Next(1_000_000) / 1_000_000f * sum;
            for (var i = 0; i < weights.Count; i++)
            {
                roll -= weights[i];
                if (roll < 0 && weights[i] > 0)
                {
                    return i;
                }
            }
            return weights.Select((w, i) => (w, i)).Last(p => p.w > 0).i;
        }

        public void Shuffle<T>(IList<T> list)
        {
            for (var i = list.Count - 1; i > 0; i--)
            {
                var j = Next(i + 1);
                (list[i], list[j]) = (list[j], list[i]);
            }
        }
    }
}
