namespace Quorble.Rules;

/// <summary>A cell of the board: column x from the left, row y from the bottom.</summary>
public readonly record struct Cell(int x, int y)
{
    public override string ToString() => $"{x},{y}";
}
