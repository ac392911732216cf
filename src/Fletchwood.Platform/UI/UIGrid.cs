using System.Numerics;
using Fletchwood.Platform.Core;

namespace Fletchwood.Platform.UI;

public enum GridArrangement
{
    /// <summary>Fill a row left to right, then start the next row below.</summary>
    Rows,
    /// <summary>Fill a column top to bottom, then start the next column to the right.</summary>
    Columns,
}

/// <summary>
/// Lays its active children out in cells: the first cell at the grid's origin, rows going down and
/// columns going right, or the whole block centred on the origin.
/// </summary>
public sealed class UIGrid : Component
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public GridArrangement arrangement = GridArrangement.Rows;
    /// <summary>Cells per row (or per column); 0 keeps everything on one line.</summary>
    public int maxPerLine;
    public bool centered;

    protected override void Start() => Reposition();

    public void Reposition()
    {
        int count = 0;
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).gameObject.activeSelf) count++;
        if (count == 0) return;

        int perLine = maxPerLine > 0 ? Math.Min(maxPerLine, count) : count;
        int lines = (count + perLine - 1) / perLine;
        int columns = arrangement == GridArrangement.Rows ? perLine : lines;
        int rows = arrangement == GridArrangement.Rows ? lines : perLine;
        var step = cellSize + spacing;
        var shift = centered ? new Vector2((columns - 1) * step.X * 0.5f, -(rows - 1) * step.Y * 0.5f) : Vector2.Zero;

        int index = 0;
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            int along = index % perLine, across = index / perLine;
            int col = arrangement == GridArrangement.Rows ? along : across;
            int row = arrangement == GridArrangement.Rows ? across : along;
            child.localPosition = new Vector3(col * step.X - shift.X, -row * step.Y - shift.Y, child.localPosition.Z);
            index++;
        }
    }
}
