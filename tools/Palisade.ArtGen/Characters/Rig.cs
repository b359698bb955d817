using SkiaSharp;

namespace Palisade.ArtGen.Characters;

/// <summary>One bone of a rig: a joint in its parent's space, a draw order and a vector drawing around the joint.</summary>
public sealed class Part(string name, string? parent, float jointX, float jointY, int z, Action<DrawCtx>? draw)
{
    public string Name { get; } = name;

    public string? Parent { get; } = parent;

    public SKPoint Joint { get; } = new(jointX, jointY);

    public int Z { get; } = z;

    public Action<DrawCtx>? Draw { get; } = draw;

    /// <summary>Length of the bone for two-bone IK (joint to the child's joint along local +y).</summary>
    public float Length { get; init; }
}

/// <summary>A frame: angles (degrees, clockwise, relative to the parent), IK targets, free parameters for props.</summary>
public sealed class Pose
{
    /// <summary>Pelvis position in character space (feet line is y = 0, facing +x).</summary>
    public SKPoint Root { get; set; }

    public float RootAngle { get; set; }

    public Dictionary<string, float> A { get; } = [];

    /// <summary>Absolute angles that override the chain (a weapon that stays level while the arm moves).</summary>
    public Dictionary<string, float> Abs { get; } = [];

    /// <summary>Two-bone chains solved to reach a point in character space: key is the upper bone.</summary>
    public Dictionary<string, SKPoint> Ik { get; } = [];

    public Dictionary<string, float> P { get; } = [];

    /// <summary>Extra joint offsets in the parent's space (a weapon pulled back, a part that slides).</summary>
    public Dictionary<string, SKPoint> Offsets { get; } = [];

    public HashSet<string> Hidden { get; } = [];

    public float Alpha { get; set; } = 1;

    public float ShadowScale { get; set; } = 1;

    public float Angle(string part) => A.TryGetValue(part, out var v) ? v : 0;
}

/// <summary>A skeleton of parts evaluated top-down and drawn in z order.</summary>
public sealed class Rig
{
    private readonly List<Part> parts = [];
    private readonly Dictionary<string, Part> byName = [];
    private readonly Dictionary<string, SKPoint> bendPreference = [];

    public required ToonStyle Style { get; init; }

    /// <summary>Pelvis height when standing straight.</summary>
    public float HipHeight { get; init; }

    public float ShadowWidth { get; init; } = 30;

    public Rig Add(Part part)
    {
        parts.Add(part);
        byName[part.Name] = part;
        return this;
    }

    /// <summary>Marks a two-bone chain (upper bone name) and the side its middle joint bends towards.</summary>
    public Rig Bend(string upper, float dx, float dy)
    {
        bendPreference[upper] = new SKPoint(dx, dy);
        return this;
    }

    public bool Has(string name) => byName.ContainsKey(name);

    public IReadOnlyList<Part> Parts => parts;

    private readonly record struct Bone(SKPoint Pos, float Abs);

    private Dictionary<string, Bone> Solve(Pose pose)
    {
        var solved = new Dictionary<string, Bone>();
        foreach (var part in parts)
        {
            SKPoint pos;
            float parentAbs;
            if (part.Parent == Ground)
            {
                solved[part.Name] = new Bone(part.Joint + Offset(pose, part.Name), pose.Angle(part.Name));
                continue;
            }
            if (part.Parent is null)
            {
                pos = pose.Root;
                parentAbs = 0;
                solved[part.Name] = new Bone(pos, pose.RootAngle + pose.Angle(part.Name));
                continue;
            }
            var parent = solved[part.Parent];
            parentAbs = parent.Abs;
            pos = parent.Pos + Rotate(part.Joint + Offset(pose, part.Name), parentAbs);
            float abs;
            if (pose.Abs.TryGetValue(part.Name, out var fixedAbs))
            {
                abs = fixedAbs;
            }
            else if (pose.Ik.TryGetValue(part.Name, out var target) && FirstChild(part.Name) is { } lower)
            {
                abs = SolveUpper(part, lower, pos, target);
                var knee = pos + Rotate(lower.Joint, abs);
                var lowerAbs = DirAngle(target - knee);
                // The lower bone is solved here so that its own relative angle is exact.
                pose.Abs[lower.Name] = lowerAbs + pose.Angle(lower.Name);
            }
            else
            {
                abs = parentAbs + pose.Angle(part.Name);
            }
            solved[part.Name] = new Bone(pos, abs);
        }
        return solved;
    }

    /// <summary>Parent name of parts that stand on the ground on their own (a machine, a rock pile).</summary>
    public const string Ground = "@ground";

    private static SKPoint Offset(Pose pose, string name) => pose.Offsets.TryGetValue(name, out var o) ? o : SKPoint.Empty;

    private Part? FirstChild(string name) => parts.FirstOrDefault(p => p.Parent == name);

    private float SolveUpper(Part upper, Part lower, SKPoint hip, SKPoint target)
    {
        var l1 = lower.Joint.Length;
        var l2 = lower.Length;
        var d = target - hip;
        var dist = Math.Clamp(d.Length, Math.Abs(l1 - l2) + 0.01f, l1 + l2 - 0.01f);
        var baseAngle = DirAngle(d);
        var cosA = (l1 * l1 + dist * dist - l2 * l2) / (2 * l1 * dist);
        var alpha = MathF.Acos(Math.Clamp(cosA, -1f, 1f)) * 180 / MathF.PI;
        var pref = bendPreference.TryGetValue(upper.Name, out var b) ? b : new SKPoint(1, 0);
        var a1 = baseAngle - alpha;
        var a2 = baseAngle + alpha;
        var j1 = Rotate(lower.Joint, a1);
        var j2 = Rotate(lower.Joint, a2);
        return j1.X * pref.X + j1.Y * pref.Y >= j2.X * pref.X + j2.Y * pref.Y ? a1 : a2;
    }

    /// <summary>The angle that turns local "down" (0, 1) into the direction of v.</summary>
    public static float DirAngle(SKPoint v) => MathF.Atan2(-v.X, v.Y) * 180 / MathF.PI;

    public static SKPoint Rotate(SKPoint p, float degrees)
    {
        var r = degrees * MathF.PI / 180;
        var c = MathF.Cos(r);
        var s = MathF.Sin(r);
        return new SKPoint(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }

    /// <summary>Strokes keep about the same width on screen when a rig is drawn below 0.85 of its size.</summary>
    public static float InkFor(float scale) => scale < 0.85f ? 0.85f / scale : 1;

    /// <summary>Draws the pose with the feet line at (originX, originY) of the canvas; flip mirrors it to face left.</summary>
    public void Render(SKCanvas canvas, Pose pose, float originX, float originY, bool flip, float scale = 1, SKPoint? lightDir = null)
    {
        var light = lightDir ?? new SKPoint(-0.6f, -0.8f);
        var solved = Solve(pose);
        var shadowX = originX + (flip ? -1 : 1) * pose.Root.X * scale;
        Toon.GroundShadow(canvas, shadowX, originY, ShadowWidth * pose.ShadowScale * scale, 6.5f * scale, pose.Alpha);
        var layer = pose.Alpha < 0.999f;
        if (layer)
        {
            using var lp = new SKPaint { Color = SKColors.White.WithAlpha((byte)Math.Round(255 * pose.Alpha)) };
            canvas.SaveLayer(lp);
        }
        var ctx = new DrawCtx(canvas, Style, pose) { Ink = InkFor(scale) };
        foreach (var part in parts.Where(p => p.Draw is not null && !pose.Hidden.Contains(p.Name)).OrderBy(p => p.Z))
        {
            var bone = solved[part.Name];
            canvas.Save();
            canvas.Translate(originX, originY);
            canvas.Scale(flip ? -scale : scale, scale);
            canvas.Translate(bone.Pos.X, bone.Pos.Y);
            canvas.RotateDegrees(bone.Abs);
            // Light is fixed on screen; bring it into the part's space (undo flip, then the bone's rotation).
            var l = new SKPoint(flip ? -light.X : light.X, light.Y);
            ctx.Light = Rotate(l, -bone.Abs);
            part.Draw!(ctx);
            canvas.Restore();
        }
        if (layer)
        {
            canvas.Restore();
        }
        foreach (var key in pose.Ik.Keys)
        {
            if (FirstChild(key) is { } lower)
            {
                pose.Abs.Remove(lower.Name);
            }
        }
    }
}
