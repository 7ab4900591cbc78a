/*
 * Checks the two gates a stored game passes. MoveLogText.TryRead decides whether bytes form a
 * whole log, and MoveReplay decides whether the moves in it are legal on the board. Refusals at
 * the first gate are tested with broken texts, those at the second with texts that read well but
 * hold a move the board would not take. ModelGame supplies valid logs by letting a replay run one
 * step behind the log being written. Expected reasons are fragments of the messages, so rewording
 * a message can fail a test.
 */
using System.Text;
using Quorble.Puzzle;

namespace Quorble.Tests.Puzzle;

/// <summary>The log's text: what it writes reads back the same, and anything else is refused with its reason, never a crash.</summary>
public class MoveLogTextTests
{
    /// <summary>A game of <paramref name="count"/> random moves played on the model alone, and its log.</summary>
    public static MoveLog ModelGame(int seed, int count)
    {
        // The replay is started on an empty log and then follows it: each pass adds one move and
        // steps the replay over it, so the next move is chosen from the current board. Every pass
        // adds exactly one entry, so the log ends with count moves.
        var rng = new Random(seed);
        var log = new MoveLog();
        log.Begin(seed, 7, 6, 0);
        var replay = new MoveReplay();
        Assert.True(replay.Start(log, out string why), why);
        BoardModel m = replay.board;
        long t = 0;
        for (int i = 0; i < count; i++)
        {
            // Time only grows or stays equal, as the reader refuses a log whose time goes back.
            t += rng.Next(3000);
            List<Cell>? chain = RandomMoves.Chain(m, rng);
            int pick = rng.Next(20);
            if (chain == null) log.Add(MoveKind.Revive, t);
            else if (pick == 0) log.Add(MoveKind.Remove, t, [RandomMoves.AnyCell(m, rng)]);
            else if (pick == 1 && m.undo.list != null) log.Add(MoveKind.Undo, t);
            else if (pick == 2) log.Add(MoveKind.Hint, t);
            else log.Add(MoveKind.Chain, t, chain.ToArray());
            Assert.True(replay.Step(out why), why);
        }
        return log;
    }

    [Fact]
    public void A_log_reads_back_as_it_was_written()
    {
        MoveLog log = ModelGame(3, 120);
        log.incomplete = true;
        log.startLevels = null;
        string text = MoveLogText.Write(log);
        Assert.True(MoveLogText.TryRead(Encoding.ASCII.GetBytes(text), out MoveLog back, out string why), why);
        // Comparing the rewritten text covers the header and the moves at once, without relying on
        // how logs compare.
        Assert.Equal(text, MoveLogText.Write(back));
        Assert.True(back.incomplete);
        Assert.Equal(log.moves, back.moves);
        // Windows line ends read the same.
        Assert.True(MoveLogText.TryRead(Encoding.ASCII.GetBytes(text.Replace("\n", "\r\n")), out back, out why), why);
        Assert.Equal(text, MoveLogText.Write(back));
    }

    [Fact]
    public void A_starting_board_reads_back_with_its_empty_cells()
    {
        var m = new BoardModel();
        m.NewGame(3, 2, 77, 1);
        // Cells are written column by column, two rows each, so (0,0) comes first and (2,1) comes
        // at 2 * 2 + 1 = 5, the last of six. The cells between stay empty and are written as "-".
        // The two numbers before them are the score and the highest level.
        m.levels[0][0] = 4;
        m.levels[2][1] = 61;
        m.score = 1234;
        m.nowMaxLv = 9;
        var log = new MoveLog();
        log.BeginFrom(m, 77, incomplete: false);
        string text = MoveLogText.Write(log);
        Assert.Contains("start 1234 9 4 - - - - 61\n", text);
        Assert.True(MoveLogText.TryRead(Encoding.ASCII.GetBytes(text), out MoveLog back, out string why), why);
        Assert.Equal(log.startLevels, back.startLevels);
        Assert.Equal((1234L, 9, 1), (back.startScore, back.startMaxLv, back.extraLevel));
    }

    /// <summary>
    /// A valid header for 7 columns and 6 rows, ending in a line end so that cases can add move
    /// lines and an end line directly.
    /// </summary>
    private const string Head = "quorble-moves 1\nrules 1\nseed 5\nboard 7 6\nextra 0\n";

    /// <summary>
    /// Each text is paired with a piece of the reason it must give. In the "2 cells" case the start
    /// line has score 0, highest level 3 and then one level for a board of two cells. Level 62 is
    /// one above the 61 that another test reads back.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "", "empty" },
        { "quorble-moves 1\nrules 1\nseed 5\n", "board" },
        { Head + "0 c 0,0 0,1\n", "end" },
        { Head + "end 1\n", "counts 1 moves" },
        { Head + "end 0\nmore\n", "follows the end" },
        { Head + "end 0", "cut off" },
        { Head + "10 c 0,0 0,1\n5 u\nend 2\n", "time goes back" },
        { Head + "-1 u\nend 1\n", "bad time" },
        { Head + "10 x\nend 1\n", "unknown move" },
        { Head + "10 c 0;0\nend 1\n", "bad cell" },
        { Head + "10  u\nend 1\n", "one space" },
        { "quorble-moves 2\nrules 1\n", "newer" },
        { "moves 1\n", "does not begin" },
        { "quorble-moves 1\nrules 1\nseed 5\nboard 0 6\nextra 0\nend 0\n", "board size" },
        { "quorble-moves 1\nrules 1\nseed 5\nboard 2 1\nextra 0\nstart 0 3 1\nend 0\n", "2 cells" },
        { "quorble-moves 1\nrules 1\nseed 5\nboard 2 1\nextra 0\nstart 0 3 1 62\nend 0\n", "bad level" },
        { "quorble-moves 1\nrules 1\nseed 5\nboard 2 1\nextra 0\nstart -4 3 1 1\nend 0\n", "start score" },
        { Head + "\u00e9\n", "byte 0x" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_text_that_is_no_whole_log_is_refused_with_its_reason(string text, string reason)
    {
        // Latin1 keeps each character as one byte, so the accented letter arrives as a byte
        // outside ASCII; ASCII encoding would have turned it into a question mark.
        byte[] bytes = Encoding.Latin1.GetBytes(text);
        Assert.False(MoveLogText.TryRead(bytes, out MoveLog log, out string why));
        Assert.Contains(reason, why);
        // A refusal hands back a log without moves, even where good move lines came before the bad
        // one, as in the case where time goes from 10 to 5.
        Assert.Empty(log.moves);
    }

    /// <summary>
    /// These lines are all well formed, so they pass the reader and only the replay can object. The
    /// letters are c for a chain, u for undo, r for a removal and h for a hint.
    /// </summary>
    public static TheoryData<string, string> Illegal => new()
    {
        { "0 c 0,0\n", "two tiles" },
        { "0 c 7,0 6,0\n", "off the board" },
        { "0 c 0,-1 0,0\n", "off the board" },
        { "0 c 0,0 2,0\n", "no neighbour" },
        { "0 c 0,0 0,1 0,0\n", "twice" },
        { "0 c 0,0 0,1 1,1\n", "may not follow" },
        { "0 u\n", "nothing to undo" },
        { "0 r 0,0 0,1\n", "one cell" },
        { "0 r 9,9\n", "off the board" },
        { "0 h 1,1\n", "takes no cells" },
    };

    [Theory]
    [MemberData(nameof(Illegal))]
    public void A_move_the_board_would_not_take_stops_the_replay_with_its_reason(string moveLine, string reason)
    {
        // An empty start with levels laid so the cases above are what they say: (0,0)=(0,1)=0, (1,1)=5.
        var start = new int[7 * 6];
        // The index is column * 6 + row. Rows alternate by 1 and columns by 2, so even columns
        // hold 10 and 11 and odd ones 12 and 13, and no equal levels touch. Index 7 is column 1,
        // row 1, which would be 13 before it is set to 5.
        for (int i = 0; i < start.Length; i++) start[i] = 10 + i % 2 + (i / 6) % 2 * 2;
        start[0] = 0; start[1] = 0; start[7] = 5;
        string startLine = "start 0 3 " + string.Join(' ', start) + "\n";
        string text = Head + startLine + moveLine + "end 1\n";
        // The reading has to succeed here, or the refusal below would come from the wrong gate.
        Assert.True(MoveLogText.TryRead(Encoding.ASCII.GetBytes(text), out MoveLog log, out string why), why);
        var replay = new MoveReplay();
        Assert.False(replay.Run(log, out why));
        Assert.Contains("move 1", why);
        Assert.Contains(reason, why);
    }

    [Fact]
    public void Other_rules_are_refused()
    {
        // The rules number is judged by the replay, so the text still reads. The format number in
        // the first line is different: a newer one is refused by the reader.
        Assert.True(MoveLogText.TryRead(Encoding.ASCII.GetBytes("quorble-moves 1\nrules 2\nseed 5\nboard 7 6\nextra 0\nend 0\n"), out MoveLog log, out _));
        Assert.False(new MoveReplay().Run(log, out string why));
        Assert.Contains("rules 2", why);
    }

    [Fact]
    public void Any_bytes_are_read_or_refused_and_any_log_read_replays_or_is_refused_never_a_crash()
    {
        byte[] whole = MoveLogText.WriteBytes(ModelGame(11, 60));
        var rng = new Random(4);
        var replay = new MoveReplay();
        // Either outcome is accepted, so what fails here is an exception or a refusal without a
        // reason. One replay serves all inputs, so Run must also start cleanly after a run that
        // stopped halfway.
        void Try(byte[] bytes)
        {
            if (MoveLogText.TryRead(bytes, out MoveLog log, out string why)) replay.Run(log, out why);
            else Assert.NotEmpty(why);
        }

        // Cut at every length: only the whole text reads.
        for (int n = 0; n < whole.Length; n++)
            Assert.False(MoveLogText.TryRead(whole.AsSpan(0, n), out _, out _), $"a text cut at {n} bytes was read");
        // Bytes changed here and there, lines swapped, random bytes.
        for (int round = 0; round < 3000; round++)
        {
            // Damage goes into a copy, because each round starts from the same whole text.
            byte[] b = (byte[])whole.Clone();
            for (int k = rng.Next(1, 4); k > 0; k--) b[rng.Next(b.Length)] = (byte)rng.Next(256);
            Try(b);
            byte[] digits = (byte[])whole.Clone();
            // The 14 characters are those that numbers, cells and line breaks are made of, so the
            // damaged text stays close to a real log and has a better chance of reaching the
            // replay.
            digits[rng.Next(digits.Length)] = (byte)"0123456789-, \n"[rng.Next(14)];
            Try(digits);
            // The length runs from 0 to 199, so empty input is among the cases.
            var noise = new byte[rng.Next(200)];
            rng.NextBytes(noise);
            Try(noise);
            // Well-formed lines with a matching count, but with times in random order and
            // coordinates from -2 to 8, which pass both edges of the 7 by 6 board.
            Try(Encoding.ASCII.GetBytes(Head + string.Join("\n", Enumerable.Range(0, 5).Select(_ => $"{rng.Next(100)} {"cruhvs"[rng.Next(6)]} {rng.Next(-2, 9)},{rng.Next(-2, 9)} {rng.Next(-2, 9)},{rng.Next(-2, 9)}")) + "\nend 5\n"));
        }
    }
}
