using System.Numerics;
using Palisade.Engine;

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
    public static GameObject Zombie01() => Zombie(new Enemy01(), "01", Body.Standard, MeleeWeapon("Weapon"));

    [Template("Characters/Enemies/Enemy_02")]
    public static GameObject Zombie02() => Zombie(new Enemy02(), "02", Body.Large, MeleeWeapon("Weapon"));

    /// <summary>The frozen one strikes with ice: its weapon freezes the unit it hits.</summary>
    [Template("Characters/Enemies/Enemy_03")]
    public static GameObject Zombie03() =>
        Zombie(new Enemy03 { weaponName = "WeaponEnemyFreeze" }, "03", Body.Standard, MeleeWeapon("WeaponEnemyFreeze"),
            new GameObject(Enemy03.immunityMarkerName).At(0, Body.Standard.Top + 40)
                .With(new SpriteRenderer { SpritePath = "Textures/UI/Icons/icon_cross", PixelsPerUnit = 1, SortingLayer = EffectsLayer }));

    [Template("Characters/Enemies/Enemy_04")]
    public static GameObject Zombie04() => Zombie(new Enemy04(), "04", Body.Standard, MeleeWeapon("Weapon"));

    /// <summary>The volley picture starts at the throwing hand; its contact box slides left along the lane.</summary>
    [Template("Characters/Enemies/Enemy_05")]
    public static GameObject Zombie05() =>
        Zombie(new Enemy05(), "05", Body.Tall,
            new GameObject("Weapon").At(-100, 80)
                .With(new SpriteRenderer { SpritePath = Enemy05.rocksFolder + "/1", PixelsPerUnit = 1, SortingLayer = EffectsLayer }),
            new GameObject(Enemy05.rockColliderName) { Tag = "WeaponEnemy" }.At(-50, 70)
                .With(new BoxCollider2D { Size = new Vector2(80, 80), IsTrigger = true }));

    /// <summary>The bomber's weapon is its blast: wide enough to reach the unit it stands at.</summary>
    [Template("Characters/Enemies/Enemy_06")]
    public static GameObject Zombie06() =>
        Zombie(new Enemy06(), "06", Body.Standard,
            new GameObject("Weapon") { Tag = "WeaponEnemy" }.At(-30, 50).With(
                new BoxCollider2D { Size = new Vector2(160, 140), Offset = new Vector2(0, 10), IsTrigger = true },
                new SpriteRenderer { SpritePath = Enemy06.explosionFolder + "/0", PixelsPerUnit = 1, SortingLayer = EffectsLayer }));

    /// <summary>The burst after death hurts the units on both sides of the body.</summary>
    [Template("Characters/Enemies/Enemy_07")]
    public static GameObject Zombie07() =>
        Zombie(new Enemy07(), "07", Body.Standard, MeleeWeapon("Weapon"),
            new GameObject(Enemy07.explosionChildName) { Tag = "WeaponEnemy" }.At(0, 50).Inactive().With(
                new BoxCollider2D { Size = new Vector2(200, 150), Offset = new Vector2(0, 10), IsTrigger = true },
                new SpriteRenderer { SpritePath = Enemy07.explosionFolder + "/0", PixelsPerUnit = 1, SortingLayer = EffectsLayer }));

    /// <summary>The jammer's weapon is the wave picture over its antenna; it touches nothing.</summary>
    [Template("Characters/Enemies/Enemy_09")]
    public static GameObject Zombie09()
    {
        var jammer = Zombie(new Enemy09(), "09", Body.Standard,
            new GameObject("Weapon").At(-7, 160)
                .With(new SpriteRenderer { SpritePath = Enemy09.wifiFolder + "/0", PixelsPerUnit = 1, SortingLayer = EffectsLayer }));
        return jammer.With(new AudioSource { Loop = true, Volume = 0.4f });
    }

    /// <summary>The soft shadow under a zombie's feet, hidden when it dies.</summary>
    [Template(EnemyController.generalTemplatePath)]
    public static GameObject General() =>
        new GameObject("General").With(new SpriteRenderer { SpritePath = "Textures/Effects/shadow", PixelsPerUnit = 1, SortingLayer = ShadowLayer });

    /// <summary>The mark over an enemy hit by a critical shot.</summary>
    [Template(EnemyController.criticalTemplatePath)]
    public static GameObject Critical() =>
        new GameObject("Critical").At(0, Body.Standard.Top + 20).With(
            new SpriteRenderer { SpritePath = "Textures/Effects/critical", PixelsPerUnit = 1, SortingLayer = EffectsLayer, SortingOrder = 10 },
            new CriticalMarker());

    /// <summary>A zombie's contact box and where its bar sits, in pixels above its feet.</summary>
    private readonly record struct Body(float Width, float Height)
    {
        public static Body Standard => new(60, 120);

        public static Body Tall => new(64, 132);

        public static Body Large => new(76, 142);

        public float Top => Height + 20;
    }

    /// <summary>The striking hand: in front of the body (zombies face left), high enough to meet a unit's body.</summary>
    private static GameObject MeleeWeapon(string name) =>
        new GameObject(name) { Tag = "WeaponEnemy" }.At(-45, 60)
            .With(new BoxCollider2D { Size = new Vector2(50, 100), IsTrigger = true });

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
                Size = new Vector2(140, 160),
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
