using System.Numerics;
using Quorble.Platform;

namespace Quorble.Puzzle;

/// <summary>Which way a key or a pad moves the board's focus.</summary>
public enum FocusStep
{
    // The six neighbours, in the order of HexGeometry.CheckArrow.
    Up = 0, UpRight = 1, DownRight = 2, Down = 3, DownLeft = 4, UpLeft = 5,
    // Along the row: the next column's cell of the same row, up or down half a cell as the columns go.
    Left = 6, Right = 7,
}

public sealed partial class Game
{
    /// <summary>Drawn over the board: the focus and the chain's would-be result (above the tiles' labels).</summary>
    public SceneObject? overlay;
    public FocusMarker? focusMarker;
    public ChainPreview? chainPreview;

    /// <summary>The cell the keys and the pad act on.</summary>
    public int focusX { get; private set; }
    public int focusY { get; private set; }

    /// <summary>The focus shows once a key or the pad moved or used it, and hides when the pointer plays.</summary>
    public bool focusShown { get; private set; }

    // The chain as the preview last saw it: it is worked out again only when it changed.
    private int previewLinks = -1;
    private SceneObject? previewEnd;

    /// <summary>Moves the focus one step; at the board's edge it stays. False while the board is not in play.</summary>
    public bool MoveFocus(FocusStep step)
    {
        if (status != PLAYSTATUS.RUN || dots == null) return false;
        ClampFocus();
        int nx, ny;
        if (step == FocusStep.Left || step == FocusStep.Right)
        {
            nx = focusX + (step == FocusStep.Right ? 1 : -1);
            ny = focusY;
        }
        else
        {
            HexGeometry.Neighbour(focusX, focusY, (int)step, out nx, out ny);
        }
        focusShown = true;
        if (!grid.InGrid(nx, ny)) return true;
        focusX = nx;
        focusY = ny;
        return true;
    }

    /// <summary>
    /// Space or the pad's A on the focus: starts a chain, extends it to a neighbour that may join,
    /// cuts it back to an earlier tile, or starts afresh on a tile that cannot join. In remove mode it
    /// removes the tile.
    /// </summary>
    public bool SelectFocus()
    {
        if (!KeysPlay()) return false;
        focusShown = true;
        if (tipStatus == TIPSTATUS.REMOVE)
        {
            touchTime = Time.unscaledTime;
            gamePanel?.ResetIdleClock();
            RemoveTap(CellCentre(focusX, focusY));
            return true;
        }
        gamePanel?.ResetIdleClock();
        bool standing = chainStands && linkLines.Count > 0;
        if (standing && ReferenceEquals(linkLines[^1].linkDots[0], DotAt(focusX, focusY)?.gameObject)) return true;
        if (!standing) needGuideHand = false;
        return ChainStep(focusX, focusY, mergeOnEnd: false);
    }

    /// <summary>The pad's A: on the chain's end it merges, anywhere else it does what Space does.</summary>
    public bool SelectOrMergeFocus()
    {
        if (!KeysPlay()) return false;
        if (chainStands && linkLines.Count > 1 && ReferenceEquals(linkLines[^1].linkDots[0], DotAt(focusX, focusY)?.gameObject))
            return MergeStanding();
        return SelectFocus();
    }

    /// <summary>Keys and the pad act on the board only while it is in play and settled, as the pointer does.</summary>
    private bool KeysPlay()
    {
        if (status != PLAYSTATUS.RUN || holdTouchTim > 0 || dots == null || PlayHold.active) return false;
        ClampFocus();
        return true;
    }

    private void ClampFocus()
    {
        if (!grid.InGrid(focusX, focusY))
        {
            focusX = Math.Clamp(focusX, 0, cellSizeX - 1);
            focusY = Math.Clamp(focusY, 0, cellSizeY - 1);
        }
    }

    /// <summary>A new game starts with the focus in the board's middle.</summary>
    private void CentreFocus()
    {
        focusX = cellSizeX / 2;
        focusY = cellSizeY / 2;
    }

    /// <summary>The pointer is playing: the focus marker gives way to it.</summary>
    private void PointerPlays() => focusShown = false;

    /// <summary>Once a frame: the overlay follows the board, the marker the focus, the preview the chain.</summary>
    private void ShowOverlay()
    {
        if (overlay == null) return;
        overlay.anchoredPosition = gameObject.anchoredPosition;
        overlay.scale = gameObject.scale;
        if (focusMarker != null)
        {
            if (focusShown && status == PLAYSTATUS.RUN && grid.InGrid(focusX, focusY))
                focusMarker.Show(CellCentre(focusX, focusY), PuzzleTemplates.FaceSize(cellWidth).X);
            else focusMarker.Hide();
        }
        FollowWithLiveLink();
        if (chainPreview == null) return;
        int n = linkLines.Count;
        if (n < 2)
        {
            previewLinks = n;
            chainPreview.Hide();
            return;
        }
        SceneObject end = linkLines[n - 1].linkDots[0];
        if (n != previewLinks || !ReferenceEquals(end, previewEnd))
        {
            previewLinks = n;
            previewEnd = end;
            previewLevel = DotLevels.LevelForSum(ChainSum());
        }
        chainPreview.Show(previewLevel, end.anchoredPosition, cellWidth);
    }

    private int previewLevel;

    /// <summary>
    /// A chain standing without a held button reaches, as a dragged one does towards the finger,
    /// for the focus (keys, pad) or the resting pointer (clicks): the player sees where it would go.
    /// </summary>
    private void FollowWithLiveLink()
    {
        if (!chainStands || linkLines.Count == 0) return;
        Line last = linkLines[^1];
        if (focusShown)
        {
            if (grid.InGrid(focusX, focusY)) last.targetPos = CellCentre(focusX, focusY);
            return;
        }
        if (!Input.mousePresent) return;
        Vector2 p = gameObject.ScreenPointToLocal(Input.mousePosition);
        if (float.IsFinite(p.X) && float.IsFinite(p.Y)) last.targetPos = p;
    }

    /// <summary>What the chain adds up to, the sum a merge would score.</summary>
    public long ChainSum()
    {
        long sum = 0;
        for (int k = 0; k < linkLines.Count; k++) sum = DotLevels.AddSaturating(sum, ChainDot(k).number);
        return sum;
    }
}
