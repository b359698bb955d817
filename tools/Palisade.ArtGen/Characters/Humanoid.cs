/*
 * Builds a jointed humanoid rig from a set of proportions and colours, and computes poses for it
 * over a time t that runs from 0 to 1. Build hangs torso and legs on the pelvis, and head and arms
 * on the torso; its draw delegates run later, when the rig is rendered. Stand and Walk fix the
 * feet on the ground through leg targets, while Fall turns the joints directly. Use the same
 * BodyPlan for the rig and its poses, since both rely on its leg lengths. Ease supplies the timing
 * curves.
 */
using SkiaSharp;

namespace Palisade.ArtGen.Characters;

/// <summary>Proportions and colours of one humanoid; the draw hooks replace the plain default parts.</summary>
public sealed class BodyPlan
{
    public float Thigh { get; init; } = 20;
    public float Shin { get; init; } = 19;
    public float AnkleHeight { get; init; } = 5;
    /// <summary>
    /// Offsets are measured from the torso's joint at the hips with y pointing down, so negative
    /// values lie above it.
    /// </summary>
    public float ShoulderY { get; init; } = -34;
    public float ShoulderX { get; init; }
    public float NeckY { get; init; } = -38;
    public float NeckX { get; init; }
    public float HipSpread { get; init; } = 4;
    public float UpperArm { get; init; } = 17;
    public float LowerArm { get; init; } = 15;
    public float ArmWidth { get; init; } = 9;
    public float LegWidth { get; init; } = 11;
    public float FootLength { get; init; } = 13;
    public float ShadowWidth { get; init; } = 28;

    public SKColor Skin { get; init; } = Toon.Hex(0xeec39a);
    public SKColor Sleeve { get; init; } = Toon.Hex(0xc0392b);
    public SKColor Leg { get; init; } = Toon.Hex(0xeec39a);
    public SKColor Boot { get; init; } = Toon.Hex(0x7a4a2a);
    public SKColor? Greave { get; init; }
    public SKColor? Bracer { get; init; }

    /// <summary>Back limbs are drawn a little darker so the two sides read apart.</summary>
    public float BackDarken { get; init; } = 0.18f;

    /// <summary>
    /// A null hook still leaves the part in the rig as a joint, so children and pose angles keep
    /// working.
    /// </summary>
    public Action<DrawCtx>? Torso { get; init; }
    public Action<DrawCtx>? Pelvis { get; init; }
    public Action<DrawCtx>? Head { get; init; }
    public Action<DrawCtx>? HandF { get; init; }
    public Action<DrawCtx>? HandB { get; init; }
    public Action<DrawCtx>? Back { get; init; }

    /// <summary>Draw order of the back arm; a sword arm that strikes over a shield sits in front of the body.</summary>
    public int? ArmBZ { get; init; }

    /// <summary>
    /// Kept shorter than the straight leg so the knees have room to bend: the defaults give 20 + 19
    /// + 5 - 1.5 = 42.5, which is 37.5 from hip to ankle for a leg of 39.
    /// </summary>
    public float HipHeight => Thigh + Shin + AnkleHeight - 1.5f;
}

/// <summary>The shared skeleton and the shared cycles (stand, breathe, walk, fall).</summary>
public static class Humanoid
{
    /// <summary>
    /// Limbs use their base value and the next two for the lower segment and the hand or foot. The
    /// front leg takes 24, 25 and 26 and so stays under the pelvis at 28; keep such gaps when
    /// changing these.
    /// </summary>
    public const int ZBack = 0, ZArmB = 6, ZPropB = 8, ZLegB = 10, ZTorso = 20, ZLegF = 24, ZPelvis = 28, ZHead = 40, ZPropF = 46, ZArmF = 50, ZHandF = 52, ZFront = 56;

    /// <summary>
    /// A shadowWidth of zero or less falls back to the plan's own width.
    /// </summary>
    public static Rig Build(BodyPlan b, ToonStyle style, float shadowWidth = 0)
    {
        var rig = new Rig { Style = style, HipHeight = b.HipHeight, ShadowWidth = shadowWidth > 0 ? shadowWidth : b.ShadowWidth };
        rig.Add(new Part("pelvis", null, 0, 0, ZPelvis, b.Pelvis));
        rig.Add(new Part("torso", "pelvis", 0, 0, ZTorso, b.Torso));
        rig.Add(new Part("head", "torso", b.NeckX, b.NeckY, ZHead, b.Head));
        rig.Add(new Part("back", "torso", 0, 0, ZBack, b.Back));
        // The two sides share one recipe and differ only in shade, layer and offset. The delegates
        // below capture this pass's colours, which is safe because each pass has its own
        // variables.
        foreach (var (side, front) in new[] { ("B", false), ("F", true) })
        {
            var dark = front ? 0 : b.BackDarken;
            var sleeve = Toon.Mix(b.Sleeve, style.ShadeTint, dark);
            var skin = Toon.Mix(b.Skin, style.ShadeTint, dark);
            var leg = Toon.Mix(b.Leg, style.ShadeTint, dark);
            var boot = Toon.Mix(b.Boot, style.ShadeTint, dark);
            var greave = b.Greave is { } g ? Toon.Mix(g, style.ShadeTint, dark) : (SKColor?)null;
            var bracer = b.Bracer is { } br ? Toon.Mix(br, style.ShadeTint, dark) : (SKColor?)null;
            // ArmBZ moves the whole back arm, not just one piece: with 44 the upper arm is at 44,
            // the forearm at 45 and the hand at 46.
            var zArm = front ? ZArmF : b.ArmBZ ?? ZArmB;
            var zLeg = front ? ZLegF : ZLegB;
            var sx = b.ShoulderX + (front ? 1.5f : -1.5f);
            rig.Add(new Part("arm" + side + "1", "torso", sx, b.ShoulderY, zArm, d =>
            {
                using var p = Toon.Limb(b.UpperArm, b.ArmWidth + 1, b.ArmWidth);
                Toon.Shape(d, p, sleeve);
            }));
            // Limbs hang along positive y, so the elbow sits at (0, UpperArm). The upper segment's
            // length is implied by this offset, while the last segment states its own in Length.
            rig.Add(new Part("arm" + side + "2", "arm" + side + "1", 0, b.UpperArm, zArm + 1, d =>
            {
                using var p = Toon.Limb(b.LowerArm, b.ArmWidth, b.ArmWidth - 1.5f);
                Toon.Shape(d, p, skin);
                if (bracer is { } bc)
                {
                    // Covers half the forearm from 35 percent down: 5.25 to 12.75 on the default
                    // length of 15.
                    using var band = Toon.RoundRect(-b.ArmWidth / 2 - 0.5f, b.LowerArm * 0.35f, b.ArmWidth + 1, b.LowerArm * 0.5f, 2);
                    Toon.Shape(d, band, bc, 0.6f);
                }
            })
            { Length = b.LowerArm });
            var hand = front ? b.HandF : b.HandB;
            rig.Add(new Part("hand" + side, "arm" + side + "2", 0, b.LowerArm, front ? ZHandF : zArm + 2, d =>
            {
                using var p = Toon.Circle(0, 1.5f, b.ArmWidth / 2 + 0.8f);
                Toon.Shape(d, p, skin, 0.5f);
                // The hook runs after the plain hand is drawn, so what it draws lies on top of the
                // hand, in the forearm's moving coordinates.
                hand?.Invoke(d);
            }));
            rig.Add(new Part("leg" + side + "1", "pelvis", front ? b.HipSpread : -b.HipSpread, 0, zLeg, d =>
            {
                using var p = Toon.Limb(b.Thigh, b.LegWidth + 1.5f, b.LegWidth);
                Toon.Shape(d, p, leg);
            }));
            rig.Add(new Part("leg" + side + "2", "leg" + side + "1", 0, b.Thigh, zLeg + 1, d =>
            {
                using var p = Toon.Limb(b.Shin, b.LegWidth, b.LegWidth - 2);
                Toon.Shape(d, p, leg);
                if (greave is { } gc)
                {
                    using var gp = Toon.Blob(-b.LegWidth / 2 - 1, 1, b.LegWidth / 2 + 2, 0, b.LegWidth / 2 + 1, b.Shin - 3, -b.LegWidth / 2, b.Shin - 2);
                    Toon.Shape(d, gp, gc);
                }
            })
            { Length = b.Shin });
            rig.Add(new Part("foot" + side, "leg" + side + "2", 0, b.Shin, zLeg + 2, d =>
            {
                var fl = b.FootLength;
                // The part's origin is the ankle and the sole lies AnkleHeight below it, which is
                // why PlantFeet aims above the ground by that amount. The toes point to positive
                // x.
                using var p = Toon.Blob(-5, -3, fl - 4, -1, fl, b.AnkleHeight - 0.5f, -5, b.AnkleHeight);
                Toon.Shape(d, p, boot, 0.5f);
            }));
        }
        // Knees are given the toes' direction, elbows one that points down and slightly back.
        rig.Bend("legF1", 1, 0).Bend("legB1", 1, 0).Bend("armF1", -0.3f, 1).Bend("armB1", -0.3f, 1);
        return rig;
    }

    /// <summary>Standing with planted feet and a little knee bend.</summary>
    public static Pose Stand(BodyPlan b, float crouch = 0, float stanceF = 7, float stanceB = -6)
    {
        // Ground is y = 0 and up is negative. The default plan puts the hips at -41.3; a crouch of
        // 5 lowers them to -36.3 while the feet stay put, so the knees fold.
        var pose = new Pose { Root = new SKPoint(0, -(b.HipHeight - 1.2f - crouch)) };
        PlantFeet(pose, b, stanceF, stanceB);
        return pose;
    }

    /// <summary>
    /// The targets are ankle positions, stored under the upper leg's name. Setting the feet to
    /// absolute angle 0 keeps the soles flat however the legs turn.
    /// </summary>
    public static void PlantFeet(Pose pose, BodyPlan b, float xF, float xB, float liftF = 0, float liftB = 0)
    {
        pose.Ik["legF1"] = new SKPoint(xF, -b.AnkleHeight - liftF);
        pose.Ik["legB1"] = new SKPoint(xB, -b.AnkleHeight - liftB);
        pose.Abs["footF"] = 0;
        pose.Abs["footB"] = 0;
    }

    /// <summary>Idle breathing: a slow bob of the hips and shoulders.</summary>
    public static void Breathe(Pose pose, float t, float amount = 1)
    {
        // One full sine per cycle, so the last frame leads back to the first. The changes are
        // added to the pose's present angles: call this after setting the pose, and once only.
        // Foot targets are untouched, so the knees absorb the bob.
        var s = MathF.Sin(t * MathF.Tau);
        pose.Root = pose.Root + new SKPoint(0, s * 1.2f * amount);
        pose.A["torso"] = pose.Angle("torso") + s * 1.2f * amount;
        pose.A["head"] = pose.Angle("head") - s * 2f * amount;
        pose.A["armF1"] = pose.Angle("armF1") + s * 2.5f * amount;
        pose.A["armB1"] = pose.Angle("armB1") - s * 2.5f * amount;
    }

    /// <summary>A walk cycle: each foot slides back on the ground, then swings forward lifted; the hips bob twice per cycle.</summary>
    public static Pose Walk(BodyPlan b, float t, float stride = 22, float lift = 7, float crouch = 2, float bob = 1.6f)
    {
        // The hips are lowest when the feet are furthest apart, at t = 0 and 0.5, and highest when
        // one foot passes the other, at 0.25 and 0.75. The defaults move them between -37.7 and
        // -40.9.
        var pose = new Pose { Root = new SKPoint(0, -(b.HipHeight - 1.2f - crouch) + bob * MathF.Cos(t * MathF.Tau * 2)) };
        var (xf, yf) = StepCurve(t, stride, lift);
        // Half a cycle apart, so one foot is on the ground while the other swings.
        var (xb, yb) = StepCurve(t + 0.5f, stride, lift);
        PlantFeet(pose, b, xf + 2, xb - 1, yf, yb);
        var swing = MathF.Sin(t * MathF.Tau);
        pose.A["armF1"] = -swing * 16;
        pose.A["armB1"] = swing * 16;
        pose.A["armF2"] = -10;
        pose.A["armB2"] = -10;
        // Replaces the flat angle that PlantFeet has just set, so it must come later; a foot at
        // the full lift of 7 tilts by -10.5 degrees.
        pose.Abs["footF"] = yf > 0.5f ? -yf * 1.5f : 0;
        pose.Abs["footB"] = yb > 0.5f ? -yb * 1.5f : 0;
        return pose;
    }

    private static (float X, float Lift) StepCurve(float t, float stride, float lift)
    {
        // Wraps t into one cycle, so the back foot's t + 0.5 may pass 1.
        var s = t - MathF.Floor(t);
        if (s < 0.5f)
        {
            // Contact half: constant speed from +stride / 2 to -stride / 2, so the foot does not
            // slip over evenly moving ground. With a stride of 22 it goes 11, 0, -11 at s = 0,
            // 0.25 and 0.5.
            return (stride * (0.5f - 2 * s), 0);
        }
        var u = (s - 0.5f) * 2;
        var e = Ease.InOut(u);
        // The swing starts at -stride / 2 and ends at +stride / 2, meeting the contact half at
        // both ends without a jump; the lift is zero there and peaks midway.
        return (stride * (e - 0.5f), lift * MathF.Sin(u * MathF.PI));
    }

    /// <summary>Knees give, the body topples (backwards for defenders, forwards for zombies), comes to rest, then fades.</summary>
    public static Pose Fall(BodyPlan b, float t, bool backwards, float lyingHeight = 12, float fadeTo = 0.6f)
    {
        // The topple speeds up and is complete at t = 0.62; halfway there, at 0.31, p is only
        // 0.25. The settle term then adds one small fading hop, about 1.25 units at t = 0.81 and
        // zero at the end.
        var p = Ease.In(Math.Clamp(t / 0.62f, 0, 1));
        var settle = t > 0.62f ? MathF.Sin((t - 0.62f) / 0.38f * MathF.PI) * 2.5f * (1 - (t - 0.62f) / 0.38f) : 0;
        var dir = backwards ? -1 : 1;
        var standY = -(b.HipHeight - 1.2f);
        var pose = new Pose
        {
            Root = new SKPoint(-dir * 6 * p, standY + (standY * -1 - lyingHeight) * p - settle),
            RootAngle = dir * 90 * p,
        };
        // The knees buckle early, and the factor 1 - p straightens them again as the body lands.
        // At t = 0.4, k is about 0.58, so legF2 bends by some 23 degrees; from 0.62 on it is zero.
        var k = Ease.InOut(Math.Clamp(t / 0.4f, 0, 1)) * (1 - p);
        pose.A["legF1"] = -dir * 6 * p - 25 * k;
        pose.A["legF2"] = 40 * k;
        pose.A["legB1"] = dir * 8 * p - 10 * k;
        pose.A["legB2"] = 30 * k;
        pose.A["footF"] = -dir * 10 * p;
        pose.A["footB"] = -dir * 10 * p;
        // Arms fly up as the body goes, then lie along it instead of digging into the ground.
        var fling = MathF.Sin(p * MathF.PI);
        // The fling part is gone once p reaches 1, so only the small resting angle of 12 degrees
        // remains; the sign follows the direction of the fall.
        pose.A["armF1"] = -dir * (35 * fling + 12 * p);
        pose.A["armF2"] = -dir * 25 * fling;
        pose.A["armB1"] = -dir * (50 * fling + 18 * p);
        pose.A["armB2"] = -dir * 15 * fling;
        pose.A["head"] = -dir * 10 * p;
        // Opacity stays at 1 until t = 0.6 and then drops evenly to fadeTo: with 0.6 it is 0.8 at
        // t = 0.8.
        pose.Alpha = t > 0.6f ? 1 - (1 - fadeTo) * (t - 0.6f) / 0.4f : 1;
        pose.ShadowScale = 1 + 1.6f * p;
        return pose;
    }
}

/// <summary>
/// Curves that map 0 to 0 and 1 to 1, plus helpers built on them. In, Out, InOut and Lerp do not
/// clamp t, so callers limit it where it can leave 0 to 1, as Fall does.
/// </summary>
public static class Ease
{
    public static float In(float t) => t * t;

    public static float Out(float t) => 1 - (1 - t) * (1 - t);

    /// <summary>
    /// Two parabolas that meet at 0.5: t = 0.25 gives 0.125 and t = 0.75 gives 0.875.
    /// </summary>
    public static float InOut(float t) => t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;

    /// <summary>0 → 1 → 0 over t in 0..1, with a sharp start (a recoil or a strike).</summary>
    public static float Kick(float t) => t <= 0 ? 0 : t >= 1 ? 0 : MathF.Sin(MathF.Sqrt(t) * MathF.PI);

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Piecewise linear through key values at evenly spaced times, smoothed per segment.</summary>
    public static float Keys(float t, params float[] keys)
    {
        // One key has no segment to blend, and the index below would become -1. At least one key
        // is required.
        if (keys.Length == 1)
        {
            return keys[0];
        }
        var x = Math.Clamp(t, 0, 1) * (keys.Length - 1);
        // The cap puts t = 1 at the end of the last segment instead of past the array. For keys 0,
        // 10, 4 and t = 0.75, x is 1.5 and i is 1, giving 7, halfway from 10 to 4.
        var i = Math.Min((int)x, keys.Length - 2);
        return Lerp(keys[i], keys[i + 1], InOut(x - i));
    }
}
