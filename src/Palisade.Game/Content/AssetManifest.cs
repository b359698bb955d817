/*
 * Builds the path lists of the game's assets once, when the class is first initialised, and offers
 * helpers that spell single paths the same way. The constants and short name lists come first;
 * BuildTextures and BuildSounds expand them into full paths, and All joins the results with the
 * music, fonts and character paths. Static initialisers run from top to bottom, so a name list has
 * to stand above the property whose initialiser reads it. The helpers only put strings together;
 * none of them checks that a file exists.
 */
using System.Globalization;
using Palisade.Game.Battle;

namespace Palisade.Game.Content;

/// <summary>
/// Every asset the game ships, as paths without extension the way the game loads them. The art generator
/// writes exactly these files (characters are listed by <see cref="CharacterAssets"/>). Frame folders hold
/// "0", "1", ... in the order of their animation.
/// </summary>
public static class AssetManifest
{
    /// <summary>
    /// These are counts, not last indexes: frames are numbered from 0, so 8 coin frames are "0" to
    /// "7". As constants they are compiled into the code that uses them, so another assembly has to
    /// be rebuilt after a change.
    /// </summary>
    public const int CoinFrames = 8;
    public const int ExplosionFrames = 12;
    public const int HitFrames = 5;
    public const int FreezeBurstFrames = 8;
    public const int ImpactFrames = 4;
    public const int BulletBrokenFrames = 4;
    /// <summary>
    /// Pieces are numbered from 1, unlike animation frames, so the three are 1, 2 and 3.
    /// </summary>
    public const int BulletPieces = 3;

    /// <summary>Mine: 0..19 armed and blinking, 20..32 explosion.</summary>
    public const int MineFrames = 33;

    /// <summary>Rocket: 0..3 falling, 4 touch-down flash, 5..16 explosion.</summary>
    public const int RocketFrames = 17;

    public const int AirplaneFrames = 4;
    public const int EndingSequences = 4;

    public const string CoinFolder = "Textures/Effects/Coin";
    public const string ExplosionFolder = "Textures/Effects/Explosion";
    public const string HitFolder = "Textures/Effects/Hit";
    public const string FreezeBurstFolder = "Textures/Effects/FreezeBurst";
    public const string MineAnimation = "Textures/Skills/Skill_01/SkillAnimation";
    /// <summary>
    /// The rocket and the airplane share the Skill_03 folder, each with a subfolder of its own, so
    /// their frame numbers do not collide.
    /// </summary>
    public const string RocketAnimation = "Textures/Skills/Skill_03/SkillAnimation";
    public const string AirplaneFolder = "Textures/Skills/Skill_03/Airplane";
    public const string UnitPosition = "Textures/UI/unit_position";
    public const string UnitPositionHighlight = "Textures/UI/unit_position_highlight";

    /// <summary>
    /// Each colour added here asks for four more textures: a button and a round button, both plain
    /// and pressed.
    /// </summary>
    public static IReadOnlyList<string> ButtonColors { get; } = ["green", "orange", "red", "blue"];

    public static IReadOnlyList<string> Glyphs { get; } =
        ["pause", "play", "replay", "home", "close", "back", "next", "plus", "sound", "music", "cross", "lock", "check", "alert", "share", "hand"];

    public static IReadOnlyList<string> UnitStats { get; } = ["Damage", "Health", "AttackSpeed", "Range", "Critical"];

    public static IReadOnlyList<string> ProductIds { get; } = ["Gem_01", "Gem_02", "Gem_03", "Gem_04", "Star_01", "Star_02", "Star_03", "Star_04"];

    public static IReadOnlyList<string> SkillIds { get; } = ["01", "02", "03"];

    /// <summary>
    /// Bare names without a folder; BuildSounds puts the folder in front and adds the shot sounds.
    /// Numbered variants must match the numbers drawn in play: placing a unit draws Random.Next(1,
    /// 3), which gives 1 or 2, hence snd_unitSet1 and snd_unitSet2.
    /// </summary>
    public static IReadOnlyList<string> SoundNames { get; } =
    [
        "snd_click", "snd_showHideDialog", "snd_transition", "snd_ready", "snd_go", "snd_getGold", "snd_getReward",
        "snd_buy", "snd_explosion", "snd_freeze", "snd_unitSet1", "snd_unitSet2", "snd_zombieDead1", "snd_zombieDead2",
        "snd_zombieDead3", "snd_unitDead", "snd_unitNeedReload", "snd_unitReload", "snd_countdownBomb", "snd_enemy05_attack",
        "snd_showLevelTitle", "snd_showStar", "snd_skill03_airplane", "snd_specialDialog", "snd_unlockUnit", "snd_victory_2",
        "snd_defeat", "snd_upgradeBar", "snd_bulletHit", "snd_refuse",
    ];

    public static IReadOnlyList<string> MusicNames { get; } = ["bg_menu", "bg_gameplay_1", "bg_gameplay_2", "bg_ending"];

    /// <summary>
    /// Must stay below the name lists, because BuildTextures reads them while the class is still
    /// initialising. A list declared further down would still be null, and the failure would make
    /// the whole class unusable.
    /// </summary>
    public static IReadOnlyList<string> Textures { get; } = BuildTextures();

    /// <summary>Sounds under "Audios/Sounds/", shot sounds under "Audios/Sounds/UnitShoots/".</summary>
    public static IReadOnlyList<string> Sounds { get; } = BuildSounds();

    public static IReadOnlyList<string> Music { get; } = [.. MusicNames.Select(n => "Audios/Musics/" + n)];

    public static IReadOnlyList<string> Fonts { get; } = ["Fonts/main", "Fonts/main-bold", "Fonts/OFL"];

    /// <summary>
    /// Has to follow the four lists it spreads, since spreading one that is still null throws. It
    /// copies their entries and does not remove duplicates.
    /// </summary>
    public static IReadOnlyList<string> All { get; } = [.. Textures, .. Sounds, .. Music, .. Fonts, .. CharacterAssets.Paths];

    /// <summary>
    /// The index is written without padding, so Frame(CoinFolder, 7) gives
    /// "Textures/Effects/Coin/7".
    /// </summary>
    public static string Frame(string folder, int index) => folder + "/" + index.ToString(CultureInfo.InvariantCulture);

    public static string SkillIcon(string id) => $"Textures/Skills/Skill_{id}/Skill_{id}_Icon";

    public static string SkillCard(string id) => $"Textures/Skills/Skill_{id}/Skill_{id}_Card";

    /// <summary>
    /// The upgraded form differs only by its suffix: unit "01" gives "Textures/Bullets/Bullet_01"
    /// and then "Textures/Bullets/Bullet_01_Upgrade".
    /// </summary>
    public static string Bullet(string unitId, bool upgraded) => "Textures/Bullets/Bullet_" + unitId + (upgraded ? "_Upgrade" : "");

    /// <summary>
    /// The piece number comes after the upgrade suffix, so piece 2 of the upgraded volley is
    /// "Textures/Bullets/Bullet_04_Upgrade_Piece_2".
    /// </summary>
    public static string BulletPiece(bool upgraded, int piece) =>
        Bullet("04", upgraded) + "_Piece_" + piece.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Yields indexes 0 to count - 1 and runs only when enumerated, which AddRange does at once.
    /// </summary>
    private static IEnumerable<string> Frames(string folder, int count) => Enumerable.Range(0, count).Select(i => Frame(folder, i));

    private static List<string> BuildTextures()
    {
        var t = new List<string>();
        // The second argument of Range is a count, not an end: this asks for stages 1, 2 and 3.
        t.AddRange(Enumerable.Range(1, 3).Select(BackgroundController.StageBackground));
        t.AddRange(["Textures/UI/Dialog/panel", "Textures/UI/Dialog/panel_inner", "Textures/UI/Dialog/panel_dark", "Textures/UI/Dialog/panel_stone",
            "Textures/UI/Dialog/title_plate", "Textures/UI/white", "Textures/UI/black"]);
        foreach (var c in ButtonColors)
        {
            t.Add($"Textures/UI/Buttons/button_{c}");
            t.Add($"Textures/UI/Buttons/button_{c}_pressed");
            t.Add($"Textures/UI/Buttons/round_{c}");
            t.Add($"Textures/UI/Buttons/round_{c}_pressed");
        }
        // The disabled look has no colour and no pressed form, so it stays outside the colour
        // loop.
        t.AddRange(["Textures/UI/Buttons/button_disabled", "Textures/UI/Buttons/round_disabled"]);
        t.AddRange(Glyphs.Select(g => "Textures/UI/Icons/icon_" + g));
        t.AddRange(["Textures/UI/gem_icon", "Textures/UI/star_icon", "Textures/UI/energy_icon", "Textures/UI/gold_icon", "Textures/UI/units_dead_icon",
            "Textures/UI/upgrade_progress_icon_enable", "Textures/UI/upgrade_progress_icon_disable"]);
        t.AddRange(UnitStats.Select(s => "Textures/UI/UnitStats/" + s));
        // Quest icons are padded to two digits, "quest_icon_01" to "quest_icon_10", unlike the
        // other numbered textures spelled out in this method.
        t.AddRange(Enumerable.Range(1, 10).Select(q => "Textures/Quests/quest_icon_" + q.ToString("00", CultureInfo.InvariantCulture)));
        t.AddRange(ProductIds.Select(p => "Textures/UI/Menu/ProductsIcon/" + p));
        t.AddRange(["Textures/UI/Menu/Buttons/BG_LevelButton", "Textures/UI/Menu/Buttons/BG_LevelButton_Inactive", "Textures/UI/Menu/stage_sign"]);
        t.Add(QuestLibraryTemplates.QuestRowTexture);
        // Starts at 0, so the four pictures are "0" to "3".
        t.AddRange(Enumerable.Range(0, 4).Select(n => "Textures/UI/Menu/Stars/" + n.ToString(CultureInfo.InvariantCulture)));
        t.AddRange(Enumerable.Range(0, LayoutAssets.MapTiles).Select(LayoutAssets.MapTile));
        t.AddRange(["Textures/UI/Title/title_bg", "Textures/UI/Title/logo",
            "Textures/UI/Dialog/LevelComplete/victory", "Textures/UI/Dialog/LevelComplete/defeat"]);
        t.AddRange(Enumerable.Range(1, EndingSequences).Select(i => "Textures/UI/Ending/Sequence_" + i.ToString(CultureInfo.InvariantCulture)));
        t.AddRange(new[]
        {
            "top_bar", "progress_bg", "progress_fill", "zombie_icon", "flag_icon", "unit_button", "unit_button_selected", "skill_button",
            "countdown_overlay", "skill_countdown_overlay", "block_by_enemy", "price_plate", "level_title_plate", "ready", "go",
            "new_enemy_badge", "tutorial_arrow", "bar_bg", "health_bar_fill", "enemy_health_bar_fill", "shoot_bar_fill", "upgrade_bar_fill",
            "reload_alert", "upgrade_alert",
        }.Select(n => "Textures/UI/Gameplay/" + n));
        t.AddRange([UnitPosition, UnitPositionHighlight]);
        t.AddRange(Frames(CoinFolder, CoinFrames));
        t.AddRange(Frames(ExplosionFolder, ExplosionFrames));
        t.AddRange(Frames(HitFolder, HitFrames));
        t.AddRange(Frames(FreezeBurstFolder, FreezeBurstFrames));
        t.AddRange(new[] { "critical", "star_particle", "sparkle", "ice_overlay_unit", "ice_overlay_enemy", "shadow" }.Select(n => "Textures/Effects/" + n));
        foreach (var id in CharacterAssets.UnitIds)
        {
            foreach (var up in new[] { false, true })
            {
                // Unit 04 has no whole-bullet texture; its shot is listed as pieces. It therefore
                // adds six paths, three plain and three upgraded, where another unit adds two.
                if (id == "04")
                {
                    t.AddRange(Enumerable.Range(1, BulletPieces).Select(k => BulletPiece(up, k)));
                }
                else
                {
                    t.Add(Bullet(id, up));
                }
            }
        }
        t.AddRange(Frames("Textures/Bullets/Bullet_01_Broken", BulletBrokenFrames));
        t.AddRange(Frames("Textures/Bullets/Bullet_07_Broken", BulletBrokenFrames));
        t.AddRange(Frames("Textures/Bullets/Impact", ImpactFrames));
        foreach (var id in SkillIds)
        {
            t.Add(SkillIcon(id));
            t.Add(SkillCard(id));
        }
        t.Add("Textures/Skills/skill_locked");
        t.AddRange(Frames(MineAnimation, MineFrames));
        t.AddRange(["Textures/Skills/Skill_02/FreezeArea", "Textures/Skills/Skill_03/Target"]);
        t.AddRange(Frames(AirplaneFolder, AirplaneFrames));
        t.AddRange(Frames(RocketAnimation, RocketFrames));
        return t;
    }

    private static List<string> BuildSounds()
    {
        var s = SoundNames.Select(n => "Audios/Sounds/" + n).ToList();
        // Each unit gets a plain and an upgraded shot sound, so a new id in
        // CharacterAssets.UnitIds requires both files. The suffix here is "_upgraded", whereas
        // bullet textures use "_Upgrade"; the two can't be swapped.
        foreach (var id in CharacterAssets.UnitIds)
        {
            s.Add("Audios/Sounds/UnitShoots/snd_unitShoot_" + id);
            s.Add("Audios/Sounds/UnitShoots/snd_unitShoot_" + id + "_upgraded");
        }
        return s;
    }
}
