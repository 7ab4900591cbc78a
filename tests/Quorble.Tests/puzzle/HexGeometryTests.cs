/*
 * Checks the layout of a hexagonal board in which odd columns sit half a row higher than even
 * ones. Layout has to run first: it fits the columns and rows to the canvas and fixes the sizes
 * that CellCentre, TryNeighbour and TryCellAt then use. Each test lays out its own HexGeometry, so
 * no state passes between them. IsNeighbour is static and needs no layout.
 */
using System.Numerics;
using Quorble.Puzzle;

namespace Quorble.Tests.Puzzle;

public class HexGeometryTests
{
    private static HexGeometry Layout(float w = 720, float h = 1280)
    {
        var g = new HexGeometry();
        g.Layout(w, h, 120, new Vector2(16, 16));
        return g;
    }

    [Fact]
    public void PhoneCanvasGivesSixBySixBoardOfTheExpectedSize()
    {
        HexGeometry g = Layout();
        Assert.Equal((6, 6), (g.cellSizeX, g.cellSizeY));
        // Columns are 120 x √3 / 2 = 103.92 apart. The width is 6 x 103.92 + 2 x 16 = 655.52, and
        // the height is 6 x 120 + 60 + 2 x 16 = 812, where the 60 makes room for the raised
        // columns.
        Assert.Equal(103.92f, g.cellWidth, 2);
        Assert.Equal(655.52f, g.boardSize.X, 1);
        Assert.Equal(812f, g.boardSize.Y, 1);
        // Column 0's lowest centre: half a column in from the left margin, half a row up from the bottom one.
        Assert.Equal(-655.52f / 2 + 16 + 103.92f / 2, g.CellCentre(0, 0).X, 2);
        Assert.Equal(-406f + 16 + 60, g.CellCentre(0, 0).Y, 2);
    }

    [Theory]
    [InlineData(720, 1800, 6, "eight rows would fit: still six")]
    [InlineData(100, 100, 1, "nothing fits: one of each")]
    [InlineData(0, 0, 1, "degenerate canvas")]
    public void RowsStayBetweenOneAndSix(float w, float h, int rows, string why)
    {
        HexGeometry g = Layout(w, h);
        Assert.True(g.cellSizeY == rows, why);
        Assert.True(g.cellSizeX >= 1, why);
    }

    [Fact]
    public void OddColumnsSitHalfARowHigher()
    {
        HexGeometry g = Layout();
        Vector2 a = g.CellCentre(0, 0), b = g.CellCentre(1, 0), c = g.CellCentre(2, 0);
        Assert.Equal(g.cellWidth, b.X - a.X, 3);
        // Half of the 120 row height. Column 2 comes back to the height of column 0, so the shift
        // alternates and does not build up.
        Assert.Equal(60f, b.Y - a.Y, 3);
        Assert.Equal(a.Y, c.Y, 3);
        Assert.Equal(120f, g.CellCentre(3, 2).Y - g.CellCentre(3, 1).Y, 3);
    }

    [Theory]
    // from an odd column
    [InlineData(1, 0, "1,1 2,1 2,0 - 0,0 0,1")]
    [InlineData(3, 2, "3,3 4,3 4,2 3,1 2,2 2,3")]
    // from an even column
    [InlineData(2, 2, "2,3 3,2 3,1 2,1 1,1 1,2")]
    // corners and edges
    [InlineData(0, 0, "0,1 1,0 - - - -")]
    [InlineData(5, 5, "- - - 5,4 4,5 -")]
    [InlineData(4, 5, "- 5,5 5,4 4,4 3,4 3,5")]
    public void NeighboursFollowColumnParityAndStayOnTheGrid(int x, int y, string expected)
    {
        HexGeometry g = Layout();
        // The entries stand in direction order: up, upper right, lower right, down, lower left,
        // upper left. A dash marks a step that leaves the grid.
        string[] want = expected.Split(' ');
        for (int dir = 0; dir < 6; dir++)
        {
            bool on = g.TryNeighbour(x, y, dir, out int nx, out int ny);
            string got = on ? $"{nx},{ny}" : "-";
            Assert.True(want[dir] == got, $"({x},{y}) dir {dir}: want {want[dir]}, got {got}");
        }
    }

    [Fact]
    public void NeighbourRelationIsSymmetricEverywhere()
    {
        // The step out goes through TryNeighbour and the way back through IsNeighbour with the
        // ends swapped, so the rules for odd and even columns must mirror each other.
        HexGeometry g = Layout();
        for (int x = 0; x < 6; x++)
            for (int y = 0; y < 6; y++)
                for (int dir = 0; dir < 6; dir++)
                    if (g.TryNeighbour(x, y, dir, out int nx, out int ny))
                        Assert.True(HexGeometry.IsNeighbour(nx, ny, x, y), $"({x},{y}) -> ({nx},{ny})");
    }

    [Fact]
    public void EveryCellCentreMapsBackToItsCell_AndPointsOffTheGridToNone()
    {
        HexGeometry g = Layout();
        for (int x = 0; x < 6; x++)
            for (int y = 0; y < 6; y++)
            {
                // An offset of 0.3 of a cell is under half a cell both ways, so the nearest cell
                // must stay the same.
                Assert.True(g.TryCellAt(g.CellCentre(x, y) + new Vector2(0.3f * g.cellWidth, -0.3f * g.cellHeight), out int cx, out int cy));
                Assert.Equal((x, y), (cx, cy));
            }
        Assert.False(g.TryCellAt(g.CellCentre(0, 0) - new Vector2(g.cellWidth, 0), out _, out _));
        Assert.False(g.TryCellAt(g.CellCentre(5, 5) + new Vector2(0, g.cellHeight), out _, out _));
        // NaN and huge coordinates have no meaningful int value, so they must be refused and not
        // turned into an index.
        Assert.False(g.TryCellAt(new Vector2(float.NaN, 0), out _, out _));
        Assert.False(g.TryCellAt(new Vector2(1e30f, -1e30f), out _, out _));
    }

    [Fact]
    public void HalfwayPointsGoToTheEvenColumnAndRow()
    {
        HexGeometry g = Layout();
        Vector2 mid = g.zeroOddPos + new Vector2(0.5f * g.cellWidth, 0);
        // Half a column rounds to 0 here and one and a half rounds to 2 below, which is rounding
        // half to even; rounding half up would give 1 here.
        Assert.True(g.TryCellAt(mid, out int x, out _));
        Assert.Equal(0, x);
        // The vertical offset is 60 + 60 = 120, one full row, which gives row 1.
        Vector2 mid2 = g.zeroOddPos + new Vector2(1.5f * g.cellWidth, 0.5f * g.cellHeight + 60);
        Assert.True(g.TryCellAt(mid2, out x, out int y));
        Assert.Equal((2, 1), (x, y));
    }
}
