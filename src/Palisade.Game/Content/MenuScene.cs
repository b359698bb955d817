/*
 * Builds the object trees for the home scene and registers the templates of the level button and
 * two dialogs. Build creates one UIControllerMenu and hands it to the top bar, the home panel and
 * the navigation buttons, so their clicks all reach the same instance that sits on the UI root.
 * The panels are collected in a list whose order must agree with the controller's titles, and that
 * list is both given to the controller and attached under the root. The templates at the end are
 * built apart from the scene, so their click handlers look up the target component from the
 * clicked object instead of capturing it.
 */
using System.Globalization;
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Core;
using Palisade.Game.Ui;
using static Palisade.Game.Content.UiKit;

namespace Palisade.Game.Content;

/// <summary>
/// The home scene "Menu": the top bar, the home panel with the level map, and the five other panels; also the
/// level button and the level select dialogs. Positions the tutorial points at come from <see cref="MenuLayout"/>.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// These paths have to be compile-time constants because the Template attributes below take
    /// them. They are composed from the constants of the controllers, so a renamed dialog changes
    /// its registration too.
    /// </summary>
    public const string LevelButtonPath = HomePanelController.LevelButtonTemplate;
    public const string LevelSelectedPath = UIController.DialogFolder + Config.levelSelectedDialog;
    public const string HardModeCheckPath = UIController.DialogFolder + LevelSelectDialog.HardModeCheckDialog;

    /// <summary>Where the other panels' screens come from; a panel whose template is missing shows a plain board.</summary>
    public const string PanelFolder = "UI/Panels/";

    /// <summary>
    /// Order matters: entry i becomes panel i + 1, since the home panel takes index 0, and it takes
    /// title i + 1. The sequence also matches the buttons in MenuLayout.NavButtons.
    /// </summary>
    public static readonly IReadOnlyList<string> PanelTemplates = ["Units", "Skills", "Quests", "Shop", "Library"];

    /// <summary>
    /// A higher depth draws on top: the map lies under the home panel's own buttons, the other
    /// panels cover both, and the top bar stays above every panel.
    /// </summary>
    public const int MapPanelDepth = 1;
    public const int HomePanelDepth = 2;
    public const int PanelDepth = 5;
    public const int TopBarDepth = 20;

    /// <summary>The area the panels fill: the screen below the top bar.</summary>
    public static readonly Vector2 PanelAreaCentre = new(0, -MenuLayout.TopBarHeight / 2f);
    /// <summary>
    /// The height loses the bar's 90 and the centre drops by 45, so the area's bottom edge stays on
    /// the screen's bottom edge while its top meets the bar.
    /// </summary>
    public static readonly Vector2 PanelAreaSize = new(DialogTemplates.ScreenWidth, DialogTemplates.ScreenHeight - MenuLayout.TopBarHeight);

    private static readonly Color WoodBrown = new(0.20f, 0.12f, 0.07f);

    /// <summary>
    /// Runs as an iterator, each yielded object being one root of the scene. Panel reads
    /// World.Current, so a world must be current while the sequence is enumerated.
    /// </summary>
    [Scene(SceneFlow.Menu)]
    public static IEnumerable<GameObject> Build()
    {
        yield return CoreTemplates.Touch();
        // The per-scene tables: unit data and level progress live and die with the scene.
        yield return DataTemplates.UnitData();
        yield return DataTemplates.LevelData();
        yield return new GameObject("Config").With(new Config());
        yield return new GameObject("TutorialController").With(new TutorialController());

        // Created before the tree because the panels and the top bar read its titles and bind its
        // handlers while they are being built; the titles must therefore be filled by construction
        // alone.
        var controller = new UIControllerMenu();
        var home = HomePanel(controller);
        var panels = new List<GameObject> { home };
        for (var i = 0; i < PanelTemplates.Count; i++)
        {
            // The shift by one skips the home title: "Units" (i = 0) takes title 1 and "Library"
            // (i = 4) takes title 5, so the controller needs at least six titles.
            panels.Add(Panel(PanelTemplates[i], controller.titleOfPanel[i + 1]));
        }
        // The controller gets the same objects that are attached to the root below, home first, so
        // an index here and an index into the titles mean the same panel.
        controller.panels = [.. panels];
        // The scale turns design pixels into world units, 100 to 1: a button at x = 380 stands at
        // 3.8. Everything under the root can thus be laid out in pixels.
        yield return new GameObject(UIController.UiRootName).Scaled(0.01f).With(new UiPanel { Depth = 0 }, controller)
            .Child(
                new GameObject("Camera").With(new Camera { BackgroundColor = WoodBrown }),
                new GameObject("Dialogs"))
            .Child([.. panels])
            .Child(TopBar(controller));
    }

    // ------------------------------------------------------------------ top bar

    private static GameObject TopBar(UIControllerMenu controller)
    {
        // The bar picture is larger than the bar and raised by 4, so it reaches 12 past the
        // screen's top edge, 20 past each side and 4 below the bar's own area, leaving no gap at
        // the screen edges.
        var y = MenuLayout.TopBarY;
        var title = Label("TitleUpperBar", controller.titleOfPanel[UIControllerMenu.HomePanel], 36, Cream, 2).At(-390, y + 2);
        title.GetComponent<UiLabel>()!.Size = new Vector2(280, 56);
        return new GameObject("TopBar").With(new UiPanel { Depth = TopBarDepth }).Child(
            new GameObject("Bar").At(0, y + 4).With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel", Size = new Vector2(DialogTemplates.ScreenWidth + 40, MenuLayout.TopBarHeight + 16) }),
            RoundButton("BackButton", -588, y, "orange", "back", 68, controller.OpenPanel_OnClick),
            title,
            Plate("StarPlate", -70, y, 190, "Textures/UI/star_icon", Label("StarLabel", "0", 30, Gold, 3).At(16, 1)),
            Plate("GemPlate", 150, y, 210, "Textures/UI/gem_icon", Label("GemLabel", "0", 30, Gold, 3).At(-2, 1)).Child(
                RoundButton("GoToShopButton", 78, 0, "green", "plus", 44, _ => controller.GoToShopButton_OnClick())),
            Plate("EnergyPlate", 410, y, 240, "Textures/UI/energy_icon",
                Label("EnergyLabel", "5/5", 30, Color.White, 3).At(-42, 1),
                Label("TimeCountdownEnergy", "00:00", 26, Gold, 3).At(62, 1)),
            RoundButton("PlusEnergyButton", 572, y, "green", "plus", 54, _ => controller.FillFullEnergyButton_OnClick()));
    }

    /// <summary>
    /// Values are placed relative to the plate's centre and need a depth above 2 to show over the
    /// icon. The back is 14 narrower than the frame, so its ends stay under the frame; the icon's
    /// centre is 28 in from the left end, at -67 for a width of 190.
    /// </summary>
    private static GameObject Plate(string name, float x, float y, float width, string icon, params GameObject[] values) =>
        new GameObject(name).At(x, y).Child(
            new GameObject("Back").With(new UiSprite { SpritePath = "Textures/UI/white", Size = new Vector2(width - 14, 44), Color = new Color(0.16f, 0.10f, 0.06f), Depth = 0 }),
            new GameObject("Frame").With(new UiSprite { SpritePath = "Textures/UI/Gameplay/top_bar", Size = new Vector2(width, 58), Depth = 1 }),
            new GameObject("Icon").At(-width / 2 + 28, 0).With(new UiSprite { SpritePath = icon, Size = new Vector2(46, 46), Depth = 2 }))
            .Child(values);

    // ------------------------------------------------------------------ home panel

    private static GameObject HomePanel(UIControllerMenu controller)
    {
        var homeController = new HomePanelController();
        // Only empty, named markers are made here, "1" to "40", one per level at its place on the
        // road. The button itself is a separate template, registered under LevelButtonPath.
        var slots = new GameObject("LevelButtons");
        for (var level = 1; level <= LayoutAssets.MapLevels; level++)
        {
            var at = MenuLayout.MapSlot(level);
            slots.Child(new GameObject(level.ToString(CultureInfo.InvariantCulture)).At(at.X, at.Y));
        }
        var mapSize = new Vector2(LayoutAssets.MapWidth, LayoutAssets.MapHeight);
        // Pressing anywhere on the picture drags the map; the home panel keeps it within its range.
        var picture = new GameObject("Map").At(MenuLayout.MapLeftEdgeX + mapSize.X / 2, 0).With(new BoxCollider2D { Size = mapSize });
        for (var i = 0; i < LayoutAssets.MapTiles; i++)
        {
            // Strip centres are measured from the picture's centre: with six strips of 576 across
            // 3456, the first is at -1728 + 288 = -1440 and the last at 1440.
            var x = -mapSize.X / 2 + (i + 0.5f) * LayoutAssets.MapTileWidth;
            // The UV rectangle leaves out the neighbour columns stored in the file, so the size is
            // the strip's own 576 and adjoining strips meet without overlapping.
            picture.Child(new GameObject("Strip" + i.ToString(CultureInfo.InvariantCulture)).At(x, 0).With(new UiTexture
            {
                TexturePath = LayoutAssets.MapTile(i),
                UvRect = LayoutAssets.MapTileUv(i),
                Size = new Vector2(LayoutAssets.MapTileWidth, LayoutAssets.MapHeight),
            }));
        }
        // Starts at MapMaxX, where the picture's left edge meets the screen's left edge and level
        // 1 is in view. Picture, signs and slots are children of the map, so they scroll together.
        var map = new GameObject("LevelSelect").At(MenuLayout.MapMaxX, 0)
            .With(new UiPanel { Depth = MapPanelDepth }, new UiScrollView { Movement = ScrollMovement.Horizontal, RestrictWithinBounds = false })
            .Child(picture, StageSigns(), slots);

        // One handler serves both switches, so the object passed in is all the controller has to
        // tell sound from music.
        void Toggle(GameObject go) => homeController.ToggleAudioSettingButton_OnClick(go);
        var freeReward = RoundButton("FreeReward", MenuLayout.FreeRewardButton.X, MenuLayout.FreeRewardButton.Y, "green", "hand", 92, _ => homeController.FreeRewardButton_OnClick());
        // RoundButton only takes a glyph name, so the "hand" icon is replaced afterwards. This
        // relies on the button having a child called "Icon" with a UiSprite; without it, building
        // the scene throws.
        freeReward.FindByName("Icon")!.GetComponent<UiSprite>()!.SpritePath = "Textures/UI/Menu/ProductsIcon/Gem_02";
        var title = Label("FreeRewardTitle", "Free!", 30, Gold, 4).At(0, -62)
            .With(new MoveObject { isMove = true, move = MoveObject.Move.LoopVertical, moveSpeed = 16, timeToMoveReverse = 0.5f });
        freeReward.Child(title);

        var panel = new GameObject("HomePanel").With(new UiPanel { Depth = HomePanelDepth }, homeController).Child(
            map,
            FirstMenuScene.AudioSwitch("Sound", MenuLayout.SoundSwitch, "sound", Toggle),
            FirstMenuScene.AudioSwitch("Music", MenuLayout.MusicSwitch, "music", Toggle),
            freeReward);
        // Names and positions come from MenuLayout, which the tutorial also aims by, so moving a
        // button there moves both.
        foreach (var (name, x) in MenuLayout.NavButtons)
        {
            panel.Child(NavButton(name, x, controller));
        }
        return panel;
    }

    /// <summary>
    /// A sign where each stage's road begins, above the bottom row of buttons; a sign shows only while the
    /// whole of it is on the screen, never cut by an edge.
    /// </summary>
    private static GameObject StageSigns()
    {
        var signs = new GameObject("StageSigns");
        // The x values are in map-picture pixels and gain MapLeftEdgeX to become panel-local.
        // Stage 2, for example, lies midway between slot 15 at 1272 and slot 16 at 1355, at
        // 1313.5.
        foreach (var (stage, x) in MenuLayout.StageSigns)
        {
            var text = Label("Label", "STAGE " + stage.ToString(CultureInfo.InvariantCulture), 22, Color.White, 3).At(0, 17);
            text.GetComponent<UiLabel>()!.Size = new Vector2(130, 34);
            // HalfWidth must follow the board's width, 75 for a board of 150, because the sign is
            // hidden as soon as either of its edges would leave the screen.
            signs.Child(new GameObject("Stage_" + stage.ToString(CultureInfo.InvariantCulture)).At(MenuLayout.MapLeftEdgeX + x, MenuLayout.StageSignY)
                .With(new UiPanel { Depth = MapPanelDepth }, new MapSign { HalfWidth = MenuLayout.StageSignSize.X / 2 })
                .Child(
                    new GameObject("Board").With(new UiSprite { SpritePath = "Textures/UI/Menu/stage_sign", Size = MenuLayout.StageSignSize, Depth = 2 }),
                    text));
        }
        return signs;
    }

    private static GameObject NavButton(string name, float x, UIControllerMenu controller)
    {
        // The last case serves "LibraryButton" but also catches any unknown name, so a button
        // added to NavButtons without a case here appears as a second Library.
        var (color, icon, text) = name switch
        {
            "UnitButton" => ("orange", "Textures/Characters/Units/Unit_01/Icon", "Units"),
            "SkillButton" => ("blue", "Textures/Skills/Skill_03/Skill_03_Icon", "Skills"),
            "QuestButton" => ("green", "Textures/Quests/quest_icon_01", "Quests"),
            "ShopButton" => ("orange", "Textures/UI/gem_icon", "Shop"),
            _ => ("blue", "Textures/UI/Gameplay/zombie_icon", "Library"),
        };
        // The five buttons and the top bar's back button share this handler, which receives only
        // the clicked object. The "play" glyph is a filler, replaced on the next line by a full
        // texture path.
        var button = TextButton(name, x, MenuLayout.NavRowY, color, "play", text, controller.OpenPanel_OnClick, 176);
        button.FindByName("Icon")!.GetComponent<UiSprite>()!.SpritePath = icon;
        if (name == "QuestButton")
        {
            // Built inactive, so no alert shows until something activates it. At x = 76 it sits
            // near the right end of the button, whose half width is 88.
            button.Child(new GameObject("AlertQuestCompleteIcon").At(76, 32).Inactive().With(new UiSprite { SpritePath = "Textures/UI/Icons/icon_alert", Size = new Vector2(40, 40), Depth = 5 }));
        }
        return button;
    }

    // ------------------------------------------------------------------ the other panels

    /// <summary>The panel's own screen when its template exists; otherwise a board saying it is not open yet.</summary>
    private static GameObject Panel(string name, string title)
    {
        var path = PanelFolder + name;
        // HasTemplate wants the path with the template root in front, while GetTemplateByPath
        // takes it without. Testing first means a panel with no template goes to the board below
        // without being requested.
        if (World.Current.Assets.HasTemplate(TemplateAttribute.Root + path) && Master.GetTemplateByPath(path) is { } template)
        {
            // The template brings its own name, position and depth; the title passed in is used
            // only by the board.
            return template.Build();
        }
        var text = Label("Message", "This part of the town is not open yet.", 34, Color.White, 3).At(0, -20);
        text.GetComponent<UiLabel>()!.Size = new Vector2(900, 60);
        return new GameObject(name + "Panel").At(PanelAreaCentre.X, PanelAreaCentre.Y).With(new UiPanel { Depth = PanelDepth }).Child(
            new GameObject("Board").With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel", Size = PanelAreaSize - new Vector2(30, 20) }),
            new GameObject("Inner").At(0, -20).With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel_dark", Size = new Vector2(980, 300), Depth = 1 }),
            new GameObject("Plate").At(0, 200).With(new UiSprite { SpritePath = "Textures/UI/Dialog/title_plate", Size = new Vector2(360, 100), Depth = 2 }),
            Label("PanelName", title, 44, Cream, 3).At(0, 202),
            text);
    }

    // ------------------------------------------------------------------ templates

    [Template(LevelButtonPath)]
    public static GameObject LevelButtonTemplate()
    {
        // The same UiTexture is the button's target and the component of the "BG" child, so
        // whatever the button does to its target shows on the level's picture.
        var bg = new UiTexture { TexturePath = LevelButton.BackgroundActive, Size = new Vector2(78, 78), Depth = 1 };
        var button = new UiButton { Target = bg, NormalColor = Color.White };
        // The level button is looked up from the clicked object at click time, so each built copy
        // acts on its own; with no LevelButton on it, the click does nothing.
        button.OnClick.Add(b => b.GetComponent<LevelButton>()?.onClick());
        var number = Label("LevelIndex", "1", 32, Color.White, 3).At(0, 4);
        // The collider and the button sit on the root, so a press on the number, lock or stars
        // within the 76 square counts as a press on the level. The index "1", hidden lock and zero
        // stars are only starting values.
        return new GameObject("LevelButton").With(new LevelButton(), new BoxCollider2D { Size = new Vector2(76, 76) }, button).Child(
            new GameObject("BG").With(bg),
            number,
            new GameObject("Lock").At(24, 24).Inactive().With(new UiSprite { SpritePath = "Textures/UI/Icons/icon_lock", Size = new Vector2(32, 32), Depth = 5 }),
            new GameObject("Star").At(0, -40).With(new UiTexture { TexturePath = LevelButton.StarsFolder + "0", Size = new Vector2(75, 30), Depth = 4 }));
    }

    [Template(LevelSelectedPath)]
    public static GameObject LevelSelected()
    {
        // Finds the dialog by walking up from the clicked button, so the buttons must stay beneath
        // the object holding LevelSelectDialog; if none is found, the click is ignored.
        static void On(GameObject b, Action<LevelSelectDialog> act)
        {
            if (b.GetComponentInParent<LevelSelectDialog>() is { } dialog)
            {
                act(dialog);
            }
        }
        // The close button's place follows from the 600 by 340 size: 282 and 152 are each 18
        // inside the top-right corner at 300 and 170, so a resized dialog needs them changed too.
        return DialogShell(Config.levelSelectedDialog, new LevelSelectDialog(), new Vector2(600, 340), "Level 1").Child(
            Label("Caption", "Choose a mode", 32, Cream, 2).At(0, 52),
            TextButton("EasyButton", MenuLayout.EasyButton.X, MenuLayout.EasyButton.Y, "green", "play", "Easy", b => On(b, d => d.Easy()), 220),
            TextButton("HardButton", MenuLayout.HardButton.X, MenuLayout.HardButton.Y, "red", "play", "Hard", b => On(b, d => d.Hard()), 220),
            Label("HardLockedHint", "After every level", 24, Cream, 2).At(MenuLayout.HardButton.X, MenuLayout.HardButton.Y - 68),
            RoundButton("CloseButton", 282, 152, "red", "close", 60, b => On(b, d => d.Back())));
    }

    [Template(HardModeCheckPath)]
    public static GameObject HardModeCheck()
    {
        var text = Label("Message", "Hard mode opens when every level is done.", 32, Color.White, 2).At(0, 20);
        text.GetComponent<UiLabel>()!.Size = new Vector2(440, 110);
        // A plain DialogController is enough, as the only action is closing. OK finds it through
        // its parents, so it closes the copy it belongs to.
        return DialogShell(LevelSelectDialog.HardModeCheckDialog, new DialogController(), new Vector2(520, 320), "Hard mode").Child(
            text,
            TextButton("OkButton", 0, -100, "green", "check", "OK", b => b.GetComponentInParent<DialogController>()?.Close(), 170));
    }
}
