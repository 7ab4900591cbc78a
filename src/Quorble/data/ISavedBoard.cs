namespace Quorble.Data;

/// <summary>The cells of the board the player record snapshots: handed in by its caller, the record knows no board.</summary>
public interface ISavedBoard
{
    int Columns { get; }
    int Rows { get; }

    /// <summary>Level of the tile in cell (x, y); -1 for a cell without one (mid-move).</summary>
    int LevelAt(int x, int y);

    /// <summary>The record has just been written with this board: what is kept beside it is written now.</summary>
    void Saved() { }

    /// <summary>False for a board played beside the saved game (the day's puzzle): saving it leaves the saved game as it is.</summary>
    bool IsSavedGame => true;
}
