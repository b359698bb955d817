using Palisade.Game.Data;

namespace Palisade.Balance;

/// <summary>
/// Writes the campaign: 40 normal and 40 hard levels. Every wave is sized against the defence a player of that
/// level fields in one lane (the starting gold spread over the lanes, spent on the ranged unit that buys the most
/// damage per gold with the stars the earlier levels paid), so the campaign grows with the player rather than with
/// the enemies alone. A wave comes in rows that load every open lane alike, and an enemy kind joins the rows only
/// once one lane's share can bring it down: a lone heavy enemy never meets a lone unit. Each enemy kind enters at
/// its own level, first alone in a wave of its own. Hard levels share the field of their normal twin but bring
/// more and heavier waves, less gold and a smaller allowance. The same input always gives the same file.
/// </summary>
public static class LevelGenerator
{
    public const int Levels = 40;

    /// <summary>Enemy kinds, the level that first shows them, how common they are, and how many a wave brings per lane.</summary>
    private static readonly (string Id, int Intro, float Weight, float PerLane)[] Kinds =
    [
        ("01", 1, 4.0f, 99f),
        ("02", 3, 2.5f, 99f),
        ("04", 5, 1.4f, 99f),
        ("03", 8, 2.0f, 99f),
        ("05", 11, 1.0f, 0.4f),
        ("06", 15, 1.0f, 0.6f),
        ("07", 20, 1.0f, 0.8f),
        ("09", 26, 0.4f, 0.2f),
    ];

    /// <summary>Seconds of one lane's fire that the first wave of a level brings in enemy health, before the scales.</summary>
    public const float WaveSeconds = 12f;

    /// <summary>An enemy joins the rows once one lane's share of the defence kills it in this many seconds.</summary>
    public const float HeavySeconds = 9f;

    /// <summary>How much more each later wave brings, and the climax on top.</summary>
    public const float WaveGrowth = 0.15f;

    public const float ClimaxFactor = 1.25f;

    /// <summary>A hard wave brings this much more than its normal twin's, with this share of its gold.</summary>
    public const float HardBudget = 1.35f;

    public const float HardGold = 0.85f;

    public static LevelDataCollection Generate(UnitDataCollection units, EnemyDataCollection enemies)
    {
        byId = enemies.ListEnemiesData.GroupBy(e => e.EnemyID, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        speed = enemies.ListEnemiesData.ToDictionary(e => e.EnemyID, e => e.MoveSpeed, StringComparer.Ordinal);
        openerPrice = units.ListUnitsData.Where(u => u.Range >= 150).Select(u => u.Price).DefaultIfEmpty(100).Min();
        var health = enemies.ListEnemiesData.ToDictionary(e => e.EnemyID, e => e.Health, StringComparer.Ordinal);
        var table = new LevelDataCollection();
        for (var level = 1; level <= Levels; level++)
        {
            var power = LanePower(level, units);
            var normal = MakeLevel(level, false, power, Scale(level, false));
            table.ListLevelData.Add(normal);
            var hard = MakeLevel(level, true, power, Scale(level, true));
            // Hard must stay the harder twin, by the estimate too: bring more until it is.
            var normalRatio = LevelBalance.EvaluateLevel(normal, level, false, units, enemies).MinRatio;
            for (var more = 1.1f; more < 3f && (LevelBalance.EvaluateLevel(hard, level, true, units, enemies).MinRatio >= normalRatio
                || TotalHealth(hard, health) <= TotalHealth(normal, health)); more *= 1.1f)
            {
                hard = MakeLevel(level, true, power, Scale(level, true) * more);
            }
            table.ListLevelDataHard.Add(hard);
        }
        return table;
    }

    private static float TotalHealth(LevelData level, IReadOnlyDictionary<string, float> health) =>
        level.ListWaves.SelectMany(w => w.ListSequences).SelectMany(s => s.ListEnemyAtSequence).Sum(e => health[e.EnemyID]);

    /// <summary>
    /// Damage per second of one lane's share of the starting gold spent on the ranged unit on offer that buys the
    /// most of it, with the stars of a two-star campaign so far spread over the ranged units on offer.
    /// </summary>
    public static float LanePower(int level, UnitDataCollection units)
    {
        var (lanes, _, _, gold) = Field(level);
        var ranged = units.ListUnitsData.Where(u => u.Range >= 150 && u.Price > 0 && u.UnlockAtLevel <= level).ToList();
        if (ranged.Count == 0)
        {
            return 1f;
        }
        var stars = LevelBalance.StarsEarnedBefore(level) / ranged.Count;
        var perGold = ranged.Max(u => LevelBalance.Dps(LevelBalance.WithStarsSpent(u, stars)) / u.Price);
        return perGold * gold / lanes;
    }

    /// <summary>The designed difficulty of each level: a share of the lane power, rising slowly along the campaign.</summary>
    public static float Curve(int level) => 1f + 0.4f * (level - 1) / (Levels - 1);

    /// <summary>
    /// Per-level corrections of the curve, as tuned with tools/Palisade.Sim (the bot wins every normal level with the
    /// typical progress of that level, and every hard level with the progress at the end of the normal ones, in at
    /// least nine runs of ten). Index 0 is level 1.
    /// </summary>
    public static readonly float[] NormalScale =
    [
        1.124f, 1.373f, 0.606f, 0.978f, 0.045f, 0.73f, 0.72f, 0.35f, 0.3f, 0.25f,
        0.201f, 0.195f, 0.196f, 0.196f, 0.204f, 0.194f, 0.129f, 0.09f, 0.06f, 0.079f,
        0.097f, 0.078f, 0.097f, 0.097f, 0.071f, 0.091f, 0.055f, 0.046f, 0.071f, 0.041f,
        0.062f, 0.065f, 0.051f, 0.074f, 0.047f, 0.047f, 0.041f, 0.021f, 0.021f, 0.023f,
    ];

    public static readonly float[] HardScale =
    [
        1.5f, 1.5f, 1.5f, 1.5f, 1.5f, 1.5f, 1.5f, 1.5f, 1.5f, 1.5f,
        1.5f, 1.65f, 1f, 0.9f, 1f, 1.023f, 1f, 1.1f, 1.65f, 1.26f,
        1f, 1f, 1f, 1f, 0.9f, 0.96f, 1f, 0.72f, 1f, 1f,
        0.8f, 0.7f, 0.7f, 0.56f, 0.6f, 0.6f, 0.64f, 1.1f, 0.4f, 0.9f,
    ];

    /// <summary>Overrides of the tuned scales (for the tuning runs); null entries keep the shipped value.</summary>
    public static Func<int, bool, float?>? ScaleOverride { get; set; }

    /// <summary>A hard level's share is its normal twin's times its own correction.</summary>
    private static float Scale(int level, bool hard) =>
        Curve(level) * (ScaleOverride?.Invoke(level, false) ?? NormalScale[level - 1]) * (hard ? ScaleOverride?.Invoke(level, true) ?? HardScale[level - 1] : 1f);

    [ThreadStatic]
    private static Dictionary<string, EnemyData>? byId;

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

    /// <summary>Lanes, positions, allowance and starting gold of a normal level.</summary>
    private static (int Lanes, int Positions, int Allowance, int Gold) Field(int level)
    {
        var lanes = level <= 4 ? 3 : level <= 14 ? 4 : 5;
        var positions = level <= 9 ? 5 : level <= 24 ? 6 : 7;
        var allowance = level <= 25 ? 7 : 6;
        // The trickle buys a unit every two minutes and kills pay little, so the starting gold is the army: it
        // covers every lane with a first unit and grows with the level.
        var gold = RoundTo(openerPrice * lanes + 60 + 8 * (level - 1) + 100f * lanes * (MathF.Pow(1.045f, level - 1) - 1f), 10);
        return (lanes, positions, allowance, gold);
    }

    private static float Grown(string id, int level) => EnemyDataController.Grow(byId![id], level - 1).Health;

    private static LevelData MakeLevel(int level, bool hard, float power, float scale)
    {
        var rng = new Rng((uint)(level * 7919 + (hard ? 104729 : 0)));
        var (lanes, positions, allowance, gold) = Field(level);
        var waves = WaveCount(level, hard);
        var laneBudget = power * WaveSeconds * scale;
        if (hard)
        {
            allowance = Math.Max(2, allowance - 2);
            gold = RoundTo(gold * HardGold, 10);
            laneBudget *= HardBudget;
        }
        var data = new LevelData
        {
            LevelIndex = level,
            NumberOfLanes = lanes,
            NumberOfPositionsCanBuildUnitInLane = positions,
            NumberOfUnitsAllowedDead = allowance,
            InitialGold = gold,
        };
        // Kinds that one lane's share kills in time come in the rows; the walker always does.
        var heavyCap = power * HeavySeconds * MathF.Sqrt(scale);
        var pool = Kinds.Where(k => k.Intro < level || (k.Intro == 1 && level == 1))
            .Where(k => k.Intro == 1 || Grown(k.Id, level) <= heavyCap).ToList();
        var newcomer = Kinds.FirstOrDefault(k => k.Intro == level && level > 1).Id;
        var heaviest = 0f;
        for (var w = 0; w < waves; w++)
        {
            var climax = w == waves - 1;
            var budget = laneBudget * (1f + WaveGrowth * w) * (climax ? ClimaxFactor : 1f);
            // The field opens lane by lane: the starting gold buys units for the first lanes, each later wave adds one.
            var open = Math.Min(lanes, Math.Max(1, gold / Math.Max(1, openerPrice)) + w);
            var firstLesson = level == 1 && !hard && w == 0;
            var wave = MakeWave(level, hard, w, climax, lanes, firstLesson ? 1 : open, budget, newcomer is not null && w == 1 ? newcomer : null,
                firstLesson, pool, rng);
            // A level ends on its heaviest wave.
            while (climax && BaseHealth(wave) < heaviest)
            {
                budget *= 1.1f;
                wave = MakeWave(level, hard, w, climax, lanes, open, budget, null, false, pool, rng);
            }
            heaviest = MathF.Max(heaviest, BaseHealth(wave));
            data.ListWaves.Add(wave);
        }
        FairOpening(data.ListWaves[0], gold);
        return data;
    }

    private static float BaseHealth(Waves wave) => wave.ListSequences.SelectMany(s => s.ListEnemyAtSequence).Sum(e => byId![e.EnemyID].Health);

    /// <summary>
    /// One wave: rows of enemies, each row onto the least loaded open lanes (never two on one spawn point), until every
    /// open lane carries its share of the wave's health.
    /// </summary>
    private static Waves MakeWave(int level, bool hard, int waveIndex, bool climax, int lanes, int open, float laneBudget, string? newcomer,
        bool firstLesson, List<(string Id, int Intro, float Weight, float PerLane)> pool, Rng rng)
    {
        // Middle lanes first: where the first units stand.
        var openLanes = Enumerable.Range(1, lanes).OrderBy(l => Math.Abs(l - (lanes + 1) / 2f)).ThenBy(l => l).Take(open).ToList();
        var load = new float[lanes + 1];
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        var wave = new Waves();
        var gap = Math.Max(2.5f, 6f - level * 0.08f) * (hard ? 0.85f : 1f) * (climax ? 0.8f : 1f);
        void Row(List<(string Id, int Lane)> row)
        {
            var time = wave.ListSequences.Count == 0 ? (waveIndex == 0 ? 5f : 3f) : gap + rng.Next(3) * 0.5f - 0.5f;
            var sequence = new Sequences { Time = MathF.Round(time * 2f) / 2f };
            foreach (var (id, lane) in row)
            {
                sequence.ListEnemyAtSequence.Add(new EnemyAtSequence { EnemyID = id, Lane = lane });
                load[lane] += Grown(id, level);
            }
            wave.ListSequences.Add(sequence);
        }
        // A new kind first walks in alone, so the player meets it before the crowd.
        if (newcomer is not null)
        {
            Row([(newcomer, openLanes[rng.Next(openLanes.Count)])]);
        }
        while (wave.ListSequences.Count == 0 || openLanes.Min(l => load[l]) < laneBudget)
        {
            var size = firstLesson ? 1 : Math.Max(1, (open + 1) / 2 + rng.Next(open / 2 + 1));
            var chosen = openLanes.OrderBy(l => load[l]).ThenBy(_ => rng.Next(1000)).Take(size).ToList();
            var row = new List<(string, int)>();
            foreach (var lane in chosen)
            {
                var weights = pool.Select(k =>
                {
                    var cap = MathF.Max(1f, k.PerLane * lanes * (climax ? 1.5f : 1f));
                    if (counts.GetValueOrDefault(k.Id) >= cap)
                    {
                        return 0f;
                    }
                    // Kinds ramp in over four levels after their introduction; hard leans on the newer ones.
                    var ramp = Math.Min(1f, (level - k.Intro) / 4f + 0.25f);
                    var age = k.Intro == 1 ? MathF.Max(0.4f, 1f - level / 50f) : 1f;
                    var lean = hard && k.Intro > 1 ? 1.3f : 1f;
                    return k.Weight * ramp * age * lean;
                }).ToList();
                var id = pool[rng.Pick(weights)].Id;
                counts[id] = counts.GetValueOrDefault(id) + 1;
                row.Add((id, lane));
            }
            Row(row);
        }
        return wave;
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
