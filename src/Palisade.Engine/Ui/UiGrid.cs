using System.Numerics;

namespace Palisade.Engine;

public enum GridArrangement
{
    /// <summary>Fills rows left to right, then the next row down.</summary>
    Horizontal,

    /// <summary>Fills columns top to bottom, then the next column to the right.</summary>
    Vertical,
}

public enum GridSorting
{
    /// <summary>Hierarchy order.</summary>
    None,

    /// <summary>By object name, ordinal.</summary>
    Alphabetic,
}

/// <summary>
/// Lays its direct children out in cells of <see cref="CellWidth"/> by <see cref="CellHeight"/> local units,
/// when it starts and whenever <see cref="Reposition"/> is called. The first cell sits at the origin; the
/// block then shifts by <see cref="Pivot"/> ((0, 1) keeps the first cell at the origin, (0.5, 0.5) centres it).
/// Destroyed children are always skipped, inactive ones when <see cref="HideInactive"/>.
/// </summary>
public sealed class UiGrid : Component
{
    public GridArrangement Arrangement { get; set; }

    public float CellWidth { get; set; } = 100f;

    public float CellHeight { get; set; } = 100f;

    /// <summary>Cells per row (or column); 0 puts them all on one line.</summary>
    public int MaxPerLine { get; set; }

    public bool HideInactive { get; set; } = true;

    public GridSorting Sorting { get; set; }

    /// <summary>Where the origin sits in the block of cell centres: (0, 1) top-left, (0.5, 0.5) centre.</summary>
    public Vector2 Pivot { get; set; } = new(0f, 1f);

    protected internal override void Start() => Reposition();

    /// <summary>Places the children now.</summary>
    public void Reposition()
    {
        var kids = new List<Transform>();
        foreach (var t in Transform.Children)
        {
            var go = t.GameObject;
            if (!go.IsDestroyed && (!HideInactive || go.ActiveSelf))
            {
                kids.Add(t);
            }
        }
        if (Sorting == GridSorting.Alphabetic)
        {
            kids.Sort(static (a, b) => string.CompareOrdinal(a.GameObject.Name, b.GameObject.Name));
        }
        if (kids.Count == 0)
        {
            return;
        }
        var perLine = MaxPerLine > 0 ? MaxPerLine : int.MaxValue;
        var cells = new Vector2[kids.Count];
        var max = Vector2.Zero;
        for (var i = 0; i < kids.Count; i++)
        {
            int along = i % perLine, across = i / perLine;
            var cell = Arrangement == GridArrangement.Horizontal
                ? new Vector2(along * CellWidth, -across * CellHeight)
                : new Vector2(across * CellWidth, -along * CellHeight);
            cells[i] = cell;
            max = new Vector2(MathF.Max(max.X, cell.X), MathF.Min(max.Y, cell.Y));
        }
        // Block spans x 0..max.X and y max.Y..0; the pivot picks the point that lands on the origin.
        var shift = new Vector2(-Pivot.X * max.X, -(1f - Pivot.Y) * max.Y);
        for (var i = 0; i < kids.Count; i++)
        {
            var z = kids[i].LocalPosition.Z;
            kids[i].LocalPosition = new Vector3(cells[i] + shift, z);
        }
    }
}
