using System.Numerics;
using System.Text;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Tests.Platform;

/// <summary>What the frames see of presses, releases and keys that reached the window between two of them.</summary>
public class InputQueueTests : IDisposable
{
    private readonly HeadlessHost host = new(); // starts the input state afresh

    public void Dispose() => host.Dispose();

    /// <summary>One frame as a host makes it: the pointer where it is now, then this frame's share of the queue.</summary>
    private static string Frame(bool buttonDownNow, Vector2 now = default)
    {
        Input.BeginFrame();
        Input.mousePosition = now;
        InputQueue.TakeFrame(buttonDownNow);
        return Input.mouseDown ? "D" : Input.mouseUp ? "U" : "-";
    }

    [Theory]
    // queued before the frames: D = went down, U = went up; the window's button is up at the end unless noted
    [InlineData("DU", false, "DU--")]           // a tap: press now, release next frame
    [InlineData("DUDU", false, "DUDU--")]       // a double tap is two clicks
    [InlineData("DUD", true, "DUD--")]          // tap and press again: held at the end
    [InlineData("DDU", false, "DU--")]          // a repeated press changes nothing
    [InlineData("U", false, "----")]            // a release without a press is no click
    [InlineData("", true, "D---")]              // nothing queued: the window's state is followed
    public void QueuedTransitionsComeOnePerFrameInOrder(string queued, bool downAtEnd, string frames)
    {
        foreach (char c in queued) InputQueue.Pointer(c == 'D', Vector2.Zero);
        var seen = new StringBuilder();
        for (int i = 0; i < frames.Length; i++) seen.Append(Frame(downAtEnd));
        Assert.Equal(frames, seen.ToString());
        Assert.Equal(downAtEnd, Input.mouseHeld);
    }

    [Fact]
    public void EachTransitionIsSeenWhereItHappenedThenThePointerIsWhereItIsNow()
    {
        var press = new Vector2(10, 20);
        var release = new Vector2(30, 40);
        var now = new Vector2(50, 60);
        InputQueue.Pointer(true, press);
        InputQueue.Pointer(false, release);

        Assert.Equal("D", Frame(false, now));
        Assert.Equal(press, Input.mousePosition);
        Assert.Equal("U", Frame(false, now));
        Assert.Equal(release, Input.mousePosition);
        Assert.Equal("-", Frame(false, now));
        Assert.Equal(now, Input.mousePosition);
    }

    [Fact]
    public void AFloodOfEventsNeitherThrowsNorLeavesTheButtonStuck()
    {
        for (int i = 0; i < 1001; i++) InputQueue.Pointer(i % 2 == 0, Vector2.Zero); // ends down
        int frames = 0;
        while (InputQueue.PendingPointer > 0 && frames < 1000) { Frame(true); frames++; }
        Assert.True(frames <= 64, $"{frames} frames to drain");
        Assert.True(Input.mouseHeld);
        Frame(false); // the window says up: followed even though no release was queued
        Assert.False(Input.mouseHeld);
    }

    [Fact]
    public void KeysComeOnePerFrameInTheirOrderWithTheControlKeyTheyHad()
    {
        InputQueue.KeyDown(Key.Escape);
        InputQueue.KeyDown(Key.Escape);
        InputQueue.KeyDown(Key.Z, ctrl: true);
        InputQueue.KeyDown(Key.P);

        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            Frame(false);
            string keys = "";
            foreach (Key k in new[] { Key.Escape, Key.Z, Key.P })
                if (Input.KeyPressed(k)) keys += (Input.ctrlHeld ? "ctrl+" : "") + k;
            seen.Add(keys);
        }
        Assert.Equal(new[] { "Escape", "Escape", "ctrl+Z", "P", "" }, seen);
    }
}
