using Quorble.Data;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;

namespace Quorble.Tests.Screens;

/// <summary>
/// A new player's whole first session — the menu, the guide, a game played to its result and on
/// to the next game — with one way of playing only: clicks (no drag), the keyboard, or the pad.
/// </summary>
public sealed class PlayAnyWayTests
{
    /// <summary>One way of playing: how it presses a named button and how it builds and merges a chain.</summary>
    internal abstract class Player(GameFixture f)
    {
        protected readonly GameFixture f = f;
        public abstract void Press(string path);
        public abstract void Chain(params (int x, int y)[] cells);
    }

    private sealed class ClickPlayer(GameFixture f) : Player(f)
    {
        public override void Press(string path) => f.host.Click(path);

        public override void Chain(params (int x, int y)[] cells)
        {
            foreach (var c in cells) Click(c);
            Click(cells[^1]);
        }

        private void Click((int x, int y) c) => f.host.TapScreen(Screen.CanvasToScreen(f.Centre(c.x, c.y)));
    }

    internal sealed class KeyPlayer(GameFixture f) : Player(f)
    {
        /// <summary>Tab until the ring is on the button, then Enter.</summary>
        public override void Press(string path)
        {
            Button b = HeadlessHost.Resolve(path).GetComponent<Button>()!;
            for (int i = 0; i < 60 && !ReferenceEquals(FocusRing.instance!.target, b); i++) f.host.PressKey(Key.Tab);
            Assert.Same(b, FocusRing.instance!.target);
            f.host.PressKey(Key.Enter);
        }

        public override void Chain(params (int x, int y)[] cells)
        {
            FocusTo(cells[0]);
            f.host.PressKey(Key.Space);
            for (int i = 1; i < cells.Length; i++)
            {
                f.host.PressKey(NeighbourKey(cells[i - 1], cells[i]));
                f.host.PressKey(Key.Space);
            }
            f.host.PressKey(Key.Enter);
        }

        private void FocusTo((int x, int y) c) => FocusOn(f, c);

        public static void FocusOn(GameFixture f, (int x, int y) c)
        {
            for (int i = 0; i < 40 && f.game.focusX != c.x; i++) f.host.PressKey(f.game.focusX < c.x ? Key.Right : Key.Left);
            for (int i = 0; i < 40 && f.game.focusY != c.y; i++) f.host.PressKey(f.game.focusY < c.y ? Key.Up : Key.Down);
            Assert.Equal((c.x, c.y), (f.game.focusX, f.game.focusY));
        }

        // The letter key of each neighbour direction, in the order of HexGeometry.CheckArrow.
        private static readonly Key[] Letters = [Key.W, Key.E, Key.D, Key.S, Key.A, Key.Q];

        private static Key NeighbourKey((int x, int y) from, (int x, int y) to)
        {
            for (int dir = 0; dir < HexGeometry.Directions; dir++)
            {
                HexGeometry.Neighbour(from.x, from.y, dir, out int nx, out int ny);
                if (nx == to.x && ny == to.y) return Letters[dir];
            }
            throw new InvalidOperationException($"{to} is no neighbour of {from}");
        }
    }

    internal sealed class PadPlayer(GameFixture f) : Player(f)
    {
        /// <summary>The d-pad brings the ring to the screen's main button, A presses it.</summary>
        public override void Press(string path)
        {
            Button b = HeadlessHost.Resolve(path).GetComponent<Button>()!;
            if (!ReferenceEquals(FocusRing.instance!.target, b)) f.host.PadTap(PadButton.Down);
            Assert.Same(b, FocusRing.instance!.target);
            f.host.PadTap(PadButton.A);
        }

        /// <summary>The d-pad to the first tile, the stick from tile to tile, A on each and A again on the last.</summary>
        public override void Chain(params (int x, int y)[] cells)
        {
            for (int i = 0; i < 40 && f.game.focusX != cells[0].x; i++) f.host.PadTap(f.game.focusX < cells[0].x ? PadButton.Right : PadButton.Left);
            for (int i = 0; i < 40 && f.game.focusY != cells[0].y; i++) f.host.PadTap(f.game.focusY < cells[0].y ? PadButton.Up : PadButton.Down);
            f.host.PadTap(PadButton.A);
            for (int i = 1; i < cells.Length; i++)
            {
                f.host.PadStick(StickTowards(cells[i - 1], cells[i]));
                Assert.Equal(cells[i], (f.game.focusX, f.game.focusY));
                f.host.PadTap(PadButton.A);
            }
            f.host.PadTap(PadButton.A);
        }

        // The six neighbours lie at 90, 30, -30, -90, -150 and 150 degrees, in the order of HexGeometry.CheckArrow.
        private static readonly float[] Angles = [90f, 30f, -30f, -90f, -150f, 150f];

        private static System.Numerics.Vector2 StickTowards((int x, int y) from, (int x, int y) to)
        {
            for (int dir = 0; dir < HexGeometry.Directions; dir++)
            {
                HexGeometry.Neighbour(from.x, from.y, dir, out int nx, out int ny);
                if (nx != to.x || ny != to.y) continue;
                float a = Angles[dir] * MathF.PI / 180f;
                return new System.Numerics.Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.9f;
            }
            throw new InvalidOperationException($"{to} is no neighbour of {from}");
        }
    }

    internal static Player For(string how, GameFixture f) => how switch
    {
        "clicks" => new ClickPlayer(f),
        "keys" => new KeyPlayer(f),
        "pad" => new PadPlayer(f),
        _ => throw new ArgumentException(how),
    };

    [Theory]
    [InlineData("clicks")]
    [InlineData("keys")]
    [InlineData("pad")]
    public void A_whole_first_session_plays_one_way_only(string how)
    {
        using var f = new GameFixture(guideStep: 0, onGame: false);
        Player player = For(how, f);
        f.host.StepSeconds(0.5f);
        if (how == "clicks")
        {
            // Clicks need the setting: a click alone on a tile would otherwise let it go.
            player.Press("MenuPanel/btnSetting");
            f.host.StepSeconds(0.5f);
            player.Press("SettingPanel/clicksOff");
            player.Press("SettingPanel/btnClose");
            f.host.StepSeconds(0.5f);
            Assert.True(Game.ChainByClicks);
        }
        player.Press("MenuPanel/btnStart");
        f.host.Step();
        Assert.True(LoopSteps.Shown(f.screen));
        Assert.True(f.game.isGuide);

        // The guide's four lessons, as the hand shows them.
        player.Chain((2, 4), (2, 3));
        f.host.StepSeconds(1.1f);
        player.Chain((2, 3), (3, 3), (4, 3));
        f.host.StepSeconds(1.1f);
        player.Chain((1, 3), (2, 3), (3, 3), (4, 3));
        f.host.StepSeconds(1.1f);
        player.Chain((1, 3), (2, 3), (3, 3), (4, 3), (5, 3));
        f.Settle(0.5f);
        Assert.False(f.game.isGuide);
        long expected = f.screen.session.Score;
        Assert.True(expected > 0);

        // Played to the end by joining two equal neighbours each time.
        int moves = 0;
        while (f.game.status == PLAYSTATUS.RUN && !f.game.isEnding && moves < 600)
        {
            (int x, int y, int nx, int ny)? pair = WholeLoopTests.FindPair(f.game);
            if (pair == null) break;
            var (x, y, nx, ny) = pair.Value;
            expected += 2 * (2L << f.game.DotAt(x, y)!.numberLevel);
            int logged = f.game.moveLog.moves.Count;
            player.Chain((x, y), (nx, ny));
            Assert.Equal(logged + 1, f.game.moveLog.moves.Count);
            f.Settle();
            moves++;
        }
        Assert.True(moves > 5, $"only {moves} moves");
        Assert.Equal(expected, f.screen.session.Score);

        f.StepUntil(() => LoopSteps.Shown(f.Result()), what: "the result screen");
        f.FinishCountUp();
        Assert.Equal(expected, GameUser.Instance.bestRecord);

        player.Press("PassPanel/btnGoOn");
        f.host.Step();
        Assert.True(LoopSteps.Shown(f.screen));
        Assert.Equal(0, f.screen.session.Score);
        f.Settle();
        var next = WholeLoopTests.FindPair(f.game)!.Value;
        player.Chain((next.Item1, next.Item2), (next.Item3, next.Item4));
        f.Settle();
        Assert.True(f.screen.session.Score > 0);
    }
}
