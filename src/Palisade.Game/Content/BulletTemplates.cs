using System.Globalization;
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Battle;

namespace Palisade.Game.Content;

/// <summary>
/// The defenders' projectiles, as the units create them under the battle field (laid out in pixels, flying to
/// the right, centred on where they are made), and the coin a killed enemy drops. Contact boxes are kept low so
/// a shot meets only the enemies of its own lane.
/// </summary>
public static class BulletTemplates
{
    public const string ProjectileLayer = "Effects";

    public const string FlyClip = "Fly";
    public const string ImpactClip = "Impact";
    public const string ImpactFolder = "Textures/Bullets/Impact";
    public const string HitSound = "snd_bulletHit";

    public const float ImpactFps = 16f;
    public const float BrokenFps = 14f;

    /// <summary>The coin spins at this rate, above the HUD's plates and below its level title.</summary>
    public const float CoinFps = 12f;
    public const int CoinOrder = 20;
    public const float CoinRadius = 36f;

    /// <summary>The kick of 60..69 over one step makes a hop of about 25 px that lands within a second.</summary>
    public const float CoinGravityScale = 0.25f;

    // ------------------------------------------------------------------ the arrow (unit 01)

    [Template("Bullets/Bullet_01", Recycle = true)]
    public static GameObject Projectile01() => Arrow(false, 650, 250);

    [Template("Bullets/Bullet_01_Upgrade", Recycle = true)]
    public static GameObject Projectile01Upgrade() => Arrow(true, 700, 300);

    private static GameObject Arrow(bool upgraded, float moveSpeed, float speed) =>
        Projectile(new Bullet01 { moveSpeed = moveSpeed, speed = speed }, "01", upgraded, new Vector2(48, 10), Vector2.Zero, Broken("01"));

    // ------------------------------------------------------------------ the slash (unit 02)

    [Template("Bullets/Bullet_02", Recycle = true)]
    public static GameObject Projectile02() => Slash("02", false, 260, new Vector2(42, 36));

    [Template("Bullets/Bullet_02_Upgrade", Recycle = true)]
    public static GameObject Projectile02Upgrade() => Slash("02", true, 280, new Vector2(42, 36));

    // ------------------------------------------------------------------ the javelin and its beam (unit 03)

    [Template("Bullets/Bullet_03", Recycle = true)]
    public static GameObject Projectile03() =>
        Projectile(new BulletController { moveSpeed = 900 }, "03", false, new Vector2(72, 10), Vector2.Zero, Impact());

    /// <summary>The beam starts where it is made and reaches right; it hits by its ray, not by touch, so it has no box.</summary>
    [Template("Bullets/Bullet_03_Upgrade", Recycle = true)]
    public static GameObject Projectile03Upgrade() =>
        new GameObject("Bullet_03_Upgrade").With(new Bullet03Upgrade { movement = BulletController.Movement.Fixed })
            .Child(new GameObject("Sprite").At(128, 0).With(Sprite(AssetManifest.Bullet("03", true))));

    // ------------------------------------------------------------------ the breaking sling shot (unit 04)

    [Template("Bullets/Bullet_04", Recycle = true)]
    public static GameObject Projectile04() => SlingShot(false, 620);

    [Template("Bullets/Bullet_04_Upgrade", Recycle = true)]
    public static GameObject Projectile04Upgrade() => SlingShot(true, 680);

    /// <summary>The shot is only the holder: its pieces fly apart, a little faster one above the other, and each hits on its own.</summary>
    private static GameObject SlingShot(bool upgraded, float slowest)
    {
        var shot = new GameObject(upgraded ? "Bullet_04_Upgrade" : "Bullet_04").With(new Bullet04 { movement = BulletController.Movement.Fixed });
        for (var k = 1; k <= AssetManifest.BulletPieces; k++)
        {
            var sprite = AssetManifest.BulletPiece(upgraded, k);
            var piece = new GameObject("Piece_" + k.ToString(CultureInfo.InvariantCulture)).At((k - 2) * 6, (2 - k) * 9).With(
                new BulletController
                {
                    isChild = true,
                    moveSpeed = slowest + (k - 1) * 80,
                    autoPlayAnimation = true,
                    animationName = FlyClip,
                    playAnimationWhenHitZombie = true,
                    animationNameWhenHitZombie = ImpactClip,
                    isPlaySoundWhenHitEnemy = true,
                    soundName = HitSound,
                },
                new BoxCollider2D { Size = new Vector2(20, 14), IsTrigger = true },
                Sprite(sprite),
                Clips(sprite, Impact()));
            shot.Child(piece);
        }
        return shot;
    }

    // ------------------------------------------------------------------ the bolt (unit 05)

    [Template("Bullets/Bullet_05", Recycle = true)]
    public static GameObject Projectile05() =>
        Projectile(new BulletController { moveSpeed = 1000 }, "05", false, new Vector2(48, 10), Vector2.Zero, Impact());

    [Template("Bullets/Bullet_05_Upgrade", Recycle = true)]
    public static GameObject Projectile05Upgrade() =>
        Projectile(new BulletController { moveSpeed = 1100 }, "05", true, new Vector2(48, 10), Vector2.Zero, Impact());

    // ------------------------------------------------------------------ the spear thrust (unit 06)

    [Template("Bullets/Bullet_06", Recycle = true)]
    public static GameObject Projectile06() => Thrust(false);

    [Template("Bullets/Bullet_06_Upgrade", Recycle = true)]
    public static GameObject Projectile06Upgrade() => Thrust(true);

    /// <summary>The thrust stays where it is made and reaches 60 px to the right of it.</summary>
    private static GameObject Thrust(bool upgraded) =>
        Projectile(new Bullet06 { movement = BulletController.Movement.Fixed }, "06", upgraded, new Vector2(60, 16), new Vector2(30, 0), Impact());

    // ------------------------------------------------------------------ the heavy bolt (unit 07)

    [Template("Bullets/Bullet_07", Recycle = true)]
    public static GameObject Projectile07() => HeavyBolt(false, 700, 300);

    [Template("Bullets/Bullet_07_Upgrade", Recycle = true)]
    public static GameObject Projectile07Upgrade() => HeavyBolt(true, 750, 350);

    private static GameObject HeavyBolt(bool upgraded, float moveSpeed, float speed) =>
        Projectile(new Bullet07 { moveSpeed = moveSpeed, speed = speed }, "07", upgraded, new Vector2(72, 12), Vector2.Zero, Broken("07"));

    // ------------------------------------------------------------------ the great slash (unit 08)

    [Template("Bullets/Bullet_08", Recycle = true)]
    public static GameObject Projectile08() => Slash("08", false, 300, new Vector2(54, 48));

    [Template("Bullets/Bullet_08_Upgrade", Recycle = true)]
    public static GameObject Projectile08Upgrade() => Slash("08", true, 320, new Vector2(54, 48));

    private static GameObject Slash(string id, bool upgraded, float moveSpeed, Vector2 box) =>
        Projectile(new BulletController { moveSpeed = moveSpeed }, id, upgraded, box, Vector2.Zero, Impact());

    // ------------------------------------------------------------------ the coin

    [Template(EnemyController.goldDropTemplatePath)]
    public static GameObject Coin()
    {
        var animator = new Animator();
        animator.AddClip(AnimationClip.FromFolder("Spin", AssetManifest.CoinFolder, CoinFps, loop: true));
        return new GameObject("GoldDrop").With(
            new Rigidbody2D { GravityScale = CoinGravityScale },
            new CircleCollider2D { Radius = CoinRadius, IsTrigger = true },
            new SpriteRenderer { SpritePath = AssetManifest.Frame(AssetManifest.CoinFolder, 0), PixelsPerUnit = 1, SortingLayer = SortingLayers.UiLayer, SortingOrder = CoinOrder },
            animator,
            new GoldDrop());
    }

    // ------------------------------------------------------------------ parts

    /// <summary>
    /// A projectile that shows its picture in flight and its hit clip on the enemy it meets, with the hit sound.
    /// Its picture and box sit at <paramref name="offset"/> from where it is made.
    /// </summary>
    private static GameObject Projectile(BulletController bullet, string id, bool upgraded, Vector2 box, Vector2 offset, AnimationClip hit)
    {
        var sprite = AssetManifest.Bullet(id, upgraded);
        bullet.autoPlayAnimation = true;
        bullet.animationName = FlyClip;
        bullet.playAnimationWhenHitZombie = true;
        bullet.animationNameWhenHitZombie = hit.Name;
        bullet.isPlaySoundWhenHitEnemy = true;
        bullet.soundName = HitSound;
        return new GameObject("Bullet_" + id + (upgraded ? "_Upgrade" : "")).With(
                new BoxCollider2D { Size = box, Offset = offset, IsTrigger = true },
                Clips(sprite, hit),
                bullet)
            .Child(new GameObject("Sprite").At(offset.X, offset.Y).With(Sprite(sprite)));
    }

    /// <summary>The flight clip (the still picture) first, so it is what the projectile wakes with.</summary>
    private static Animator Clips(string flightSprite, AnimationClip hit)
    {
        var animator = new Animator();
        var still = World.Current.Assets.LoadSprite(flightSprite);
        animator.AddClip(new AnimationClip(FlyClip, still is null ? [] : [still], AnimationClip.DefaultFramesPerSecond, loop: true));
        animator.AddClip(hit);
        return animator;
    }

    private static AnimationClip Impact() => AnimationClip.FromFolder(ImpactClip, ImpactFolder, ImpactFps, loop: false);

    /// <summary>The arrow and the heavy bolt break on what they hit: clip "Bullet_01_Broken" / "Bullet_07_Broken".</summary>
    private static AnimationClip Broken(string id)
    {
        var name = "Bullet_" + id + "_Broken";
        return AnimationClip.FromFolder(name, "Textures/Bullets/" + name, BrokenFps, loop: false);
    }

    private static SpriteRenderer Sprite(string path) =>
        new() { SpritePath = path, PixelsPerUnit = 1, SortingLayer = ProjectileLayer };
}
