using Quorble.Platform;
using Quorble.Screens;
using Quorble.Tests.Screens;

namespace Quorble.Tests.Online;

/// <summary>The Everyone side drawn from whatever board it is handed, a strange one too.</summary>
public sealed class EveryoneTabTests
{
    private sealed class StandIn : IOnlineBoards
    {
        public OnlineState state = OnlineState.Online;
        public OnlineBoardStatus status = OnlineBoardStatus.Fresh;
        public OnlineBoard? board;
        /// <summary>
        /// The tests raise this after they change the status or the board, and before the next
        /// step.
        /// </summary>
        public int version;
        public readonly List<string> opened = new();
        public OnlineState State => state;
        public string Address => "https://scores.example/";
        public bool AddressForThisRunOnly => false;
        public void SetEnabled(bool on) { }
        public bool TrySetAddress(string text, out string problem) { problem = ""; return true; }
        public string DisplayName => "";
        public void Rename(string name) { }
        /// <summary>
        /// Kind and day are ignored, so whichever board the panel asks for, it gets this one.
        /// </summary>
        public OnlineBoardStatus Board(OnlineBoardKind kind, int daily, out OnlineBoard? b) { b = board; return status; }
        public int BoardsVersion => version;
        public void OpenRun(string run) => opened.Add(run);
    }

    private sealed class NoScores : IScoreBoard
    {
        public long Best => -1;
        public void Top(BoardScope scope, DateTime nowLocal, TimeSpan utcOffset, List<BoardEntry> into) => into.Clear();
        public void RecentGames(List<long> into) => into.Clear();
    }

    /// <summary>
    /// Everything follows from the rank, so a row can be recognised by it: rank 2 gives P2, 9998
    /// and run2.
    /// </summary>
    private static OnlineEntry E(int rank, bool you = false, bool assisted = false) =>
        new(rank, "P" + rank, 10_000 - rank, 64, new DateTime(2027, 1, 2, 0, 0, 0, DateTimeKind.Utc), assisted, "run" + rank, you);

    /// <summary>
    /// A you of 0 marks no line and leaves the player's own entry unset. The 99 players are
    /// independent of how many lines are listed.
    /// </summary>
    private static OnlineBoard Board(IEnumerable<int> top, IEnumerable<int> around, int you)
    {
        var b = new OnlineBoard { players = 99 };
        foreach (int r in top) b.top.Add(E(r, r == you));
        foreach (int r in around) b.around.Add(E(r, r == you, assisted: r % 2 == 0));
        if (you > 0) b.you = E(you, true);
        return b;
    }

    /// <summary>
    /// In these cases the lines around follow only a full ten, without ranks already shown: top 1
    /// to 10 with 9 to 13 around gives 10 + 3 = 13. Twelve and five give 10 + 5 = 15, and ten
    /// around are cut to six, 16 rows in all.
    /// </summary>
    public static TheoryData<string, int[], int[], int, int, bool> Boards => new()
    {
        // why, top, around, you, lines shown, dots between
        { "you in the top", [1, 2, 3], [], 2, 3, false },
        { "you further down", Enumerable.Range(1, 12).ToArray(), [40, 41, 42, 43, 44], 42, 15, true },
        { "you just below the ten", Enumerable.Range(1, 10).ToArray(), [9, 10, 11, 12, 13], 11, 13, true },
        { "an empty top with lines around", [], [5, 6], 5, 0, false },
        { "a short top with far lines", [1, 2], [50, 51], 50, 2, false },
        { "more around than rows", Enumerable.Range(1, 10).ToArray(), Enumerable.Range(30, 10).ToArray(), 33, 16, true },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void Every_board_draws_without_fault(string why, int[] top, int[] around, int you, int shown, bool dots)
    {
        using var f = new GameFixture(onGame: false);
        var online = new StandIn { board = Board(top, around, you) };
        Engine.online = online;
        LeaderboardPanel.Show(new NoScores(), BoardScope.Today);
        f.host.Step(2);
        LeaderboardPanel panel = LeaderboardPanel.Instance!;
        Assert.True(panel.ShowsEveryone, why);
        Assert.Equal(shown, panel.entries.Count(e => e.go.activeSelf));
        Assert.Equal(dots, panel.labGap.gameObject.activeSelf);
        LeaderboardPanel.EntryRow? mine = panel.entries.FirstOrDefault(e => e.go.activeSelf && e.highlight.gameObject.activeSelf);
        // Skipped where the player's line is not expected on show, as with rank 50 under a top of
        // two.
        if (shown > 0 && (top.Contains(you) || dots)) Assert.Equal("P" + you, mine!.labName.text);
    }

    [Fact]
    public void The_side_follows_the_server_state_and_a_line_opens_its_run()
    {
        using var f = new GameFixture(onGame: false);
        var online = new StandIn { board = Board([1, 2], [], 0), status = OnlineBoardStatus.Loading };
        Engine.online = online;
        LeaderboardPanel.Show(new NoScores(), BoardScope.Week);
        f.host.Step(2);
        LeaderboardPanel panel = LeaderboardPanel.Instance!;
        Assert.Equal("Loading…", panel.labOnlineStatus.text);

        online.status = OnlineBoardStatus.Fresh;
        online.version++;
        f.host.Step();
        Assert.Equal("99 players", panel.labOnlineStatus.text);
        // The same board object is handed over again with its two lines, so the text must come
        // from this count, and only the version tells of the change.
        online.board.players = 1;
        online.version++;
        f.host.Step();
        Assert.Equal("1 player", panel.labOnlineStatus.text);
        // Rows count from zero, so this is rank 2.
        panel.entries[1].button.Click();
        Assert.Equal(["run2"], online.opened);

        // Switched off: the board of this computer alone, its title back, as before there was a server.
        online.state = OnlineState.Off;
        LeaderboardPanel.Show(new NoScores(), BoardScope.Week);
        f.host.Step(2);
        Assert.False(panel.ShowsEveryone);
        Assert.True(panel.labTitle.gameObject.activeSelf);
        Assert.False(panel.sources[0].gameObject.activeSelf);
        // The local board is empty, so an active row here would be left over from the online
        // lines.
        Assert.DoesNotContain(panel.entries, e => e.go.activeSelf);
    }
}
