/*
 * Builds the object trees of the battle's interface, from the HUD row to the ending; the
 * components attached here do the work at run time. HudObjects yields separate pieces for the
 * battle scene to place, while the methods marked Template each return one complete tree under a
 * path. Dialogs start from DialogShell and add their own children, with small private builders for
 * repeated parts such as plates, volume rows, tags and rewards. Most buttons look up their
 * receiver when clicked, through Master, a parent dialog or the current world, and do nothing if
 * it is absent. Depth values decide what covers what, so a new element needs one that fits its
 * neighbours.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Core;
using Palisade.Game.Ui;
using static Palisade.Game.Content.UiKit;

namespace Palisade.Game.Content;

/// <summary>
/// The battle HUD, the level title, the pause, result and unlock dialogs, and the ending. Everything is laid
/// out in design pixels under roots scaled 0.01 (or under the UI root, which is), origin at the centre, y up.
/// </summary>
public static class HudTemplates
{
    /// <summary>
    /// Constants and not readonly fields, because Template takes them as attribute arguments, which
    /// must be known at compile time.
    /// </summary>
    public const string LevelTitlePath = "UI/LevelTitle";
    public const string EndingPath = "UI/Ending";

    /// <summary>The HUD row sits on the sky, between the unit buttons and the first lane.</summary>
    public const float HudRowY = 168f;

    /// <summary>The zombie icon rides the bar from x = 165 (nothing spawned) to x = -165 (all spawned).</summary>
    public const float ProgressBarWidth = 330f;

    /// <summary>
    /// Centre of the bar: with the width above, the icon's path runs from x = 315 down to x = -15
    /// on the screen.
    /// </summary>
    public const float ProgressBarX = 150f;

    /// <summary>The ending draws over the battle on the UI layer, above every HUD panel.</summary>
    public const int EndingDepth = 500;

    /// <summary>
    /// Tints the star picture into a dark, half-transparent hollow, so an empty place needs no
    /// picture of its own.
    /// </summary>
    private static readonly Color Slot = new(0.16f, 0.10f, 0.05f, 0.55f);
    /// <summary>
    /// The colour the count of dead units pulses towards, from white.
    /// </summary>
    private static readonly Color FlashRed = new(1f, 0.22f, 0.18f);
    /// <summary>
    /// Larger than the screen by 80 pixels on the left and right and 60 at the top and bottom, so
    /// no edge of the field shows or takes a touch around the ending.
    /// </summary>
    private static readonly Vector2 Cover = new(DialogTemplates.ScreenWidth + 160, DialogTemplates.ScreenHeight + 120);

    // ------------------------------------------------------------------ HUD

    /// <summary>The HUD's named objects; the battle scene puts them under its UI root.</summary>
    public static IEnumerable<GameObject> HudObjects()
    {
        // Covers x from -638 to -458; the next plate begins at -454, so a wider plate here would
        // need the row moved along.
        yield return Plate("GoldPlate", -548, 180, "Textures/UI/gold_icon", Label("TotalGoldValue", "0", 32, Gold));
        // Held in a local so that the two pulses can be added to the label before Plate places it.
        var dead = Label("UnitsDeadValue", "0/0", 32, Color.White);
        // Both pulses are added switched off, so the number rests in white at normal size until
        // something enables them. They last the same 0.12 s, which keeps colour and size in step
        // when started together.
        dead.AddComponent(new ColorPulse { From = Color.White, To = FlashRed, Duration = 0.12f }).Enabled = false;
        dead.AddComponent(new ScalePulse { From = Vector3.One, To = new Vector3(1.35f, 1.35f, 1), Duration = 0.12f }).Enabled = false;
        yield return Plate("UnitsDeadPlate", -364, 180, "Textures/UI/units_dead_icon", dead);
        // Built by hand and not with Plate, since it has no icon and carries the badge below it.
        yield return new GameObject("LevelPlate").At(-150, HudRowY).With(new UiPanel { Depth = 2 }).Child(
            PlateFace(190),
            Label("LevelIndexLabel", "Level 1", 30, Cream).At(0, 1),
            // Hangs under the level plate in a hard battle, so the harder waves never come as a surprise.
            new GameObject(UIControllerGameplay.hardBadgeName).At(0, -40).Inactive().Child(
                new GameObject("Plate").With(new UiSprite { SpritePath = "Textures/UI/Buttons/button_red", Size = new Vector2(110, 34), Depth = 2 }),
                Label("Label", "HARD", 24, Color.White, 3).At(0, 1)));
        yield return ProgressBar();
        // Master.UIGameplay is read at the click and not while building, so the button can be made
        // before that controller exists; with none present the click does nothing.
        yield return RoundButton("Button_Pause", 490, 180, "orange", "pause", 84, _ => Master.UIGameplay?.PauseButton_OnClick());
        yield return NewEnemyNotice();
        yield return Tooltip();
    }

    /// <summary>The hover box; it has no contact shape, so it never takes a click.</summary>
    private static GameObject Tooltip() =>
        new GameObject(BattleTooltip.objectName).With(new UiPanel { Depth = 90 }).Child(
            new GameObject("Box").Child(
                new GameObject("Back").With(new UiSprite { SpritePath = "Textures/UI/white", Size = BattleTooltip.boxSize, Color = new Color(0.12f, 0.08f, 0.05f, 0.9f), Depth = 0 }),
                new GameObject("Text").With(new UiLabel
                {
                    Font = "main-bold",
                    FontSize = 23,
                    Color = Cream,
                    Alignment = TextAlignment.Left,
                    Size = BattleTooltip.boxSize - new Vector2(24, 16),
                    Depth = 1,
                })))
            .With(new BattleTooltip());

    /// <summary>
    /// Places the icon 30 pixels in from the left end, so a width of 180 puts it at x = -60, and
    /// sets the position of the value itself, overriding any the caller gave. The value sits right
    /// of centre to leave the icon room.
    /// </summary>
    private static GameObject Plate(string name, float x, float width, string icon, GameObject value) =>
        new GameObject(name).At(x, HudRowY).With(new UiPanel { Depth = 2 }).Child(
            PlateFace(width),
            new GameObject("Icon").At(-width / 2 + 30, 0).With(new UiSprite { SpritePath = icon, Size = new Vector2(50, 50), Depth = 1 }),
            value.At(22, 1));

    /// <summary>The HUD plate on an opaque backing, so the sky does not show through the numbers.</summary>
    private static GameObject PlateFace(float width) =>
        new GameObject("Plate").With(new UiSprite { SpritePath = "Textures/UI/white", Size = new Vector2(width - 14, 46), Color = new Color(0.18f, 0.12f, 0.08f), Depth = -1 })
            .Child(new GameObject("Frame").With(new UiSprite { SpritePath = "Textures/UI/Gameplay/top_bar", Size = new Vector2(width, 60) }));

    private static GameObject ProgressBar()
    {
        // One object in two roles: the slider resizes it as its Foreground, and the child named
        // "Foreground" draws it. It is 6 pixels longer than the icon's path, so it reaches 3
        // pixels past each end.
        var fill = new UiSprite { SpritePath = "Textures/UI/Gameplay/progress_fill", Size = new Vector2(ProgressBarWidth + 6, 20), Depth = 1 };
        // The fill grows from right to left, the way the zombies walk, so the icon starts at the
        // right end, x = 165, and the flag stands beyond the left end at x = -177.
        return new GameObject("ZombieProgress").At(ProgressBarX, HudRowY).With(new UiPanel { Depth = 2 }).Child(
            new GameObject("ZombieProgressSlider").With(new UiSlider { Foreground = fill, Direction = SliderDirection.RightToLeft, Mode = SliderMode.Fill, Value = 0 }).Child(
                new GameObject("Background").With(new UiSprite { SpritePath = "Textures/UI/Gameplay/progress_bg", Size = new Vector2(ProgressBarWidth + 30, 34) }),
                new GameObject("Foreground").With(fill),
                // The flag marks the palisade end: the bar is full when the last sequence has come.
                new GameObject("Flag").At(-ProgressBarWidth / 2 - 12, 14).With(new UiSprite { SpritePath = "Textures/UI/Gameplay/flag_icon", Size = new Vector2(44, 44), Depth = 2 }),
                new GameObject("ZombieIcon").At(ProgressBarWidth / 2, 4).With(new UiSprite { SpritePath = "Textures/UI/Gameplay/zombie_icon", Size = new Vector2(54, 54), Depth = 3 })));
    }

    private static GameObject NewEnemyNotice()
    {
        // The same 120 by 60 size is used for the click box below; change both together, or the
        // touch area no longer matches the picture.
        var face = new UiSprite { SpritePath = "Textures/UI/Gameplay/new_enemy_badge", Size = new Vector2(120, 60) };
        var button = new UiButton { Target = face };
        button.OnClick.Add(_ => Master.UIGameplay?.NewEnemyButton_OnClick());
        // Works out to x = 325, y = 106: under the right end of the progress bar, where the zombie
        // icon starts. The pulse is on the button alone, so the hint under it keeps its size.
        return new GameObject("NewEnemy").At(ProgressBarX + ProgressBarWidth / 2 + 10, HudRowY - 62).With(new UiPanel { Depth = 3 }).Child(
            new GameObject("Button").With(face, new BoxCollider2D { Size = new Vector2(120, 60) }, button, new ScalePulse { From = Vector3.One, To = new Vector3(1.1f, 1.1f, 1), Duration = 0.45f }),
            Label("Hint", "Tap to see", 20, Cream).At(0, -42));
    }

    /// <summary>The title that slides through the screen before the waves: its plate, the level, READY? and GO!.</summary>
    [Template(LevelTitlePath)]
    public static GameObject LevelTitle() =>
        new GameObject("LevelTitle").With(new UiPanel { Depth = 30 }).Child(
            new GameObject("Plate").With(new UiSprite { SpritePath = "Textures/UI/Gameplay/level_title_plate", Size = new Vector2(440, 120) }),
            Label("Label", "Level 1", 54, Cream).At(0, 4),
            new GameObject("Ready").At(0, -120).Inactive().With(new UiSprite { SpritePath = "Textures/UI/Gameplay/ready", Size = new Vector2(420, 140), Depth = 2 }),
            new GameObject("Go").At(0, -120).Inactive().With(new UiSprite { SpritePath = "Textures/UI/Gameplay/go", Size = new Vector2(420, 140), Depth = 2 }));

    // ------------------------------------------------------------------ dialogs

    [Template(UIController.DialogFolder + ListDialogs.PauseGame)]
    public static GameObject PauseGame() =>
        DialogShell(ListDialogs.PauseGame, new PauseGameDialog(), new Vector2(600, 530), "Paused").Child(
            Label("KeysLabel", PauseGameDialog.keysHelp, 19, Cream, 3).At(0, -212),
            Label("KeysLabel2", PauseGameDialog.keysHelp2, 19, Cream, 3).At(0, -237),
            Label("SettingsCaption", "Settings", 18, Cream, 3).At(220, -190),
            TextButton("ResumeButton", 0, 60, "green", "play", "Resume", d => d.GetComponentInParent<PauseGameDialog>()?.ResumeButton_OnClick()),
            TextButton("ReplayButton", -120, -40, "orange", "replay", "Replay", d => d.GetComponentInParent<PauseGameDialog>()?.ReplayButton_OnClick()),
            TextButton("MenuButton", 120, -40, "blue", "home", "Menu", d => d.GetComponentInParent<PauseGameDialog>()?.MenuButton_OnClick()),
            AudioSwitch("BGSoundButton", -80, -140, "sound", "StatusSoundLabel"),
            AudioSwitch("BGMusicButton", 80, -140, "music", "StatusMusicLabel"),
            RoundButton("SettingsButton", 220, -140, "green", "plus", 80, _ => Master.UI?.ShowDialog(SettingsDialog.dialogName, 0.3f)));

    /// <summary>
    /// The pause dialog opens this one by the same dialogName constant, so the path and that call
    /// cannot drift apart.
    /// </summary>
    [Template(UIController.DialogFolder + SettingsDialog.dialogName)]
    public static GameObject Settings()
    {
        // Climbs from the clicked button to the dialog that holds it, so the handlers act on the
        // instance on screen and need no reference while the tree is built.
        static SettingsDialog? Of(GameObject b) => b.GetComponentInParent<SettingsDialog>();
        // Each volume row hands back the clicked button and a signed step; the two lambdas only
        // choose which volume it goes to.
        return DialogShell(SettingsDialog.dialogName, new SettingsDialog(), new Vector2(620, 440), "Settings").Child(
            VolumeRow("Sound", 90, (b, d) => Of(b)?.SoundButton_OnClick(d)),
            VolumeRow("Music", -10, (b, d) => Of(b)?.MusicButton_OnClick(d)),
            TextButton("FullScreenButton", -150, -120, "blue", "plus", "Fullscreen: off", b => Of(b)?.FullScreenButton_OnClick(), 290),
            TextButton("ResetButton", 150, -120, "red", "replay", "Reset progress", b => Of(b)?.ResetButton_OnClick(), 290),
            RoundButton("CloseButton", 282, 192, "red", "close", 60, b => Of(b)?.CloseButton_OnClick()));
    }

    [Template(UIController.DialogFolder + ResetProgressDialog.dialogName)]
    public static GameObject ResetProgress()
    {
        // The same lookup as in Settings, for this dialog's type.
        static ResetProgressDialog? Of(GameObject b) => b.GetComponentInParent<ResetProgressDialog>();
        // The list of losses is put in lower case because it continues the sentence after "You
        // lose:". The destructive choice is red and on the left, the harmless one green and on the
        // right.
        return DialogShell(ResetProgressDialog.dialogName, new ResetProgressDialog(), new Vector2(640, 400), "Reset progress?").Child(
            Wrapped("Lost", "You lose: " + ProgressReset.lostText.ToLowerInvariant() + ".", 26, 70),
            Wrapped("Kept", "A copy of the old progress stays in the data folder. The game closes and starts anew next time.", 22, -15),
            TextButton("Button_Yes", -130, -120, "red", "check", "Reset", b => Of(b)?.Button_Yes_OnClick(), 220),
            TextButton("Button_No", 130, -120, "green", "close", "Keep", b => Of(b)?.Button_No_OnClick(), 220));
    }

    /// <summary>
    /// For sentences too long for one line: gives the label a box of 540 by 80 pixels, narrower
    /// than the 640-pixel panel it is used in.
    /// </summary>
    private static GameObject Wrapped(string name, string text, float size, float y)
    {
        var go = Label(name, text, size, Cream, 3).At(0, y);
        // Relies on Label returning an object that carries a UiLabel; without one this line throws
        // while the template is built.
        go.GetComponent<UiLabel>()!.Size = new Vector2(540, 80);
        return go;
    }

    /// <summary>A volume: its name, a bar, down and up buttons and the percent.</summary>
    private static GameObject VolumeRow(string name, float y, Action<GameObject, float> onStep)
    {
        // Shared by the slider and its "Foreground" child, as in the progress bar; the bar behind
        // it is 20 pixels longer and one depth lower, which leaves a rim.
        var fill = new UiSprite { SpritePath = "Textures/UI/Gameplay/progress_fill", Size = new Vector2(220, 20), Depth = 3 };
        // The name is the prefix of each part: "Sound" gives SoundRow, SoundName, SoundDown,
        // SoundSlider, SoundUp and SoundValue. It is also the caption on screen, so changing the
        // wording renames the objects too. The slider starts at 1 and the text at 100%, which
        // agree until the real volume is set.
        var row = new GameObject(name + "Row").At(0, y).Child(
            Label(name + "Name", name, 30, Cream, 3).At(-220, 0),
            RoundButton(name + "Down", -110, 0, "orange", "back", 60, b => onStep(b, -SettingsDialog.volumeStep)),
            new GameObject(name + "Slider").At(40, 0).With(new UiSlider { Foreground = fill, Mode = SliderMode.Fill, Value = 1 }).Child(
                new GameObject("Background").With(new UiSprite { SpritePath = "Textures/UI/Gameplay/progress_bg", Size = new Vector2(240, 34), Depth = 2 }),
                new GameObject("Foreground").With(fill)),
            RoundButton(name + "Up", 190, 0, "green", "plus", 60, b => onStep(b, SettingsDialog.volumeStep)),
            Label(name + "Value", "100%", 26, Cream, 3).At(260, 0));
        return row;
    }

    /// <summary>A round switch: a green "ON" tag covers the red "OFF" tag while the switch is on.</summary>
    private static GameObject AudioSwitch(string name, float x, float y, string glyph, string statusName)
    {
        // The handler receives the button itself, since the sound and the music switch share this
        // one method and it needs to tell them apart.
        var go = RoundButton(name, x, y, "blue", glyph, 80, b => b.GetComponentInParent<PauseGameDialog>()?.ChangeStatusAudioButton_OnClick(b));
        // The order of depths does the switching: OFF uses 3 and its text 4, ON uses 5 and its
        // text 6, so ON hides all of OFF. Hiding the ON tag is enough to show OFF. The OFF tag has
        // the same name in both switches; only the ON tag gets its own.
        go.Child(
            Tag("StatusOff", "OFF", new Color(0.72f, 0.16f, 0.12f), 3),
            Tag(statusName, "ON", new Color(0.22f, 0.58f, 0.16f), 5));
        return go;
    }

    /// <summary>
    /// The text is one depth above its plate, so a tag takes up two depths, and stacked tags must
    /// be at least two apart.
    /// </summary>
    private static GameObject Tag(string name, string text, Color color, int depth) =>
        new GameObject(name).At(30, -30).With(new UiSprite { SpritePath = "Textures/UI/white", Size = new Vector2(52, 28), Color = color, Depth = depth })
            .Child(Label("Text", text, 20, Color.White, depth + 1));

    [Template(UIController.DialogFolder + ListDialogs.LevelCompleteDialog)]
    public static GameObject LevelCompleteDialog()
    {
        // No title text is passed, because the victory picture added below takes its place.
        var dialog = DialogShell(ListDialogs.LevelCompleteDialog, new LevelCompleteDialog(), new Vector2(600, 360), null, panelY: -10);
        // The group stays at the origin so that a slot and its star, which sits directly under the
        // dialog, land on the same spot from the same coordinates.
        var slots = new GameObject("StarSlots");
        var stars = new List<GameObject>();
        for (var i = 1; i <= 3; i++)
        {
            var (x, y, size) = StarPlace(i);
            // The slot lies at depth 2 and the star at 4, same place and size, so a shown star
            // covers its slot completely and a hidden one leaves the dark shape.
            slots.Child(new GameObject("Slot_" + i).At(x, y).With(new UiSprite { SpritePath = "Textures/UI/star_icon", Size = new Vector2(size, size), Color = Slot, Depth = 2 }));
            stars.Add(new GameObject("Star_" + i).At(x, y).With(new UiSprite { SpritePath = "Textures/UI/star_icon", Size = new Vector2(size, size), Depth = 4 }));
        }
        // The grid sets the positions, which is why the buttons are given 0, 0. Cells of 190 with
        // buttons of 170 leave 20 pixels between neighbours.
        var grid = new GameObject("Buttons").With(new UiGrid { Arrangement = GridArrangement.Horizontal, CellWidth = 190, CellHeight = 90, Pivot = new Vector2(0.5f, 0.5f) }).Child(
            TextButton("MenuButton", 0, 0, "blue", "home", "Menu", d => d.GetComponentInParent<LevelCompleteDialog>()?.MenuButton_OnClick(), 170),
            TextButton("ReplayButton", 0, 0, "orange", "replay", "Replay", d => d.GetComponentInParent<LevelCompleteDialog>()?.ReplayButton_OnClick(), 170),
            TextButton("NextButton", 0, 0, "green", "next", "Next", d => d.GetComponentInParent<LevelCompleteDialog>()?.NextButton_OnClick(), 170));
        // The victory picture spans y from 85 to 295 and the middle star reaches up to 104, so
        // they overlap; depth 6 keeps the picture in front of the stars at 4. The reward panel, at
        // depth 1, stays behind the icons and numbers laid over it.
        return dialog.Child(
            new GameObject("CompleteStatus").At(0, 190).With(new UiTexture { TexturePath = "Textures/UI/Dialog/LevelComplete/victory", Size = new Vector2(560, 210), Depth = 6 }),
            slots,
            stars[0], stars[1], stars[2],
            new GameObject("Rewards").At(0, -80).With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel_inner", Size = new Vector2(420, 80), Depth = 1 }),
            Reward("StarReward", "StarRewardLabel", -100, "Textures/UI/star_icon"),
            Reward("GemReward", "GemRewardLabel", 100, "Textures/UI/gem_icon"),
            new GameObject("ShareButtons").At(0, 0).Child(
                RoundButton("ShareFacebookButton", 262, -20, "blue", "share", 60, d => d.GetComponentInParent<LevelCompleteDialog>()?.ShareFacebookButton_OnClick()),
                RoundButton("ShareTwitterButton", 262, -90, "blue", "share", 60, d => d.GetComponentInParent<LevelCompleteDialog>()?.ShareTwitterButton_OnClick())),
            new GameObject("AllButtons").At(0, -240).Child(grid));
    }

    /// <summary>The middle star sits higher and bigger, like a podium.</summary>
    private static (float X, float Y, float Size) StarPlace(int i) => i switch
    {
        1 => (-120, 20, 96),
        2 => (0, 44, 120),
        _ => (120, 20, 96),
    };

    /// <summary>
    /// The amount reads "--" until someone writes to the label called labelName. For x = -100 the
    /// icon is centred at -144 and the amount at -78, so the pair straddles x.
    /// </summary>
    private static GameObject Reward(string name, string labelName, float x, string icon) =>
        new GameObject(name).At(x, -80).Child(
            new GameObject("Icon").At(-44, 0).With(new UiSprite { SpritePath = icon, Size = new Vector2(52, 52), Depth = 3 }),
            Label(labelName, "--", 36, Gold, 4).At(22, 0));

    /// <summary>
    /// Differs from the skill dialog only in its controller, title and the name of the picture
    /// object; shared layout belongs in UnlockDialog.
    /// </summary>
    [Template(UIController.DialogFolder + ListDialogs.NewUnitUnlockDialog)]
    public static GameObject NewUnitUnlockDialog() => UnlockDialog(ListDialogs.NewUnitUnlockDialog, new NewUnitUnlockDialog(), "New unit!", "Unit");

    [Template(UIController.DialogFolder + ListDialogs.NewSkillUnlockDialog)]
    public static GameObject NewSkillUnlockDialog() => UnlockDialog(ListDialogs.NewSkillUnlockDialog, new NewSkillUnlockDialog(), "New skill!", "Skill");

    /// <summary>
    /// The picture gets a size but no texture path here, so it has to be given one before it can
    /// show what was unlocked. The OK button looks for the base type DialogController, which lets
    /// one handler close either dialog.
    /// </summary>
    private static GameObject UnlockDialog(string name, DialogController controller, string title, string pictureName) =>
        DialogShell(name, controller, new Vector2(440, 480), title).Child(
            new GameObject("Glow").At(0, 20).With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel_dark", Size = new Vector2(240, 300), Depth = 1 }),
            new GameObject(pictureName).At(0, 20).With(new UiTexture { Size = new Vector2(200, 260), Depth = 2 }),
            Label("Caption", "Unlocked for the next level", 26, Color.White, 3).At(0, -150),
            TextButton("OkButton", 0, -200, "green", "check", "OK", d => d.GetComponentInParent<DialogController>()?.Close(), 170));

    // ------------------------------------------------------------------ ending

    /// <summary>
    /// The ending: a black layer that blocks every touch, the picture panels in order, and the next button.
    /// It sits on the battle's UI layer, so the UI camera draws it over the field and the HUD.
    /// </summary>
    [Template(EndingPath)]
    public static GameObject Ending()
    {
        // Holds the pictures in playing order, numbered from 1 up to and including
        // AssetManifest.EndingSequences, so a larger count also needs the matching picture files.
        var sequences = new GameObject("Sequences");
        for (var i = 1; i <= AssetManifest.EndingSequences; i++)
        {
            // The number goes into both the object's name and the texture path; the invariant
            // culture keeps them the same under any regional setting.
            var n = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Each picture has its own panel, one depth above the black layer and one below the
            // next button.
            sequences.Child(new GameObject("Sequence_" + n).With(new UiPanel { Depth = EndingDepth + 1 }).Child(
                new GameObject("Picture").With(new UiTexture { TexturePath = "Textures/UI/Ending/Sequence_" + n, Size = new Vector2(DialogTemplates.ScreenWidth, DialogTemplates.ScreenHeight) })));
        }
        // Searches the whole current world for the first EndingController, unlike the dialog
        // buttons, which climb their parents; if there is none, the click is ignored.
        var next = TextButton("NextSequenceButton", 520, -205, "green", "next", "Next", _ => World.Current.FindComponents<EndingController>().FirstOrDefault()?.NextButton_OnClick(), 170);
        // Gives the button its own panel at 502; under the ending's own panel at 500 it would be
        // drawn beneath the pictures at 501.
        next.AddComponent(new UiPanel { Depth = EndingDepth + 2 });
        // The layer is set last, on the finished tree, because a child added afterwards would keep
        // its own layer and could be missed by the UI camera. The call's result is what the
        // template returns.
        return Layers.SetLayerRecursively(new GameObject("Ending").Scaled(0.01f).With(new UiPanel { Depth = EndingDepth }, new EndingController()).Child(
            new GameObject("BlackPanel").With(new UiPanel { Depth = EndingDepth }, new BoxCollider2D { Size = Cover })
                .Child(new GameObject("Black").With(new UiSprite { SpritePath = "Textures/UI/black", Size = Cover, Color = Color.Black })),
            new GameObject("BlockTouch").With(new BoxCollider2D { Size = Cover }),
            sequences,
            next), PlayScene.UiLayer);
    }
}
