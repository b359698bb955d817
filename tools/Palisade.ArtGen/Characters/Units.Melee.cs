/*
 * Defines three close-combat figures as Kind objects made of a rig builder, a pose function and a
 * hero pose. In each method, Build hangs weapon or shield parts on a Humanoid skeleton, and a
 * local pose function turns a few blend numbers into joint targets and part angles. PoseFor hands
 * Frame separate shoot, reload and idle functions, which call that pose function with values
 * derived from u. The up flag picks the plain or upgraded look, and rig and pose must be given the
 * same one. Part names tie the two together, so a rename in Build must be repeated in the pose.
 */
using SkiaSharp;
using static Palisade.ArtGen.Characters.Toon;
using static Palisade.ArtGen.Characters.UnitParts;

namespace Palisade.ArtGen.Characters;

public static partial class Units
{
    // 02: a squat hoplite hidden behind a huge round shield, short sword over the rim.
    private static Kind ShieldBearer()
    {
        BodyPlan Plan(bool up) => new()
        {
            Thigh = 18, Shin = 17, Skin = SkinTan, Sleeve = Red, Leg = SkinTan, Boot = DarkLeather, Greave = up ? Gold : Bronze,
            ArmWidth = 10, LegWidth = 12, ShadowWidth = 32, ArmBZ = 54,
            Torso = Torso(Red, up ? Gold : Bronze, DarkLeather, 1.15f, up ? Gold : null),
            Pelvis = Skirt(Cream, up ? Gold : null, 1.15f),
            Head = Head(SkinTan, Helmet.Corinthian, up ? Gold : Bronze, up ? Red : null, beard: true, crestScale: 0.6f),
        };
        // Both plans are made once and captured by the functions below: index 0 is plain, 1 is
        // upgraded. Build and Guard index the same array, so the standing pose is worked out from
        // the very plan the rig was built with.
        var plans = new[] { Plan(false), Plan(true) };
        Rig Build(bool up)
        {
            var rig = Humanoid.Build(plans[up ? 1 : 0], Style);
            // Depth 55 is one more than the ArmBZ of 54 set in Plan; change the two together.
            rig.Add(new Part("sword", "handB", 0, 1, 55, d => Sword(d, up ? 36 : 30, Iron, up ? Gold : Bronze)));
            rig.Add(new Part("shield", "handF", 2, 0, Humanoid.ZHandF + 1,
                RoundShield(up ? 33 : 30, up ? Gold : Bronze, up ? DeepRed : Red, up ? Gold : Hex(0xf6d58a), lambda: false)));
            return rig;
        }
        Pose Guard(bool up, float stab, float shieldUp, float bash)
        {
            var b = plans[up ? 1 : 0];
            var p = Humanoid.Stand(b, 1.5f, 8, -9);
            // The hand carries the shield, so moving this target moves the shield too. With
            // shieldUp 0.1 and bash 0.6, as in Hero, it lands at (20, -63.2); y grows downward, so
            // raising the shield subtracts.
            p.Ik["armF1"] = new SKPoint(17 + bash * 5, -62 - shieldUp * 12);
            p.Abs["handF"] = 0;
            p.Abs["shield"] = -bash * 4;
            // Stab runs from the drawn-back sword at 0 to the full thrust at 1. Hero's 0.8 puts
            // the hand at (27.6, -85.2) and the sword at -9.2 degrees. The shoot keys dip to
            // -0.25, which is meant to pull back past the rest point first.
            p.Ik["armB1"] = new SKPoint(Ease.Lerp(10, 32, stab), Ease.Lerp(-82, -86, stab));
            p.Abs["sword"] = Ease.Lerp(-30, -4, stab);
            p.A["torso"] = stab * 6 + bash * 3;
            return p;
        }
        return new Kind
        {
            Id = "02",
            Scale = Battle02,
            Rig = Build,
            PoseFor = (state, t, up) => Frame(plans[up ? 1 : 0], state, t,
                shoot: u => Guard(up, Ease.Keys(u, 0, -0.25f, 1, 1, 0.4f, 0), 0, Ease.Keys(u, 0, 0, 1, 0.5f, 0)),
                reload: u => Guard(up, 0, Ease.Kick(u), 0),
                idle: u =>
                {
                    var p = Guard(up, 0, 0, 0);
                    // Breathe changes the pose in place, so it has to run after Guard has filled
                    // it in.
                    Humanoid.Breathe(p, u, 0.8f);
                    return p;
                }),
            Hero = up => Guard(up, 0.8f, 0.1f, 0.6f),
        };
    }

    // 06: the heaviest defender: full bronze, tall crest, a long spear standing upright.
    private static Kind Spearman()
    {
        BodyPlan Plan(bool up) => new()
        {
            Thigh = 21, Shin = 20, Skin = SkinTan, Sleeve = up ? Gold : Bronze, Leg = SkinTan, Boot = DarkLeather, Greave = up ? Gold : Bronze,
            ArmWidth = 11.5f, LegWidth = 13.5f, ShadowWidth = 34, ShoulderY = -35, HipSpread = 5, Bracer = Bronze,
            Torso = Torso(DeepRed, up ? Gold : Bronze, DarkLeather, 1.32f, up ? Hex(0xfff0a0) : Gold),
            Pelvis = Skirt(up ? Gold : Bronze, Gold, 1.3f),
            Head = Head(SkinTan, Helmet.Corinthian, up ? Gold : Bronze, up ? Hex(0xfdf6e3) : Cream, beard: true, crestScale: up ? 0.8f : 0.7f),
            Back = d =>
            {
                // The same oval is built twice, once to fill and once to stroke. Keep the four
                // numbers equal in both, or the metal rim drifts off the edge of the shield.
                using var shield = Oval(-16, -22, 9, 21);
                Shape(d, shield, DeepRed);
                using var rim = Oval(-16, -22, 9, 21);
                Stroke(d, rim, up ? Gold : Bronze, 2.4f);
            },
        };
        var plans = new[] { Plan(false), Plan(true) };
        Rig Build(bool up)
        {
            var rig = Humanoid.Build(plans[up ? 1 : 0], Style);
            // The depth is one below the front hand, whereas the shields of the other two figures
            // sit one above it.
            rig.Add(new Part("spear", "handF", 0, 1.5f, Humanoid.ZHandF - 1, d => Spear(d, 64, up ? 92 : 84, Wood, up ? Gold : Bronze, up ? 20 : 15, up ? 4 : 3.4f)));
            return rig;
        }
        Pose Hold(bool up, float thrust, float level)
        {
            var b = plans[up ? 1 : 0];
            var p = Humanoid.Stand(b, 1, 10, -9);
            // Thrust is multiplied into the level end of the blend, so at level 0 it moves neither
            // hand and only leans the torso and head. Hero's thrust 0.5 at level 1 gives (29, -80)
            // for the front hand and (9, -78) for the back one.
            var hand = new SKPoint(Ease.Lerp(18, 22 + thrust * 14, level), Ease.Lerp(-70, -80, level));
            p.Ik["armF1"] = hand;
            p.Abs["handF"] = 0;
            p.Abs["spear"] = Ease.Lerp(-24, -4, level);
            p.Ik["armB1"] = new SKPoint(Ease.Lerp(-6, 4 + thrust * 10, level), Ease.Lerp(-58, -78, level));
            p.A["torso"] = thrust * 8;
            // The head turns back by half the torso's lean: thrust 0.5 gives torso 4 and head -2.
            p.A["head"] = -thrust * 4;
            return p;
        }
        return new Kind
        {
            Id = "06",
            Scale = Battle06,
            Rig = Build,
            PoseFor = (state, t, up) => Frame(plans[up ? 1 : 0], state, t,
                shoot: u => Hold(up, Ease.Keys(u, 0, -0.3f, 1, 0.6f, 0), Ease.Keys(u, 0, 1, 1, 1, 0)),
                reload: u =>
                {
                    var p = Hold(up, 0, 0);
                    var k = Ease.Kick(u);
                    // Root is added to, keeping what Hold left there, while the hand target is
                    // replaced. At k = 1 the body sinks 3 and the hand rises from -70 to -84; at k
                    // = 0 both match the plain Hold pose.
                    p.Root += new SKPoint(0, k * 3);
                    p.Ik["armF1"] = new SKPoint(18, -70 - k * 14);
                    return p;
                },
                idle: u =>
                {
                    var p = Hold(up, 0, 0);
                    Humanoid.Breathe(p, u, 0.7f);
                    return p;
                }),
            Hero = up => Hold(up, 0.5f, 1),
        };
    }

    // 08: the king: red cape, towering transverse crest, lambda shield and a raised sword.
    private static Kind King()
    {
        BodyPlan Plan(bool up) => new()
        {
            Skin = SkinTan, Sleeve = Red, Leg = SkinTan, Boot = DarkLeather, Greave = up ? Gold : Bronze, ArmBZ = 44,
            ArmWidth = 10, LegWidth = 12, ShadowWidth = 32, Bracer = up ? Gold : Bronze,
            Torso = Torso(Red, up ? Gold : Bronze, DarkLeather, 1.15f, Gold),
            Pelvis = Skirt(Cream, Gold, 1.1f),
            Head = Head(SkinTan, Helmet.Corinthian, up ? Gold : Bronze, up ? Hex(0xffd24a) : Red, beard: true, crestScale: up ? 0.8f : 0.7f),
            Back = Cape(up ? Hex(0xb3122a) : DeepRed, 66, up ? Gold : null),
        };
        var plans = new[] { Plan(false), Plan(true) };
        Rig Build(bool up)
        {
            var rig = Humanoid.Build(plans[up ? 1 : 0], Style);
            // As with the shield bearer, the sword's depth is ArmBZ plus one, here 44 and 45.
            rig.Add(new Part("sword", "handB", 0, 1, 45, d => Sword(d, up ? 44 : 38, up ? Hex(0xfff3c4) : Iron, Gold)));
            rig.Add(new Part("shield", "handF", 2, 0, Humanoid.ZHandF + 1, RoundShield(up ? 27 : 24, up ? Gold : Bronze, up ? DeepRed : Red, up ? Gold : Hex(0xf6d58a), lambda: true)));
            return rig;
        }
        Pose Stance(bool up, float swing, float raise, float t)
        {
            var b = plans[up ? 1 : 0];
            var p = Humanoid.Stand(b, 1, 10, -9);
            p.Ik["armF1"] = new SKPoint(18, -60);
            p.Abs["handF"] = 0;
            p.Abs["shield"] = 0;
            // swing 0 = sword raised behind, 1 = cut finished low in front.
            var hand = new SKPoint(Ease.Lerp(18, 30, swing), Ease.Lerp(-86 - raise * 8, -68, swing));
            // Raise counts only near the start of the cut, since the blend drops it as swing
            // reaches 1. Hero (swing 0, raise 1) holds the hand at (18, -94) with the sword at -60
            // degrees; a finished cut ends at (30, -68) and 25 degrees whatever raise is.
            p.Ik["armB1"] = hand;
            p.Abs["sword"] = Ease.Lerp(-35 - raise * 25, 25, swing);
            p.A["torso"] = swing * 8 - raise * 3;
            // One whole sine wave over t from 0 to 1 makes the sway end where it began. Hero
            // passes 0.25 to catch the peak, a value of 2.
            p.P["cape"] = MathF.Sin(t * MathF.Tau) * 2 - swing * 3;
            return p;
        }
        return new Kind
        {
            Id = "08",
            Scale = Battle08,
            Rig = Build,
            PoseFor = (state, t, up) => Frame(plans[up ? 1 : 0], state, t,
                shoot: u => Stance(up, Ease.Keys(u, 0, -0.2f, 1, 0.8f, 0), 0, u),
                reload: u => Stance(up, 0, Ease.Kick(u), u),
                idle: u =>
                {
                    // A swing of 0.1 rests the sword a little forward of fully raised, at -29
                    // degrees.
                    var p = Stance(up, 0.1f, 0, u);
                    Humanoid.Breathe(p, u, 0.8f);
                    return p;
                }),
            Hero = up => Stance(up, 0, 1, 0.25f),
        };
    }
}
