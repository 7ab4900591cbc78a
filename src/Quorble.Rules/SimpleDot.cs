using System.Numerics;

namespace Quorble.Rules;

/// <summary>A remembered tile (level and cell), kept for undo.</summary>
public sealed class SimpleDot
{
    public int numberLevel;
    public Vector2 mPos;

    public SimpleDot(int numberLevel, Vector2 mPos)
    {
        this.numberLevel = numberLevel;
        this.mPos = mPos;
    }

    public int CellX => (int)mPos.X;
    public int CellY => (int)mPos.Y;
}
