using Palisade.Engine;

namespace Palisade.Game.Content;

/// <summary>Where the generated pictures put things, in pixels from the picture's top-left, so scenes can line up with them.</summary>
public static class LayoutAssets
{
    /// <summary>Battle backgrounds: the field starts below the horizon; five lane strips of equal height; the wall covers the left edge.</summary>
    public const int GroundTop = 232;
    public const int LaneTop = 250;
    public const int LaneHeight = 92;
    public const int LaneCount = 5;
    public const int WallRight = 64;

    /// <summary>The level map picture spans the home panel's scroll range.</summary>
    public const int MapWidth = 3456;
    public const int MapHeight = 720;
    public const int MapLevels = 40;

    /// <summary>
    /// The map picture in upright strips, so the menu loads only those scrolled into view. Each strip's file holds one
    /// column of its neighbours on either side (none at the map's ends), for filtering across the seams.
    /// </summary>
    public const int MapTiles = 6;
    public const int MapTileWidth = MapWidth / MapTiles;

    public static string MapTile(int index) => "Textures/UI/Menu/LevelMap_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The strip's own columns within its file, in 0..1 of the file's width.</summary>
    public static RectF MapTileUv(int index)
    {
        var left = index > 0 ? 1 : 0;
        var width = MapTileWidth + left + (index < MapTiles - 1 ? 1 : 0);
        return new RectF(left / (float)width, 0, MapTileWidth / (float)width, 1);
    }

    /// <summary>Centre of a level's slot on the map road (level 1..40).</summary>
    public static (float X, float Y) MapSlot(int level) =>
        (110f + (level - 1) * 83f, 370f + 140f * MathF.Sin((level - 1) * 0.7f));

    /// <summary>Vertical centre of a lane (1-based) on the battle backgrounds.</summary>
    public static float LaneCentre(int lane) => LaneTop + (lane - 0.5f) * LaneHeight;
}
