/*
 * Animates a scene object through independent switches for movement, pulsing, spinning and timed
 * removal. Start records the base scale and sets up the timers and the pulse, while Update drives
 * the per-frame sliding and spinning. Target modes pass from Update to a tween once, and
 * isMovingToPosition then keeps Update from stepping the object again. Pulse and fold both affect
 * the scale, so each stores its own value and ApplyScale combines them. The pulse, the reversal
 * and the removal are set up in Start, so their settings must be in place before it runs.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Ui;

/// <summary>
/// A decorative mover for scene objects: slides along its own axes (back and forth on a timer in the loop
/// modes), glides to a target, pulses its size, spins, and can remove its object after a while. Everything it
/// starts belongs to it and ends with it.
/// </summary>
public class MoveObject : Behaviour
{
    public enum Move
    {
        Horizontal = 0,
        LoopHorizontal = 1,
        Vertical = 2,
        LoopVertical = 3,
        ToPosition = 4,
        ToPositionLoop = 5,
        ToPositionLoopFromStart = 6,
    }

    public enum RotateDirection
    {
        X = 0,
        Y = 1,
        Z = 2,
    }

    public const int glideLoops = 9999;

    public bool isMove;
    public Move move;
    public float moveSpeed;
    public float timeToMoveReverse;
    public float timeToMoveToPosition;
    public Transform? toPosition;
    /// <summary>
    /// Set by MoveStep on its first pass in a target mode or an unknown one; from then on Update
    /// skips movement.
    /// </summary>
    public bool isMovingToPosition;
    /// <summary>
    /// Read by LoopHorizontal, as isMoveUp is by LoopVertical: false starts the object towards the
    /// negative end of its axis.
    /// </summary>
    public bool isMoveRight;
    public bool isMoveUp;
    public bool isScale;
    public float maxSize;
    public float minSize;
    public float time;
    public bool isRotation;
    public RotateDirection rotateDirection;
    public bool isRightRotate;
    public float rotateSpeed;
    public bool isAutoDestroy;
    public float timeToDestroy;
    public Transform? startPos;

    // Turning about x or y shows in 2D as the object folding: its height or width times the cosine of the angle.
    private float foldAngle;
    private Vector2 baseScale;
    /// <summary>
    /// NaN means no pulse value has arrived yet, so ApplyScale uses the base scale until then.
    /// </summary>
    private float pulseSize = float.NaN;

    protected override void Start()
    {
        startPos = Transform;
        // Taken before the pulse or any fold changes the scale, because ApplyScale works from this
        // undistorted size.
        baseScale = new Vector2(Transform.LocalScale.X, Transform.LocalScale.Y);
        StartReverseTimer();
        if (isScale)
        {
            StartPulse();
        }
        if (isAutoDestroy)
        {
            ScheduleDestroy();
        }
    }

    protected override void Update()
    {
        if (isMove && !isMovingToPosition)
        {
            MoveStep();
        }
        if (isRotation)
        {
            // The factor of 20 makes a rotateSpeed of 9 turn the object 180 degrees per second.
            Rotate(rotateSpeed * Time.DeltaTime * 20f);
        }
    }

    // ------------------------------------------------------------------ movement

    private void MoveStep()
    {
        // Speed is in hundredths of a world unit per second: a moveSpeed of 50 over a 0.02 s frame
        // gives a step of 0.01.
        var step = moveSpeed * Time.DeltaTime / 100f;
        switch (move)
        {
            case Move.Horizontal:
                MoveAlongOwnAxis(Vector2.UnitX, step);
                break;
            case Move.LoopHorizontal:
                MoveAlongOwnAxis(isMoveRight ? Vector2.UnitX : -Vector2.UnitX, step);
                break;
            case Move.Vertical:
                MoveAlongOwnAxis(Vector2.UnitY, step);
                break;
            case Move.LoopVertical:
                MoveAlongOwnAxis(isMoveUp ? Vector2.UnitY : -Vector2.UnitY, step);
                break;
            case Move.ToPosition:
                // The flag goes up before the glide starts, so the next frame does not create a
                // second tween; if the target is missing, it also keeps the warning from repeating
                // each frame.
                isMovingToPosition = true;
                Glide(null, 1);
                break;
            case Move.ToPositionLoop:
                isMovingToPosition = true;
                Glide(Ease.OutQuint, glideLoops);
                break;
            case Move.ToPositionLoopFromStart:
                isMovingToPosition = true;
                MoveAlongOwnAxis(Vector2.UnitX, step);
                break;
            default:
                // Raising the flag here limits the warning to one frame.
                isMovingToPosition = true;
                DebugLog.LogWarning($"Mover on '{Name}': unknown movement {(int)move}; it stands still");
                break;
        }
    }

    /// <summary>A step of world units along the object's own (turned) axis.</summary>
    private void MoveAlongOwnAxis(Vector2 axis, float step)
    {
        // Turns the axis by the object's rotation: at 90 degrees the x axis (1, 0) becomes (0, 1),
        // so a horizontal mover climbs.
        var (sin, cos) = MathF.SinCos(Transform.Rotation * Mathf.Deg2Rad);
        var direction = new Vector2(axis.X * cos - axis.Y * sin, axis.X * sin + axis.Y * cos);
        Transform.Position += new Vector3(direction * step, 0);
    }

    private void Glide(Ease? ease, int loops)
    {
        if (toPosition is null || !toPosition.GameObject.Alive())
        {
            DebugLog.LogWarning($"Mover on '{Name}': no target to glide to; it stands still");
            return;
        }
        // The target's position is read once, so a target that moves later is not followed. With
        // Restart, each further loop begins again from the starting point.
        var tween = Tween.Move(GameObject, toPosition.Position, timeToMoveToPosition).SetLoops(loops, LoopType.Restart);
        if (ease is { } curve)
        {
            tween.SetEase(curve);
        }
    }

    /// <summary>Every <see cref="timeToMoveReverse"/> seconds of game time the loop directions flip.</summary>
    private void StartReverseTimer()
    {
        // Zero, negative, infinite and NaN times start no timer. With a time of 2, the flips come
        // at 2, 4 and 6 seconds, so each leg lasts equally long.
        if (float.IsFinite(timeToMoveReverse) && timeToMoveReverse > 0)
        {
            InvokeRepeating(Reverse, timeToMoveReverse, timeToMoveReverse);
        }
        else if (isMove && move is Move.LoopHorizontal or Move.LoopVertical)
        {
            DebugLog.LogWarning($"Mover on '{Name}': reverse time {timeToMoveReverse} is not a positive number of seconds; it never turns back");
        }
    }

    private void Reverse()
    {
        // Both flags flip whatever the mode, since each loop mode reads just its own.
        isMoveRight = !isMoveRight;
        isMoveUp = !isMoveUp;
    }

    // ------------------------------------------------------------------ spin and pulse

    private void Rotate(float degrees)
    {
        if (rotateDirection == RotateDirection.Z)
        {
            // A turn about z is a real rotation in the 2D plane; the x and y cases below are drawn
            // through the scale instead.
            Transform.LocalRotation += degrees;
            return;
        }
        // The remainder keeps the angle small, so precision does not fade on a long-running spin:
        // 350 plus 20 becomes 10. A negative angle keeps its sign, which the cosine ignores.
        foldAngle = (foldAngle + degrees) % 360f;
        ApplyScale();
    }

    /// <summary>To <see cref="maxSize"/> in <see cref="time"/> seconds, then to <see cref="minSize"/> and back, for as long as the mover lives.</summary>
    private void StartPulse()
    {
        // The pulse begins at the current x scale and drives x and y alike, so an object with
        // unequal sides becomes uniform once it pulses.
        var from = Transform.LocalScale.X;
        Tween.Value(from, maxSize, time, SetPulse).SetTarget(GameObject).OnComplete(() =>
        {
            // The endless second tween must not be started for a mover that has gone during the
            // first.
            if (this.Alive())
            {
                Tween.Value(maxSize, minSize, time, SetPulse).SetTarget(GameObject).SetLoops(-1, LoopType.PingPong);
            }
        });
    }

    private void SetPulse(float size)
    {
        if (!this.Alive())
        {
            return;
        }
        pulseSize = size;
        ApplyScale();
    }

    private void ApplyScale()
    {
        // The size is rebuilt from the stored value on every call, never from the current scale.
        // Multiplying the current scale would compound the folds, and it could not recover from a
        // fold of 0.
        var size = isScale && !float.IsNaN(pulseSize) ? new Vector2(pulseSize, pulseSize) : baseScale;
        if (isRotation && rotateDirection != RotateDirection.Z)
        {
            // At 60 degrees a side of 2 shows as 1, at 90 it vanishes, and at 180 the factor of -1
            // mirrors the object.
            var fold = MathF.Cos(foldAngle * Mathf.Deg2Rad);
            if (rotateDirection == RotateDirection.X)
            {
                size.Y *= fold;
            }
            else
            {
                size.X *= fold;
            }
        }
        Transform.LocalScale = new Vector3(size, Transform.LocalScale.Z);
    }

    // ------------------------------------------------------------------ self-destruct

    private void ScheduleDestroy()
    {
        // Checked before the clamp below, because Math.Max would pass NaN through to the timer. An
        // infinite time also leaves the object in place.
        if (!float.IsFinite(timeToDestroy))
        {
            DebugLog.LogWarning($"Mover on '{Name}': destroy time {timeToDestroy} is not a number; the object stays");
            return;
        }
        // A negative time is raised to 0, so removal is scheduled without delay.
        Invoke(DestroyObject, Math.Max(0f, timeToDestroy));
    }

    /// <summary>
    /// Removes the whole game object, not just this component.
    /// </summary>
    private void DestroyObject() => GameObject.Destroy(GameObject);
}
