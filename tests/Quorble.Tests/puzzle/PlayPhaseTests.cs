/*
 * Drives a fixture's board through its end check, a merge, an undo, a revive and the helper items,
 * and reads the resulting phase, score and counters. Each test builds and disposes its own
 * fixture. Game time moves through the fixture's steps, so an assert placed before a step sees the
 * half-finished state, such as the ending sweep still running.
 */
using Quorble.Data;
using Quorble.Puzzle;

namespace Quorble.Tests.Puzzle;

/// <summary>The play session is the one answer to where a game stands and what it scored, with or without a game screen.</summary>
public class PlayPhaseTests
{
    [Fact]
    public void The_board_moves_its_session_through_playing_ending_over_and_back_on_a_revive()
    {
        using var f = new BoardFixture();
        PlaySession s = f.game.Session;
        Assert.Equal(PlayPhase.Playing, s.Phase);

        // No two neighbours match here, and the two level 20 tiles lie too far apart to pair, so
        // CheckEnd finds no move left.
        int[,] levels = f.NoPairBoard(baseLevel: 0);
        levels[5, 5] = levels[0, 0] = 20;
        f.Lay(levels);
        f.game.CheckEnd();
        Assert.Equal(PlayPhase.Ending, s.Phase);
        Assert.True(f.game.isEnding);
        // A second test during the sweep (after a removal) does not end the game twice.
        f.game.CheckEnd();
        f.host.StepSeconds(2f);
        Assert.Equal(PlayPhase.Over, s.Phase);
        Assert.Equal(1, f.screen.finishCount);

        f.game.Revive();
        Assert.Equal(PlayPhase.Playing, s.Phase);
        f.game.GameInit();
        Assert.Equal(PlayPhase.Playing, s.Phase);
    }

    [Fact]
    public void A_merge_scores_into_the_session_and_an_undo_takes_it_back_without_a_game_screen()
    {
        using var f = BoardFixture.WithCells((1, 1, 2), (1, 2, 2), (2, 2, 3));
        f.game.gamePanel = null;
        f.Drag((1, 1), (1, 2), (2, 2));
        f.Settle();
        // A tile of level n is worth 2 << n, so levels 2, 2 and 3 give 8 + 8 + 16 = 32.
        Assert.Equal(8 + 8 + 16, f.game.Session.Score);
        Assert.Equal(f.game.model.score, f.game.Session.Score);
        f.counters.tipUndoCount = 1;
        f.game.TipUndo();
        Assert.Equal(0, f.game.Session.Score);
    }

    [Fact]
    public void Each_helper_item_is_spent_once_where_it_takes_effect()
    {
        using var f = BoardFixture.WithCells((1, 1, 2), (1, 2, 2));
        f.counters.tipLightCount = f.counters.tipRemoveCount = f.counters.tipUndoCount = 5;
        f.game.UseLight();
        f.game.ClearTipStatus();
        Assert.Equal((4, 5, 5), (f.counters.tipLightCount, f.counters.tipRemoveCount, f.counters.tipUndoCount));

        f.game.TipRemove();
        // TipRemove needs a cell, and this press and release choose it.
        f.Press(3, 3);
        f.Release(3, 3);
        f.Settle();
        Assert.Equal((4, 4, 5), (f.counters.tipLightCount, f.counters.tipRemoveCount, f.counters.tipUndoCount));

        f.game.TipUndo();
        // The undo takes back the removal but not its price: the remove counter stays at 4.
        Assert.Equal((4, 4, 4), (f.counters.tipLightCount, f.counters.tipRemoveCount, f.counters.tipUndoCount));
        Assert.Equal(new[] { MoveKind.Hint, MoveKind.Remove, MoveKind.Undo }, f.game.moveLog.moves.Select(m => m.kind));
    }
}
