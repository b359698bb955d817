/*
 * Builds the object trees a battle needs: the eight defenders, the ground ring of a post and a
 * button of the unit row. Each defender method hands a new controller and its two-digit id to
 * Unit, which takes the shot speed and projectile points from Kinds, makes the clips from the
 * unit's folders and assembles body box, figure, bars, alerts and ice cover. Positions are pixels
 * relative to the parent object, so a part inside a group adds the group's offset to its own. The
 * controller goes on after the parts, and that order must be kept.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Core;

namespace Palisade.Game.Content;

/// <summary>
/// The defenders as the unit buttons create them under the battle field's units root (laid out in pixels,
/// feet at the origin, facing right), their accessory, and the unit button of the battle's button row.
/// </summary>
public static class UnitTemplates
{
    /// <summary>
    /// The figure's sprite draws in this sorting layer, while the ground ring from General uses
    /// "Default", so their order on screen depends on the layers and not on their place in the
    /// tree.
    /// </summary>
    public const string CharactersLayer = "Characters";

    /// <summary>
    /// Shared by all units, like the reload and dead rates; only the shot clip takes its rate from
    /// Kinds. At 8 frames per second a folder of 16 frames repeats every 2 seconds.
    /// </summary>
    public const float IdleFps = 8f;
    /// <summary>
    /// The reload clip plays once, so at normal speed it lasts its frame count divided by this
    /// rate: 20 frames take 2 seconds. Adding frames to the folder therefore lengthens the pose
    /// unless the rate rises too.
    /// </summary>
    public const float ReloadFps = 10f;
    public const float DeadFps = 10f;

    /// <summary>The body box: what enemy weapons strike and what a finger taps. Units stand 74-90 px tall.</summary>
    public static readonly Vector2 BodySize = new(46, 72);

    /// <summary>Bars just over the head (the shot bar under the health bar), the alerts above them.</summary>
    public const float HealthBarY = 90f;
    /// <summary>
    /// Measured from the HealthShootBar group and not from the feet: the group sits at 90, so the
    /// shot bar ends up at 90 - 10 = 80. Moving HealthBarY moves both bars together.
    /// </summary>
    public const float ShootBarY = -10f;
    /// <summary>
    /// Both alerts have their pivot at the bottom edge, so this is where they start, not their
    /// middle. The reload alert, 43 px tall, covers 96 to 139 above the feet.
    /// </summary>
    public const float AlertY = 96f;
    /// <summary>
    /// Unlike ShootBarY this counts from the feet, because the upgrade bar hangs directly on the
    /// unit's root. A change to HealthBarY does not carry it along.
    /// </summary>
    public const float UpgradeBarY = 104f;

    /// <summary>
    /// Width of the coloured fill. Bar makes the dark track 2 px wider and taller, 66 for this 64,
    /// which leaves a rim of 1 px on each side of the fill.
    /// </summary>
    public const float BarWidth = 64f;

    /// <summary>
    /// Per unit: frames per second of the shot clip (before the unit's own speed, so the projectile leaves with
    /// the pose) and where its projectiles appear, before and after the in-battle upgrade.
    /// </summary>
    private static readonly Dictionary<string, (float ShootFps, Vector2 Spawn, Vector2 SpawnUpgraded)> Kinds = new(StringComparer.Ordinal)
    {
        ["01"] = (45f, new(34, 50), new(36, 51)),
        ["02"] = (16f, new(34, 52), new(36, 54)),
        ["03"] = (16f, new(28, 56), new(30, 57)),
        ["04"] = (16f, new(26, 55), new(28, 56)),
        ["05"] = (16f, new(30, 53), new(32, 54)),
        ["06"] = (12f, new(32, 56), new(34, 58)),
        ["07"] = (17f, new(56, 36), new(58, 37)),
        ["08"] = (12f, new(35, 52), new(36, 54)),
    };

    /// <summary>
    /// The id given here must match a row of Kinds and names the folders the clips come from, so a
    /// further defender needs its own controller, a row in Kinds and its state folders. The same
    /// holds for the seven methods below.
    /// </summary>
    [Template("Characters/Units/Unit_01")]
    public static GameObject Defender01() => Unit(new Unit01(), "01");

    [Template("Characters/Units/Unit_02")]
    public static GameObject Defender02() => Unit(new Unit02(), "02");

    [Template("Characters/Units/Unit_03")]
    public static GameObject Defender03() => Unit(new Unit03(), "03");

    [Template("Characters/Units/Unit_04")]
    public static GameObject Defender04() => Unit(new Unit04(), "04");

    [Template("Characters/Units/Unit_05")]
    public static GameObject Defender05() => Unit(new Unit05(), "05");

    [Template("Characters/Units/Unit_06")]
    public static GameObject Defender06() => Unit(new Unit06(), "06");

    [Template("Characters/Units/Unit_07")]
    public static GameObject Defender07() => Unit(new Unit07(), "07");

    [Template("Characters/Units/Unit_08")]
    public static GameObject Defender08() => Unit(new Unit08(), "08");

    /// <summary>A faint ring on the ground that marks a defender's post; it goes when the unit falls.</summary>
    [Template(UnitController.generalTemplatePath)]
    public static GameObject General() =>
        new GameObject("General").At(0, -2).With(new SpriteRenderer
        {
            SpritePath = "Textures/Effects/shadow",
            PixelsPerUnit = 1,
            SortingLayer = "Default",
            Color = new Color(0.35f, 0.22f, 0.08f, 0.45f),
            DrawSize = new Vector2(64, 20),
        });

    /// <summary>A button of the battle's unit row: frame, unit icon, price plate, cool-down cover and jamming mark.</summary>
    [Template(GameplayController.unitSelectTemplatePath)]
    public static GameObject UnitButton() =>
        new GameObject("UnitSelect").With(new BoxCollider2D { Size = new Vector2(112, 132) }, new UiPanel { Depth = 2 }).Child(
            new GameObject("BG").With(new UiSprite { SpritePath = "Textures/UI/Gameplay/unit_button", Size = new Vector2(112, 132), Depth = 0 }),
            new GameObject("Icon").At(0, 10).With(new UiSprite { Size = new Vector2(92, 92), Depth = 1 }),
            new GameObject("Price").At(0, -47).With(new UiSprite { SpritePath = "Textures/UI/Gameplay/price_plate", Size = new Vector2(78, 30), Depth = 2 }).Child(
                new GameObject("PriceLabel").At(0, 1).With(new UiLabel
                {
                    Font = "main-bold",
                    FontSize = 22,
                    Color = Palisade.Game.Battle.UnitSelect.priceEnoughColor,
                    Effect = LabelEffect.Outline,
                    EffectColor = new Color(0.16f, 0.08f, 0.02f),
                    EffectDistance = new Vector2(1.5f, 1.5f),
                    Size = new Vector2(70, 26),
                    Depth = 3,
                })),
            new GameObject("BGCountdown").Inactive().With(new UiTexture
            {
                TexturePath = "Textures/UI/Gameplay/countdown_overlay",
                Size = new Vector2(104, 124),
                FillMethod = FillMethod.Radial360,
                FillOrigin = FillOrigin.Top,
                Depth = 4,
            }),
            new GameObject("BlockByEnemy").At(0, 10).Inactive().With(new UiSprite { SpritePath = "Textures/UI/Gameplay/block_by_enemy", Size = new Vector2(80, 80), Depth = 5 }),
            new GameObject("SelectedFrame").Inactive().With(new UiSprite { SpritePath = "Textures/UI/Gameplay/unit_button_selected", Size = new Vector2(128, 148), Depth = -1 }),
            KeyLabel(-40, 50, 6))
        .With(new Palisade.Game.Battle.UnitSelect());

    /// <summary>The small key name in a battle button's corner.</summary>
    public static GameObject KeyLabel(float x, float y, int depth) =>
        new GameObject("KeyLabel").At(x, y).With(new UiLabel
        {
            Font = "main-bold",
            FontSize = 18,
            Color = Color.White,
            Effect = LabelEffect.Outline,
            EffectColor = new Color(0.1f, 0.05f, 0.02f),
            EffectDistance = new Vector2(1.5f, 1.5f),
            Size = new Vector2(24, 22),
            Depth = depth,
        });

    /// <summary>
    /// Assembles one defender in three steps: the clips, the root with body box, animator and
    /// panel, then the child parts. The controller passed in must be a new one for each call, since
    /// it is given its id here and becomes part of the returned tree.
    /// </summary>
    private static GameObject Unit(UnitController controller, string id)
    {
        // Set before the controller is attached at the end, so the id is already there when the
        // behaviour wakes.
        controller.unitID = id;
        // An id without a row in Kinds throws KeyNotFoundException here, before any object has
        // been made.
        var kind = Kinds[id];
        var animator = new Animator();
        // The idle clip is the only looping one; the other three run through once. Clips are told
        // apart by the name given as first argument, which is also the state part of the folder
        // name.
        animator.AddClip(AnimationClip.FromFolder("Idle", CharacterAssets.UnitStateFolder(id, "Idle", false), IdleFps, loop: true));
        // The rate comes from the unit's row: 45 for unit 01 but 12 for units 06 and 08, so 12
        // frames last about 0.27 seconds for the first and 1 second for the others.
        animator.AddClip(AnimationClip.FromFolder("Shoot", CharacterAssets.UnitStateFolder(id, "Shoot", false), kind.ShootFps, loop: false));
        animator.AddClip(AnimationClip.FromFolder("Reload", CharacterAssets.UnitStateFolder(id, "Reload", false), ReloadFps, loop: false));
        animator.AddClip(AnimationClip.FromFolder("Dead", CharacterAssets.UnitStateFolder(id, "Dead", false), DeadFps, loop: false));
        // The offset lifts the box by half its height, 72 / 2 = 36, so it reaches from the feet at
        // 0 up to 72 and from -23 to 23 across. Without it half of the box would lie below the
        // ground.
        var root = new GameObject("Unit_" + id) { Tag = UnitController.unitTag }.With(
            new BoxCollider2D { Size = BodySize, Offset = new Vector2(0, BodySize.Y / 2), IsTrigger = true },
            animator,
            new UiPanel { Depth = 1 });
        // The two spawn points are empty objects that only carry a position from Kinds. The ice
        // cover stands on its bottom edge at -4, so it reaches from just below the feet to 94 and
        // fills upwards. The upgrade bar's sound is loaded while the tree is built, so a current
        // world must exist by then. The plate and price hang on the upgrade alert: the plate's 54
        // puts it at 96 + 54 = 150 above the feet, and the label's higher depth keeps the price in
        // front of it.
        root.Child(
            new GameObject("Sprite").With(new SpriteRenderer { PixelsPerUnit = 1, SortingLayer = CharactersLayer }),
            new GameObject("NormalSpawnBullet").At(kind.Spawn.X, kind.Spawn.Y),
            new GameObject("UpgradeSpawnBullet").At(kind.SpawnUpgraded.X, kind.SpawnUpgraded.Y),
            new GameObject("FreezeEffect").At(0, -4).With(new UiSprite
            {
                SpritePath = "Textures/Effects/ice_overlay_unit",
                Size = new Vector2(84, 98),
                Pivot = new Vector2(0.5f, 0),
                FillMethod = FillMethod.Vertical,
                FillOrigin = FillOrigin.Bottom,
                Depth = 0,
            }),
            new GameObject("HealthShootBar").At(0, HealthBarY).Child(
                Bar("HealthBar", 0, 12, "health_bar_fill"),
                Bar("ShootBar", ShootBarY, 10, "shoot_bar_fill")),
            Bar("UpgradeBar", UpgradeBarY, 12, "upgrade_bar_fill")
                .With(new AudioSource { Clip = World.Current.Assets.LoadClip(AudioController.SoundFolder + "snd_upgradeBar"), Loop = true, Volume = 0.6f }),
            new GameObject("ReloadAlert").At(0, AlertY).With(new UiSprite
            {
                SpritePath = "Textures/UI/Gameplay/reload_alert",
                Size = new Vector2(38, 43),
                Pivot = new Vector2(0.5f, 0),
                Depth = 5,
            }),
            new GameObject("UpgradeAlert").At(0, AlertY).With(new UiSprite
            {
                SpritePath = "Textures/UI/Gameplay/upgrade_alert",
                Size = new Vector2(34, 43),
                Pivot = new Vector2(0.5f, 0),
                Depth = 5,
            }).Child(
                new GameObject("PricePlate").At(0, 54).With(new UiSprite { SpritePath = "Textures/UI/Gameplay/price_plate", Size = new Vector2(64, 24), Depth = 6 }),
                new GameObject("PriceLabelUpgrade").At(0, 55).With(new UiLabel
                {
                    Font = "main-bold",
                    FontSize = 19,
                    Color = UnitController.priceEnoughColor,
                    Effect = LabelEffect.Outline,
                    EffectColor = new Color(0.16f, 0.08f, 0.02f),
                    EffectDistance = new Vector2(1.5f, 1.5f),
                    Size = new Vector2(58, 22),
                    Depth = 7,
                })));
        // The behaviour comes last, so it finds every part when it wakes.
        return root.With(controller);
    }

    /// <summary>A bar: the dark track and the coloured fill over it, <see cref="BarWidth"/> wide.</summary>
    private static GameObject Bar(string name, float y, float height, string fill) =>
        new GameObject(name).At(0, y).With(new UiSlider()).Child(
            new GameObject("Background").With(new UiSprite { SpritePath = "Textures/UI/Gameplay/bar_bg", Size = new Vector2(BarWidth + 2, height + 2), Depth = 2 }),
            new GameObject("Foreground").With(new UiSprite { SpritePath = "Textures/UI/Gameplay/" + fill, Size = new Vector2(BarWidth, height), Depth = 3 }));
}
