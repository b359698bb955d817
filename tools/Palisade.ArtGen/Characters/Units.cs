/*
 * Builds the defender kinds as vector figures, each a Kind that bundles a rig factory, a pose
 * function and a Hero pose. For the archer, one body plan per upgrade level is made up front and
 * shared by Build, which hangs the bow on the front hand, and by Aim, which places both arms.
 * Frame picks the clip for a state name. The clip writes numbers such as "draw" and "arrow" into
 * the pose, and the bow's paint code reads them back through d.P, so the names on both sides must
 * match.
 */
using SkiaSharp;
using static Palisade.ArtGen.Characters.Toon;
using static Palisade.ArtGen.Characters.UnitParts;

namespace Palisade.ArtGen.Characters;

/// <summary>The eight defenders, facing right. Each has its own silhouette: bow, great shield, javelins, sling,
/// crossbow, long spear, bolt thrower, king's sword and shield.</summary>
public static partial class Units
{
    /// <summary>
    /// Static initialisers run in textual order, so these factories run before Style below is
    /// assigned. Archer copes because it reads Style only inside Build, which runs later, when a
    /// rig is asked for.
    /// </summary>
    public static IReadOnlyList<Kind> All { get; } = [Archer(), ShieldBearer(), JavelinThrower(), Slinger(), Captain(), Spearman(), Engineer(), King()];

    private static readonly ToonStyle Style = ToonStyle.Warm;

    // Battle scales: the light shooters stand a little smaller than the heavy close fighters (02, 06, 08).
    private const float Battle01 = 0.66f, Battle02 = 0.74f, Battle03 = 0.66f, Battle04 = 0.66f, Battle05 = 0.68f, Battle06 = 0.72f, Battle07 = 0.68f, Battle08 = 0.72f;

    /// <summary>
    /// An unknown state name falls through to idle and raises no error. "Dead" bypasses the three
    /// clips and lets Humanoid.Fall work from the body plan, which is why b is passed in.
    /// </summary>
    private static Pose Frame(BodyPlan b, string state, float t, Func<float, Pose> shoot, Func<float, Pose> reload, Func<float, Pose> idle)
    {
        return state switch
        {
            "Shoot" => shoot(t),
            "Reload" => reload(t),
            "Dead" => Humanoid.Fall(b, t, backwards: true),
            _ => idle(t),
        };
    }

    // 01: a light archer with a headband and a quiver; shoots twice per clip.
    private static Kind Archer()
    {
        BodyPlan Plan(bool up) => new()
        {
            Skin = SkinLight, Sleeve = Red, Leg = SkinLight, Boot = Leather, Bracer = up ? Gold : Leather,
            Torso = Torso(Red, null, up ? Gold : Leather, 0.9f, up ? Gold : null),
            Pelvis = Skirt(Cream, up ? Gold : null, 0.9f),
            Head = Head(SkinLight, Helmet.Hair, Bronze, null, beard: false, laurel: up),
            Back = d =>
            {
                using var q = RoundRect(-20, -44, 11, 30, 4);
                // The tilt about (-14, -30) has to stay between Save and Restore, or it would
                // carry over to whatever is painted next on this canvas.
                d.Canvas.Save();
                d.Canvas.RotateDegrees(-22, -14, -30);
                // Feathers go down before the quiver so that its outline covers their bases at y
                // -44.
                for (var i = 0; i < 3; i++)
                {
                    using var f = Poly(-18 + i * 3.5f, -44, -20 + i * 3.5f, -53, -15 + i * 3.5f, -52);
                    Shape(d, f, i == 1 ? Cream : Red, 0, true, 1.4f);
                }
                Shape(d, q, up ? DeepRed : Leather);
                Line(d, -19, -38, -10, -38, up ? Gold : DarkLeather, 2);
                d.Canvas.Restore();
            },
        };
        var plans = new[] { Plan(false), Plan(true) };
        Rig Build(bool up)
        {
            var b = plans[up ? 1 : 0];
            var rig = Humanoid.Build(b, Style);
            var size = up ? 1.2f : 1f;
            rig.Add(new Part("bow", "handF", 0, 1, Humanoid.ZHandF + 1, d =>
            {
                var draw = d.P("draw");
                var h = 27 * size;
                // The point where the string is held: x -3 at rest, -22 at full draw. Both string
                // halves and the arrow start from it, so the arrow slides back with the string.
                var sx = -3 - draw * 19;
                Line(d, -2, -h + 2, sx, 0, d.Style.Outline, 1.6f);
                Line(d, sx, 0, -2, h - 2, d.Style.Outline, 1.6f);
                using var limb = Curve(false, -2, -h, 12 * size, -h * 0.55f, 5, 0, 12 * size, h * 0.55f, -2, h);
                Stroke(d, limb, d.Style.Outline, 6.5f);
                Stroke(d, limb, up ? Gold : Wood, 3.6f);
                using var grip = RoundRect(1, -5, 6, 10, 2);
                Shape(d, grip, DarkLeather, 0, true, 1.4f);
                if (d.P("arrow") > 0.5f)
                {
                    OutlinedLine(d, sx, 0, sx + 38, 0, Cream, 1.8f);
                    using var tip = Poly(sx + 38, -3, sx + 45, 0, sx + 38, 3);
                    Shape(d, tip, Iron, 0, true, 1.3f);
                    using var fl = Poly(sx - 1, 0, sx + 5, -4, sx + 9, -4, sx + 5, 0, sx + 9, 4, sx + 5, 4);
                    Shape(d, fl, Red, 0, true, 1.2f);
                }
            }));
            return rig;
        }
        Pose Aim(bool up, float draw, float arrow, float lean = 0)
        {
            var b = plans[up ? 1 : 0];
            var pose = Humanoid.Stand(b, 1, 9, -8);
            var hand = new SKPoint(25, -76);
            pose.Ik["armF1"] = hand;
            // Uses the same factor of 19 as the bow's paint code, so the back hand follows the
            // string: at draw 1 its target is x 1, with the string at 25 - 22 = 3. Change both
            // together.
            pose.Ik["armB1"] = new SKPoint(hand.X - 5 - draw * 19, hand.Y + 1);
            pose.Abs["handF"] = 0;
            pose.Abs["bow"] = 0;
            pose.A["torso"] = lean - draw * 2;
            pose.A["head"] = draw * 3;
            pose.P["draw"] = draw;
            pose.P["arrow"] = arrow;
            return pose;
        }
        return new Kind
        {
            Id = "01",
            Scale = Battle01,
            Rig = Build,
            PoseFor = (state, t, up) => Frame(plans[up ? 1 : 0], state, t,
                shoot: u =>
                {
                    // Two loose-and-nock beats per clip.
                    var beat = u < 0.5f ? u * 2 : (u - 0.5f) * 2;
                    // Within a beat the string is pulled until 0.45, slack until 0.6, then taken
                    // up to 0.3 of a draw. The arrow is gone from 0.45 to 0.75. In clip time the
                    // two releases fall at 0.225 and 0.725.
                    var draw = beat < 0.45f ? Ease.Out(beat / 0.45f) : beat < 0.6f ? 0 : Ease.InOut((beat - 0.6f) / 0.4f) * 0.3f;
                    var arrow = beat < 0.45f || beat >= 0.75f ? 1 : 0;
                    var p = Aim(up, draw, arrow);
                    if (beat is >= 0.45f and < 0.62f)
                    {
                        // Recoil just after the release; the head angle set by Aim is replaced,
                        // not added to.
                        p.Root += new SKPoint(-1.5f, 0);
                        p.A["head"] = -3;
                    }
                    return p;
                },
                reload: u =>
                {
                    var reach = Ease.Kick(u);
                    var p = Aim(up, 0, u > 0.5f ? 1 : 0);
                    // At reach 0 the target is (20, -75), exactly where Aim puts the hand at draw
                    // 0, so the two join without a jump.
                    p.Ik["armB1"] = new SKPoint(Ease.Lerp(20, -14, reach), Ease.Lerp(-75, -104, reach));
                    p.A["head"] = -8 * reach;
                    p.A["torso"] = -4 * reach;
                    return p;
                },
                idle: u =>
                {
                    var p = Aim(up, 0.08f, 1);
                    Humanoid.Breathe(p, u);
                    return p;
                }),
            Hero = up =>
            {
                var p = Aim(up, 0.85f, 1);
                return p;
            },
        };
    }
}
