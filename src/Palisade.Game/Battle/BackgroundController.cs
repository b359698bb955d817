/*
 * Picks the battle's backdrop from the current level and offers the scene's background camera
 * through ISceneView. Awake registers the controller in Master's background slot and looks up the
 * camera and picture under the root object. Start then turns the level into a stage number, and
 * that into the texture path it gives the picture. Start relies on Awake having found the picture
 * and does nothing without it.
 */
using System.Globalization;
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Battle;

/// <summary>Puts the stage picture of the current level behind the battle field.</summary>
public class BackgroundController : Behaviour, ISceneView
{
    Camera? ISceneView.ViewCamera => camera;

    public const string backgroundRootName = "Background Root";

    public GameObject? backgroudRoot;

    /// <summary>Camera of the battle background.</summary>
    public Camera? camera;

    public UiTexture? backgroundTexture;

    public static string StageBackground(int stage) => "Textures/Background/bg_stage_" + stage.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        // A controller already in the slot keeps it; a later one still fills its own fields.
        if (Master.Background is null)
        {
            Master.Background = this;
        }
        backgroudRoot = World.FindIncludingInactive(backgroundRootName);
        if (backgroudRoot is null)
        {
            DebugLog.LogError($"Battle: the scene has no '{backgroundRootName}'");
            return;
        }
        camera = Master.GetChildByName(backgroudRoot, "Camera")?.GetComponent<Camera>();
        backgroundTexture = Master.GetChildByName(backgroudRoot, "BG")?.GetComponent<UiTexture>();
        if (backgroundTexture is null)
        {
            DebugLog.LogError($"Battle: '{backgroundRootName}' has no picture 'BG'");
        }
    }

    protected override void Start()
    {
        if (backgroundTexture is not null)
        {
            // Level 20, for example, gives stage 2 and the path "Textures/Background/bg_stage_2".
            backgroundTexture.TexturePath = StageBackground(StageOfLevel(LevelDataController.CurrentLevelNow()));
        }
    }

    /// <summary>Stage 1 up to level 15, stage 2 for 16 to 29, stage 3 from 30 on.</summary>
    public static int StageOfLevel(int level) => level <= 15 ? 1 : level < 30 ? 2 : 3;
}
