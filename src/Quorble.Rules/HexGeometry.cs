using System.Numerics;

namespace Quorble.Rules;

/// <summary>
/// Layout of the six-sided grid: columns of cells, odd columns half a row higher.
/// Cell centres, the cell under a point and the neighbour rule live here and nowhere else.
/// </summary>
public sealed class HexGeometry
{
    /// <summary>The six neighbour directions (dx, dy), in the order every search tries them.</summary>
    public static readonly int[,] CheckArrow =
    {
        { 0, 1 }, { 1, 0 }, { 1, -1 }, { 0, -1 }, { -1, -1 }, { -1, 0 },
    };

    public const int Directions = 6;
    /// <summary>Height of a cell on the board, in canvas units; the width follows from it.</summary>
    public const float BoardCellHeight = 120f;
    /// <summary>Margin between the board's edge and its outer cells.</summary>
    public static readonly Vector2 BoardOffset = new(16, 16);
    public const int MaxRows = 6;
    /// <summary>Canvas height kept free above and below the grid for the game screen's bars.</summary>
    public const float ReservedHeight = 360f;
    private const float Sqrt3 = 1.732f;
    // Keeps a silly canvas from asking for an absurd array; far beyond any real screen.
    private const int MaxColumns = 256;

    public int cellSizeX = 1;
    public int cellSizeY = 1;
    public float cellWidth;
    public float cellHeight;
    public Vector2 offset;
    public Vector2 boardSize;
    public Vector2 zeroOddPos;
    public Vector2 zeroEvenPos;

    public static float CellWidthFor(float cellHeight) => cellHeight * 0.5f * Sqrt3;

    /// <summary>Fits the grid to a canvas of <paramref name="canvasW"/> x <paramref name="canvasH"/> units.</summary>
    public void Layout(float canvasW, float canvasH, float cellHeight, Vector2 offset)
    {
        this.cellHeight = cellHeight;
        this.offset = offset;
        cellWidth = CellWidthFor(cellHeight);
        cellSizeY = Math.Min(MaxRows, CountAtLeastOne((canvasH - ReservedHeight - 2 * offset.Y) / cellHeight, MaxRows));
        cellSizeX = CountAtLeastOne((0.96f * canvasW - 2 * offset.X) / cellWidth, MaxColumns);

        float bw = cellWidth * cellSizeX + 2 * offset.X;
        float bh = cellHeight * (cellSizeY + 0.5f) + 2 * offset.Y;
        boardSize = new Vector2(bw, bh);
        zeroOddPos = new Vector2(offset.X + cellWidth / 2 - bw / 2, offset.Y - bh / 2 + cellHeight / 2);
        zeroEvenPos = new Vector2(zeroOddPos.X, offset.Y - bh / 2 + cellHeight);
    }

    // A canvas too small for one row or column still gets one: the board must never be empty.
    private static int CountAtLeastOne(float v, int max)
    {
        if (!(v >= 1f)) return 1; // also catches NaN
        return v >= max ? max : (int)MathF.Floor(v);
    }

    /// <summary>Origin of column x: even columns use <see cref="zeroOddPos"/>, odd ones the raised origin.</summary>
    public Vector2 Origin(int x) => (x & 1) == 0 ? zeroOddPos : zeroEvenPos;

    public Vector2 CellCentre(int x, int y) => Origin(x) + new Vector2(x * cellWidth, y * cellHeight);

    public bool InGrid(int x, int y) => x >= 0 && y >= 0 && x < cellSizeX && y < cellSizeY;

    /// <summary>The cell whose column and row centres are nearest to <paramref name="p"/> (ties go to even).</summary>
    public bool TryCellAt(Vector2 p, out int x, out int y)
    {
        x = -1;
        y = -1;
        float fx = MathF.Round((p.X - zeroOddPos.X) / cellWidth, MidpointRounding.ToEven);
        if (!(fx >= 0f && fx < cellSizeX)) return false;
        x = (int)fx;
        float fy = MathF.Round((p.Y - Origin(x).Y) / cellHeight, MidpointRounding.ToEven);
        if (!(fy >= 0f && fy < cellSizeY)) return false;
        y = (int)fy;
        return true;
    }

    /// <summary>The neighbour of (x, y) in direction <paramref name="dir"/>; it may lie off the grid.</summary>
    public static void Neighbour(int x, int y, int dir, out int nx, out int ny)
    {
        int dx = CheckArrow[dir, 0];
        int dy = CheckArrow[dir, 1];
        nx = x + dx;
        ny = y + dy + ((x & 1) == 1 && dx != 0 ? 1 : 0);
    }

    /// <summary>The neighbour of (x, y) in direction <paramref name="dir"/> when it lies on the grid.</summary>
    public bool TryNeighbour(int x, int y, int dir, out int nx, out int ny)
    {
        Neighbour(x, y, dir, out nx, out ny);
        return InGrid(nx, ny);
    }

    /// <summary>True when (x1, y1) is one of the six neighbours of (x0, y0), on the grid or not.</summary>
    public static bool IsNeighbour(int x0, int y0, int x1, int y1)
    {
        for (int dir = 0; dir < Directions; dir++)
        {
            Neighbour(x0, y0, dir, out int nx, out int ny);
            if (nx == x1 && ny == y1) return true;
        }
        return false;
    }
}
