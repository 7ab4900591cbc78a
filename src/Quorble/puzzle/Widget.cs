using System.Numerics;
using Quorble.Platform;

namespace Quorble.Puzzle;

/// <summary>Base of the board's pooled views (tiles and links).</summary>
public abstract class Widget : Component
{
    /// <summary>The cell, as whole numbers; readers truncate.</summary>
    public Vector2 mPos;

    /// <summary>Set while the object waits in its pool, so a second hide cannot queue it twice.</summary>
    internal bool inPool;

    /// <summary>The board that made this view (a replay has a board of its own beside the game's).</summary>
    internal Game? owner;

    /// <summary>The board whose frame step moves this view and whose pool takes it back.</summary>
    protected Game? Board => owner ?? Game.main;

    public virtual void Clear(bool isRemove) { }

    public virtual void InvokeUpdate(float tim) { }

    public int CellX => (int)mPos.X;
    public int CellY => (int)mPos.Y;
}
