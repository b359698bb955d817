using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game.Core;

/// <summary>A polled timer on the game clock: due once "now" passes the next tick, then re-armed from now.</summary>
public sealed class IntervalTime
{
    public float interval;
    public float nextTime;

    public IntervalTime(float interval)
    {
        this.interval = interval;
        nextTime = Now + interval;
    }

    public IntervalTime(float start_interval, float interval)
    {
        this.interval = interval;
        nextTime = Now + start_interval;
    }

    internal static float Now => Time.GameTime;

    public bool IsNextTime
    {
        get
        {
            var now = Now;
            if (now > nextTime)
            {
                nextTime = now + interval;
                return true;
            }
            return false;
        }
    }

    public void ForceNextTime() => nextTime = 0;
}

/// <summary>A polled timer that carries lateness over, keeping an even rhythm. The first query is due.</summary>
public sealed class HighIntervalTime(float interval)
{
    public float interval = interval;
    public float nextTime;

    public bool IsNextTime
    {
        get
        {
            var now = IntervalTime.Now;
            var late = now - nextTime;
            if (late >= 0)
            {
                nextTime = now + interval - late;
                return true;
            }
            return false;
        }
    }
}

/// <summary>A polled timer with a random interval between two bounds.</summary>
public sealed class IntervalRandomTime(float x, float y)
{
    public Vector2 time = new(x, y);
    public float nextTime;

    public float x => time.X;

    public float y => time.Y;

    public void RandomNextTime() => nextTime = IntervalTime.Now + time.X + (float)World.Current.Random.NextDouble() * (time.Y - time.X);

    public bool IsNextTime => IntervalTime.Now > nextTime;

    public bool IsAutoNextTime
    {
        get
        {
            if (IntervalTime.Now > nextTime)
            {
                RandomNextTime();
                return true;
            }
            return false;
        }
    }
}
