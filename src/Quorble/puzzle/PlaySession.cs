using Quorble.Data;
using Quorble.Puzzle;

namespace Quorble.Puzzle;

/// <summary>
/// One game on one board: its score, its clock and whether it is over. The board's controller owns
/// it and the game screen drives it; the result screen, the rank buttons, the saved game and the
/// desktop's leaderboard read it. Its score comes from the game screen (merges add, an undo takes back) and from the saved game it resumes.
/// </summary>
public sealed class PlaySession : IPlaySession
{
    public readonly Game board;

    public PlaySession(Game board) => this.board = board;

    public long Score { get; private set; }
    public float PlayTime { get; private set; }
    public bool Finished { get; private set; }
    public bool IsShown => board.gameObject.activeInHierarchy;

    /// <summary>A game starts, fresh or from the saved one's score and clock.</summary>
    public void Begin(long score, float playTime)
    {
        Score = score;
        PlayTime = playTime;
        Finished = false;
    }

    /// <summary>Merges add, an undo takes back; the score never wraps round.</summary>
    public void AddScore(long points) => Score = DotLevels.AddSaturating(Score, points);

    public void Tick(float dt) => PlayTime += dt;

    public void Finish() => Finished = true;

    /// <summary>A revive: the same game goes on.</summary>
    public void Revive() => Finished = false;
}
