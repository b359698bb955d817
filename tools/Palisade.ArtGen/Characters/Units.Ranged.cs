/*
 * Defines four missile-firing figures as Kind objects, pairing a rig whose weapon is drawn in code
 * with poses that drive it. Besides joint targets, the pose functions write named numbers such as
 * "bolt", "stone" or "cocked", which the weapon's drawing callback reads back through d.P, so one
 * rig can show loaded, drawn and fired states. Shoot, reload and idle functions go to Frame, and
 * thresholds on u decide when the missile is visible. Weapon sizes live in the drawing code while
 * hand targets live in the pose, so a change to one may need a matching change in the other.
 */
using SkiaSharp;
using static Palisade.ArtGen.Characters.Toon;
using static Palisade.ArtGen.Characters.UnitParts;

namespace Palisade.ArtGen.Characters;

public static partial class Units
{
    // 03: a javelin thrower in a conical cap, a bundle of javelins on his back, one cocked overhead.
    private static Kind JavelinThrower()
    {
        BodyPlan Plan(bool up) => new()
        {
            Skin = SkinLight, Sleeve = Cream, Leg = SkinLight, Boot = Leather, Bracer = up ? Gold : Leather,
            Torso = Torso(Cream, null, Red, 1f, up ? Gold : null),
            Pelvis = Skirt(Red, up ? Gold : null),
            Head = Head(SkinLight, Helmet.Pilos, up ? Gold : Bronze, null, beard: false),
            Back = d =>
            {
                for (var i = 0; i < 3; i++)
                {
                    // Save and Restore keep the transforms from piling up between passes. Moving
                    // before turning makes each javelin pivot about its own point on the back: x
                    // is -12, -9, -6 and the angle -62, -69, -76 for i = 0, 1, 2.
                    d.Canvas.Save();
                    d.Canvas.Translate(-12 + i * 3, -16);
                    d.Canvas.RotateDegrees(-62 - i * 7);
                    Spear(d, 14, 40, Wood, up ? Gold : Bronze, 9, 2.6f);
                    d.Canvas.Restore();
                }
                // Drawn after the loop so that the strap lies over the shafts.
                using var strap = RoundRect(-16, -22, 10, 8, 2);
                Shape(d, strap, Leather, 0);
            },
        };
        var plans = new[] { Plan(false), Plan(true) };
        Rig Build(bool up)
        {
            var rig = Humanoid.Build(plans[up ? 1 : 0], Style);
            // Depth is taken from the head, not the hand, because the arm is cocked overhead and
            // the shaft must be layered against the helmet.
            rig.Add(new Part("javelin", "handB", 0, 1, Humanoid.ZHead + 2, d => Spear(d, 26, up ? 50 : 42, Wood, up ? Gold : Bronze, up ? 14 : 11, up ? 3.4f : 3f)));
            return rig;
        }
        Pose Throw(bool up, float wind, float release, bool holding)
        {
            var b = plans[up ? 1 : 0];
            var p = Humanoid.Stand(b, 1.5f, 11, -10);
            // wind 1 = pulled far back; release 1 = arm thrown forward.
            var hand = new SKPoint(Ease.Lerp(Ease.Lerp(-4, -18, wind), 28, release), Ease.Lerp(Ease.Lerp(-98, -94, wind), -80, release));
            // The inner blend places the hand for the wind-up and the outer one carries it to the
            // throw, so at release 1 wind no longer affects the hand or the javelin angle. Hero
            // (wind 1, release 0) gives (-18, -94) and -18 degrees; full release gives (28, -80)
            // and 4 degrees.
            p.Ik["armB1"] = hand;
            p.Abs["javelin"] = Ease.Lerp(Ease.Lerp(-12, -18, wind), 4, release);
            p.A["armF1"] = Ease.Lerp(-60, -20, release) - wind * 20;
            p.A["armF2"] = -30;
            // Unlike the hand, the torso adds both terms, leaning back 9 for the wind-up and
            // forward 12 for the throw, while the head turns the opposite way to each.
            p.A["torso"] = -wind * 9 + release * 12;
            p.A["head"] = wind * 5 - release * 6;
            if (!holding)
            {
                // The part stays in the rig and only this pose hides it. When shooting it is gone
                // from u = 0.3 to 0.8, and in reload it shows again once u passes 0.45.
                p.Hidden.Add("javelin");
            }
            return p;
        }
        return new Kind
        {
            Id = "03",
            Scale = Battle03,
            Rig = Build,
            PoseFor = (state, t, up) => Frame(plans[up ? 1 : 0], state, t,
                shoot: u => Throw(up, Ease.Keys(u, 0.2f, 1, 0, 0, 0, 0), Ease.Keys(u, 0, 0, 1, 0.7f, 0.2f, 0), u < 0.3f || u > 0.8f),
                reload: u =>
                {
                    var p = Throw(up, 0, 0, u > 0.45f);
                    var k = Ease.Kick(u);
                    // Replaces the target set by Throw. At k = 0 it equals Throw's own rest point
                    // (-4, -98), so the arm leaves that pose without a jump; at k = 1 the hand is
                    // at (-14, -72).
                    p.Ik["armB1"] = new SKPoint(Ease.Lerp(-4, -14, k), Ease.Lerp(-98, -72, k));
                    p.A["head"] = -6 * k;
                    return p;
                },
                idle: u =>
                {
                    var p = Throw(up, 0, 0, true);
                    Humanoid.Breathe(p, u);
                    return p;
                }),
            Hero = up => Throw(up, 1, 0, true),
        };
    }

    // 04: a crouching slinger in a wide straw hat; the sling whirls overhead.
    private static Kind Slinger()
    {
        var straw = Hex(0xe0b865);
        BodyPlan Plan(bool up) => new()
        {
            Skin = SkinTan, Sleeve = Hex(0xd9793a), Leg = SkinTan, Boot = Leather, Bracer = up ? Gold : null,
            Torso = Torso(Hex(0xd9793a), null, Leather, 0.95f, up ? Gold : null),
            Pelvis = d =>
            {
                // Skirt returns a drawing function, hence the second call with d. The pouch comes
                // after it so that it hangs over the cloth.
                Skirt(Cream, up ? Gold : null, 0.95f)(d);
                using var pouch = Blob(-13, -2, -5, -3, -4, 8, -12, 9);
                Shape(d, pouch, up ? DeepRed : Leather, 0.6f);
            },
            Head = Head(SkinTan, Helmet.Petasos, up ? Gold : straw, null, beard: true),
        };
        var plans = new[] { Plan(false), Plan(true) };
        Rig Build(bool up)
        {
            var rig = Humanoid.Build(plans[up ? 1 : 0], Style);
            var len = up ? 32f : 28f;
            rig.Add(new Part("sling", "handF", 0, 1.5f, Humanoid.ZHandF + 1, d =>
            {
                // Pose.P supplies this at drawing time. As "open" goes from 0 to 1 the cord ends
                // spread from 2 to 5 either side of the centre line, and the cup widens from 5.5
                // to 7.5 to suit.
                var spread = d.P("open");
                OutlinedLine(d, 0, 0, len, -2 - spread * 3, Hex(0xc98a4a), 1.6f);
                OutlinedLine(d, 0, 0, len, 2 + spread * 3, Hex(0xc98a4a), 1.6f);
                using var cup = Oval(len + 1, 0, 5, 5.5f + spread * 2);
                Shape(d, cup, Leather, 0, true, 1.4f);
                // The pose stores the stone flag as 1 or 0, so the test compares with a midpoint.
                if (d.P("stone") > 0.5f)
                {
                    using var stone = Circle(len + 2, 0, up ? 4.2f : 3.4f);
                    Shape(d, stone, up ? Gold : Hex(0x9a9a9a), 0.5f, true, 1.4f);
                }
            }));
            return rig;
        }
        Pose Sling(bool up, float raise, float spin, float release, bool stone)
        {
            var b = plans[up ? 1 : 0];
            var p = Humanoid.Stand(b, 4, 12, -11);
            var rest = new SKPoint(16, -58);
            var over = new SKPoint(6, -104);
            var fwd = new SKPoint(28, -84);
            // Two phases share this line: below raise 1 the hand climbs from rest to overhead and
            // release is ignored; from raise 1 on, release carries it forward. Both give (6, -104)
            // at the join when release is 0.
            var hand = raise < 1 ? new SKPoint(Ease.Lerp(rest.X, over.X, raise), Ease.Lerp(rest.Y, over.Y, raise))
                : new SKPoint(Ease.Lerp(over.X, fwd.X, release), Ease.Lerp(over.Y, fwd.Y, release));
            p.Ik["armF1"] = hand;
            p.Abs["handF"] = 0;
            // Spin is an angle in degrees that fades in with raise. At u = 0.125 of a shot, raise
            // is 0.5 and spin is -233.75, so the sling points at -76.875.
            p.Abs["sling"] = raise < 1 ? Ease.Lerp(80, spin, raise) : Ease.Lerp(spin, -6, release);
            p.P["stone"] = stone ? 1 : 0;
            p.P["open"] = release;
            p.A["armB1"] = 20;
            p.A["armB2"] = -50;
            p.A["torso"] = release * 10 - raise * 3;
            return p;
        }
        // The shot splits at u = 0.625. Before that the arm is up by u = 0.25 and spin gains 1150
        // degrees per unit of u, about two turns in all. After it spin is frozen at -808.75, the
        // remaining 0.375 is rescaled to 0..1 for the release keys, and the stone is no longer
        // drawn.
        return new Kind
        {
            Id = "04",
            Scale = Battle04,
            Rig = Build,
            PoseFor = (state, t, up) => Frame(plans[up ? 1 : 0], state, t,
                shoot: u => u < 0.625f
                    ? Sling(up, Math.Min(1, u / 0.25f), -90 - u * 1150, 0, true)
                    : Sling(up, 1, -90 - 0.625f * 1150, Ease.Keys((u - 0.625f) / 0.375f, 1, 0.6f, 0), false),
                reload: u =>
                {
                    var k = Ease.Kick(u);
                    var p = Sling(up, 0, 80, 0, u > 0.5f);
                    // The free hand dips from y -58 to -44 at k = 1 to fetch a stone, which
                    // appears once u passes 0.5. Overwriting the torso below loses nothing, as
                    // Sling sets it to 0 for this raise and release.
                    p.Ik["armB1"] = new SKPoint(Ease.Lerp(-6, -8, k), Ease.Lerp(-58, -44, k));
                    p.A["head"] = 10 * k;
                    p.A["torso"] = 8 * k;
                    return p;
                },
                idle: u =>
                {
                    var p = Sling(up, 0, 80, 0, true);
                    // Swings between 72 and 88 degrees around the rest angle of 80 in one full
                    // wave, so the idle loop closes.
                    p.Abs["sling"] = 80 + MathF.Sin(u * MathF.Tau) * 8;
                    Humanoid.Breathe(p, u);
                    return p;
                }),
            Hero = up => Sling(up, 1, -200, 0, true),
        };
    }

    // 05: the captain: plumed helmet, cape, bronze cuirass and a crossbow at the shoulder.
    private static Kind Captain()
    {
        BodyPlan Plan(bool up) => new()
        {
            Skin = SkinLight, Sleeve = Red, Leg = SkinLight, Boot = DarkLeather, Greave = up ? Gold : Bronze, Bracer = Bronze,
            Torso = Torso(Red, up ? Gold : Bronze, DarkLeather, 1.05f, Gold),
            Pelvis = Skirt(Cream, Gold, 1.05f),
            Head = Head(SkinLight, Helmet.Corinthian, up ? Gold : Bronze, up ? Gold : Cream, beard: false, crestScale: up ? 0.8f : 0.7f),
            Back = Cape(up ? Hex(0x1f5fa8) : Hex(0x2a4d8f), 58, Gold),
        };
        var plans = new[] { Plan(false), Plan(true) };
        Rig Build(bool up)
        {
            var rig = Humanoid.Build(plans[up ? 1 : 0], Style);
            var s = up ? 1.18f : 1f;
            rig.Add(new Part("crossbow", "handB", 0, 1, Humanoid.ZHandF - 1, d =>
            {
                var cocked = d.P("cocked");
                // The nut is where the string is held, and strings and bolt both start from it.
                // Plain, it slides from 28 when slack to 10 when cocked; only the slack end grows
                // with s.
                var nut = Ease.Lerp(28 * s, 10, cocked);
                using var stock = Poly(-14, -3, 30 * s, -3, 32 * s, 2, 8, 3, -2, 7, -14, 6);
                Shape(d, stock, Wood, 0.6f, true, 2f);
                var prodX = 27 * s;
                Line(d, prodX - 5, -15 * s, nut, 0, Hex(0xf3e4c2), 1.3f);
                Line(d, prodX - 5, 15 * s, nut, 0, Hex(0xf3e4c2), 1.3f);
                using var prod = Curve(false, prodX - 5, -16 * s, prodX + 4, -8 * s, prodX + 3, 0, prodX + 4, 8 * s, prodX - 5, 16 * s);
                // A wide outline stroke under a narrower coloured one leaves a border of 1.4 on
                // either side, so the order matters.
                Stroke(d, prod, d.Style.Outline, 6);
                Stroke(d, prod, up ? Gold : Iron, 3.2f);
                if (d.P("bolt") > 0.5f)
                {
                    OutlinedLine(d, nut, -1, 40 * s, -1, Cream, 1.6f);
                    using var tip = Poly(40 * s, -4, 46 * s, -1, 40 * s, 2);
                    Shape(d, tip, Iron, 0, true, 1.2f);
                }
            }));
            return rig;
        }
        Pose Aim(bool up, float recoil, float cock, float bolt, float t)
        {
            var b = plans[up ? 1 : 0];
            var p = Humanoid.Stand(b, 1, 10, -9);
            var tilt = cock * 55;
            var back = new SKPoint(4 - recoil * 4, -76 - recoil * 1.5f + cock * 10);
            p.Ik["armB1"] = back;
            // Hand and crossbow take the same angle so that the grip stays fixed to the stock;
            // change one and the other must follow.
            p.Abs["handB"] = -recoil * 8 + tilt;
            p.Abs["crossbow"] = -recoil * 8 + tilt;
            // Turns an upward unit vector by the crossbow's angle plus 90 degrees, which makes it
            // run along the stock. The front hand is then 18 along it and 3 lower, so it keeps its
            // hold while the weapon tips: level and at rest, the back hand is at (4, -76) and the
            // front at (22, -73).
            var along = Rig.Rotate(new SKPoint(0, -1), -recoil * 8 + tilt + 90);
            p.Ik["armF1"] = back + new SKPoint(along.X * 18, along.Y * 18 + 3);
            // A visible bolt forces the string back, even after cock has fallen during reload,
            // since the bolt is drawn from the nut. In a shot both switch off together at u =
            // 0.13, so the string snaps forward as the bolt vanishes.
            p.P["cocked"] = cock > 0.5f || bolt > 0.5f ? 1 : 0;
            p.P["bolt"] = bolt;
            p.P["cape"] = MathF.Sin(t * MathF.Tau) * 2;
            p.A["torso"] = -recoil * 3;
            return p;
        }
        // Recoil is fed u / 0.5 clamped to 1, so it plays out in the first half of the shot and
        // its input then stays put.
        return new Kind
        {
            Id = "05",
            Scale = Battle05,
            Rig = Build,
            PoseFor = (state, t, up) => Frame(plans[up ? 1 : 0], state, t,
                shoot: u => Aim(up, Ease.Kick(Math.Clamp(u / 0.5f, 0, 1)), 0, u < 0.13f ? 1 : 0, u),
                reload: u => Aim(up, 0, Ease.Kick(u), u > 0.6f ? 1 : 0, u),
                idle: u =>
                {
                    var p = Aim(up, 0, 0, 1, u);
                    Humanoid.Breathe(p, u, 0.8f);
                    return p;
                }),
            Hero = up => Aim(up, 0, 0, 1, 0.25f),
        };
    }

    // 07: the engineer behind a bolt thrower on a tripod; the machine is the silhouette.
    private static Kind Engineer()
    {
        BodyPlan Plan(bool up) => new()
        {
            Skin = SkinTan, Sleeve = Leather, Leg = SkinTan, Boot = DarkLeather, Bracer = up ? Gold : DarkLeather,
            Torso = d =>
            {
                // The apron is painted after the tunic so that it covers the front.
                Torso(Hex(0xd9793a), null, DarkLeather, 1.1f, up ? Gold : null)(d);
                using var apron = Blob(-6, 2, 13, 2, 13, -24, 4, -28);
                Shape(d, apron, Leather, 0.7f);
            },
            Pelvis = Skirt(Leather, up ? Gold : null, 1.1f),
            Head = Head(SkinTan, Helmet.Cap, up ? Hex(0xb07a3a) : Leather, null, beard: true),
            ShadowWidth = 30,
        };
        var plans = new[] { Plan(false), Plan(true) };
        Rig Build(bool up)
        {
            var rig = Humanoid.Build(plans[up ? 1 : 0], Style);
            // Operate repeats 1.15 when it works out where the winch is; keep the two equal.
            var s = up ? 1.15f : 1f;
            var fit = up ? Gold : Iron;
            // The machine stands on the ground at x = 40 and not in a hand, so it does not follow
            // the arms. Operate has to aim the hands at it using the same numbers.
            rig.Add(new Part("machine", Rig.Ground, 40, 0, Humanoid.ZPropF, d =>
            {
                var fire = d.P("fire");
                var kick = d.P("kick");
                // Placed before the Save below so that kick shifts the legs along with the upper
                // works.
                d.Canvas.Translate(-kick * 3, 0);
                OutlinedLine(d, 0, -44, -16, -1, Wood, 4);
                OutlinedLine(d, 0, -44, 18, -1, Wood, 4);
                OutlinedLine(d, 0, -44, 3, -1, Hex(0x8a5326), 4);
                using var pivot = Circle(0, -46, 5);
                Shape(d, pivot, fit, 0.5f);
                // Limits the lift to the pivot and the 4 degree tilt to the body, bow, bolt and
                // winch.
                d.Canvas.Save();
                d.Canvas.Translate(0, -50);
                d.Canvas.RotateDegrees(-4);
                using var body = Poly(-26 * s, -4, 34 * s, -4, 36 * s, 3, -26 * s, 4);
                Shape(d, body, Wood, 0.6f);
                using var frame = RoundRect(14 * s, -11, 10, 22, 3);
                Shape(d, frame, fit, 0.5f);
                // Bow arms and string move on the same fire value. At plain size, fire 0 puts the
                // arm tips at x = 5 and the nut at -14, a drawn V; fire 1 puts both at 17, a
                // straight string.
                var armBack = Ease.Lerp(14, 2, fire);
                Line(d, 19 * s, -9, 19 * s - armBack, -26 * s, d.Style.Outline, 6);
                Line(d, 19 * s, 9, 19 * s - armBack, 26 * s, d.Style.Outline, 6);
                Line(d, 19 * s, -9, 19 * s - armBack, -26 * s, Hex(0x7a4a22), 3.5f);
                Line(d, 19 * s, 9, 19 * s - armBack, 26 * s, Hex(0x7a4a22), 3.5f);
                var nut = Ease.Lerp(-14 * s, 17 * s, fire);
                Line(d, 19 * s - armBack, -26 * s, nut, 0, Cream, 1.3f);
                Line(d, 19 * s - armBack, 26 * s, nut, 0, Cream, 1.3f);
                if (d.P("bolt") > 0.5f)
                {
                    OutlinedLine(d, nut, -1, 46 * s, -1, Cream, 2.2f);
                    using var tip = Poly(46 * s, -5, 54 * s, -1, 46 * s, 3);
                    Shape(d, tip, fit, 0, true, 1.4f);
                }
                using var winch = Circle(-24 * s, 0, 6);
                Shape(d, winch, fit, 0.5f);
                // Crank counts turns, so 0.25 is a quarter turn of the handle, which reaches 8
                // from the winch centre.
                var a = d.P("crank") * MathF.Tau;
                Line(d, -24 * s, 0, -24 * s + MathF.Cos(a) * 8, MathF.Sin(a) * 8, d.Style.Outline, 3);
                d.Canvas.Restore();
            }));
            return rig;
        }
        Pose Operate(bool up, float fire, float kick, float crank, bool bolt)
        {
            var b = plans[up ? 1 : 0];
            var p = Humanoid.Stand(b, 3, 9, -10);
            p.Ik["armF1"] = new SKPoint(22 - kick * 3, -54);
            // Retraces the crank handle: machine x 40, winch 24 behind it times the size factor,
            // recoil 3, handle radius 8, height -50. At crank 0 without kick the hand is at (24,
            // -50) plain and (20.4, -50) upgraded.
            p.Ik["armB1"] = new SKPoint(40 - 24 * (up ? 1.15f : 1f) - kick * 3 + MathF.Cos(crank * MathF.Tau) * 8, -50 + MathF.Sin(crank * MathF.Tau) * 8);
            p.A["torso"] = 10;
            p.A["head"] = -8;
            p.P["fire"] = fire;
            p.P["kick"] = kick;
            p.P["crank"] = crank;
            p.P["bolt"] = bolt ? 1 : 0;
            return p;
        }
        // Reload passes u itself as crank, giving one full turn while fire eases from 1 back to 0;
        // the bolt appears after u = 0.75. In a shot it is hidden from u = 0.13 to 0.85.
        return new Kind
        {
            Id = "07",
            Scale = Battle07,
            Rig = Build,
            BustCentre = new SKPoint(24, -62),
            BustZoom = 1f,
            PoseFor = (state, t, up) =>
            {
                var p = Frame(plans[up ? 1 : 0], state, t,
                    shoot: u => Operate(up, u < 0.13f ? 0 : Ease.Keys(u, 1, 1, 0.6f, 0.3f), Ease.Kick(Math.Clamp(u / 0.5f, 0, 1)), 0, u < 0.13f || u > 0.85f),
                    reload: u => Operate(up, 1 - Ease.InOut(u), 0, u, u > 0.75f),
                    idle: u =>
                    {
                        var i = Operate(up, 0, 0, 0, true);
                        Humanoid.Breathe(i, u, 0.7f);
                        return i;
                    });
                // Operate is passed only for shoot, reload and idle, so the dead state gets its
                // machine settings here, after Frame returns. The bolt value clears the 0.5 test
                // and is drawn, and a zero offset replaces any that Frame gave the machine.
                if (state == "Dead")
                {
                    p.P["bolt"] = 1;
                    p.Offsets["machine"] = new SKPoint(0, 0);
                }
                return p;
            },
            Hero = up => Operate(up, 0, 0, 0, true),
        };
    }
}
