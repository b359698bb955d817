using System.Globalization;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Ui;

/// <summary>
/// One level on the map: its number, its background (open or locked) and the stars won. Levels beyond the
/// next one to play stay on the road as locked nodes, so a new player sees the way ahead; they lose their
/// colliders, so they cannot be pressed.
/// </summary>
public class LevelButton : Behaviour
{
    public const string BackgroundActive = "Textures/UI/Menu/Buttons/BG_LevelButton";
    public const string BackgroundInactive = "Textures/UI/Menu/Buttons/BG_LevelButton_Inactive";
    public const string StarsFolder = "Textures/UI/Menu/Stars/";

    /// <summary>The number on a locked node: faded, so the open levels stand out.</summary>
    public static readonly Color LockedNumberColor = new(0.78f, 0.74f, 0.68f, 0.85f);

    public int levelIndex;
    public bool isActive;
    public UiTexture? bgTexture;
    public UiTexture? starTexture;
    public UiLabel? levelIndexLabel;

    public void SetAttribute(int levelIndex)
    {
        this.levelIndex = levelIndex;
        bgTexture = Master.GetChildByName(GameObject, "BG")?.GetComponent<UiTexture>();
        starTexture = Master.GetChildByName(GameObject, "Star")?.GetComponent<UiTexture>();
        levelIndexLabel = Master.GetChildByName(GameObject, "LevelIndex")?.GetComponent<UiLabel>();
        if (levelIndexLabel.Alive())
        {
            levelIndexLabel!.Text = levelIndex.ToString(CultureInfo.InvariantCulture);
        }
        isActive = LevelDataController.LastLevelNow() + 1 >= levelIndex;
        SetCollider();
        SetBackground();
        SetStar();
        Master.GetChildByName(GameObject, "Lock")?.SetActive(!isActive);
        if (!isActive)
        {
            starTexture?.GameObject.SetActive(false);
            if (levelIndexLabel.Alive())
            {
                levelIndexLabel!.Color = LockedNumberColor;
            }
        }
    }

    public void SetCollider()
    {
        if (isActive)
        {
            return;
        }
        foreach (var shape in GetComponentsInChildren<Collider2D>(includeInactive: true))
        {
            GameObject.Destroy(shape);
        }
        foreach (var button in GetComponentsInChildren<UiButton>(includeInactive: true))
        {
            GameObject.Destroy(button);
        }
    }

    public void SetBackground()
    {
        if (bgTexture.Alive())
        {
            bgTexture!.TexturePath = isActive ? BackgroundActive : BackgroundInactive;
        }
    }

    /// <summary>A completed level shows at least one star, whatever was stored for it.</summary>
    public void SetStar()
    {
        if (!starTexture.Alive())
        {
            return;
        }
        var stars = 0;
        if (isActive && LevelDataController.LastLevelNow() >= levelIndex)
        {
            stars = Math.Clamp(Master.LevelData?.GetStarAtLevel(levelIndex) ?? 0, 1, 3);
        }
        starTexture!.TexturePath = StarsFolder + stars.ToString(CultureInfo.InvariantCulture);
    }

    public void onClick()
    {
        Master.Tutorial?.CheckAndContinueNextStepTutorial(TutorialController.TutorialsIndex.BuildUnitInGameplay, 1);
        // The overlay would cover the level select; the dialog shows it again when it leaves.
        var overlay = World.FindIncludingInactive(TutorialController.RootName);
        Master.tutorial = overlay;
        overlay?.SetActive(false);
        if (Config.instance is not { } config)
        {
            DebugLog.LogWarning($"Level {levelIndex}: the scene has no Config; the level select cannot open");
            return;
        }
        config.OpenSelectedPanel(levelIndex);
    }
}
