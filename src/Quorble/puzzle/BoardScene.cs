using System.Numerics;
using Quorble.Platform;

namespace Quorble.Puzzle;

/// <summary>
/// Builds the playable board on its own: the board object (controller, pointer input, tile and link
/// layers) centred on the canvas, with a plain score label above it.
/// </summary>
public static class BoardScene
{
    public const float CellHeight = 120f;
    public static readonly Vector2 Offset = new(16, 16);
    private static readonly Color BoardColor = new(1f, 1f, 1f, 0.07f);

    /// <summary>Creates the board under <paramref name="parent"/>; start play with <c>Game.main.GameInit()</c>.</summary>
    public static Game Build(SceneObject parent)
    {
        var board = new SceneObject("Board", parent);
        board.anchoredPosition = Vector2.Zero;

        Image backdrop = board.AddComponent<Image>();
        backdrop.sprite = Sprite.RoundedRect(28f);
        backdrop.color = BoardColor;
        backdrop.raycastTarget = false;

        // Links are drawn over the tiles, and the values over both.
        board.labelsOnTop = true;
        // New tiles come in at the board's top edge; pulses and shakes of the edge tiles may spill sideways and below.
        board.clipChildren = new ClipMargins(200f, 200f, 0f, 200f);
        var dotsParent = new SceneObject("dots", board);
        var linesParent = new SceneObject("lines", board);

        board.AddComponent<TouchBase>();
        Game game = board.AddComponent<Game>();
        game.dotsParent = dotsParent;
        game.linesParent = linesParent;
        game.cellHeight = CellHeight;
        game.offset = Offset;

        BoardScoreLabel score = BuildScoreLabel(parent, game);
        game.gamePanel = score;
        return game;
    }

    private static BoardScoreLabel BuildScoreLabel(SceneObject parent, Game game)
    {
        var o = new SceneObject("labScore", parent);
        // Above the board's top edge (the 6-row board is 812 units high), inside the free band.
        o.anchoredPosition = new Vector2(0, 812f / 2 + 90f);
        o.size = new Vector2(600, 110);
        Label label = o.AddComponent<Label>();
        label.fontSize = 96;
        label.bold = true;
        label.color = Color.white;
        label.text = "0";
        BoardScoreLabel score = o.AddComponent<BoardScoreLabel>();
        score.label = label;
        score.game = game;
        return score;
    }
}

/// <summary>The bare board scene's stand-in for the game screen: shows the score, nothing more.</summary>
public sealed class BoardScoreLabel : Component, IGameScreen
{
    public Label label = null!;
    public Game game = null!;
    public long score;
    public bool finished;

    public void AddScore(long addNum)
    {
        score = DotLevels.AddSaturating(score, addNum);
        label.text = score.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
    }

    public void GameFinish() => finished = true;

    public void UpdateGuideHand(bool isShow, Vector2 newPos) { }

    public void ResetIdleClock() { }

    public void UpdateTipStatus1() { }

    /// <summary>A new game starts the count again.</summary>
    public void ResetScore()
    {
        score = 0;
        finished = false;
        label.text = "0";
    }
}
