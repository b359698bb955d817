using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Battle;

namespace Palisade.Game.Content;

/// <summary>
/// The zombies as the wave controller spawns them under the battle field's enemies root (laid out in pixels,
/// feet at the origin, facing left), their shadow accessory and the critical-hit mark.
/// </summary>
public static class EnemyTemplates
{
    public const string CharactersLayer = "Characters";
    public const string EffectsLayer = "Effects";
    public const string ShadowLayer = "Default";

    /// <summary>Frames per second of the state clips; the attack's blow (0.3 s to 0.5 s) falls on its swing frames.</summary>
    public const float WalkFps = 12f;
    public const float IdleFps = 8f;
    public const float AttackFps = 10f;
    public const float DeadFps = 10f;

    [Template("Characters/Enemies/Enemy_01")]
    public static GameObject Zombie01() => Zombie(new Enemy01(), "01", Body.Walker, MeleeWeapon("Weapon", Reach.Walker));

    [Template("Characters/Enemies/Enemy_02")]
    public static GameObject Zombie02() => Zombie(new Enemy02(), "02", Body.Runner, MeleeWeapon("Weapon", Reach.Runner));

    /// <summary>The frozen one strikes with ice: its weapon freezes the unit it hits.</summary>
    [Template("Characters/Enemies/Enemy_03")]
    public static GameObject Zombie03() =>
        Zombie(new Enemy03 { weaponName = "WeaponEnemyFreeze" }, "03", Body.Frost, MeleeWeapon("WeaponEnemyFreeze", Reach.Frost),
            new GameObject(Enemy03.immunityMarkerName).At(0, Body.Frost.Top + 22).With(new SpriteRenderer
            {
                SpritePath = "Textures/UI/Icons/icon_cross",
                PixelsPerUnit = 1,
                SortingLayer = EffectsLayer,
                DrawSize = new Vector2(34, 34),
            }));

    [Template("Characters/Enemies/Enemy_04")]
    public static GameObject Zombie04() => Zombie(new Enemy04(), "04", Body.Brute, MeleeWeapon("Weapon", Reach.Brute));

    /// <summary>The volley picture starts at the throwing hand; its contact box slides left along the lane at body height.</summary>
    [Template("Characters/Enemies/Enemy_05")]
    public static GameObject Zombie05() =>
        Zombie(new Enemy05(), "05", Body.Thrower,
            new GameObject("Weapon").At(-56, 46)
                .With(new SpriteRenderer { SpritePath = Enemy05.rocksFolder + "/1", PixelsPerUnit = 1, SortingLayer = EffectsLayer }),
            new GameObject(Enemy05.rockColliderName) { Tag = "WeaponEnemy" }.At(-40, MeleeHeight)
                .With(new BoxCollider2D { Size = new Vector2(64, 44), IsTrigger = true }));

    /// <summary>The bomber's weapon is its blast: from the feet up, wide enough to reach the unit it stands at.</summary>
    [Template("Characters/Enemies/Enemy_06")]
    public static GameObject Zombie06() =>
        Zombie(new Enemy06(), "06", Body.Walker,
            new GameObject("Weapon") { Tag = "WeaponEnemy" }.At(-30, BlastHeight / 2).With(
                new BoxCollider2D { Size = new Vector2(130, BlastHeight), IsTrigger = true },
                new SpriteRenderer { SpritePath = Enemy06.explosionFolder + "/0", PixelsPerUnit = 1, SortingLayer = EffectsLayer, DrawSize = BlastPicture }));

    /// <summary>The burst after death hurts the units on both sides of the body.</summary>
    [Template("Characters/Enemies/Enemy_07")]
    public static GameObject Zombie07() =>
        Zombie(new Enemy07(), "07", Body.Bloater, MeleeWeapon("Weapon", Reach.Bloater),
            new GameObject(Enemy07.explosionChildName) { Tag = "WeaponEnemy" }.At(0, BlastHeight / 2).Inactive().With(
                new BoxCollider2D { Size = new Vector2(180, BlastHeight), IsTrigger = true },
                new SpriteRenderer { SpritePath = Enemy07.explosionFolder + "/0", PixelsPerUnit = 1, SortingLayer = EffectsLayer, DrawSize = BlastPicture }));

    /// <summary>The jammer's weapon is the wave picture over its antenna; it touches nothing.</summary>
    [Template("Characters/Enemies/Enemy_09")]
    public static GameObject Zombie09()
    {
        var jammer = Zombie(new Enemy09(), "09", Body.Walker,
            new GameObject("Weapon").At(6, 108)
                .With(new SpriteRenderer { SpritePath = Enemy09.wifiFolder + "/0", PixelsPerUnit = 1, SortingLayer = EffectsLayer }));
        return jammer.With(new AudioSource { Loop = true, Volume = 0.4f });
    }

    /// <summary>The soft shadow under a zombie's feet, hidden when it dies.</summary>
    [Template(EnemyController.generalTemplatePath)]
    public static GameObject General() =>
        new GameObject("General").With(new SpriteRenderer
        {
            SpritePath = "Textures/Effects/shadow",
            PixelsPerUnit = 1,
            SortingLayer = ShadowLayer,
            DrawSize = new Vector2(68, 22),
        });

    /// <summary>The mark over an enemy hit by a critical shot.</summary>
    [Template(EnemyController.criticalTemplatePath, Recycle = true)]
    public static GameObject Critical() =>
        new GameObject("Critical").At(0, Body.Walker.Top + 16).With(
            new SpriteRenderer
            {
                SpritePath = "Textures/Effects/critical",
                PixelsPerUnit = 1,
                SortingLayer = EffectsLayer,
                SortingOrder = 10,
                DrawSize = new Vector2(80, 50),
            },
            new CriticalMarker());

    /// <summary>Centre height of the strike and the volley: the middle of a unit's body.</summary>
    public const float MeleeHeight = 38f;

    /// <summary>Height of a striking box, centred at <see cref="MeleeHeight"/>, well inside the lane.</summary>
    public const float MeleeBoxHeight = 48f;

    /// <summary>The blasts of the bomber and the bloater: from the feet up to about the lane's height.</summary>
    public const float BlastHeight = 80f;

    private static readonly Vector2 BlastPicture = new(110, 110);

    /// <summary>
    /// A zombie's contact box (feet at its bottom), where its bar sits and the size of its ice cover, in pixels.
    /// The drawings stand 76-92 px tall; the bar sits just over the head.
    /// </summary>
    private readonly record struct Body(float Width, float Height, float Top)
    {
        public static Body Walker => new(40, 70, 86);

        public static Body Runner => new(32, 62, 82);

        public static Body Frost => new(40, 70, 92);

        public static Body Brute => new(58, 80, 98);

        public static Body Thrower => new(44, 68, 84);

        public static Body Bloater => new(54, 70, 84);

        public Vector2 FreezeSize => new(Width * 2 + 10, Top + 4);
    }

    /// <summary>
    /// How far the strike reaches in front of the feet: the kind's Range in the enemy table, so the blow meets a
    /// unit anywhere it stops for (a unit body is 46 px wide) and never the next unit down the lane.
    /// </summary>
    private static class Reach
    {
        public const float Walker = 55, Runner = 50, Frost = 55, Brute = 60, Bloater = 55;
    }

    /// <summary>The striking hand: in front of the body (zombies face left), from 8 px ahead of the feet to just short of the range.</summary>
    private static GameObject MeleeWeapon(string name, float range)
    {
        const float near = 8, margin = 12;
        var far = range - margin;
        return new GameObject(name) { Tag = "WeaponEnemy" }.At(-(near + far) / 2, MeleeHeight)
            .With(new BoxCollider2D { Size = new Vector2(far - near, MeleeBoxHeight), IsTrigger = true });
    }

    private static GameObject Zombie(EnemyController controller, string id, Body body, params GameObject[] extras)
    {
        controller.enemyID = id;
        var animator = new Animator();
        animator.AddClip(AnimationClip.FromFolder("Walk", CharacterAssets.EnemyStateFolder(id, "Walk"), WalkFps, loop: true));
        animator.AddClip(AnimationClip.FromFolder("Idle", CharacterAssets.EnemyStateFolder(id, "Idle"), IdleFps, loop: true));
        animator.AddClip(AnimationClip.FromFolder("Attack", CharacterAssets.EnemyStateFolder(id, "Attack"), AttackFps, loop: false));
        animator.AddClip(AnimationClip.FromFolder("Dead", CharacterAssets.EnemyStateFolder(id, "Dead"), DeadFps, loop: false));
        var root = new GameObject("Enemy_" + id) { Tag = EnemyController.enemyTag }.With(
            new BoxCollider2D { Size = new Vector2(body.Width, body.Height), Offset = new Vector2(0, body.Height / 2), IsTrigger = true },
            animator,
            new UiPanel());
        root.Child(
            new GameObject("Sprite").With(new SpriteRenderer { PixelsPerUnit = 1, SortingLayer = CharactersLayer }),
            new GameObject("FreezeEffect").With(new UiSprite
            {
                SpritePath = "Textures/Effects/ice_overlay_enemy",
                Size = body.FreezeSize,
                Pivot = new Vector2(0.5f, 0),
                FillMethod = FillMethod.Vertical,
                FillOrigin = FillOrigin.Bottom,
            }),
            new GameObject("HealthBar").At(0, body.Top).With(new UiSlider()).Child(
                new GameObject("Background").With(new UiSprite { SpritePath = "Textures/UI/Gameplay/bar_bg", Size = new Vector2(64, 12), Depth = 1 }),
                new GameObject("Foreground").With(new UiSprite { SpritePath = "Textures/UI/Gameplay/enemy_health_bar_fill", Size = new Vector2(64, 12), Depth = 2 })));
        root.Child(extras);
        // The behaviour comes last, so it finds every part when it wakes.
        return root.With(controller);
    }
}
