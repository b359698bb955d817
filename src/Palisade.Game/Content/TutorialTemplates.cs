using System.Globalization;
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Ui;
using static Palisade.Game.Content.UiKit;

namespace Palisade.Game.Content;

/// <summary>
/// The tutorial overlay: its own camera on its own layer, drawn over the dialogs. Every step is a short
/// instruction on a dark plate and a bobbing pointer "Arrows" at the control concerned. Nothing in it has a
/// shape, so touches go through to the controls it points at. Positions are design pixels from the screen
/// centre, y up; the battle field and the dialogs share that frame, so world positions line up.
/// </summary>
public static class TutorialTemplates
{
    public const string PointerName = "Arrows";
    public const string BuildPositionName = "ToUnitBuildPos";

    public const float TextSize = 28f;

    /// <summary>The battle's lessons sit on the sky under the HUD row, over the top lane.</summary>
    private const float BattleTextY = 95f;

    /// <summary>Where the build lesson drops its unit: a free slot of the middle strip, which every level's lanes cover.</summary>
    public static Vector2 BuildPosition => new(PlayScene.FirstPositionX + 2 * PlayScene.PositionSpacing, PlayScene.StripCentreY(3));

    /// <summary>
    /// The first unit button's lower edge, where the finger of the build lesson points: a little left of its
    /// middle, so the hand leaves the gold count under it readable.
    /// </summary>
    public static Vector2 FirstUnitButtonBottom => new(PlayScene.UnitButtonsX - 22, PlayScene.UnitButtonsY - PlayScene.UnitButtonHeight / 2 + 4);

    /// <summary>The result dialog's menu button (first of its three) top edge, when the dialog rests at the centre.</summary>
    public static readonly Vector2 ResultMenuButtonTop = new(-190, -240 + 40);

    [Template(TutorialController.TemplatePath)]
    public static GameObject TutorialRoot() => Layers.SetLayerRecursively(
        new GameObject(TutorialController.RootName).Scaled(0.01f).With(new UiPanel()).Child(
            new GameObject("Camera").With(new Camera { Depth = Layers.TutorialCameraDepth, CullingMask = Layers.Mask(Layers.Tutorial) }),
            new GameObject("Tutorials").Child(
                Tutorial(TutorialController.TutorialsIndex.BuildUnitInGameplay,
                    Step(Note("Tap level 1 to begin your first battle", -80, 190, 560), ArrowDown(MenuLayout.Level1OnScreen + new Vector2(0, 40))).With(Anchor(target: "LevelSelect_1", offset: new Vector2(0, 40))),
                    Step(Note("Choose Easy", MenuLayout.EasyButton.X, MenuLayout.EasyButton.Y - 170, 300), HandUp(MenuLayout.EasyButton - new Vector2(0, 40))).With(Anchor(target: "EasyButton", offset: new Vector2(0, -40))),
                    Step(Note("Press and hold the archer", -250, BattleTextY, 440), HandUp(FirstUnitButtonBottom)),
                    Step(Note("Drag it onto a free spot", -250, BattleTextY, 440), HandUp(FirstUnitButtonBottom),
                        new GameObject(BuildPositionName).At(BuildPosition.X, BuildPosition.Y)),
                    Step(Note("Keep holding, drop it on a free spot", -250, BattleTextY, 560), ArrowDown(BuildPosition + new Vector2(0, 10)))),
                Tutorial(TutorialController.TutorialsIndex.ReloadUnit,
                    Step(Note("Out of arrows! Tap the unit to reload", 0, BattleTextY, 560), HandUp(new Vector2(PlayScene.FirstPositionX, 0)))),
                Tutorial(TutorialController.TutorialsIndex.UnitAllowedDead,
                    Step(Note("If too many units die, you lose", 40, BattleTextY, 480), HandUp(new Vector2(-364, HudTemplates.HudRowY - 32)))),
                Tutorial(TutorialController.TutorialsIndex.UpgradeUnitInGameplay,
                    Step(Note("Touch and hold the unit to upgrade it", 0, BattleTextY, 560), HandUp(new Vector2(PlayScene.FirstPositionX, 0)))),
                Tutorial(TutorialController.TutorialsIndex.UpgradeStatsOfUnit,
                    Step(Note("Make your units stronger here", MenuLayout.UnitNavButton.X + 60, MenuLayout.UnitNavButton.Y + 180, 460), ArrowDown(MenuLayout.UnitNavButton + new Vector2(0, 50))).With(Anchor(target: "UnitButton", offset: new Vector2(0, 50))),
                    Step(Note("Buy an upgrade with stars", 250, -328, 420), ArrowDown(FirstStatButton + new Vector2(0, 36))).With(Anchor(panel: "UnitPanel"))),
                Tutorial(TutorialController.TutorialsIndex.GetFreeReward,
                    Step(Note("A free reward is waiting for you", 390, 20, 480), HandUp(MenuLayout.FreeRewardButton - new Vector2(0, 50))).With(Anchor(target: "FreeReward", offset: new Vector2(0, -50))),
                    Step(Note("Tap to collect it", FreeRewardGetButton.X, -262, 320), HandUp(FreeRewardGetButton - new Vector2(0, 30))).With(Anchor(target: "Button_GetRandomReward", offset: new Vector2(0, -30)))),
                Tutorial(TutorialController.TutorialsIndex.ViewZombieInfo,
                    Step(Note("A new enemy! Tap to meet it", NewEnemyNotice.X, NewEnemyNotice.Y - 100, 440), ArrowDown(NewEnemyNotice + new Vector2(0, 32)))),
                Tutorial(TutorialController.TutorialsIndex.ReturnToMenu,
                    Step(Note("Go to the menu to upgrade your units", 0, -322, 580), ArrowDown(ResultMenuButtonTop))))),
        Layers.Tutorial);

    /// <summary>Centre of the battle HUD's new-enemy notice.</summary>
    private static Vector2 NewEnemyNotice => new(HudTemplates.ProgressBarX + HudTemplates.ProgressBarWidth / 2 + 10, HudTemplates.HudRowY - 62);

    private static GameObject Tutorial(int index, params GameObject[] steps)
    {
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i].Name = "Step_" + i.ToString(CultureInfo.InvariantCulture);
        }
        return new GameObject("Tutorial_" + index.ToString(CultureInfo.InvariantCulture)).Inactive().Child(steps);
    }

    private static GameObject Step(params GameObject[] parts) => new GameObject("Step").Inactive().Child(parts);

    /// <summary>A home-scene step shows with its control (or panel) only, its pointer on the control.</summary>
    private static Component[] Anchor(string target = "", string panel = "", Vector2 offset = default) =>
        [new UiPanel(), new TutorialStepAnchor { TargetName = target, PanelName = panel, PointerOffset = offset }];

    /// <summary>The instruction: outlined text on a dark plate, shrunk to fit should it ever run long.</summary>
    private static GameObject Note(string text, float x, float y, float width)
    {
        const float height = 64;
        var label = Label("Label", text, TextSize, Cream, 2);
        var widget = label.GetComponent<UiLabel>()!;
        widget.Size = new Vector2(width - 40, height - 14);
        return new GameObject("Text").At(x, y).Child(
            new GameObject("Plate").With(new UiSprite { SpritePath = "Textures/UI/Dialog/panel_dark", Size = new Vector2(width, height), Depth = 1 }),
            label.At(0, 2));
    }

    /// <summary>The units panel's first stat button (Damage) and the free reward dialog's get button, on screen.</summary>
    private static readonly Vector2 FirstStatButton = new(535, 152);
    private static readonly Vector2 FreeRewardGetButton = new(-148, -140);

    /// <summary>An arrow over the target, its tip on <paramref name="tip"/>; it swells and settles so the eye finds it.</summary>
    private static GameObject ArrowDown(Vector2 tip) =>
        Pointer(tip, new UiSprite { SpritePath = "Textures/UI/Gameplay/tutorial_arrow", Size = new Vector2(72, 90), Pivot = new Vector2(0.5f, 0f), Depth = 3 });

    /// <summary>A hand under the target, its fingertip on <paramref name="tip"/>.</summary>
    private static GameObject HandUp(Vector2 tip) =>
        Pointer(tip, new UiSprite { SpritePath = "Textures/UI/Icons/icon_hand", Size = new Vector2(84, 84), Pivot = new Vector2(0.42f, 0.96f), Depth = 3 });

    /// <summary>
    /// The pointer callers move is "Arrows" itself; the pulse sits on a child, so a move and the pulse do not
    /// fight. It runs on real time: the result dialog's lesson shows over a paused game.
    /// </summary>
    private static GameObject Pointer(Vector2 tip, UiSprite picture) =>
        new GameObject(PointerName).At(tip.X, tip.Y).Child(
            new GameObject("Pulse").With(new ScalePulse { From = Vector3.One, To = new Vector3(1.12f, 1.12f, 1), Duration = 0.45f, Ease = Ease.InOutSine, RealTime = true })
                .Child(new GameObject("Picture").With(picture)));
}
