using Palisade.Engine;

namespace Palisade.Game.Battle;

/// <summary>
/// Where the battle field's edges and posts lie, in the field's pixels (origin at the screen centre, y up).
/// The scene is built from these numbers and the battle's rules read them, so both agree on what the player sees.
/// </summary>
public static class BattleLayout
{
    /// <summary>The visible field's right and left edges.</summary>
    public const float FieldRightX = Camera.DesignWidth / 2f;
    public const float FieldLeftX = -Camera.DesignWidth / 2f;
    public const float FieldTopY = Camera.DesignHeight / 2f;

    /// <summary>How far beyond an edge things wait unseen: enemies before they walk in, the aeroplane before it flies in.</summary>
    public const float OffScreenMargin = 130f;

    /// <summary>The aeroplane enters beyond the left edge (its picture is 150 px wide).</summary>
    public const float AirplaneEntryX = FieldLeftX - OffScreenMargin;

    /// <summary>
    /// A character's feet stand this far below its lane strip's middle, so the body fits the strip and the lane
    /// above stays readable.
    /// </summary>
    public const float FeetBelowStripCentre = 30f;

    /// <summary>
    /// The jammer's post: this far right of its lane's rightmost unit position, inside the base range of every
    /// long-range unit standing there (the archer's 170 is the shortest), so it can be answered without upgrades.
    /// </summary>
    public const float JammerReachFromLastPosition = 150f;

    /// <summary>True while a point of the field is inside the visible field's right edge.</summary>
    public static bool IsOnField(float fieldX) => fieldX <= FieldRightX;
}
