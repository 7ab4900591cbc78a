using System.Globalization;
using Quorble.Data;

namespace Quorble.Tests.Data;

/// <summary>The share text of a finished daily: its lines, its picture of shapes, and words that survive a broken translation.</summary>
public class DailyShareTests
{
    private sealed class Board(int[][] columns) : ISavedBoard
    {
        public int Columns => columns.Length;
        public int Rows => columns[0].Length;
        public int LevelAt(int x, int y) => columns[x][y];
    }

    private static readonly DailyShareWords English = new("Quorble daily #{0}", "Score {0} · best tile {1}",
        "Final board: {0} best tiles, {1} one below, {2} two below, {3} three below, {4} lower");

    // Two columns of three; y = 0 is the bottom row. Levels 9 (best), 8, 7, 6, 2 and an empty cell.
    private static readonly Board Sample = new([[2, 8, 9], [6, 7, -1]]);

    [Fact]
    public void The_text_has_title_result_picture_plain_words_and_link_in_that_order()
    {
        string text = DailyShare.Text(367, 12345, 1024, Sample, " https://example.org/q ", English, CultureInfo.InvariantCulture);
        Assert.Equal(new[]
        {
            "Quorble daily #367",
            "Score 12,345 · best tile 1024",
            "★",     // top row: the best tile, the empty cell left off
            "◆●",
            "·○",
            "Final board: 1 best tiles, 1 one below, 1 two below, 1 three below, 1 lower",
            "https://example.org/q",
        }, text.Split('\n'));
    }

    [Fact]
    public void The_marks_differ_by_shape_and_each_is_one_character()
    {
        Assert.Equal(DailyShare.Marks.Length, DailyShare.Marks.Distinct().Count());
        Assert.All(DailyShare.Marks, m => Assert.Single(m));
        Assert.DoesNotContain(DailyShare.EmptyMark.ToString(), DailyShare.Marks);
    }

    [Theory]
    [InlineData("Daily {0", "Score {3}")]   // broken holes in a translation
    [InlineData("", "")]
    public void A_broken_translation_or_no_link_still_gives_the_numbers(string title, string result)
    {
        string text = DailyShare.Text(12, 77, 64, Sample, "", English with { title = title, result = result }, CultureInfo.InvariantCulture);
        Assert.Contains("12", text.Split('\n')[0]);
        Assert.Contains("77", text);
        Assert.Contains("64", text);
        Assert.DoesNotContain("http", text);
        Assert.Contains("★", text);
    }
}
