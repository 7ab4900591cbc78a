using Quorble.Data;

namespace Quorble.Puzzle;

/// <summary>The saved game is the model's board; its move log is written with it.</summary>
public sealed partial class Game : ISavedBoard
{
    int ISavedBoard.Columns => model.cellSizeX;
    int ISavedBoard.Rows => model.cellSizeY;
    int ISavedBoard.LevelAt(int x, int y) => model.LevelAt(x, y);
    void ISavedBoard.Saved() => SaveMoveLog();
}
