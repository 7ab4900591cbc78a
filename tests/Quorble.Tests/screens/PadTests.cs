/*
 * Plays the game through a simulated pad on a headless host, feeds good and broken text to the
 * mapping reader, and measures what a frame allocates. A pad test takes a settled board from
 * OnBoard, presses or holds buttons through the host, lets frames pass and reads the result from
 * the game, its panels or the focus ring. Several of these are reached through static instances,
 * so each test disposes its fixture when it ends. The mapping tests call the reader directly with
 * bytes, and only the one for the player's file needs a host.
 */
using System.Numerics;
using System.Text;
using Quorble.Data;
using Quorble.Desktop;
using Quorble.Platform;
using Quorble.Puzzle;
using Quorble.Screens;
using Quorble.Tests.Puzzle;

namespace Quorble.Tests.Screens;

/// <summary>The game controller on the board and beside it, its repeat, its names in the tips and the card, and its mapping table.</summary>
public sealed class PadTests
{
    /// <summary>
    /// The caller owns the fixture and must dispose it. Settling first means that the test's own
    /// presses are what changes the board.
    /// </summary>
    private static GameFixture OnBoard()
    {
        var f = new GameFixture();
        f.Settle();
        return f;
    }

    [Fact]
    public void A_held_direction_steps_once_then_repeats_after_a_pause_and_stops_when_let_go()
    {
        using var f = OnBoard();
        while (f.game.focusY > 0) f.host.PadTap(PadButton.Down);
        Assert.Equal(0, f.game.focusY);
        // Hold keeps the button down over the following frames, unlike PadTap. The focus was
        // walked down to row 0 first, so there is room above it for three steps.
        f.host.pad.Hold(PadButton.Up, true);
        f.host.Step();
        Assert.Equal(1, f.game.focusY);
        // Still one step just before the repeat starts, then one more each repeat.
        f.host.StepSeconds(PadListener.RepeatDelay - 0.05f);
        Assert.Equal(1, f.game.focusY);
        // This ends RepeatEvery + 0.01 s past the delay, so two repeats have fallen due: one at
        // the delay and one RepeatEvery later. Added to the first step, that puts the focus on row
        // 3.
        f.host.StepSeconds(0.06f + PadListener.RepeatEvery);
        Assert.Equal(3, f.game.focusY);
        f.host.pad.Hold(PadButton.Up, false);
        // A second is long enough for a repeat that was still running to move the focus again.
        f.host.StepSeconds(1f);
        Assert.Equal(3, f.game.focusY);
    }

    [Fact]
    public void On_the_board_the_face_buttons_and_shoulders_do_what_the_issue_gives_them()
    {
        using var f = OnBoard();
        // The three helpers spend these counts, so they are set to a known 3 and the screen is
        // told to update before any button is pressed.
        RewardScriptableObject counters = RewardScriptableObject.instance!;
        counters.tipLightCount = 3;
        counters.tipRemoveCount = 3;
        counters.tipUndoCount = 3;
        f.screen.UpdateTipStatus1();
        // The pad walks to the first cell of a joinable pair, columns before rows. The chain list
        // holds an entry for a single tile already, so one press of A gives exactly one.
        var (a, b) = HelperSpendingTests.FindPair(f.game);
        while (f.game.focusX != a.x) f.host.PadTap(f.game.focusX < a.x ? PadButton.Right : PadButton.Left);
        while (f.game.focusY != a.y) f.host.PadTap(f.game.focusY < a.y ? PadButton.Up : PadButton.Down);
        f.host.PadTap(PadButton.A);
        Assert.Single(f.game.linkLines);
        // B takes back the last link; with none left it goes back (pauses).
        f.host.PadTap(PadButton.B);
        Assert.Empty(f.game.linkLines);
        Assert.False(LoopSteps.Shown(f.Pause()));

        f.host.PadTap(PadButton.X);
        Assert.Equal(TIPSTATUS.LIGHT, f.game.tipStatus);
        f.host.PadTap(PadButton.RightShoulder);
        Assert.Equal(TIPSTATUS.REMOVE, f.game.tipStatus);
        // In remove mode A removes the tile under the focus.
        int removed = counters.tipRemoveCount;
        // The count is read just before the press, so the check sees only what this removal
        // spends. The undo further down takes its own count from 3 to 2.
        f.host.PadTap(PadButton.A);
        Assert.Equal(removed - 1, counters.tipRemoveCount);
        f.Settle();
        f.host.PadTap(PadButton.Y);
        Assert.Equal(2, counters.tipUndoCount);
        f.Settle();

        f.host.PadTap(PadButton.Start);
        Assert.True(LoopSteps.Shown(f.Pause()));
        f.host.StepSeconds(0.5f);
        // Off the board A presses the ring's button, the main one first: resume.
        f.host.PadTap(PadButton.A);
        f.host.StepSeconds(0.5f);
        Assert.Equal(PLAYSTATUS.RUN, f.game.status);
        // The chain is empty now, so the same button that took back a link earlier pauses the
        // game.
        f.host.PadTap(PadButton.B);
        Assert.True(LoopSteps.Shown(f.Pause()));
    }

    [Fact]
    public void The_card_and_the_tips_name_the_pads_buttons_after_the_pad_and_the_keys_after_a_key()
    {
        using var f = OnBoard();
        // Select brings up the controls card. As the pad was used last, the card includes its
        // padKeys part.
        f.host.PadTap(PadButton.Select);
        f.host.StepSeconds(0.5f);
        ControlsPanel card = f.manager.controlsPanel!;
        Assert.True(LoopSteps.Shown(card));
        Assert.True(card.gameObject.Find("padKeys")!.activeSelf);
        f.host.PadTap(PadButton.B);
        f.host.StepSeconds(0.5f);
        Assert.False(LoopSteps.Shown(card));

        // The ring on the hint button, brought there by the pad, shows its tip with the pad's name for it.
        f.host.PressKey(Key.Tab);
        // The ring is put on the hint button by code, so it is the pad's Right press that moves it
        // to the neighbour and makes the pad the last device used. The tip chooses its button
        // names by that.
        FocusRing.instance!.Focus(f.screen.btnLight);
        f.host.PadTap(PadButton.Right);
        Assert.Same(f.screen.btnRemove, FocusRing.instance!.target);
        Assert.True(Pad.lastUsed);
        // The tip appears only after its delay, and the extra 0.1 s keeps the check clear of the
        // exact moment.
        f.host.StepSeconds(Tooltip.Delay + 0.1f);
        Label tip = Scene.root.Find("Tooltip")!.GetComponent<Tooltip>()!.label;
        Assert.True(tip.gameObject.activeSelf);
        Assert.StartsWith("Remove  LB  RB", tip.text);

        // The same card opened by a key leaves the padKeys part out.
        f.host.PressKey(Key.F1);
        f.host.StepSeconds(0.5f);
        Assert.False(card.gameObject.Find("padKeys")!.activeSelf);
    }

    /// <summary>
    /// A reading that is not finite, or lies far outside an axis's range of -1 to 1, must count as
    /// no push at all, not as a full push in its direction.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(0f, -7f)]
    public void A_broken_stick_reading_is_a_resting_stick(float x, float y)
    {
        using var f = OnBoard();
        int fx = f.game.focusX, fy = f.game.focusY;
        // The pad is marked as connected so that the reading is refused for its value and not for
        // want of a pad. A second of frames would also show a repeat.
        f.host.pad.state.connected = true;
        f.host.pad.state.stick = new Vector2(x, y);
        f.host.StepSeconds(1f);
        Assert.Equal((fx, fy), (f.game.focusX, f.game.focusY));
    }

    /// <summary>
    /// A line in SDL's mapping layout: 32 hex digits, a name, then name:value fields, each closed
    /// by a comma. It includes the rarer forms, such as a signed half axis, an inverted axis and a
    /// hat, so a reader that is too strict fails on it.
    /// </summary>
    private const string Good =
        "030000005e0400008e02000010010000,Some pad,a:b0,b:b1,leftx:a0,-lefty:-a1~,dpup:h0.1,platform:Linux,";

    /// <summary>
    /// Blank lines and # comments count as neither kept nor rejected. The refused lines have, among
    /// other things, 31 digits instead of 32, an unknown control z, an unknown input kind q, a hat
    /// value of 3 that joins two directions, an unknown platform, or no control at all. In the last
    /// row a bad line between two good ones costs only itself: 2 kept, 1 rejected.
    /// </summary>
    [Theory]
    [InlineData(Good, 1, 0)]
    [InlineData("# a comment\n\n" + Good + "\r\n", 1, 0)]
    [InlineData("030000005e0400008e0200001001000,Short id,a:b0,platform:Linux,", 0, 1)]
    [InlineData("030000005e0400008e02000010010000,Pad,a:b0,z:b1,platform:Linux,", 0, 1)]
    [InlineData("030000005e0400008e02000010010000,Pad,a:q0,platform:Linux,", 0, 1)]
    [InlineData("030000005e0400008e02000010010000,Pad,a:h0.3,platform:Linux,", 0, 1)]
    [InlineData("030000005e0400008e02000010010000,Pad,a:b0,platform:Amiga,", 0, 1)]
    [InlineData("030000005e0400008e02000010010000,Pad,platform:Linux,", 0, 1)]
    [InlineData("030000005e0400008e02000010010000,P\u00e4d,a:b0,", 0, 1)]
    [InlineData(Good + "\n030000005e0400008e02000010010000,Pad,a:b0;rm -rf /,\n" + Good, 2, 1)]
    public void The_mapping_reader_keeps_only_well_formed_lines(string text, int kept, int rejected)
    {
        string clean = PadMappings.Clean(Encoding.UTF8.GetBytes(text), out int left);
        Assert.Equal(rejected, left);
        // Each kept line ends in a newline, so the empty piece after the last one must be dropped
        // before counting.
        Assert.Equal(kept, clean.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void Hostile_bytes_in_a_mapping_file_leave_nothing_but_mappings_and_never_throw()
    {
        // The fixed seed gives the same 200 rounds on every run, so a failure can be repeated.
        var random = new Random(25);
        for (int round = 0; round < 200; round++)
        {
            // The shortest array still has room for Good and its newline, which every third round
            // writes over the start. The newline keeps the random bytes that follow out of that
            // line, so it must survive as the first one.
            var bytes = new byte[random.Next(Good.Length + 1, 4096)];
            random.NextBytes(bytes);
            if (round % 3 == 0) Encoding.ASCII.GetBytes(Good + "\n").CopyTo(bytes, 0);
            string clean = PadMappings.Clean(bytes, out _);
            foreach (string line in clean.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                Assert.True(PadMappings.IsMapping(Encoding.ASCII.GetBytes(line)), line);
            if (round % 3 == 0) Assert.StartsWith(Good, clean);
        }
        // One endless line and a table larger than the limit.
        Assert.Equal("", PadMappings.Clean(Encoding.ASCII.GetBytes(new string('0', 100_000)), out int one));
        Assert.Equal(1, one);
        // Good is 98 characters, 99 with its newline, so 5000 copies make 495,000 bytes. All of it
        // is ASCII, so the length of the cleaned text can be compared with a limit in bytes.
        byte[] huge = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat(Good + "\n", 5000)));
        Assert.True(huge.Length > PadMappings.MaxBytes);
        Assert.True(PadMappings.Clean(huge, out _).Length <= PadMappings.MaxBytes);
    }

    [Fact]
    public void The_shipped_table_is_all_mappings_and_a_damaged_player_file_is_read_for_what_it_holds()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "assets", "gamepad", "mappings.txt");
        byte[] bytes = File.ReadAllBytes(shipped);
        string clean = PadMappings.Clean(bytes, out int rejected);
        Assert.Equal(0, rejected);
        // An empty table would also have nothing rejected, so the number of lines is checked too.
        Assert.True(clean.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length >= 8);

        using var host = new HeadlessHost();
        string mine = Path.Combine(host.dataDir, RaylibGamepad.PlayerMappingsFile);
        // A line of junk, a good line, and a last byte that begins a UTF-8 sequence and never
        // finishes it. Only the middle line may come back.
        File.WriteAllBytes(mine, [0xFF, 0x00, (byte)'\n', .. Encoding.ASCII.GetBytes(Good), (byte)'\n', 0xC3]);
        Assert.Equal(Good + "\n", RaylibGamepad.Mappings(mine, RaylibGamepad.PlayerMappingsFile));
        // A file that does not exist reads as an empty table and does not throw.
        Assert.Equal("", RaylibGamepad.Mappings(Path.Combine(host.dataDir, "none.txt"), "none"));
    }
}

/// <summary>Keys, clicks and the pad cost nothing per frame: a standing chain reaching for the focus, the preview, the ring, a held direction.</summary>
public sealed class PlayAnyWayFrameCostTests
{
    /// <summary>
    /// Runs 100 frames first, so that what is allocated once on first use stays out of the count.
    /// The counter covers the current thread only, so the frames must do their work on it.
    /// </summary>
    private static long AllocatedOver(GameFixture f, int frames, Action<int> frame)
    {
        for (int i = 0; i < 100; i++) frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) frame(i);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData("keys")]
    [InlineData("clicks")]
    public void A_standing_chain_with_its_preview_marker_and_ring_allocates_nothing(string how)
    {
        using var f = new GameFixture(prepare: () => Prefs.SetInt(Game.ChainByClicksKey, 1));
        f.Settle();
        var (a, b) = HelperSpendingTests.FindPair(f.game);
        // Both ways leave the same two tiles chained but not merged: the keys stop before Enter,
        // and the clicks do not press the last tile again.
        if (how == "keys")
        {
            PlayAnyWayTests.KeyPlayer.FocusOn(f, a);
            f.host.PressKey(Key.Space);
            PlayAnyWayTests.KeyPlayer.FocusOn(f, b);
            f.host.PressKey(Key.Space);
        }
        else
        {
            f.host.TapScreen(Screen.CanvasToScreen(f.Centre(a.x, a.y)));
            f.host.TapScreen(Screen.CanvasToScreen(f.Centre(b.x, b.y)));
        }
        Assert.Equal(2, f.game.linkLines.Count);
        Assert.True(f.game.chainPreview!.gameObject.activeSelf);
        FocusRing.instance!.Focus(f.screen.btnPause);
        // A direction held on the pad keeps its repeat running (off the board's edge the focus stays).
        f.host.pad.Hold(PadButton.Up, true);
        // Short frames from the start of a second: the game clock's label, rebuilt once a second, stays out of the window measured.
        f.host.frameTime = 0.002f;
        // The warm-up and the measured frames come to 250 frames of 0.002 s, half a second in all,
        // so a clock starting at a whole 100 s does not reach its next label.
        f.screen.session.Begin(f.screen.session.Score, 100f);
        long allocated = AllocatedOver(f, 150, i =>
        {
            Input.BeginFrame();
            // The pointer moves through x = 100 to 107 and round again, so the frames measured
            // include a moving mouse.
            Input.mousePosition = new Vector2(100 + (i & 7), 300);
            f.host.Step();
        });
        Assert.Equal(0, allocated);
    }
}
