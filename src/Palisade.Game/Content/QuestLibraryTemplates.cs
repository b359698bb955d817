/*
 * Builds the object trees for the quest panel, the enemy library and the enemy info dialog, and
 * fills in only placeholder values such as "0/0", empty names and sliders at zero. Each template
 * method takes no input and returns a fresh tree, so built copies share nothing but the size and
 * position constants. The two panels hold a board and an empty grid; the grid names and the paths
 * of the row and card templates come from the panel controllers' own constants, which keeps both
 * sides in step. Text makes an aligned label, Plain restyles one for light backgrounds, and
 * StatRow combines both with a slider for the dialog.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;
using Palisade.Game.Ui;
using static Palisade.Game.Content.UiKit;

namespace Palisade.Game.Content;

/// <summary>
/// The quest panel with its row, the enemy library with its card, and the enemy info dialog. Design pixels
/// under the 0.01-scaled UI or dialog root, origin at the centre, y up.
/// </summary>
public static class QuestLibraryTemplates
{
    /// <summary>
    /// These paths must stay compile-time constants, because the Template attributes below take
    /// them as arguments.
    /// </summary>
    public const string QuestsPanelPath = MenuScene.PanelFolder + "Quests";
    public const string LibraryPanelPath = MenuScene.PanelFolder + "Library";
    public const string EnemyInfoDialogPath = UIController.DialogFolder + ListDialogs.EnemyInfoDialog;

    /// <summary>A neutral bevelled plate that the row tints blue when complete and grey when not.</summary>
    public const string QuestRowTexture = "Textures/UI/Menu/quest_row";

    public const int PanelDepth = UpgradePanelTemplates.PanelDepth;

    /// <summary>Centre of the area below the top bar, and the board that fills it.</summary>
    private const float AreaY = -45;
    /// <summary>
    /// Centred at y -45, the board covers y from -351 to 261; content that shares AreaY can
    /// therefore be placed relative to the board's middle.
    /// </summary>
    private static readonly Vector2 BoardSize = new(1250, 612);

    public static readonly Vector2 QuestRowSize = new(596, 104);
    /// <summary>
    /// Two columns take 614 + 596 = 1210 of the board's 1250. The cell is larger than the row by 18
    /// across and 6 down, and that difference is the gap between neighbouring rows.
    /// </summary>
    public const float QuestCellWidth = 614;
    public const float QuestCellHeight = 110;

    public static readonly Vector2 CardSize = new(180, 234);
    public const float CardCellWidth = 236;
    /// <summary>
    /// The 46 left under a 234 high card holds the name label, which reaches 154 below the card's
    /// centre, while the next card begins 163 below it.
    /// </summary>
    public const float CardCellHeight = 280;

    // ------------------------------------------------------------------ quests

    [Template(QuestsPanelPath)]
    public static GameObject QuestsPanel()
    {
        // Two columns of rows, centred on the board with equal margins above and below.
        var rows = (int)Math.Ceiling(QuestDataController.KnownQuestIDs.Count / 2.0);
        // The last row adds only its own height, not a whole cell. Five rows give 4 * 110 + 104 =
        // 544, which fits the 612 high board; six would give 654. The division by 2.0 above makes
        // an odd count round up, so nine quests need five rows.
        var span = (rows - 1) * QuestCellHeight + QuestRowSize.Y;
        // Centre of the first row, measured from the board's middle: down from the top edge by the
        // margin, then by half a row. With five rows that is 306 - 34 - 52 = 220.
        var top = BoardSize.Y / 2 - (BoardSize.Y - span) / 2 - QuestRowSize.Y / 2;
        return new GameObject("QuestPanel").With(new UiPanel { Depth = PanelDepth }).Child(
            new GameObject("Board").At(0, AreaY).With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel", Size = BoardSize, Depth = 0 }),
            new GameObject(QuestPanelController.listName).At(0, AreaY + top).With(new UiGrid
            {
                Arrangement = GridArrangement.Horizontal,
                MaxPerLine = 2,
                CellWidth = QuestCellWidth,
                CellHeight = QuestCellHeight,
                Pivot = new Vector2(0.5f, 1f),
            }))
            .With(new QuestPanelController());
    }

    /// <summary>
    /// A quest row: its background (touch box), picture, name, progress bar with its count, the star and gem
    /// reward, and the mark that says it can be collected. The row's own object carries a touch box too.
    /// </summary>
    [Template(QuestPanelController.questItemTemplatePath)]
    public static GameObject QuestItem()
    {
        // Offsets from the half width stay fixed to the row's edges. The picture's centre lands at
        // -298 + 56 = -242 and the name starts at -298 + 108 = -190, the same x as the left end of
        // the progress bar (-40 - 150).
        var w = QuestRowSize.X;
        // One sprite instance serves as the slider's Foreground and as the component on the
        // "Foreground" child. They must remain the same object, or the slider would drive a sprite
        // that isn't in the tree.
        var fill = new UiSprite { SpritePath = "Textures/UI/Gameplay/health_bar_fill", Size = new Vector2(286, 20), Depth = 3 };
        var bar = new GameObject("ProgressBar").At(-40, -22).With(new UiSlider { Foreground = fill, Direction = SliderDirection.LeftToRight, Mode = SliderMode.Fill, Value = 0 }).Child(
            new GameObject("Background").With(new UiSprite { SpritePath = "Textures/UI/Gameplay/bar_bg", Size = new Vector2(300, 32), Depth = 2 }),
            new GameObject("Foreground").With(fill),
            Text("ProgressValue", "0/0", 22, Color.White, new Vector2(280, 28), TextAlignment.Center, 4).At(0, 1));
        // A new row starts in the incomplete state: the background has the incomplete tint and the
        // ready mark is inactive, so both have to be changed once the quest's real state is known.
        return new GameObject("QuestItem").With(new BoxCollider2D { Size = QuestRowSize }, new QuestItemController()).Child(
            new GameObject("BG").With(new UiSprite { SpritePath = QuestRowTexture, Size = QuestRowSize, Color = QuestItemController.incompleteColor, Depth = 1 }, new BoxCollider2D { Size = QuestRowSize }),
            new GameObject("IconBack").At(-w / 2 + 56, 0).With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel_dark", Size = new Vector2(88, 88), Depth = 2 }),
            new GameObject("Icon").At(-w / 2 + 56, 0).With(new UiTexture { Size = new Vector2(80, 80), Depth = 3 }),
            Text("QuestName", "", 28, Cream, new Vector2(330, 38), TextAlignment.Left).At(-w / 2 + 108, 22),
            bar,
            new GameObject("Reward").At(212, 0).Child(
                new GameObject("Back").With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel_dark", Size = new Vector2(136, 88), Depth = 2 }),
                new GameObject("StarIcon").At(-38, 20).With(new UiSprite { SpritePath = "Textures/UI/star_icon", Size = new Vector2(36, 36), Depth = 3 }),
                Text("StarValueLabel", "0", 26, Gold, new Vector2(80, 34), TextAlignment.Left, 4).At(-16, 20),
                new GameObject("GemIcon").At(-38, -20).With(new UiSprite { SpritePath = "Textures/UI/gem_icon", Size = new Vector2(36, 36), Depth = 3 }),
                Text("GemValueLabel", "0", 26, Gold, new Vector2(80, 34), TextAlignment.Left, 4).At(-16, -20)),
            new GameObject("ReadyMark").At(w / 2 - 10, 38).Inactive().With(new UiSprite { SpritePath = "Textures/UI/Icons/icon_alert", Size = new Vector2(40, 40), Depth = 6 }));
    }

    // ------------------------------------------------------------------ library

    [Template(LibraryPanelPath)]
    public static GameObject LibraryPanel()
    {
        // Centre of the first card row, 20 below the board's top edge: 306 - 20 - 117 = 169. A
        // second row sits at -111 and its names end at -265, still above the board's lower edge at
        // -306; a third row would go past it.
        var top = BoardSize.Y / 2 - 20 - CardSize.Y / 2;
        return new GameObject("LibraryPanel").With(new UiPanel { Depth = PanelDepth }).Child(
            new GameObject("Board").At(0, AreaY).With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel", Size = BoardSize, Depth = 0 }),
            new GameObject(LibraryPanelController.listName).At(0, AreaY + top).With(new UiGrid
            {
                Arrangement = GridArrangement.Horizontal,
                MaxPerLine = 5,
                CellWidth = CardCellWidth,
                CellHeight = CardCellHeight,
                Pivot = new Vector2(0.5f, 1f),
            }))
            .With(new LibraryPanelController());
    }

    /// <summary>A card: its picture first, then the clickable part over it, and the name below.</summary>
    [Template(LibraryPanelController.enemyCardTemplatePath)]
    public static GameObject ZombieCard()
    {
        // The button sits on a sibling object, so it is given this instance as its Target in order
        // to act on the picture.
        var picture = new UiTexture { Size = CardSize, Depth = 2 };
        return new GameObject("ZombieCard").Child(
            new GameObject("Picture").With(picture),
            new GameObject("Button").With(new BoxCollider2D { Size = CardSize }, new UiButton { Target = picture, NormalColor = Color.White }, new EnemyCard()),
            Text("NameLabel", "", 26, Cream, new Vector2(CardCellWidth - 16, 34), TextAlignment.Center, 3).At(0, -CardSize.Y / 2 - 20));
    }

    // ------------------------------------------------------------------ enemy info

    public static readonly Vector2 InfoDialogSize = new(900, 500);

    /// <summary>The card sits in the middle while the dialog arrives, then moves here.</summary>
    public static readonly Vector2 CardRest = new(-262, -14);

    /// <summary>The info block starts tucked behind the card and slides out to here, fading in.</summary>
    public static readonly Vector2 InfoStart = new(20, -14);
    /// <summary>
    /// At rest the ability plate's left edge is at 146 + 14 - 265 = -105, which clears the card's
    /// right edge at -262 + 130 = -132 by 27. Moving either rest point changes that gap.
    /// </summary>
    public static readonly Vector2 InfoRest = new(146, -14);

    [Template(EnemyInfoDialogPath)]
    public static GameObject EnemyInfoDialog()
    {
        // The block is transparent and, further down, inactive, so showing it takes both
        // activation and a raised Alpha. It has a panel of its own, one depth above the front
        // dialog, so its Alpha can fade the block apart from the card.
        var info = new GameObject("EnemyInfo").At(InfoStart.X, InfoStart.Y).With(new UiPanel { Depth = UIController.FrontDialogDepth + 1, Alpha = 0 }).Child(
            Text("EnemyNameLabel", "", 42, Gold, new Vector2(500, 52), TextAlignment.Left).At(-236, 168),
            new GameObject("AbilityBack").At(14, 86).With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel_inner", Size = new Vector2(530, 112), Depth = 1 }),
            Plain(Text("AbilityLabel", "", 25, DarkWood, new Vector2(500, 96), TextAlignment.Left, 2), "main").At(-236, 86),
            StatRow("Health", "ValueHealth", -4, "health_bar_fill"),
            StatRow("Damage", "ValueDamage", -62, "enemy_health_bar_fill"),
            StatRow("Speed", "ValueMoveSpeed", -120, "upgrade_bar_fill"),
            StatRow("Attack rate", "ValueAttackSpeed", -178, "progress_fill"));
        info.Inactive();
        // The close button is centred 30 in from the dialog's top right corner, at (420, 220). Its
        // handler looks up the parents for the dialog controller when clicked, and does nothing if
        // there is none.
        var close = RoundButton("Button_Close", InfoDialogSize.X / 2 - 30, InfoDialogSize.Y / 2 - 30, "red", "close", 68,
            b => b.GetComponentInParent<DialogController>()?.Close());
        // The two "SecondPos" objects are empty markers that carry the rest positions in the tree,
        // while the card and the info block begin at their starting positions.
        return DialogShell(ListDialogs.EnemyInfoDialog, new EnemyInfoDialog(), InfoDialogSize, "Enemy").Child(
            new GameObject("SecondPosEnemyCard").At(CardRest.X, CardRest.Y),
            new GameObject("SecondPosEnemyInfo").At(InfoRest.X, InfoRest.Y),
            info,
            new GameObject("EnemyCard").At(0, -14).Child(
                new GameObject("Card").With(new UiTexture { Size = new Vector2(260, 338), Depth = 8 })),
            close);
    }

    /// <summary>
    /// Builds one captioned bar. The slider's object gets sliderName unchanged, and y is the row's
    /// offset within the info block, where the callers step down by 58.
    /// </summary>
    private static GameObject StatRow(string caption, string sliderName, float y, string fillTexture)
    {
        var fill = new UiSprite { SpritePath = "Textures/UI/Gameplay/" + fillTexture, Size = new Vector2(286, 22), Depth = 3 };
        // Cuts the first five characters, the "Value" prefix, so "ValueMoveSpeed" gives
        // "Stat_MoveSpeed". A name shorter than five characters would throw here.
        return new GameObject("Stat_" + sliderName[5..]).At(0, y).Child(
            Plain(Text("Caption", caption, 26, DarkWood, new Vector2(180, 36), TextAlignment.Left), "main-bold").At(-236, 0),
            new GameObject(sliderName).At(120, 0).With(new UiSlider { Foreground = fill, Direction = SliderDirection.LeftToRight, Mode = SliderMode.Fill, Value = 0 }).Child(
                new GameObject("Background").With(new UiSprite { SpritePath = "Textures/UI/Gameplay/bar_bg", Size = new Vector2(300, 34), Depth = 2 }),
                new GameObject("Foreground").With(fill)));
    }

    /// <summary>Dark text straight on the parchment, where an outline would only smudge it.</summary>
    private static GameObject Plain(GameObject text, string font)
    {
        // The object must carry a UiLabel itself, as those made by Text do. The label is changed
        // in place and the same object is returned, so callers can go on to position it.
        var label = text.GetComponent<UiLabel>()!;
        label.Effect = LabelEffect.None;
        label.Font = font;
        return text;
    }

    /// <summary>An outlined label in a box of <paramref name="size"/>; left-aligned text starts at the object's origin.</summary>
    private static GameObject Text(string name, string text, float fontSize, Color color, Vector2 size, TextAlignment alignment = TextAlignment.Center, int depth = 3)
    {
        // The label is made first and its box set afterwards, since Label is not given the size or
        // alignment.
        var go = Label(name, text, fontSize, color, depth);
        var label = go.GetComponent<UiLabel>()!;
        label.Size = size;
        label.Alignment = alignment;
        // The pivot follows the alignment, so the object's position marks the edge the text starts
        // from. The ability text at x -236 with width 500 runs from -236 to 264, leaving 15 on
        // both sides of its 530 wide plate centred at 14.
        label.Pivot = alignment switch
        {
            TextAlignment.Left => new Vector2(0f, 0.5f),
            TextAlignment.Right => new Vector2(1f, 0.5f),
            _ => new Vector2(0.5f, 0.5f),
        };
        return go;
    }
}
