using System.Numerics;

namespace Quorble.Rules;

/// <summary>Where a fill's moves go: the view moves its tiles as the levels move.</summary>
public interface IFillSink
{
    /// <summary>Level of a new tile for the empty cell (x, y).</summary>
    int NewLevel(int x, int y);

    /// <summary>The tile in (x, <paramref name="fromY"/>) falls to (x, <paramref name="toY"/>); it is the column's <paramref name="order"/>-th move.</summary>
    void Fall(int x, int fromY, int toY, int order);

    /// <summary>A new tile of <paramref name="level"/> drops into (x, y); <paramref name="newCount"/> counts the column's new tiles from 1.</summary>
    void Drop(int x, int y, int level, int newCount, int order);
}

/// <summary>Where an undo's changes go, column by column from the left.</summary>
public interface IUndoSink
{
    /// <summary>The merged tile in (x, y) gets its old level back.</summary>
    void Retarget(int x, int y, int level);

    /// <summary>Rows <paramref name="y"/> and up of column x move one higher; the top one leaves the board.</summary>
    void PushUp(int x, int y, int column);

    /// <summary>A tile of <paramref name="level"/> comes back into (x, y); <paramref name="column"/> counts the changed columns before this one.</summary>
    void Restore(int x, int y, int level, int column);
}

/// <summary>Where a revive's moves go: the tile of (fromX, fromY) goes to (toX, toY).</summary>
public interface IReviveSink
{
    void Move(int fromX, int fromY, int toX, int toY);
}

/// <summary>
/// The board's rules on levels alone, and the one record of the board: the grid of levels, the
/// score, which tile may join a chain, what a merge makes, how columns fall and refill from the
/// game's own random stream, whether a move is left, the revive's sort and the undo record. It
/// knows no tiles, no clock and no engine, so a game replays through it alone;
/// <see cref="Game"/> shows what it decides.
/// </summary>
public sealed class BoardModel
{
    public const int StartMaxLv = 3;
    public const int Empty = -1;

    public int cellSizeX;
    public int cellSizeY;
    /// <summary>levels[x][y]; <see cref="Empty"/> for an empty cell.</summary>
    public int[][] levels = [];

    /// <summary>Highest level made this game; it lifts the cap of new tiles.</summary>
    public int nowMaxLv = StartMaxLv;
    /// <summary>Level of the chain's last tile; -1 before the first press.</summary>
    public int nowLinkLv = -1;
    /// <summary>The other level the next chain tile may have.</summary>
    public int maxLinkLv = -1;

    public readonly UndoRecord undo = new();

    /// <summary>The game's score: merges add their sum, an undo takes it back; it never wraps round.</summary>
    public long score;

    /// <summary>Remote tuning added to the board-size term of the new-tile cap, fixed for a game.</summary>
    public int extraLevel;

    /// <summary>The stream new tiles are drawn from; seeded per game and drawn from by nothing else.</summary>
    public readonly TileStream tiles = new(0);

    private long mergeSum;
    private int mergeX, mergeY;
    private readonly List<int> reviveCells = new();
    private readonly Comparison<int> highestFirst;

    public BoardModel() => highestFirst = (a, b) => LevelOfIndex(b).CompareTo(LevelOfIndex(a));

    /// <summary>A fresh game: an empty grid of the given size, no score, no undo, the stream on <paramref name="seed"/>.</summary>
    public void NewGame(int w, int h, int seed, int extra)
    {
        Resize(w, h);
        nowMaxLv = StartMaxLv;
        nowLinkLv = maxLinkLv = -1;
        score = 0;
        extraLevel = extra;
        undo.Clear();
        tiles.Reset(seed);
    }


    /// <summary>Sizes the grid (kept when the size is unchanged) and empties it.</summary>
    public void Resize(int w, int h)
    {
        if (levels.Length != w || (w > 0 && levels[0].Length != h))
        {
            levels = new int[w][];
            for (int x = 0; x < w; x++) levels[x] = new int[h];
        }
        cellSizeX = w;
        cellSizeY = h;
        Clear();
    }

    public void Clear()
    {
        for (int x = 0; x < levels.Length; x++) Array.Fill(levels[x], Empty);
    }

    public bool InGrid(int x, int y) => x >= 0 && y >= 0 && x < cellSizeX && y < cellSizeY;

    public int LevelAt(int x, int y) => InGrid(x, y) ? levels[x][y] : Empty;

    // ---- neighbours and the end check ----

    /// <summary>
    /// The first direction from <paramref name="fromDir"/> on, in <see cref="HexGeometry.CheckArrow"/>
    /// order, in which cell (x, y) has a neighbour on the grid whose level is <paramref name="level"/>,
    /// with that neighbour's cell; -1 when there is none. Generic over a struct so the scan allocates nothing.
    /// </summary>
    public int NextNeighbourOfLevel<TCells>(in TCells cells, int x, int y, int level, int fromDir, out int nx, out int ny)
        where TCells : struct, ICellLevels
    {
        if (level >= 0)
        {
            for (int dir = fromDir; dir < HexGeometry.Directions; dir++)
            {
                HexGeometry.Neighbour(x, y, dir, out nx, out ny);
                if (InGrid(nx, ny) && cells.LevelAt(nx, ny) == level) return dir;
            }
        }
        nx = ny = -1;
        return -1;
    }

    /// <summary>The neighbour scan on the model's own grid.</summary>
    public int NextNeighbourOfLevel(int x, int y, int level, int fromDir, out int nx, out int ny) =>
        NextNeighbourOfLevel(new Levels(levels), x, y, level, fromDir, out nx, out ny);

    private bool HasEqualNeighbour(int x, int y) =>
        NextNeighbourOfLevel(new Levels(levels), x, y, LevelAt(x, y), 0, out _, out _) >= 0;

    /// <summary>True while some tile has a neighbour of its own level, i.e. a chain can still start.</summary>
    public bool HasMove()
    {
        for (int x = 0; x < cellSizeX; x++)
            for (int y = 0; y < cellSizeY; y++)
                if (HasEqualNeighbour(x, y)) return true;
        return false;
    }

    /// <summary>Column of the <paramref name="c"/>-th cell of row y on the snake path: rows from the bottom, even ones left to right.</summary>
    public int SnakeColumn(int c, int y) => (y & 1) == 0 ? c : cellSizeX - 1 - c;

    // ---- the chain ----

    /// <summary>A chain starts on a tile of <paramref name="level"/>: only its equals may follow.</summary>
    public void StartChain(int level) => nowLinkLv = maxLinkLv = level;

    /// <summary>The chain rule: the next tile is a neighbour of the chain's end, equal to it or one level higher once the chain has two tiles.</summary>
    public bool MayLink(int endX, int endY, int x, int y, int level)
    {
        return (level == nowLinkLv || level == maxLinkLv) && HexGeometry.IsNeighbour(endX, endY, x, y);
    }

    /// <summary>A tile of <paramref name="level"/> joined: its equals or its double may follow.</summary>
    public void Linked(int level)
    {
        nowLinkLv = level;
        maxLinkLv = level + 1;
    }

    /// <summary>The chain was cut back to <paramref name="links"/> tiles ending on <paramref name="endLevel"/>.</summary>
    public void CutBack(int endLevel, int links)
    {
        nowLinkLv = endLevel;
        maxLinkLv = links >= 2 ? endLevel + 1 : endLevel;
    }

    // ---- the merge ----

    /// <summary>
    /// Whether <paramref name="cells"/>, in order, are a chain the player could draw: at least two
    /// tiles, each on the grid and held, each a neighbour of the one before and not in the chain
    /// already, the first two equal and every later one equal to the one before or its double.
    /// </summary>
    public bool IsLegalChain(ReadOnlySpan<Cell> cells, out string reason)
    {
        reason = "";
        if (cells.Length < 2) { reason = "a chain needs two tiles"; return false; }
        int now = -1, other = -1;
        for (int i = 0; i < cells.Length; i++)
        {
            Cell c = cells[i];
            if (!InGrid(c.x, c.y)) { reason = $"cell {c} is off the board"; return false; }
            int level = levels[c.x][c.y];
            if (level == Empty) { reason = $"cell {c} holds no tile"; return false; }
            for (int k = 0; k < i; k++)
                if (cells[k] == c) { reason = $"cell {c} is in the chain twice"; return false; }
            if (i == 0) { now = other = level; continue; }
            Cell prev = cells[i - 1];
            if (!HexGeometry.IsNeighbour(prev.x, prev.y, c.x, c.y)) { reason = $"cell {c} is no neighbour of {prev}"; return false; }
            if (level != now && level != other) { reason = $"cell {c} (level {level}) may not follow level {now}"; return false; }
            now = level;
            other = level + 1;
        }
        return true;
    }

    /// <summary>Merges a legal chain into its last cell with an undo record; returns the chain's sum.</summary>
    public long MergeChain(ReadOnlySpan<Cell> cells)
    {
        Cell last = cells[^1];
        BeginMerge(last.x, last.y, true);
        for (int i = 0; i < cells.Length - 1; i++) MergeIn(cells[i].x, cells[i].y, true);
        return EndMerge(true, out _, out _);
    }

    /// <summary>Starts a merge into the tile in (x, y); with <paramref name="recordUndo"/> the undo record starts over.</summary>
    public void BeginMerge(int x, int y, bool recordUndo)
    {
        mergeX = x;
        mergeY = y;
        int level = levels[x][y];
        mergeSum = LevelMath.ValueOf(level);
        if (recordUndo) undo.BeginMerge(level, new Vector2(x, y));
    }

    /// <summary>The chain tile in (x, y) joins the merge and leaves its cell.</summary>
    public void MergeIn(int x, int y, bool recordUndo)
    {
        int level = levels[x][y];
        if (recordUndo) undo.Add(level, new Vector2(x, y));
        levels[x][y] = Empty;
        mergeSum = LevelMath.AddSaturating(mergeSum, LevelMath.ValueOf(level));
    }

    /// <summary>
    /// Ends the merge: the last tile takes the level of the largest power of two within the sum.
    /// Returns the sum (the score of the chain); <paramref name="newMax"/> tells a new highest level.
    /// </summary>
    public long EndMerge(bool scored, out int newLevel, out bool newMax)
    {
        newLevel = LevelMath.LevelForSum(mergeSum);
        levels[mergeX][mergeY] = newLevel;
        newMax = nowMaxLv < newLevel;
        if (newMax) nowMaxLv = newLevel;
        if (scored)
        {
            score = LevelMath.AddSaturating(score, mergeSum);
            undo.score = -mergeSum;
        }
        return mergeSum;
    }

    // ---- remove and revive ----

    /// <summary>The tile in (x, y) leaves the board; the undo record keeps it. The caller fills after.</summary>
    public void Remove(int x, int y)
    {
        undo.SetRemoval(levels[x][y], new Vector2(x, y));
        levels[x][y] = Empty;
    }

    /// <summary>
    /// Re-sorts the board so equal tiles stand side by side: the highest first, laid along the snake
    /// path from the bottom row. The undo record is dropped.
    /// </summary>
    public void Revive<TSink>(ref TSink sink) where TSink : struct, IReviveSink
    {
        undo.Clear();
        reviveCells.Clear();
        for (int x = 0; x < cellSizeX; x++)
            for (int y = 0; y < cellSizeY; y++)
                if (levels[x][y] != Empty) reviveCells.Add(x * cellSizeY + y);
        reviveCells.Sort(highestFirst);

        // Read every level before any cell is written over.
        int count = reviveCells.Count;
        for (int i = 0; i < count; i++) reviveCells.Add(LevelOfIndex(reviveCells[i]));
        for (int x = 0; x < cellSizeX; x++) Array.Fill(levels[x], Empty);

        for (int y = 0; y < cellSizeY; y++)
        {
            for (int x = 0; x < cellSizeX; x++)
            {
                int index = y * cellSizeX + SnakeColumn(x, y);
                if (index >= count) continue;
                int from = reviveCells[index];
                levels[x][y] = reviveCells[count + index];
                sink.Move(from / cellSizeY, from % cellSizeY, x, y);
            }
        }
        reviveCells.Clear();
    }

    /// <summary>After a game is picked up again: nothing to undo, and the cap of new tiles counts from the board.</summary>
    public void Resumed()
    {
        undo.Clear();
        nowLinkLv = maxLinkLv = -1;
        nowMaxLv = StartMaxLv;
        for (int x = 0; x < cellSizeX; x++)
            for (int y = 0; y < cellSizeY; y++)
                nowMaxLv = Math.Max(nowMaxLv, levels[x][y]);
    }

    private int LevelOfIndex(int index) => levels[index / cellSizeY][index % cellSizeY];

    // ---- fill ----

    /// <summary>New tiles are drawn below this level: the highest level made, held back on small boards.</summary>
    public int NewTileCap(int extra) => Math.Min(nowMaxLv, Math.Max(StartMaxLv, cellSizeX + cellSizeY + extra - 6));

    /// <summary>One random draw for a new tile (every new tile takes exactly one, so a seed replays a game).</summary>
    public int DrawLevel() => tiles.Range(0, NewTileCap(extra: extraLevel));

    /// <summary>
    /// Closes every column's gaps downwards and fills the rest from above, column by column from
    /// the left, bottom up. Returns the most moves any column made.
    /// </summary>
    public int Fill<TSink>(ref TSink sink) where TSink : struct, IFillSink
    {
        int longest = 0;
        int rows = cellSizeY;
        for (int x = 0; x < cellSizeX; x++)
        {
            int[] column = levels[x];
            int moves = 0;
            int newCount = 1;
            for (int y = 0; y < rows; y++)
            {
                if (column[y] != Empty) continue;
                int above = y + 1;
                while (above < rows && column[above] == Empty) above++;
                if (above < rows)
                {
                    column[y] = column[above];
                    column[above] = Empty;
                    sink.Fall(x, above, y, moves);
                }
                else
                {
                    int level = sink.NewLevel(x, y);
                    column[y] = level;
                    sink.Drop(x, y, level, newCount, moves);
                    newCount++;
                }
                moves++;
            }
            longest = Math.Max(longest, moves);
        }
        return longest;
    }

    // ---- undo ----

    /// <summary>
    /// Puts the undo record back: the merged tile gets its level, and each tile that left comes back
    /// into its cell, pushing what fell there (and the new tiles above it) up; the top ones leave.
    /// The record stays; the caller clears it.
    /// </summary>
    public void Undo<TSink>(ref TSink sink) where TSink : struct, IUndoSink
    {
        if (undo.list == null) return;
        score = LevelMath.AddSaturating(score, undo.score);
        SimpleDot? target = undo.target;
        int column = 0;
        for (int x = 0; x < cellSizeX; x++)
        {
            bool changed = false;
            int[] col = levels[x];
            for (int y = 0; y < cellSizeY; y++)
            {
                if (col[y] == Empty) continue;
                if (target != null && x == target.CellX && y == target.CellY)
                {
                    col[y] = target.numberLevel;
                    sink.Retarget(x, y, target.numberLevel);
                    changed = true;
                    continue;
                }
                SimpleDot? e = undo.Find(x, y);
                if (e == null) continue;
                for (int r = cellSizeY - 1; r > y; r--) col[r] = col[r - 1];
                sink.PushUp(x, y, column);
                col[y] = e.numberLevel;
                sink.Restore(x, y, e.numberLevel, column);
                changed = true;
            }
            if (changed) column++;
        }
    }

    /// <summary>Every level equal to <paramref name="other"/>'s, the size too.</summary>
    public bool SameBoard(BoardModel other)
    {
        if (other.cellSizeX != cellSizeX || other.cellSizeY != cellSizeY) return false;
        for (int x = 0; x < cellSizeX; x++)
            if (!levels[x].AsSpan(0, cellSizeY).SequenceEqual(other.levels[x].AsSpan(0, cellSizeY))) return false;
        return true;
    }

    /// <summary>The model's own grid for the neighbour scan.</summary>
    private readonly struct Levels(int[][] levels) : ICellLevels
    {
        public int LevelAt(int x, int y) => levels[x][y];
    }
}
