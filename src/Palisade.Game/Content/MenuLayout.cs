using System.Numerics;
using Palisade.Game.Ui;

namespace Palisade.Game.Content;

/// <summary>
/// Where the home scene and its dialogs put the controls the tutorial points at, in design pixels from the
/// screen centre, y up. The screens are built on these numbers and the tutorial overlay aims at them.
/// </summary>
public static class MenuLayout
{
    /// <summary>The top bar: back button, title, stars, gems and energy.</summary>
    public const float TopBarHeight = 90;
    public const float TopBarY = DialogTemplates.ScreenHeight / 2f - TopBarHeight / 2f;

    /// <summary>The map panel's scroll range; the map picture's left edge is at the screen's left edge at <see cref="MapMaxX"/>.</summary>
    public const float MapMinX = HomePanelController.MapMinX;
    public const float MapMaxX = HomePanelController.MapMaxX;

    /// <summary>Panel-local x of the map picture's left edge, so that at <see cref="MapMaxX"/> it meets the screen's left edge.</summary>
    public const float MapLeftEdgeX = -DialogTemplates.ScreenWidth / 2f - MapMaxX;

    /// <summary>The home panel's bottom row of panel buttons, left to right.</summary>
    public const float NavRowY = -296;
    public static readonly IReadOnlyList<(string Name, float X)> NavButtons =
    [
        ("UnitButton", -380), ("SkillButton", -190), ("QuestButton", 0), ("ShopButton", 190), ("LibraryButton", 380),
    ];

    public static Vector2 UnitNavButton => new(NavButtons[0].X, NavRowY);

    public static readonly Vector2 FreeRewardButton = new(560, 190);
    public static readonly Vector2 SoundSwitch = new(-590, 200);
    public static readonly Vector2 MusicSwitch = new(-500, 200);

    /// <summary>
    /// The stage signs: map-picture x of each stage's start (between the last level of one stage and the first
    /// of the next), and the signs' height on screen, with their boards clear of the bottom row of buttons.
    /// </summary>
    public static readonly IReadOnlyList<(int Stage, float X)> StageSigns =
    [
        (1, 90), (2, (LayoutAssets.MapSlot(15).X + LayoutAssets.MapSlot(16).X) / 2), (3, (LayoutAssets.MapSlot(29).X + LayoutAssets.MapSlot(30).X) / 2),
    ];

    public const float StageSignY = -200;
    public static readonly Vector2 StageSignSize = new(150, 84);

    /// <summary>The level select dialog's buttons, relative to the dialog's centre (the dialog opens at the screen centre).</summary>
    public static readonly Vector2 EasyButton = new(-130, -50);
    public static readonly Vector2 HardButton = new(130, -50);

    /// <summary>Map-panel-local centre of level <paramref name="level"/>'s slot, from the map picture's road.</summary>
    public static Vector2 MapSlot(int level)
    {
        var (x, y) = LayoutAssets.MapSlot(level);
        return new Vector2(MapLeftEdgeX + x, DialogTemplates.ScreenHeight / 2f - y);
    }

    /// <summary>Where level 1's button is on screen while the map rests at its start.</summary>
    public static Vector2 Level1OnScreen => MapSlot(1) + new Vector2(MapMaxX, 0);
}
