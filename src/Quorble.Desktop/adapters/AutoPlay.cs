/*
 * Steers the game through Input alone, one Drive call per frame. While the game panel is not
 * showing it presses Enter at intervals. Once it shows, Drive waits for the board to settle, Plan
 * stores a chain of cells, and Drag glides the pointer along them and releases on the last one.
 * The path arrays, length, link and step carry a chain from frame to frame, so Plan must not run
 * while dragging is true.
 */
using System.Numerics;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;

namespace Quorble.Desktop;

/// <summary>
/// Plays by itself for the benches (--autoplay): from the menu into a game, then draws the chains
/// the board offers, the guide's first, with the pointer gliding from tile to tile. It writes the
/// pointer where the mouse would; it allocates nothing per frame.
/// </summary>
public sealed class AutoPlay
{
    private const int MaxChain = 6;
    private const int FramesPerLink = 8, RestFrames = 24, MenuKeyEvery = 30;
    private readonly int[] pathX = new int[MaxChain], pathY = new int[MaxChain];
    /// <summary>
    /// Only the first length entries of the path count; link is the index of the cell the pointer
    /// is leaving, and step counts the frames spent on that link.
    /// </summary>
    private int length, link, step, rest, frame;
    private bool dragging;

    /// <summary>Overrides this frame's pointer (and, on the menu, the Enter key).</summary>
    public void Drive()
    {
        frame++;
        Input.mousePresent = true;
        // Down and up are cleared first, so each press or release set below lasts a single frame.
        Input.mouseDown = Input.mouseUp = false;
        GamePanel? panel = UIManager.selfInstance?.gamePanel;
        if (panel == null || !panel.gameObject.activeInHierarchy)
        {
            if (frame % MenuKeyEvery == 0) Input.SetKeyPressed(Key.Enter, true);
            return;
        }
        Game game = panel.game;
        if (dragging)
        {
            Drag(game);
            return;
        }
        Input.mouseHeld = false;
        if (rest > 0) { rest--; return; }
        // Plan comes last because it overwrites the path: it runs only when the game is running,
        // no touch delay is left and the tiles are at rest.
        if (game.status != PLAYSTATUS.RUN || game.holdTouchTim > 0 || Moving(game) || !Plan(game)) return;
        dragging = true;
        link = 0;
        step = 0;
        Input.mousePosition = Cell(game, 0);
        Input.mouseDown = Input.mouseHeld = true;
    }

    private void Drag(Game game)
    {
        step++;
        // The release gets a frame of its own after the last glide: a chain of 2 takes 8 gliding
        // frames plus 1, a chain of 6 takes 5 * 8 + 1 = 41.
        if (link >= length - 1)
        {
            Input.mousePosition = Cell(game, length - 1);
            Input.mouseUp = true;
            Input.mouseHeld = false;
            dragging = false;
            rest = RestFrames;
            return;
        }
        float t = (float)step / FramesPerLink;
        Input.mouseHeld = true;
        // At step 2 the pointer is a quarter of the way; at step 8 it is exactly on the next cell,
        // and the following frame starts the next link there.
        Input.mousePosition = Vector2.Lerp(Cell(game, link), Cell(game, link + 1), MathF.Min(1f, t));
        if (step >= FramesPerLink) { link++; step = 0; }
    }

    private Vector2 Cell(Game game, int i) => game.gameObject.LocalToScreenPoint(game.CellCentre(pathX[i], pathY[i]));

    /// <summary>The guide's chain while it runs; otherwise the first pair of equal neighbours, grown while it can.</summary>
    private bool Plan(Game game)
    {
        if (game.guideDot.Count >= 2)
        {
            // The guide may offer more tiles than the path arrays hold, so the chain is cut to
            // MaxChain.
            length = Math.Min(MaxChain, game.guideDot.Count);
            for (int i = 0; i < length; i++) { pathX[i] = game.guideDot[i].CellX; pathY[i] = game.guideDot[i].CellY; }
            return true;
        }
        for (int x = 0; x < game.cellSizeX; x++)
            for (int y = 0; y < game.cellSizeY; y++)
                for (int dir = 0; dir < HexGeometry.Directions; dir++)
                {
                    if (!game.grid.TryNeighbour(x, y, dir, out int nx, out int ny)) continue;
                    Dot? a = game.DotAt(x, y), b = game.DotAt(nx, ny);
                    if (a == null || b == null || a.numberLevel != b.numberLevel) continue;
                    pathX[0] = x; pathY[0] = y; pathX[1] = nx; pathY[1] = ny;
                    length = 2;
                    Grow(game);
                    return true;
                }
        return false;
    }

    /// <summary>
    /// Extends the path greedily: the first unused neighbour with the end tile's level or one above
    /// is taken, with no going back to try another. The level is read again from each new end, so
    /// levels 1, 1 can go on to 2 and then 3, but not back down to 1.
    /// </summary>
    private void Grow(Game game)
    {
        while (length < MaxChain)
        {
            int lx = pathX[length - 1], ly = pathY[length - 1];
            int level = game.DotAt(lx, ly)!.numberLevel;
            bool grown = false;
            for (int dir = 0; dir < HexGeometry.Directions && !grown; dir++)
            {
                if (!game.grid.TryNeighbour(lx, ly, dir, out int nx, out int ny) || InPath(nx, ny)) continue;
                Dot? d = game.DotAt(nx, ny);
                if (d == null || (d.numberLevel != level && d.numberLevel != level + 1)) continue;
                pathX[length] = nx; pathY[length] = ny;
                length++;
                grown = true;
            }
            if (!grown) return;
        }
    }

    private bool InPath(int x, int y)
    {
        for (int i = 0; i < length; i++) if (pathX[i] == x && pathY[i] == y) return true;
        return false;
    }

    /// <summary>
    /// Compares positions exactly, so a tile even slightly off its target, or still waiting to
    /// start, holds back the next chain.
    /// </summary>
    private static bool Moving(Game game)
    {
        for (int x = 0; x < game.cellSizeX; x++)
            for (int y = 0; y < game.cellSizeY; y++)
            {
                Dot? d = game.DotAt(x, y);
                if (d != null && (d.waitTim > 0 || d.gameObject.anchoredPosition != d.targetPos)) return true;
            }
        return false;
    }
}
