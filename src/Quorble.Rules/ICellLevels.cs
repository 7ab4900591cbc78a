namespace Quorble.Rules;

/// <summary>The level in each cell, as a neighbour scan reads it; a negative level is an empty cell.</summary>
public interface ICellLevels
{
    int LevelAt(int x, int y);
}
