using Quorble.Data;

namespace Quorble.Puzzle;

public sealed partial class Game : ISavedBoard
{
    int ISavedBoard.Columns => cellSizeX;
    int ISavedBoard.Rows => cellSizeY;
    int ISavedBoard.LevelAt(int x, int y) => DotAt(x, y)?.numberLevel ?? -1;

    /// <summary>
    /// Every move is saved as it is made (merge, removal, undo, revive): a kill at any moment loses no
    /// move, and an item spent on a move reaches the disk in the same write as the move.
    /// </summary>
    private void SaveAfterMove()
    {
        if (isGuide) return;
        GameUser.Instance.SaveLastGameData(this);
    }
}
