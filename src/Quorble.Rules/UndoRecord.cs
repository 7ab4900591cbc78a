using System.Numerics;

namespace Quorble.Rules;

/// <summary>
/// What the last merge or removal took from the board: the merged tile as it was (none for a
/// removal), the tiles that left, and the score to give back.
/// </summary>
public sealed class UndoRecord
{
    public List<SimpleDot>? list;
    public SimpleDot? target;
    public long score;

    // One record exists at a time, so its entries are reused instead of made per merge.
    private readonly List<SimpleDot> listStore = new();
    private readonly List<SimpleDot> entryStore = new();
    private int entriesUsed;

    /// <summary>Starts the record of a merge into the tile of <paramref name="level"/> in <paramref name="cell"/>.</summary>
    public void BeginMerge(int level, Vector2 cell)
    {
        entriesUsed = 0;
        target = Rent(level, cell);
        listStore.Clear();
        list = listStore;
    }

    /// <summary>A tile that left the board, to come back on undo.</summary>
    public void Add(int level, Vector2 cell) => list!.Add(Rent(level, cell));

    /// <summary>The record of one removed tile: nothing to take back, no score.</summary>
    public void SetRemoval(int level, Vector2 cell)
    {
        entriesUsed = 0;
        target = null;
        listStore.Clear();
        listStore.Add(Rent(level, cell));
        list = listStore;
        score = 0;
    }

    public void Clear()
    {
        list = null;
        target = null;
        score = 0;
    }

    /// <summary>The tile that left cell (x, y), or null.</summary>
    public SimpleDot? Find(int x, int y)
    {
        List<SimpleDot>? l = list;
        if (l == null) return null;
        for (int i = 0; i < l.Count; i++)
            if (l[i].CellX == x && l[i].CellY == y) return l[i];
        return null;
    }

    private SimpleDot Rent(int level, Vector2 cell)
    {
        if (entriesUsed < entryStore.Count)
        {
            SimpleDot s = entryStore[entriesUsed++];
            s.numberLevel = level;
            s.mPos = cell;
            return s;
        }
        var fresh = new SimpleDot(level, cell);
        entryStore.Add(fresh);
        entriesUsed++;
        return fresh;
    }
}
