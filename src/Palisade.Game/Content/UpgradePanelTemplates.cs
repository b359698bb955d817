/*
 * Builds the home scene's two upgrade panels, one for units and one for skills, and the pieces
 * they repeat. The units panel is three boards side by side whose grids start out empty; the unit
 * buttons and stat rows that belong in them are templates of their own. The skills panel has a
 * fixed board for each of its three skills, made by SkillRow. Small helpers at the end make
 * boards, texts, strips, level icons and price buttons, so a change there shows in both panels.
 * Labels for changing values start empty under fixed names, and each panel's controller is
 * attached after its boards.
 */
using System.Globalization;
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Data;
using Palisade.Game.Ui;
using static Palisade.Game.Content.UiKit;

namespace Palisade.Game.Content;

/// <summary>
/// The home scene's units and skills panels and their repeated pieces. They fill the area below the top bar
/// (x -640..640, y -360..270 in design pixels under the 0.01-scaled UI root), on wooden boards like the dialogs.
/// </summary>
public static class UpgradePanelTemplates
{
    /// <summary>
    /// The two paths are constants because the Template attributes below take them as arguments,
    /// which the language allows only for compile-time values.
    /// </summary>
    public const string UnitsPanelPath = "UI/Panels/Units";
    public const string SkillsPanelPath = "UI/Panels/Skills";

    /// <summary>The panels draw over the home scene's backdrop; their buttons one step above them.</summary>
    public const int PanelDepth = 10;

    /// <summary>
    /// Comes to 12. PriceButton gives it to a panel of its own around the button, so the small
    /// depths of the face, icon and price count within that panel and not against the row behind
    /// it.
    /// </summary>
    public const int ButtonDepth = PanelDepth + 2;

    /// <summary>
    /// Taken from the controller's limit so that the bar has one icon per level. A stat row has
    /// room for ten: the tenth ends at x 75, while an eleventh would end at 98 and run under the
    /// button, which starts at 84.
    /// </summary>
    public const int UnitLevelIcons = UnitDataController.maxUpgradeLevel;
    /// <summary>
    /// Follows the skill controller's limit in the same way. At 15 levels the bar ends at x 426 of
    /// the row, 14 px before the gem button; a sixteenth icon would reach 452 and overlap it.
    /// </summary>
    public const int SkillLevelIcons = SkillPanelController.maxSkillLevel;

    /// <summary>The preview figure stands this much larger than on the battle field.</summary>
    public const float PreviewScale = 1.7f;

    /// <summary>Centre of the area below the top bar.</summary>
    private const float AreaY = -45;

    /// <summary>
    /// Together with AreaY this fills the space below the top bar: -45 plus and minus 306 gives 261
    /// and -351, which leaves 9 px to the limits of 270 and -360.
    /// </summary>
    private const float BoardHeight = 612;

    /// <summary>
    /// Shared by the two notices that stand in for a level bar or skill values: the closed stat's
    /// alert and the skill's unlock line.
    /// </summary>
    private static readonly Color AlertRed = new(1f, 0.55f, 0.45f);

    // ------------------------------------------------------------------ units

    [Template(UnitsPanelPath)]
    public static GameObject UnitsPanel()
    {
        // Two columns, centred on the grid's own position. Buttons of 124 px in cells of 150 by
        // 130 leave 26 px between columns and 6 between rows. Eight units make four rows, 520 px
        // in all from 244 down to -276, which just clears the heading, whose box ends at 246.
        var grid = new GameObject("Units").At(0, -16).With(new UiGrid
        {
            Arrangement = GridArrangement.Horizontal,
            MaxPerLine = 2,
            CellWidth = 150,
            CellHeight = 130,
            Pivot = new Vector2(0.5f, 0.5f),
        });
        // The three boards share the width of 1280: this one covers -630 to -250, the preview -230
        // to 120 and the stats 140 to 630. That leaves gaps of 20 px and margins of 10, so
        // widening one board means moving its neighbours.
        var select = Board("UnitSelect", -440, AreaY, 380, BoardHeight).Child(
            Heading("Heading", "Units"),
            grid);

        // UnitShow is an empty, enlarged holder for the figure. Its origin at y 2 lies 15 px above
        // the lower edge of the stage, which covers -13 to 237, so a figure with its feet at the
        // origin stands inside the frame. The four rows are 55 px apart with strips of 48, leaving
        // 7 px between them.
        var preview = Board("UnitPreviewPanel", -55, AreaY, 350, BoardHeight).Child(
            Text("UnitNameLabel", "", 34, Gold, new Vector2(320, 44)).At(0, 262),
            new GameObject("Stage").At(0, 112).With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel_dark", Size = new Vector2(300, 250), Depth = 1 }),
            new GameObject("UnitShow").At(0, 2).Scaled(PreviewScale),
            InfoRow("Price", -52, "Price", "UnitPriceLabel", "Textures/UI/gold_icon"),
            InfoRow("Cooldown", -107, "Cooldown (s)", "UnitTimeCountdownLabel", null),
            InfoRow("Ammo", -162, "Ammunition", "UnitAmmoLabel", null),
            InfoRow("Shots", -217, "Shots to upgrade", "NumberOfShootToUpgradeLabel", null),
            Text("Hint", "Placing costs gold in a battle", 22, Cream, new Vector2(320, 30)).At(0, -268));

        // One column with its pivot at the top, so the first row stays put and further rows are
        // added below it. Rows are 98 px tall in cells of 106, which leaves 8 px between them.
        var stats = Board("UpgradeStats", 385, AreaY, 490, BoardHeight).Child(
            Heading("Heading", "Upgrade with stars"),
            new GameObject("Stats").At(0, 194).With(new UiGrid
            {
                Arrangement = GridArrangement.Horizontal,
                MaxPerLine = 1,
                CellWidth = 460,
                CellHeight = 106,
                Pivot = new Vector2(0.5f, 1f),
            }));

        // The controller is added after the three boards, as with the units on the battle field,
        // so the named parts are in place before it can look for them.
        return new GameObject("UnitPanel").With(new UiPanel { Depth = PanelDepth })
            .Child(select, preview, stats)
            .With(new UnitPanelController());
    }

    /// <summary>A unit of the grid: frame (the touch box), icon, and the lock with the level that frees the unit.</summary>
    [Template(UnitPanelController.unitSelectButtonTemplatePath)]
    public static GameObject UnitSelectButton()
    {
        // One sprite object is used twice, as the drawn frame and as the button's target, so what
        // the button does to its target shows on the frame the player sees.
        var frame = new UiSprite { SpritePath = "Textures/UI/Dialog/panel_inner", Size = new Vector2(124, 124), Depth = 1 };
        // The touch box, click and controller sit on the child "Button" and not on the root, so
        // code that starts from the controller must go up to the parent to reach the icon and the
        // lock. The depths stack the parts: frame 1, icon 2, plate 3, lock and level text 4.
        return new GameObject("UnitSelect_UnitPanel").Child(
            new GameObject("Button").With(frame, new BoxCollider2D { Size = new Vector2(124, 124) }, new UiButton { Target = frame }, new UnitSelectButtonController()),
            new GameObject("Icon").At(0, 4).With(new UiTexture { Size = new Vector2(104, 104), Depth = 2 }),
            new GameObject("LockIcon").At(40, 40).With(new UiSprite { SpritePath = "Textures/UI/Icons/icon_lock", Size = new Vector2(40, 40), Depth = 4 }),
            new GameObject("UnlockAtLevel").At(0, -46).Child(
                new GameObject("Plate").With(new UiSprite { SpritePath = "Textures/UI/Gameplay/price_plate", Size = new Vector2(100, 32), Depth = 3 }),
                Text("Caption", "Lv", 22, Cream, new Vector2(40, 30), TextAlignment.Right, 4).At(-28, 1),
                Text("UnlockAtLevelValue", "", 24, Gold, new Vector2(50, 30), TextAlignment.Left, 4).At(14, 1)));
    }

    /// <summary>One stat row: icon, name, value, level bar, the closed-stat notice and the star-priced button.</summary>
    [Template(UnitPanelController.statsUpgradeItemTemplatePath)]
    public static GameObject StatsUpgradeItem()
    {
        // The bar's origin is its left end and shares x -152 with the title above it. Icons are 20
        // px wide and 23 apart with the first centred at 10, so it starts flush with the title and
        // 3 px stay free between icons.
        var bar = new GameObject("UpgradeProgress").At(-152, -22);
        for (var i = 0; i < UnitLevelIcons; i++)
        {
            bar.Child(LevelIcon(i, 10 + i * 23, new Vector2(20, 28)));
        }
        // The alert starts inactive and lies over the place of the level bar, so the two are meant
        // to be shown in turn. The value's right edge at 80 stops 4 px before the button, which is
        // 136 wide around 152.
        return new GameObject("StatsUpgradeItem").Child(
            new GameObject("Bg").With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel_inner", Size = new Vector2(460, 98), Depth = 1 }),
            new GameObject("IconStats").At(-192, 0).With(new UiTexture { Size = new Vector2(60, 60), Depth = 2 }),
            Text("TitleLabel", "", 24, Cream, new Vector2(170, 34), TextAlignment.Left).At(-152, 22),
            Text("StatsValueLabel", "", 26, Gold, new Vector2(110, 34), TextAlignment.Right).At(80, 22),
            bar,
            Text("AlertLabel", "", 22, AlertRed, new Vector2(240, 62), TextAlignment.Left).At(-152, -18).Inactive(),
            new GameObject("Upgrade").At(152, 0).Child(
                PriceButton("green", 136, "Textures/UI/star_icon", "StarRequireValueLabel", new UpgradeUnitButton())));
    }

    // ------------------------------------------------------------------ skills

    [Template(SkillsPanelPath)]
    public static GameObject SkillsPanel() =>
        new GameObject("SkillPanel").With(new UiPanel { Depth = PanelDepth })
            .Child(
                SkillRow("01", 160, ("Damage", "DamageValueLabel"), null),
                SkillRow("02", -45, ("Freeze (s)", "FreezeTimeValueLabel"), ("Radius", "RadiusEffectValueLabel")),
                SkillRow("03", -250, ("Damage", "DamageValueLabel"), ("Range", "RangeValueLabel")))
            .With(new SkillPanelController());

    /// <summary>
    /// A skill's board: icon, name, cool-down and effect values (hidden while locked, when the unlock notice
    /// shows instead), the 15-step level bar and the gem-priced button.
    /// </summary>
    private static GameObject SkillRow(string id, float y, (string Caption, string Value) first, (string Caption, string Value)? second)
    {
        // The values are grouped under one object so that they can be hidden together. Value names
        // such as "DamageValueLabel" occur in more than one skill row, so a search by name has to
        // start from the row and not from the panel.
        var info = new GameObject("SkillInfo").At(-440, 0).Child(
            Text("CooldownCaption", "Cooldown (s)", 24, Cream, new Vector2(180, 34), TextAlignment.Left).At(0, -8),
            Text("TimeCountdownValueLabel", "", 26, Color.White, new Vector2(70, 34), TextAlignment.Left).At(180, -8),
            Text("FirstCaption", first.Caption, 24, Cream, new Vector2(180, 34), TextAlignment.Left).At(0, -50),
            Text(first.Value, "", 26, Gold, new Vector2(70, 34), TextAlignment.Left).At(180, -50));
        // The first skill passes null and gets no second column. The names in this column are the
        // caller's, so they must match what the panel's controller looks for.
        if (second is { } s)
        {
            info.Child(
                Text("SecondCaption", s.Caption, 24, Cream, new Vector2(140, 34), TextAlignment.Left).At(265, -8),
                Text(s.Value, "", 26, Gold, new Vector2(80, 34), TextAlignment.Left).At(390, -8));
        }
        // Starts at x 40, 10 px after the second value column, whose box ends at -440 + 390 + 80 =
        // 30.
        var bar = new GameObject("UpgradeProgress").At(40, -12);
        for (var i = 0; i < SkillLevelIcons; i++)
        {
            // Each icon is 22 px wide and 26 from the next, and the first is centred at 11 so the
            // bar begins at its origin. The fifteenth is centred at 11 + 14 * 26 = 375.
            bar.Child(LevelIcon(i, 11 + i * 26, new Vector2(22, 30)));
        }
        // The unlock notice starts inactive in the same column as the values, ready to take their
        // place. Boards are 196 px tall and their rows 205 apart, which leaves 9 px between
        // skills.
        return new GameObject("Skill_" + id).At(0, y).Child(
            new GameObject("Board").With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel", Size = new Vector2(1240, 196), Depth = 0 }),
            new GameObject("IconFrame").At(-530, 0).With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel_dark", Size = new Vector2(140, 140), Depth = 1 }),
            new GameObject("Icon").At(-530, 0).With(new UiTexture { Size = new Vector2(112, 112), Depth = 2 }),
            Text("SkillNameLabel", "", 34, Gold, new Vector2(300, 44), TextAlignment.Left).At(-440, 48),
            info,
            Text("UnlockAtLevel", "", 30, AlertRed, new Vector2(460, 40), TextAlignment.Left).At(-440, -26).Inactive(),
            Text("LevelCaption", "Level", 24, Cream, new Vector2(120, 34), TextAlignment.Left).At(40, 34),
            bar,
            PriceButton("blue", 150, "Textures/UI/gem_icon", "GemRequireValueLabel", new UpgradeSkillButton()).At(515, 0));
    }

    // ------------------------------------------------------------------ pieces

    private static GameObject Board(string name, float x, float y, float width, float height) =>
        new GameObject(name).At(x, y).Child(
            new GameObject("Board").With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel", Size = new Vector2(width, height), Depth = 0 }));

    /// <summary>
    /// Stands 40 px below the top of a board, at 612 / 2 - 40 = 266, so it fits only boards made
    /// with BoardHeight.
    /// </summary>
    private static GameObject Heading(string name, string text) => Text(name, text, 30, Gold, new Vector2(340, 40)).At(0, BoardHeight / 2 - 40);

    /// <summary>A caption on the left and its value on the right of a dark strip; an optional icon before the value.</summary>
    private static GameObject InfoRow(string name, float y, string caption, string valueName, string? icon)
    {
        // Both texts keep 12 px from the ends of the 314 px strip. The caption's box runs from
        // -145 to 55 and the value's from 55 to 145, so they meet without overlapping.
        var row = new GameObject(name).At(0, y).Child(
            new GameObject("Strip").With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel_inner", Size = new Vector2(314, 48), Depth = 1 }),
            Text("Caption", caption, 24, Cream, new Vector2(200, 34), TextAlignment.Left).At(-145, 0),
            Text(valueName, "", 26, Gold, new Vector2(90, 34), TextAlignment.Right).At(145, 0));
        // The icon covers 13 to 47, inside the caption's box, so a row with an icon needs a short
        // caption such as "Price".
        if (icon is not null)
        {
            row.Child(new GameObject("Icon").At(30, 0).With(new UiSprite { SpritePath = icon, Size = new Vector2(34, 34), Depth = 2 }));
        }
        return row;
    }

    /// <summary>
    /// The index counts from 0 but the name from 1, so index 0 becomes "Level_1". The invariant
    /// culture keeps the names the same on every system. Icons start with the disabled picture, so
    /// a fresh bar shows no level reached.
    /// </summary>
    private static GameObject LevelIcon(int index, float x, Vector2 size) =>
        new GameObject("Level_" + (index + 1).ToString(CultureInfo.InvariantCulture)).At(x, 0)
            .With(new UiTexture { TexturePath = "Textures/UI/upgrade_progress_icon_disable", Size = size, Depth = 2 });

    /// <summary>
    /// "UpgradeButton" (the panel whose opacity shows whether it can be pressed) holding "Button" (face, touch
    /// box, click) with the currency icon and the price.
    /// </summary>
    private static GameObject PriceButton(string color, float width, string icon, string priceName, Behaviour click)
    {
        // The face is both drawn on "Button" and set as the target of the UiButton below, so it
        // must be the same object in both places. The colour is part of the file name: "green"
        // needs button_green and button_green_pressed.
        var face = new UiSprite { SpritePath = $"Textures/UI/Buttons/button_{color}", Size = new Vector2(width, 68), Depth = 1 };
        var button = new UiButton { Target = face, NormalSprite = $"Textures/UI/Buttons/button_{color}", PressedSprite = $"Textures/UI/Buttons/button_{color}_pressed" };
        // Both objects carry a box of the full button size, the outer one beside RefusedTap and
        // the inner one beside the click. Icon and price are placed from the width so that they
        // stay 1 px apart at any size: at 136 the icon ends at -20 and the price box starts at
        // -19.
        return new GameObject("UpgradeButton").With(new UiPanel { Depth = ButtonDepth }, new BoxCollider2D { Size = new Vector2(width, 68) }, new RefusedTap()).Child(
            new GameObject("Button").With(face, new BoxCollider2D { Size = new Vector2(width, 68) }, button, click).Child(
                new GameObject("Icon").At(-width / 2 + 30, 3).With(new UiSprite { SpritePath = icon, Size = new Vector2(36, 36), Depth = 2 }),
                Text(priceName, "", 26, Color.White, new Vector2(width - 62, 36), TextAlignment.Center, 3).At(18, 3)));
    }

    /// <summary>An outlined label in a box of <paramref name="size"/>; left-aligned text starts at the object's origin.</summary>
    private static GameObject Text(string name, string text, float fontSize, Color color, Vector2 size, TextAlignment alignment = TextAlignment.Center, int depth = 3)
    {
        var go = Label(name, text, fontSize, color, depth);
        // Relies on Label putting a UiLabel on the object it returns; without one the next line
        // would throw.
        var label = go.GetComponent<UiLabel>()!;
        label.Size = size;
        label.Alignment = alignment;
        // The pivot follows the alignment, so the position a caller sets is the edge the text is
        // aligned to. Left-aligned at -145 with a width of 200 covers -145 to 55, and
        // right-aligned at 145 with 90 covers 55 to 145. Centred text, the default, spreads evenly
        // around its position.
        label.Pivot = alignment switch
        {
            TextAlignment.Left => new Vector2(0f, 0.5f),
            TextAlignment.Right => new Vector2(1f, 0.5f),
            _ => new Vector2(0.5f, 0.5f),
        };
        return go;
    }
}
