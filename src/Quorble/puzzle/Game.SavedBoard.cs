/*
 * Exposes the live grid's size and tile levels through ISavedBoard, -1 meaning no tile.
 */
using Quorble.Data;

namespace Quorble.Puzzle;

public sealed partial class Game : ISavedBoard
{
    int ISavedBoard.Columns => cellSizeX;
    int ISavedBoard.Rows => cellSizeY;
    int ISavedBoard.LevelAt(int x, int y) => DotAt(x, y)?.numberLevel ?? -1;
}
