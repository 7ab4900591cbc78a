using Quorble.Data;

namespace Quorble.Puzzle;

/// <summary>
/// One game on one board: its score, its clock and its phase (playing, ending, over). The board's
/// controller owns it and moves its phase; the score is the board model's own, so a merge scores
/// here directly. The game screen drives the clock; the screens, the rank buttons, the saved game
/// and the desktop's leaderboard read it.
/// </summary>
public sealed class PlaySession : IPlaySession
{
    public readonly Game board;

    public PlaySession(Game board) => this.board = board;

    public long Score => board.model.score;
    public float PlayTime { get; private set; }
    public PlayPhase Phase { get; private set; }
    public bool IsShown => board.gameObject.activeInHierarchy;

    /// <summary>A game starts, fresh or from the saved one's score and clock.</summary>
    public void Begin(long score, float playTime)
    {
        board.model.score = Math.Max(0, score);
        PlayTime = playTime;
        Phase = PlayPhase.Playing;
    }

    /// <summary>Points from outside the board's rules; the score never wraps round.</summary>
    public void AddScore(long points) => board.model.score = DotLevels.AddSaturating(board.model.score, points);

    public void Tick(float dt) => PlayTime += dt;

    /// <summary>A board is dealt or put back: the game is on.</summary>
    internal void Dealt() => Phase = PlayPhase.Playing;

    /// <summary>No move is left: the end sweep has begun.</summary>
    internal void BeginEnding() => Phase = PlayPhase.Ending;

    /// <summary>The end sweep is over: so is the game.</summary>
    internal void Finish() => Phase = PlayPhase.Over;

    /// <summary>A revive: the same game goes on.</summary>
    internal void Revive() => Phase = PlayPhase.Playing;
}
