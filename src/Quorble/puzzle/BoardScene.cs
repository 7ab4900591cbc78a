using System.Numerics;
using Quorble.Platform;

namespace Quorble.Puzzle;

/// <summary>
/// Builds the board object: its plate, the controller, pointer input, and the tile and link layers,
/// centred in its parent.
/// </summary>
public static class BoardScene
{
    /// <summary>Creates the board under <paramref name="parent"/>; start play with <c>Game.main.GameInit()</c>.</summary>
    public static Game Build(SceneObject parent) => Build(parent, viewer: false);

    /// <summary>
    /// A second board under <paramref name="parent"/> that shows a replay: the same tiles and links,
    /// no pointer input, and the running game's board stays <c>Game.main</c>.
    /// </summary>
    public static Game BuildViewer(SceneObject parent) => Build(parent, viewer: true);

    private static Game Build(SceneObject parent, bool viewer)
    {
        SceneObject board = Ui.Node("Board", parent, Vector2.Zero, Vector2.Zero);
        Ui.Picture(board, Sprite.RoundedRect(28f), Theme.palette.board);

        // Links are drawn over the tiles, and the values over both.
        board.labelsOnTop = true;
        // New tiles come in at the board's top edge; pulses and shakes of the edge tiles may spill sideways and below.
        board.clipChildren = new ClipMargins(200f, 200f, 0f, 200f);
        SceneObject dotsParent = Ui.Node("dots", board, Vector2.Zero, Vector2.Zero);
        SceneObject linesParent = Ui.Node("lines", board, Vector2.Zero, Vector2.Zero);

        Game? running = Game.main;
        // Over the board and its labels, placed and scaled with it each frame.
        SceneObject over = Ui.Node("boardOver", parent, Vector2.Zero, Vector2.Zero);

        if (!viewer) board.AddComponent<TouchBase>();
        Game game = board.AddComponent<Game>();
        game.isViewer = viewer;
        game.dotsParent = dotsParent;
        game.linesParent = linesParent;
        game.overlay = over;
        game.focusMarker = FocusMarker.Build(over);
        game.chainPreview = ChainPreview.Build(over);
        game.cellHeight = HexGeometry.BoardCellHeight;
        game.offset = HexGeometry.BoardOffset;
        // The board is there from the scene's start, even inside a screen not yet shown.
        Game.main = viewer ? running : game;
        return game;
    }
}
