using System.Numerics;

namespace Quorble.Puzzle;

/// <summary>
/// What the board asks of the game screen. The screen sets itself as <see cref="Game.gamePanel"/>;
/// with none set the board plays on alone (tests, the bare board scene).
/// </summary>
public interface IGameScreen
{
    /// <summary>The game is over: the screen marks itself ended and runs its end sequence.</summary>
    void GameFinish();

    /// <summary>Show or hide the guide hand at a point of the board.</summary>
    void UpdateGuideHand(bool isShow, Vector2 newPos);

    /// <summary>A press on the board: the idle clock of the tip offer starts again.</summary>
    void ResetIdleClock();

    /// <summary>Back to the normal item bar (after a removal).</summary>
    void UpdateTipStatus1();
}
