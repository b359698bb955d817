/*
 * Simulates moving boxes on parallel arrays, where one index stands for one object throughout. The
 * constructor fills the starting state, which callers can read through the accessors to place
 * matching objects elsewhere. Each Step moves the boxes, runs their timers, sorts them by x and
 * sweeps for overlaps. The touching set carries the pairs of one step into the next, so a contact
 * is counted when it begins.
 */
namespace Palisade.Benchmarks;

/// <summary>
/// The arithmetic of a fixed step done on plain arrays: movement with bouncing, a 0.2 s check timer, and a
/// sort-and-sweep overlap pass that tracks which pairs began touching. The yardstick for the world's step.
/// </summary>
internal sealed class ArrayStep
{
    public const float HalfWidth = 6.4f;
    public const float HalfHeight = 3.6f;
    public const float BoxSize = 0.3f;
    public const float CheckPeriod = 0.2f;

    private readonly float[] px, py, vx, vy, timer;
    private readonly int[] order;
    private HashSet<long> touching = [], touchingNext = [];
    private int checks, begins;

    /// <summary>
    /// The fixed default seed gives the same layout on each run.
    /// </summary>
    public ArrayStep(int count, int seed = 7)
    {
        var rng = new Random(seed);
        px = new float[count];
        py = new float[count];
        vx = new float[count];
        vy = new float[count];
        timer = new float[count];
        order = new int[count];
        for (var i = 0; i < count; i++)
        {
            // Maps 0..1 to -1..1, then scales: a draw of 0.75 gives 0.5 * 6.4 = 3.2.
            px[i] = (float)(rng.NextDouble() * 2 - 1) * HalfWidth;
            py[i] = (float)(rng.NextDouble() * 2 - 1) * HalfHeight;
            vx[i] = (float)(rng.NextDouble() * 2 - 1) * 2;
            vy[i] = (float)(rng.NextDouble() * 2 - 1) * 2;
            timer[i] = CheckPeriod;
            order[i] = i;
        }
    }

    public int Count => px.Length;

    public float X(int i) => px[i];

    public float Y(int i) => py[i];

    public float VelocityX(int i) => vx[i];

    public float VelocityY(int i) => vy[i];

    /// <summary>
    /// Returns the running total of timer checks and begun contacts since construction, not the
    /// figures of this step alone.
    /// </summary>
    public int Step()
    {
        const float dt = 1f / 60f;
        var n = px.Length;
        for (var i = 0; i < n; i++)
        {
            px[i] += vx[i] * dt;
            py[i] += vy[i] * dt;
            // Only the velocity flips; the position is not clamped and may lie slightly past the
            // edge.
            if (px[i] < -HalfWidth || px[i] > HalfWidth)
            {
                vx[i] = -vx[i];
            }
            if (py[i] < -HalfHeight || py[i] > HalfHeight)
            {
                vy[i] = -vy[i];
            }
            timer[i] -= dt;
            if (timer[i] <= 0)
            {
                // Adding the period instead of resetting carries the overshoot over, which keeps
                // the average at 0.2 s, about 12 steps.
                timer[i] += CheckPeriod;
                checks++;
            }
        }
        var xs = px;
        // Sorts indices, leaving the data arrays in place. The early break in the sweep relies on
        // this order.
        Array.Sort(order, (a, b) => xs[a].CompareTo(xs[b]));
        touchingNext.Clear();
        const float half = BoxSize / 2;
        for (var s = 0; s < n; s++)
        {
            var a = order[s];
            for (var t = s + 1; t < n; t++)
            {
                var b = order[t];
                // Later boxes start even further right, so none can reach a. With a at 1.0 and b
                // at 1.31, 1.16 > 1.15 ends the inner loop.
                if (px[b] - half > px[a] + half)
                {
                    break;
                }
                if (MathF.Abs(py[a] - py[b]) <= BoxSize)
                {
                    // The smaller index goes in the high 32 bits, so 5 and 2 give the same key in
                    // either order, whichever is further left.
                    var key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                    touchingNext.Add(key);
                    // Pairs that touched in the previous step are not counted again; a pair that
                    // parts and meets again is.
                    if (!touching.Contains(key))
                    {
                        begins++;
                    }
                }
            }
        }
        (touching, touchingNext) = (touchingNext, touching);
        return checks + begins;
    }
}
