/*
 * Builds the skill button of the battle HUD and the objects for the mine, the freeze area, and the
 * air strike's marker, airplane and rocket. The skill objects go through SkillRoot, which wraps
 * the behaviour-carrying child in a plain named root, so the child can have an offset or scale of
 * its own while the root marks the place. Their sprites use one pixel per unit, so draw sizes,
 * collider sizes and offsets are all in field pixels. The three air strike objects share skill ID
 * "03".
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Battle;

namespace Palisade.Game.Content;

/// <summary>
/// The battle skills: the HUD button and the skill objects it spawns under the field's skills root (laid out
/// in pixels). Each skill object is a root with one child "Skill" that carries the skill's behaviour.
/// </summary>
public static class SkillTemplates
{
    public const string EffectsLayer = "Effects";
    public const string ForegroundLayer = "Foreground";
    public const string SkillChildName = "Skill";

    public const float ButtonSize = 104f;
    /// <summary>
    /// Leaves a rim of 10 around the icon inside the 104 button: (104 - 84) / 2.
    /// </summary>
    public const float IconSize = 84f;

    /// <summary>The freeze picture's size before it is scaled by the radius: its edge lies at the radius in pixels.</summary>
    public const float FreezeAreaUnit = 2f;

    /// <summary>The target band's width before it is scaled by the range, and its height.</summary>
    public const float TargetUnitWidth = 8f;
    public const float TargetHeight = 64f;

    /// <summary>The mine lies on the ground just above the lane line, where the walkers' feet pass.</summary>
    public const float MineAboveLine = 10f;

    [Template("Skills/SkillSelect")]
    public static GameObject SkillSelectButton()
    {
        // One sprite instance serves both as the drawn frame and as the button's target, so what
        // the button does to its target shows on the frame. A second sprite here would break that
        // link. The selection frame is 14 larger and at depth -1, so it appears as a 7 pixel
        // border behind this one, and it starts inactive.
        var frame = new UiSprite { SpritePath = "Textures/UI/Gameplay/skill_button", Size = new Vector2(ButtonSize, ButtonSize), Depth = 0 };
        return new GameObject("SkillSelect")
            .With(new UiPanel { Depth = 3 }, frame, new BoxCollider2D { Size = new Vector2(ButtonSize, ButtonSize) }, new UiButton { Target = frame })
            .Child(
                new GameObject("Icon").With(new UiSprite { Size = new Vector2(IconSize, IconSize), Depth = 1 }),
                new GameObject("Countdown").With(new UiTexture
                {
                    TexturePath = "Textures/UI/Gameplay/skill_countdown_overlay",
                    Size = new Vector2(ButtonSize, ButtonSize),
                    FillMethod = FillMethod.Radial360,
                    FillOrigin = FillOrigin.Top,
                    Depth = 2,
                }),
                new GameObject("SelectedFrame").Inactive().With(new UiSprite
                {
                    SpritePath = "Textures/UI/white",
                    Size = new Vector2(ButtonSize + 14, ButtonSize + 14),
                    Color = new Color(1f, 0.85f, 0.2f, 0.85f),
                    Depth = -1,
                }),
                UnitTemplates.KeyLabel(-36, 36, 4))
            .With(new SkillSelect());
    }

    /// <summary>
    /// The 10 pixel lift is on the child, so the root stays on the lane line itself. The trigger,
    /// 60 by 40, is much smaller than the 130 pixel picture: touching the picture's edge is not
    /// touching the mine. Order -1 draws it beneath anything on the same layer with a higher order.
    /// </summary>
    [Template("Skills/Skill_01")]
    public static GameObject Mine() =>
        SkillRoot("Skill_01", new GameObject(SkillChildName).At(0, MineAboveLine).With(
            new SpriteRenderer { SpritePath = AssetManifest.Frame(Skill_01.animationFolder, 0), DrawSize = new Vector2(130, 130), PixelsPerUnit = 1, SortingLayer = "Characters", SortingOrder = -1 },
            new BoxCollider2D { Size = new Vector2(60, 40), IsTrigger = true },
            new Skill_01 { skillID = "01" }));

    /// <summary>
    /// The picture is 2 by 2 pixels, so half of it is 1 and a scale equal to the radius fits it
    /// exactly: a scale of 150 gives a picture 300 across. Changing the unit size would make the
    /// picture disagree with the radius. No collider is attached here.
    /// </summary>
    [Template("Skills/Skill_02")]
    public static GameObject Freeze() =>
        SkillRoot("Skill_02", new GameObject(SkillChildName).With(
            new SpriteRenderer
            {
                SpritePath = "Textures/Skills/Skill_02/FreezeArea",
                DrawSize = new Vector2(FreezeAreaUnit, FreezeAreaUnit),
                PixelsPerUnit = 1,
                SortingLayer = EffectsLayer,
                Color = new Color(1f, 1f, 1f, 0.85f),
            },
            new Skill_02 { skillID = "02" }));

    /// <summary>
    /// The two drop points are children of the band, at -4 and 4, its left and right ends before
    /// scaling. They follow its scale: 30 times across makes the band 240 wide and puts the points
    /// at -120 and 120. Their names come from Skill_03, so both sides use the same ones.
    /// </summary>
    [Template("Skills/Skill_03")]
    public static GameObject AirStrikeMarker() =>
        SkillRoot("Skill_03", new GameObject(SkillChildName).With(
                new SpriteRenderer
                {
                    SpritePath = "Textures/Skills/Skill_03/Target",
                    DrawSize = new Vector2(TargetUnitWidth, TargetHeight),
                    PixelsPerUnit = 1,
                    SortingLayer = EffectsLayer,
                    Color = new Color(1f, 1f, 1f, 0.8f),
                },
                new Skill_03 { skillID = "03" })
            .Child(
                new GameObject(Skill_03.firstDropPointName).At(-TargetUnitWidth / 2, 0),
                new GameObject(Skill_03.endDropPointName).At(TargetUnitWidth / 2, 0)));

    /// <summary>
    /// The renderer starts on frame 0 of the same folder the looping "Fly" clip is made from, so
    /// the airplane has a matching picture before the clip supplies one. It is on the foreground
    /// layer, whereas the marker and rocket use the effects layer.
    /// </summary>
    [Template("Skills/Skill_03_Airplane")]
    public static GameObject Airplane()
    {
        var animator = new Animator();
        animator.AddClip(AnimationClip.FromFolder("Fly", AssetManifest.AirplaneFolder, 16f, loop: true));
        return SkillRoot("Skill_03_Airplane", new GameObject(SkillChildName).With(
            new SpriteRenderer { SpritePath = AssetManifest.Frame(AssetManifest.AirplaneFolder, 0), DrawSize = new Vector2(150, 90), PixelsPerUnit = 1, SortingLayer = ForegroundLayer },
            animator,
            new BoxCollider2D { Size = new Vector2(120, 50), IsTrigger = true },
            new Skill_03_Ariplane { skillID = "03" }));
    }

    /// <summary>
    /// The trigger is as wide as the picture but only 70 of its 110 pixels high, and both are
    /// centred on the child.
    /// </summary>
    [Template("Skills/Skill_03_Rocket")]
    public static GameObject Rocket() =>
        SkillRoot("Skill_03_Rocket", new GameObject(SkillChildName).With(
            new SpriteRenderer { SpritePath = AssetManifest.Frame(Skill_03_Rocket.animationFolder, 0), DrawSize = new Vector2(110, 110), PixelsPerUnit = 1, SortingLayer = EffectsLayer },
            new BoxCollider2D { Size = new Vector2(110, 70), IsTrigger = true },
            new Skill_03_Rocket { skillID = "03" }));

    /// <summary>
    /// Attaches the child unchanged; callers name it SkillChildName.
    /// </summary>
    private static GameObject SkillRoot(string name, GameObject skill) => new GameObject(name).Child(skill);
}
