using System.Globalization;
using System.Text;

namespace Quorble.Data;

/// <summary>The words of a daily's share text, in the player's language; each a format with numbered holes.</summary>
public readonly record struct DailyShareWords(
    string title,      // {0} the puzzle number
    string result,     // {0} the score, {1} the best tile
    string picture);   // {0}..{4} how many tiles of each mark, best first

/// <summary>
/// A finished daily as text to post: a title with the number, the score and best tile, the final
/// board as a small picture and the same picture in plain words, then the link. The marks differ by
/// shape, not only by colour, so the picture reads in any font colour and to anyone.
/// </summary>
public static class DailyShare
{
    /// <summary>Best tile on the board, one below, two below, three below, lower; a blank for an empty cell.</summary>
    public static readonly string[] Marks = ["★", "◆", "●", "○", "·"];
    public const char EmptyMark = ' ';

    /// <summary>The text, its numbers written as <paramref name="numbers"/> writes them.</summary>
    public static string Text(int number, long score, long bestTile, ISavedBoard board, string link, in DailyShareWords words, CultureInfo numbers)
    {
        CultureInfo c = numbers;
        Span<int> counts = stackalloc int[Marks.Length];
        int top = TopLevel(board);
        var s = new StringBuilder(256);
        s.Append(Format(words.title, number.ToString(CultureInfo.InvariantCulture))).Append('\n');
        s.Append(Format(words.result, score.ToString("N0", c), bestTile.ToString(CultureInfo.InvariantCulture))).Append('\n');
        // Top row first, as the board stands on screen.
        for (int y = board.Rows - 1; y >= 0; y--)
        {
            int start = s.Length;
            for (int x = 0; x < board.Columns; x++)
            {
                int level = board.LevelAt(x, y);
                if (level < 0) { s.Append(EmptyMark); continue; }
                int mark = Math.Clamp(top - level, 0, Marks.Length - 1);
                counts[mark]++;
                s.Append(Marks[mark]);
            }
            // A row's trailing blanks carry nothing.
            int end = s.Length;
            while (end > start && s[end - 1] == EmptyMark) end--;
            s.Length = end;
            s.Append('\n');
        }
        s.Append(Format(words.picture, counts[0].ToString(c), counts[1].ToString(c), counts[2].ToString(c), counts[3].ToString(c), counts[4].ToString(c)));
        if (!string.IsNullOrWhiteSpace(link)) s.Append('\n').Append(link.Trim());
        return s.ToString();
    }

    private static int TopLevel(ISavedBoard board)
    {
        int top = -1;
        for (int x = 0; x < board.Columns; x++)
            for (int y = 0; y < board.Rows; y++) top = Math.Max(top, board.LevelAt(x, y));
        return top;
    }

    // A translated format that is broken, blank or drops a hole must not lose the share's numbers:
    // what it cannot place follows it plainly.
    private static string Format(string format, params string[] values)
    {
        string text;
        try
        {
            text = string.Format(CultureInfo.InvariantCulture, format, values);
        }
        catch (FormatException)
        {
            text = format;
        }
        for (int i = 0; i < values.Length; i++)
            if (!format.Contains("{" + i.ToString(CultureInfo.InvariantCulture) + "}", StringComparison.Ordinal) || text == format)
                text = text.Length == 0 ? values[i] : text + " " + values[i];
        return text;
    }
}
