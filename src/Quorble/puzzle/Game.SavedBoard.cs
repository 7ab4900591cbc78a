using Quorble.Data;

namespace Quorble.Puzzle;

/// <summary>The saved game is the model's board; its move log is written with it.</summary>
public sealed partial class Game : ISavedBoard
{
    int ISavedBoard.Columns => model.cellSizeX;
    int ISavedBoard.Rows => model.cellSizeY;
    int ISavedBoard.LevelAt(int x, int y) => model.LevelAt(x, y);
    void ISavedBoard.Saved() => SaveMoveLog();
    bool ISavedBoard.IsSavedGame => dailyNumber == 0;

    /// <summary>
    /// Every move is saved as it is made (merge, removal, undo, revive): a kill at any moment loses no
    /// move, and an item spent on a move reaches the disk in the same write as the move.
    /// </summary>
    private void SaveAfterMove()
    {
        if (isGuide || isViewer) return;
        GameUser.Instance.SaveLastGameData(this);
    }
}
