using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Core;
using Palisade.Game.Data;
using Palisade.Game.Ui;

namespace Palisade.Game.Content;

/// <summary>
/// The battle scene "Play" and its lane templates. Three layers, each with its own camera: the stage picture
/// (lowest depth), the battle field, and the UI root above them. The battle root is scaled 0.01, so
/// everything in it is laid out in design pixels with the origin at the screen centre, y up.
/// </summary>
public static class PlayScene
{
    /// <summary>Camera layers of the battle scene.</summary>
    public const int BattleLayer = 0;
    public const int BackgroundLayer = 1;
    public const int UiLayer = 5;

    public const float BackgroundCameraDepth = -1f;
    public const float BattleCameraDepth = 0f;
    public const float UiCameraDepth = 1f;

    /// <summary>Unit positions along a lane: the first one just right of the palisade.</summary>
    public const float FirstPositionX = -505f;
    public const float PositionSpacing = 100f;
    public const float PositionSize = 92f;

    /// <summary>The escape line: a tall trigger just left of the palisade's face.</summary>
    public const float EscapeLineX = -606f;
    public const float EscapeLineWidth = 40f;

    /// <summary>The first unit button's centre (the unit row starts at the sky's left) and the buttons' height.</summary>
    public const float UnitButtonsX = -570f;
    public const float UnitButtonsY = 284f;
    public const float UnitButtonHeight = 132f;

    /// <summary>Strips no lane of the level uses lie in shade.</summary>
    public static readonly Color ClosedStripShade = new(0.05f, 0.08f, 0.02f, 0.35f);

    private const float HalfWidth = Camera.DesignWidth / 2f;
    private const float HalfHeight = Camera.DesignHeight / 2f;

    /// <summary>Battle-field y of a painted lane strip's middle (1-based, top strip first).</summary>
    public static float StripCentreY(int strip) => HalfHeight - LayoutAssets.LaneCentre(strip);

    [Template("UnitPosition/Lane")]
    public static GameObject Lane() =>
        new GameObject("Lane").With(new UiGrid { Arrangement = GridArrangement.Horizontal, CellWidth = PositionSpacing, CellHeight = PositionSize });

    [Template("UnitPosition/Position")]
    public static GameObject Position() =>
        new GameObject("Position") { Tag = "UnitPosition" }
            .With(new BoxCollider2D { Size = new Vector2(PositionSize, PositionSize), Offset = new Vector2(0, BattleLayout.FeetBelowStripCentre) })
            .Child(new GameObject(LaneController.iconName).At(0, BattleLayout.FeetBelowStripCentre).Inactive().With(new SpriteRenderer
            {
                SpritePath = AssetManifest.UnitPosition,
                PixelsPerUnit = 1,
                SortingLayer = "Background",
            }));

    [Scene(SceneFlow.Play)]
    public static IEnumerable<GameObject> Build()
    {
        BattleLaunch.ApplyCommandLine();
        // Tables first: the battle controller reads them as it wakes.
        foreach (var path in new[] { "Core/Touch", "Data/UnitData", "Data/LevelData" })
        {
            if (Master.GetTemplateByPath(path) is { } template)
            {
                var go = template.Build();
                if (go.GetComponent<LevelDataController>() is { } levels)
                {
                    BattleLaunch.Prepare(levels);
                }
                yield return go;
            }
            else
            {
                DebugLog.LogError($"Battle scene: template '{path}' is missing");
            }
        }
        // Wakes before the battle's buttons start, so they see a build tutorial carried over from the home scene.
        yield return new GameObject("Tutorial").With(new TutorialController());
        yield return BackgroundRoot();
        yield return GameplayRoot();
        yield return UiRoot();
    }

    private static GameObject BackgroundRoot() =>
        OnLayer(new GameObject(BackgroundController.backgroundRootName).Scaled(0.01f)
            .With(new UiPanel { Depth = 0 }, new BackgroundController())
            .Child(
                new GameObject("Camera").With(new Camera { Depth = BackgroundCameraDepth, CullingMask = 1 << BackgroundLayer, BackgroundColor = Color.Black }),
                new GameObject("BG").With(new UiTexture { Size = new Vector2(Camera.DesignWidth, Camera.DesignHeight) })), BackgroundLayer);

    private static GameObject GameplayRoot()
    {
        var lanes = new GameObject("UnitsPosition").At(FirstPositionX, StripCentreY(1) - BattleLayout.FeetBelowStripCentre)
            .With(new UiGrid { Arrangement = GridArrangement.Vertical, CellWidth = PositionSpacing, CellHeight = LayoutAssets.LaneHeight });
        var height = Camera.DesignHeight + 2 * BattleLayout.OffScreenMargin;
        var shades = new GameObject("StripShades");
        for (var strip = 1; strip <= LayoutAssets.LaneCount; strip++)
        {
            shades.Child(new GameObject("Shade_" + strip).At(LayoutAssets.WallRight / 2f, StripCentreY(strip)).Inactive().With(new SpriteRenderer
            {
                SpritePath = "Textures/UI/black",
                DrawSize = new Vector2(Camera.DesignWidth - LayoutAssets.WallRight, LayoutAssets.LaneHeight),
                Color = ClosedStripShade,
                PixelsPerUnit = 1,
                SortingLayer = "Background",
            }));
        }
        return OnLayer(new GameObject(GameplayController.gameplayRootName).Scaled(0.01f)
            .With(new LaneController { unitsPositionRoot = lanes, stripShadesRoot = shades }, new LevelController(), new GameplayController())
            .Child(
                // Sees every layer but the picture's and the UI's: whatever the battle puts on the field.
                new GameObject("Camera").With(new Camera { Depth = BattleCameraDepth, CullingMask = ~((1 << BackgroundLayer) | (1 << UiLayer)) }),
                shades,
                lanes,
                new GameObject("Units"),
                new GameObject("Enemies"),
                new GameObject("Skills"),
                new GameObject("OutOfScreenLeft").At(EscapeLineX, 0)
                    .With(new BoxCollider2D { IsTrigger = true, Size = new Vector2(EscapeLineWidth, height) }),
                new GameObject("OutOfScreenTop").At(0, HalfHeight + BattleLayout.OffScreenMargin),
                new GameObject("OutOfScreenRight").At(HalfWidth + BattleLayout.OffScreenMargin, 0),
                new GameObject("OutOfScreenBottom").At(0, -HalfHeight - BattleLayout.OffScreenMargin),
                // Buttons on the sky above the field: units from the left, skills on the right.
                new GameObject("UnitSelectGrid").At(UnitButtonsX, UnitButtonsY)
                    .With(new UiGrid { Arrangement = GridArrangement.Horizontal, CellWidth = 114, CellHeight = 134 }),
                new GameObject("SkillSelectGrid").At(330, 300)
                    .With(new UiGrid { Arrangement = GridArrangement.Horizontal, CellWidth = 108, CellHeight = 108 })), BattleLayer);
    }

    private static GameObject UiRoot()
    {
        var label = new UiLabel
        {
            Text = Config.labelDoubleSpeed,
            Font = "main-bold",
            FontSize = 34,
            Color = Color.White,
            Effect = LabelEffect.Outline,
            EffectColor = new Color(0.10f, 0.16f, 0.30f),
            EffectDistance = new Vector2(2, 2),
            Depth = 1,
        };
        var face = new UiSprite { SpritePath = "Textures/UI/Buttons/round_blue", Size = new Vector2(84, 84) };
        var button = new UiButton { Target = face, NormalSprite = "Textures/UI/Buttons/round_blue", PressedSprite = "Textures/UI/Buttons/round_blue_pressed" };
        button.OnClick.Add(_ =>
        {
            Master.PlaySoundButtonClick();
            Config.instance?.ChangeSpeed();
        });
        var speedButton = new GameObject("Button_Speed").At(590, 180)
            .With(face, new BoxCollider2D { Size = new Vector2(84, 84) }, button)
            .Child(new GameObject("Label").At(0, 2).With(label));
        return OnLayer(new GameObject("UI Root").Scaled(0.01f)
            .With(new UiPanel { Depth = 10 }, new UIControllerGameplay())
            .Child(
                new GameObject("Camera").With(new Camera { Depth = UiCameraDepth, CullingMask = 1 << UiLayer }),
                new GameObject("Dialogs"),
                speedButton,
                new GameObject("Config").With(new Config { speedButton = speedButton }))
            .Child([.. HudTemplates.HudObjects()]), UiLayer);
    }

    private static GameObject OnLayer(GameObject root, int layer) => Palisade.Game.Core.Layers.SetLayerRecursively(root, layer);
}

/// <summary>
/// A battle started from the command line ("--scene Play --level N [--hard]") plays that level: the first
/// scene of the run takes the level and mode from the launch options, later battles keep what the game chose.
/// </summary>
public static class BattleLaunch
{
    private sealed class State
    {
        public bool used;
        public int? level;
    }

    private static readonly WorldLocal<State> Current = new(() => new State());

    /// <summary>Once per run: the launch options of a run that began in the battle scene.</summary>
    public static void ApplyCommandLine()
    {
        var state = Current.Value;
        if (state.used)
        {
            return;
        }
        state.used = true;
        var options = GameBootstrap.Options;
        if (options.Scene != SceneFlow.Play)
        {
            return;
        }
        Master.isHardMode = options.Hard;
        if (options.Level is not { } level)
        {
            return;
        }
        var count = LevelDataController.LevelCount(World.Current.Assets, options.Hard);
        if (level < 1 || level > count)
        {
            DebugLog.LogError($"Battle: --level {level} is not a level of the {(options.Hard ? "hard" : "normal")} list (1 to {count}); playing level 1");
            level = 1;
        }
        state.level = level;
    }

    /// <summary>Hands the launch level to the battle's level data, once.</summary>
    public static void Prepare(LevelDataController levels)
    {
        var state = Current.Value;
        if (state.level is { } level)
        {
            state.level = null;
            levels.currentLevel = level;
        }
    }
}
