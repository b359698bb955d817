/*
 * Defines the zombie kinds and the animation they share. Each factory describes a body plan; Make
 * then builds one rig from it, lets the extras callback attach props, and returns a Kind whose
 * pose function turns a state name and a time into a Pose. A kind can replace the walk, attack and
 * idle clips, while the fall on death is common to all. The optional decorate callback runs last
 * and writes values such as "glow" or "blink", which the paint delegates read back by name.
 */
using SkiaSharp;
using static Palisade.ArtGen.Characters.Toon;
using static Palisade.ArtGen.Characters.ZombieParts;

namespace Palisade.ArtGen.Characters;

/// <summary>The zombie kinds, drawn facing right in rig space and mirrored to walk left.
/// Size and build follow the table: 01 walker (the common build), 02 runner (frail and fastest: the leanest,
/// long-legged, sprinting bent forward), 03 frost (freeze-immune), 04 brute (the most health: the biggest,
/// plated in scrap armour), 05 rock thrower, 06 barrel bomber, 07 bloater (bursts after death), 09 jammer
/// with an antenna pack.</summary>
public static class Zombies
{
    /// <summary>
    /// Must stay above All. Static initialisers run from top to bottom, and the factories in All
    /// reach Humanoid.Build through Make at once, so moving this below would hand them an
    /// unassigned style.
    /// </summary>
    private static readonly ToonStyle Style = ToonStyle.Sickly;

    /// <summary>Battle scale of a zombie of the common build: about 80 px from the feet to the crown.</summary>
    private const float Standard = 0.66f;

    public static IReadOnlyList<Kind> All { get; } = [Walker(), Runner(), Frost(), Brute(), RockThrower(), Bomber(), Bloater(), Jammer()];

    /// <summary>
    /// Proportions of the common build, shared by the walker, frost, bomber and jammer kinds; the
    /// others write their own BodyPlan. A null head or torso gets the standard piece in the given
    /// colours, and a null boot becomes the skin colour darkened by 35 percent.
    /// </summary>
    private static BodyPlan Plan(SKColor skin, SKColor shirt, SKColor pants, Action<DrawCtx>? head = null, Action<DrawCtx>? back = null,
        Action<DrawCtx>? torso = null, float armW = 9, float legW = 11, SKColor? boot = null) => new()
    {
        Thigh = 23, Shin = 22, ShoulderY = -37, NeckY = -40, UpperArm = 20, LowerArm = 18, ArmWidth = armW, LegWidth = legW,
        Skin = skin, Sleeve = skin, Leg = pants, Boot = boot ?? Mix(skin, Hex(0x2a2233), 0.35f), BackDarken = 0.25f, ShadowWidth = 30,
        Torso = torso ?? Torso(skin, shirt), Pelvis = Pants(pants), Head = head ?? Head(skin), Back = back,
    };

    /// <summary>Shared zombie cycles; a kind may replace the attack.</summary>
    private static Kind Make(string id, BodyPlan plan, Action<Rig>? extras = null, Func<float, Pose>? attack = null,
        Action<Pose, string, float>? decorate = null, float lean = 12, float shadow = 0, float scale = Standard, float card = 1.29f,
        Func<float, Pose>? walk = null, Func<float, Pose>? idle = null)
    {
        // Built once per kind and returned for each request, whatever the level flag. Extras have
        // to be attached here, before the Kind is handed out.
        var rig = Humanoid.Build(plan, Style, shadow);
        extras?.Invoke(rig);
        // Applied last by Idle and Walk, so it overwrites the arm angles already in the pose. The
        // two arms sway in opposite directions: at t 0.25 with reach 1 the front arm is at -72 and
        // the back arm at -70. All terms complete whole turns over t 0 to 1, so they loop without
        // a jump.
        Pose Arms(Pose p, float t, float reach)
        {
            var s = MathF.Sin(t * MathF.Tau);
            p.A["armF1"] = -78 * reach + s * 6;
            p.A["armF2"] = -14 * reach;
            p.A["armB1"] = -64 * reach - s * 6;
            p.A["armB2"] = -22 * reach;
            // Runs twice per cycle between 0 and 0.7: widest at t 0.125, shut at 0.375.
            p.P["jaw"] = 0.35f + 0.35f * MathF.Sin(t * MathF.Tau * 2);
            return p;
        }
        Pose Idle(float t)
        {
            var p = Humanoid.Stand(plan, 3, 8, -8);
            Humanoid.Breathe(p, t, 1.4f);
            p.A["torso"] = lean + MathF.Sin(t * MathF.Tau) * 2.5f;
            // The opposite sign gives back 60 percent of the lean, which keeps the face from
            // tipping down with the torso. The offset of 1 in the sine makes the head move out of
            // step with the body.
            p.A["head"] = -lean * 0.6f + MathF.Sin(t * MathF.Tau + 1) * 6;
            return Arms(p, t, 0.9f);
        }
        Pose Walk(float t)
        {
            var p = Humanoid.Walk(plan, t, 22, 8, 4, 2.2f);
            // The torso bobs twice per cycle, once for each step, while the head sways once.
            p.A["torso"] = lean + 3 + MathF.Sin(t * MathF.Tau * 2) * 2;
            p.A["head"] = -lean * 0.5f + MathF.Sin(t * MathF.Tau) * 7;
            p.P["look"] = 1;
            return Arms(p, t, 1);
        }
        Pose Lunge(float u)
        {
            var p = Humanoid.Stand(plan, 3, 8, -8);
            // wind raises the arms and strike throws them forward. Their third keys, 1 and 0.2,
            // overlap, so the blow begins before the wind-up has ended. With the default lean of
            // 12 the torso goes from -2 at full wind to 38 at full strike.
            var wind = Ease.Keys(u, 0, 1, 1, 0, 0, 0, 0);
            var strike = Ease.Keys(u, 0, 0, 0.2f, 1, 0.8f, 0.3f, 0);
            p.Root += new SKPoint(strike * 7, strike * 3);
            // The back ankle's target stays constant while Root moves up to 7 forward, so the
            // figure lunges off a planted foot.
            p.Ik["legB1"] = new SKPoint(-8, -plan.AnkleHeight);
            p.A["torso"] = lean - wind * 14 + strike * 26;
            p.A["head"] = -lean * 0.5f + wind * 8 - strike * 10;
            // Arms start and end reaching forward, as in the walk, so the clip joins Idle and Walk.
            var rest = 1 - Math.Clamp(wind + strike, 0, 1);
            // rest fades the reaching pose in wherever neither phase is active. At rest 1 the arms
            // are at -75 and -60, near the -78 and -64 of the walk. The clamp matters where wind
            // and strike add up to 1.2: without it rest would be -0.2 and push the arms the wrong
            // way.
            p.A["armF1"] = -150 * wind + Ease.Lerp(0, -95, strike) - 75 * rest;
            p.A["armF2"] = -25 * wind - 10 * strike;
            p.A["armB1"] = -130 * wind + Ease.Lerp(0, -105, strike) - 60 * rest;
            p.A["armB2"] = -20 * wind;
            p.P["jaw"] = 0.2f + 0.8f * strike;
            return p;
        }
        // A replacement clip takes over the whole pose: Arms and the lean parameter act only
        // through the three default clips.
        var attackFn = attack ?? Lunge;
        var walkFn = walk ?? Walk;
        var idleFn = idle ?? Idle;
        return new Kind
        {
            Id = id,
            Rig = _ => rig,
            FaceLeft = true,
            Scale = scale,
            CardZoom = card,
            BustCentre = new SKPoint(10, -95),
            BustZoom = 1.1f,
            PoseFor = (state, t, _) =>
            {
                // Any state name other than these three plays the idle clip.
                var p = state switch
                {
                    "Walk" => walkFn(t),
                    "Attack" => attackFn(t),
                    "Dead" => Humanoid.Fall(plan, t, backwards: false, 11),
                    _ => idleFn(t),
                };
                // Runs after the clip, in each state, so its values win over those the clip wrote.
                decorate?.Invoke(p, state, t);
                return p;
            },
            Hero = _ =>
            {
                // A still taken 0.3 of the way through the walk. decorate receives the state name
                // "Hero" here, so a callback that tests the state must expect it.
                var p = walkFn(0.3f);
                decorate?.Invoke(p, "Hero", 0.3f);
                return p;
            },
        };
    }

    /// <summary>
    /// The baseline: standard pieces, no props and all the default clips.
    /// </summary>
    private static Kind Walker() => Make("01", Plan(SkinGreen, RagBlue, RagBrown));

    private static Kind Runner()
    {
        // Long legs and a short torso: thigh and shin add up to 55 against 45 in the common build,
        // with thinner limbs and a smaller head.
        var plan = new BodyPlan
        {
            Thigh = 28, Shin = 27, ShoulderY = -31, NeckY = -34, NeckX = 3, UpperArm = 19, LowerArm = 17, ArmWidth = 6.5f, LegWidth = 8, HipSpread = 3,
            Skin = SkinGreen, Sleeve = SkinGreen, Leg = SkinGreen, Boot = Hex(0x4a4238), BackDarken = 0.25f, FootLength = 12, ShadowWidth = 24,
            Torso = Torso(SkinGreen, Hex(0x8a7a5c), 0.72f, 0, 32), Pelvis = Pants(Rag, 0.8f), Head = Head(SkinGreen, 12.5f),
        };
        // Bent far forward with the arms flung back: the sprinter's shape, nothing like the reaching walkers.
        const float lean = 34;
        // Uses the local lean of 34. Make is not given a lean for this kind, and needs none,
        // because all three clips that would read it are replaced.
        Pose Run(float t)
        {
            var p = Humanoid.Walk(plan, t, 40, 13, 6, 3.2f);
            var s = MathF.Sin(t * MathF.Tau);
            p.Root += new SKPoint(6, 0);
            p.A["torso"] = lean + MathF.Sin(t * MathF.Tau * 2) * 3;
            p.A["head"] = -lean * 0.8f + s * 4;
            // Positive angles carry the arms behind the body, where the common walk uses negative
            // ones to reach ahead. Each swings by 26 around 62, so one is at 88 when the other is
            // at 36.
            p.A["armF1"] = 62 + s * 26;
            p.A["armF2"] = -30 - s * 10;
            p.A["armB1"] = 62 - s * 26;
            p.A["armB2"] = -30 + s * 10;
            p.P["jaw"] = 0.6f + 0.3f * MathF.Sin(t * MathF.Tau * 2);
            p.P["look"] = 1;
            return p;
        }
        Pose Crouch(float t)
        {
            // Shares its Stand arguments with Pounce, so that the attack can start from this
            // stance and return to it. Change them in both places.
            var p = Humanoid.Stand(plan, 7, 11, -10);
            var s = MathF.Sin(t * MathF.Tau);
            p.Root += new SKPoint(3, s * 1.5f);
            p.A["torso"] = lean - 6 + s * 3;
            p.A["head"] = -lean * 0.7f + MathF.Sin(t * MathF.Tau * 2) * 6;
            p.A["armF1"] = 40 + s * 6;
            p.A["armF2"] = -40;
            p.A["armB1"] = 50 - s * 6;
            p.A["armB2"] = -40;
            p.P["jaw"] = 0.4f + 0.3f * s;
            return p;
        }
        Pose Pounce(float u)
        {
            // Springs at the unit, claws first, and drops back into the crouch.
            var p = Humanoid.Stand(plan, 7, 11, -10);
            // coil presses the body down and leap carries it forward: Root goes from y 4 at full
            // coil to x 15, y -4 at full leap.
            var coil = Ease.Keys(u, 0, 1, 0.6f, 0, 0, 0, 0);
            var leap = Ease.Keys(u, 0, 0, 0.5f, 1, 0.7f, 0.2f, 0);
            p.Root += new SKPoint(3 + leap * 12, coil * 4 - leap * 4);
            // Unlike the common lunge, the back foot's target slides 4 units backwards as the leap
            // grows, stretching the leg out behind.
            p.Ik["legB1"] = new SKPoint(-10 - leap * 4, -plan.AnkleHeight);
            p.A["torso"] = lean - 6 + coil * 10 + leap * 14;
            p.A["head"] = -lean * 0.7f - leap * 16;
            var rest = 1 - Math.Clamp(coil + leap, 0, 1);
            // At rest 1 the four arm angles are 40, -40, 50 and -40, the middle values of Crouch,
            // so the clips join. A full leap brings the front arm to -110, claws ahead of the
            // body.
            p.A["armF1"] = 40 * rest + 70 * coil - 110 * leap;
            p.A["armF2"] = -40 * rest - 30 * coil - 10 * leap;
            p.A["armB1"] = 50 * rest + 60 * coil - 90 * leap;
            p.A["armB2"] = -40 * rest - 20 * leap;
            p.P["jaw"] = 0.3f + 0.7f * leap;
            return p;
        }
        return Make("02", plan, attack: Pounce, walk: Run, idle: Crouch, shadow: 24, scale: 0.7f, card: 1.32f);
    }

    private static Kind Frost()
    {
        // Hair is turned off because the three ice shards stand in its place on the crown.
        var plan = Plan(SkinBlue, Hex(0x51637a), Hex(0x3f4d66),
            head: Head(SkinBlue, 15, hair: false, hat: d =>
            {
                IceShard(d, -4, -26, 13, -30);
                IceShard(d, 3, -29, 16, -5);
                IceShard(d, 10, -27, 11, 25);
            }),
            torso: d =>
            {
                // Torso returns a delegate, so the second pair of brackets paints it right away.
                // The ice follows and lies over the shirt.
                Torso(SkinBlue, Hex(0x51637a))(d);
                using var crust = Blob(-15, -24, -12, -42, 2, -46, 14, -40, 16, -30, 4, -34);
                Shape(d, crust, Ice, 1.2f);
                IceShard(d, -10, -40, 12, -40);
                IceShard(d, 6, -42, 10, 20);
            });
        // Fixed to the lower front arm, so the ice follows the elbow. Angles of 180 and 170 turn
        // the shards to point along the arm towards the hand.
        return Make("03", plan, extras: rig => rig.Add(new Part("icicles", "armF2", 0, 0, Humanoid.ZArmF + 3, d =>
        {
            using var cuff = Blob(-6, 4, 6, 3, 7, 12, -6, 13);
            Shape(d, cuff, Ice, 0.8f);
            IceShard(d, 0, 12, 9, 180, 3);
            IceShard(d, 4, 11, 6, 170, 2.5f);
        })));
    }

    private static Kind Brute()
    {
        var plate = Hex(0x8c9096);
        var plan = new BodyPlan
        {
            Thigh = 22, Shin = 21, ShoulderY = -46, NeckY = -48, NeckX = 5, UpperArm = 24, LowerArm = 23, ArmWidth = 16, LegWidth = 17, HipSpread = 8,
            Skin = SkinGrey, Sleeve = SkinGrey, Leg = RagPurple, Boot = Hex(0x3a3440), BackDarken = 0.25f, FootLength = 17, Greave = plate,
            Pelvis = d =>
            {
                Pants(RagPurple, 1.7f)(d);
                // A skirt of riveted plates over the hips.
                for (var i = 0; i < 4; i++)
                {
                    // The plates are 10 wide and set 9.5 apart, so neighbours overlap by half a
                    // unit and leave no gap. They run from x -19 to 19.5.
                    using var tasset = RoundRect(-19 + i * 9.5f, -4, 10, 14, 2.5f);
                    Shape(d, tasset, i % 2 == 0 ? plate : Mix(plate, Rust, 0.35f), 0.6f, true, 2f);
                }
            },
            Head = Head(SkinGrey, 12, hair: false, hat: d =>
            {
                using var helm = Blob(-10, -4, -12, -24, 0, -29, 14, -25, 17, -12, 16, -4, 4, -2);
                using var slit = RoundRect(5, -17, 13, 4, 1.5f);
                // Cuts the eye slit out of the helmet so that the face painted earlier shows
                // through. If the path operation yields null, an uncut copy is used; a copy, not
                // helm itself, because both variables are disposed at the end of the scope.
                using var shell = helm.Op(slit, SKPathOp.Difference) ?? new SKPath(helm);
                Shape(d, shell, plate);
                using var rust = Oval(-3, -19, 5, 3.5f);
                Flat(d, rust, WithAlpha(Rust, 0.8f));
                using var horn = Blob(-4, -26, -12, -38, -2, -31);
                Shape(d, horn, Hex(0xe6dcc0), 0.5f);
            }),
            Torso = d =>
            {
                // Paints the ragged torso first; the armour below is sized to leave its edges
                // showing, with the belly reaching x 33 and the breastplate only 27.
                Torso(SkinGrey, Hex(0x6e6a5c), 1.75f, 8, 50)(d);
                // A dented breastplate strapped over the rags, with a rusted patch and rivets.
                using var chest = Blob(-18, -6, 22, -6, 27, -26, 20, -48, -2, -52, -18, -46, -22, -24);
                Shape(d, chest, plate);
                using var patch = Blob(2, -34, 14, -36, 16, -24, 4, -22);
                Shape(d, patch, Mix(plate, Rust, 0.6f), 0.4f, true, 1.6f);
                for (var i = 0; i < 4; i++)
                {
                    using var rivet = Circle(-12 + i * 10, -10, 1.6f);
                    Flat(d, rivet, Hex(0x4a3a34));
                }
                using var strap = Poly(-20, -40, -14, -44, 20, -12, 14, -8);
                Shape(d, strap, Hex(0x5a4632), 0.4f, true, 1.6f);
            },
        };
        // The local clip Slam is declared after this return, which C# allows for local functions.
        // It repeats this lean as the literals 14 and -7, so a new value has to be carried over
        // there.
        return Make("04", plan, lean: 14, shadow: 44, scale: 0.72f, card: 1.12f, extras: rig =>
        {
            // Plates on both shoulders, the front one a broad spiked pauldron.
            rig.Add(new Part("pauldronF", "armF1", 0, 0, Humanoid.ZArmF + 3, d =>
            {
                using var p = Blob(-13, 4, -11, -9, 2, -13, 14, -8, 14, 6, 0, 10);
                Shape(d, p, plate);
                for (var i = 0; i < 3; i++)
                {
                    using var spike = Poly(-8 + i * 8, -9, -5 + i * 8, -17, -2 + i * 8, -10);
                    Shape(d, spike, Hex(0xd0d4d8), 0, true, 1.6f);
                }
            }));
            // Tinted towards the shade colour because it sits on the far arm, behind the body.
            rig.Add(new Part("pauldronB", "armB1", 0, 0, Humanoid.ZArmB + 3, d =>
            {
                using var p = Blob(-11, 4, -9, -8, 2, -11, 12, -7, 12, 6, 0, 9);
                Shape(d, p, Mix(plate, d.Style.ShadeTint, 0.25f));
            }));
            rig.Add(new Part("gauntlet", "handF", 0, 2, Humanoid.ZHandF + 1, d =>
            {
                using var g = RoundRect(-9, -6, 18, 15, 4);
                Shape(d, g, plate);
                for (var i = 0; i < 4; i++)
                {
                    // Chain links 7.2 tall at a spacing of 6 overlap by 1.2. Each is stroked wide
                    // in the outline colour, then narrow in steel, which leaves a dark rim on both
                    // sides.
                    using var link = Oval(0, 13 + i * 6, 2.6f, 3.6f);
                    Stroke(d, link, d.Style.Outline, 3.6f);
                    Stroke(d, link, Steel, 1.8f);
                }
            }));
        }, attack: Slam);

        Pose Slam(float u)
        {
            // A short, heavy overarm blow with the plated fist: the arm rises to the helmet, not above it.
            var p = Humanoid.Stand(plan, 4, 10, -10);
            var wind = Ease.Keys(u, 0, 1, 1, 0, 0, 0, 0);
            var strike = Ease.Keys(u, 0, 0, 0.2f, 1, 0.8f, 0.3f, 0);
            p.Root += new SKPoint(strike * 5, strike * 3);
            p.A["torso"] = 14 - wind * 8 + strike * 18;
            p.A["head"] = -7 + wind * 4 - strike * 6;
            var rest = 1 - Math.Clamp(wind + strike, 0, 1);
            // The three weights blend a raised, a striking and a resting angle: -85, -80 and -70
            // for the upper arm. It hardly moves; the blow comes from the lower arm opening from
            // -70 to -10 and from the torso swinging from 6 to 32.
            p.A["armF1"] = -85 * wind - 80 * strike - 70 * rest;
            p.A["armF2"] = -70 * wind - 10 * strike - 14 * rest;
            p.A["armB1"] = -40 * wind - 50 * strike - 56 * rest;
            p.A["armB2"] = -22;
            p.P["jaw"] = 0.2f + 0.8f * strike;
            return p;
        }
    }

    private static Kind RockThrower()
    {
        var stone = Hex(0x8a8478);
        var plan = new BodyPlan
        {
            Thigh = 22, Shin = 21, ShoulderY = -40, NeckY = -42, NeckX = 3, UpperArm = 24, LowerArm = 22, ArmWidth = 13, LegWidth = 13,
            Skin = SkinGreen, Sleeve = SkinGreen, Leg = RagBrown, Boot = Hex(0x3a3440), BackDarken = 0.25f, ShadowWidth = 34,
            Torso = Torso(SkinGreen, Rag, 1.3f, 3, 42), Pelvis = Pants(RagBrown, 1.2f), Head = Head(SkinGreen, 14),
            Back = d =>
            {
                // The sack comes first, then the rocks over its rim, then the strap across the
                // chest.
                using var sack = Blob(-30, -10, -28, -40, -14, -50, -4, -40, -6, -8);
                Shape(d, sack, Hex(0x8c7a5a));
                Rock(d, -22, -46, 7, 10, stone);
                Rock(d, -12, -50, 6, -30, Hex(0x9b9488));
                Rock(d, -28, -36, 5, 60, stone);
                Line(d, -8, -40, 8, -8, Hex(0x5a4632), 2.6f);
            },
        };
        Pose Throw(float u)
        {
            var p = Humanoid.Stand(plan, 3, 10, -9);
            var wind = Ease.Keys(u, 0, 1, 1, 0, 0, 0, 0);
            var hurl = Ease.Keys(u, 0, 0, 0.3f, 1, 0.7f, 0.2f, 0);
            // Leans back to -6 while both arms go overhead, then swings forward to 34 for the
            // release.
            p.A["torso"] = 10 - wind * 16 + hurl * 24;
            var rest = 1 - Math.Clamp(wind + hurl, 0, 1);
            p.A["armF1"] = -170 * wind - 70 * hurl - 75 * rest;
            p.A["armF2"] = -30 * wind;
            p.A["armB1"] = -150 * wind - 40 * hurl - 60 * rest;
            p.A["armB2"] = -30 * wind;
            p.Root += new SKPoint(hurl * 5, hurl * 2);
            p.P["jaw"] = 0.3f + 0.7f * hurl;
            // The hand is empty after the release. The rock returns at 0.9, so the clip ends
            // holding one, as it began. The name must match the part added in the Make call below.
            if (u is > 0.45f and < 0.9f)
            {
                p.Hidden.Add("rock");
            }
            return p;
        }
        return Make("05", plan, attack: Throw, lean: 14, scale: 0.65f, card: 1.26f, extras: rig => rig.Add(new Part("rock", "handF", 0, 4, Humanoid.ZHandF + 1, d => Rock(d, 0, 4, 9, 20, stone))));
    }

    private static Kind Bomber()
    {
        var plan = Plan(SkinGreen, RagPurple, Rag, armW: 8, legW: 10);
        Pose Arm(float u)
        {
            // The fuse burns down, he shakes and swells, arms up in glee.
            var p = Humanoid.Stand(plan, 3, 8, -8);
            // Six shakes per clip with an amplitude that grows with u: -0.25 at u 0.125, but 1.75
            // at u 0.875. Root, torso and arms all use it, so they tremble together.
            var shake = MathF.Sin(u * MathF.Tau * 6) * 2 * u;
            p.Root += new SKPoint(shake, -Ease.Kick(u) * 3);
            p.A["torso"] = 4 + shake;
            p.A["armF1"] = -160 + shake * 4;
            p.A["armB1"] = -150 - shake * 4;
            p.A["armF2"] = -20;
            p.A["armB2"] = -20;
            p.P["jaw"] = 1;
            // Read by the barrel's paint code, which mixes the wood up to 80 percent towards red
            // as the clip runs out.
            p.P["heat"] = u;
            return p;
        }
        return Make("06", plan, attack: Arm, lean: 16,
            decorate: (p, state, t) =>
            {
                // Set in each state, so the fuse keeps flickering outside the attack too. On death
                // the barrel is hidden by its part name, which must match the one in extras.
                p.P["spark"] = t;
                if (state == "Dead")
                {
                    p.Hidden.Add("barrel");
                }
            },
            extras: rig => rig.Add(new Part("barrel", "torso", 16, -16, Humanoid.ZPropF + 1, d =>
            {
                // Enlarges everything painted after it, line widths included: the skull's radius
                // of 4 becomes 5.8.
                d.Canvas.Scale(1.45f);
                var heat = d.P("heat");
                var wood = Mix(Hex(0x8a5a34), Hex(0xd24a2a), heat * 0.8f);
                using var barrel = Blob(-9, -16, 9, -17, 12, 0, 9, 17, -9, 17, -12, 0);
                Shape(d, barrel, wood);
                Line(d, -11, -8, 11, -8, Hex(0x3a3440), 2.6f);
                Line(d, -11, 8, 11, 8, Hex(0x3a3440), 2.6f);
                using var skull = Circle(0, 0, 4);
                Flat(d, skull, Hex(0xeae3c8), true, 1.2f);
                using var fuse = Curve(false, 2, -17, 6, -26, 12, -24);
                Stroke(d, fuse, d.Style.Outline, 2.4f);
                // Swings between 0.4 and 1 four times per clip. Only the flame's top point uses
                // it, moving between y -12.4 and -31 while the rest of the star stays still.
                var flick = 0.7f + 0.3f * MathF.Sin(d.P("spark") * MathF.Tau * 4);
                using var spark = Poly(12, -31 * flick - 0 , 14, -26, 19, -24, 14, -22, 12, -17, 10, -22, 5, -24, 10, -26);
                Flat(d, spark, Hex(0xffd24a));
                using var core = Circle(12, -24, 2.2f);
                Flat(d, core, SKColors.White);
                Line(d, -10, -6, -10, 12, Hex(0x5a4632), 2);
            })));
    }

    private static Kind Bloater()
    {
        var pus = Hex(0xd8f25a);
        var plan = new BodyPlan
        {
            Thigh = 19, Shin = 18, ShoulderY = -38, NeckY = -42, NeckX = 2, UpperArm = 17, LowerArm = 16, ArmWidth = 11, LegWidth = 14, HipSpread = 6,
            Skin = SkinToxic, Sleeve = SkinToxic, Leg = RagBlue, Boot = Hex(0x3a3440), BackDarken = 0.25f, ShadowWidth = 40,
            Pelvis = Pants(RagBlue, 1.5f), Head = Head(SkinToxic, 13, hair: false),
            Torso = d =>
            {
                // Brightens the boils: from 0 to 1 the halo grows by 2 units, its opacity goes
                // from 0.35 to 0.75, and the dot turns half white. The first spot, radius 5, has a
                // halo of 7.5 that widens to 9.5.
                var glow = d.P("glow");
                using var belly = Blob(-20, 2, 10, 6, 30, -12, 24, -38, 2, -50, -20, -40, -26, -18);
                Shape(d, belly, SkinToxic, 1.3f);
                using var strap = Poly(-14, -44, -6, -46, 18, -6, 10, -2);
                Shape(d, strap, RagPurple, 0.5f);
                var spots = new[] { (14f, -24f, 5f), (4f, -12f, 4f), (20f, -8f, 3.4f), (-8f, -30f, 3.6f), (10f, -38f, 3f) };
                foreach (var (x, y, r) in spots)
                {
                    // The halo is translucent and goes under its dot, so it shows only as a ring
                    // around it.
                    using var halo = Circle(x, y, r + 2.5f + glow * 2);
                    Flat(d, halo, WithAlpha(pus, 0.35f + glow * 0.4f));
                    using var dot = Circle(x, y, r);
                    Shape(d, dot, Mix(pus, SKColors.White, glow * 0.5f), 0.6f, true, 1.4f);
                }
            },
        };
        return Make("07", plan, lean: 6, shadow: 40, scale: 0.72f, card: 1.24f, decorate: (p, state, t) =>
        {
            // While the figure stands or moves, the glow pulses between 0 and 0.5. In death it
            // climbs with t to 1, so the boils shine brightest at the end of the fall.
            p.P["glow"] = state == "Dead" ? t : 0.25f + 0.25f * MathF.Sin(t * MathF.Tau);
        });
    }

    private static Kind Jammer()
    {
        var plan = Plan(SkinGrey, Hex(0x4a5a3e), RagBlue,
            head: Head(SkinGrey, 15, hair: true, hat: d =>
            {
                // Stroke adds no outline of its own here, so the headband is laid down twice, dark
                // and wide, then narrower in colour.
                using var band = Curve(false, -10, -16, -4, -36, 14, -24);
                Stroke(d, band, d.Style.Outline, 4.5f);
                Stroke(d, band, Hex(0x3b4250), 2.5f);
                using var cup = Oval(-6, -15, 5, 7);
                Shape(d, cup, Hex(0x3b4250), 0.6f);
                using var mic = Curve(false, -4, -10, 2, -2, 12, -4);
                Stroke(d, mic, d.Style.Outline, 2);
            }),
            back: d =>
            {
                using var box = RoundRect(-30, -42, 22, 32, 4);
                Shape(d, box, Hex(0x56606e));
                using var panel = RoundRect(-27, -36, 14, 10, 2);
                Flat(d, panel, Hex(0x2a3038), true, 1.4f);
                // A two-way switch: above 0.5 the left lamp is lit green and the right one dark,
                // otherwise the right one is lit red.
                var blink = d.P("blink");
                using var led = Circle(-22, -31, 2.2f);
                Flat(d, led, blink > 0.5f ? Hex(0x7dff8a) : Hex(0x2f6a3a));
                using var led2 = Circle(-16, -31, 2.2f);
                Flat(d, led2, blink > 0.5f ? Hex(0x3a2a2a) : Hex(0xff6a5a));
                OutlinedLine(d, -12, -42, -6, -92, Steel, 2.2f);
                using var tip = Circle(-6, -94, 3.4f);
                Shape(d, tip, Hex(0xff5a4a), 0.5f, true, 1.6f);
                using var dish = Blob(-34, -52, -30, -62, -22, -56, -28, -48);
                Shape(d, dish, Hex(0xc9d1d9), 0.6f);
                Line(d, -27, -52, -22, -42, d.Style.Outline, 2);
            });
        Pose Tune(float u)
        {
            var p = Humanoid.Stand(plan, 3, 8, -8);
            p.A["torso"] = 8;
            p.A["head"] = -14 + MathF.Sin(u * MathF.Tau * 2) * 4;
            // Steers the hand to a point instead of setting shoulder and elbow angles; Kick lifts
            // that point by 10 units at a value of 1.
            p.Ik["armF1"] = new SKPoint(-4, -66 - Ease.Kick(u) * 10);
            p.A["armB1"] = -60;
            p.P["jaw"] = 0.6f;
            return p;
        }
        // Cuts the clip into eight steps and alternates 0 and 1: t 0.3 gives step 2 and so 0, t
        // 0.4 gives step 3 and so 1. At t 1 the step is 8, again 0, which matches the start of the
        // loop.
        return Make("09", plan, attack: Tune, lean: 10, decorate: (p, _, t) => p.P["blink"] = (int)(t * 8) % 2);
    }
}
