using System.Numerics;
using Quorble.Platform;
using Quorble.Screens;

namespace Quorble.Tests.Platform;

public class LabelSizeTests
{
    /// <summary>Half an em per character: enough to tell a long word from a short one.</summary>
    private sealed class HalfEmPerChar : ITextWidth
    {
        public float WidthEm(string text, FontStyle style) => text.Length * 0.5f;
    }

    private static Label Tab(SceneObject row, string text)
    {
        Label l = Ui.Text("tab", row, Vector2.Zero, new Vector2(150, 40), text, 32, Color.white);
        l.autoShrink = true;
        return l;
    }

    [Fact]
    public void TabsOfOneRowShareTheSizeTheLongestWordNeeds()
    {
        using var host = new HeadlessHost();
        SceneObject row = Ui.Node("row", Scene.root, Vector2.Zero, new Vector2(500, 40));
        Label[] tabs = [Tab(row, "Aujourd'hui"), Tab(row, "Semaine"), Tab(row, "Global")];
        var measure = new HalfEmPerChar();

        // Alone, only the long word shrinks (11 characters at 32 are 176 wide in 150).
        Assert.Equal(150f / 176f * 32f, tabs[0].DrawSize(measure), 3);
        Assert.Equal(32f, tabs[1].DrawSize(measure));

        foreach (Label t in tabs) t.sizeGroup = tabs;
        foreach (Label t in tabs) Assert.Equal(150f / 176f * 32f, t.DrawSize(measure), 3);

        // Words that all fit keep the size they were given; a label that may not shrink never does.
        tabs[0].text = "Heute";
        foreach (Label t in tabs) Assert.Equal(32f, t.DrawSize(measure));
        tabs[0].text = "Aujourd'hui";
        tabs[1].autoShrink = false;
        Assert.Equal(32f, tabs[1].DrawSize(measure));
    }

    [Theory]
    [InlineData("LeaderboardPanel", "labToday", "labThisWeek", "labAllTime")]
    [InlineData("GamePanel", "labLight", "labRemove", "labUndo", "labFree")]
    public void EachRowOfCaptionsIsOneSizeGroup(string panel, params string[] captions)
    {
        using var f = new Quorble.Tests.Screens.GameFixture();
        SceneObject root = Scene.root.Find(panel)!;
        Label[] labels = captions.Select(c => root.Find(c)!.GetComponent<Label>()!).ToArray();
        foreach (Label l in labels)
        {
            Assert.NotNull(l.sizeGroup);
            Assert.Equal(labels.ToHashSet(), l.sizeGroup!.ToHashSet());
        }
    }
}
