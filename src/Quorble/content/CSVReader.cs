using Quorble.Platform;

namespace Quorble.Content;

/// <summary>
/// Splits a text resource into rows of "|"-separated fields. No quoting, no escaping, no trimming:
/// a field is exactly the text between two bars. Empty lines produce no row.
/// </summary>
public static class CSVReader
{
    public const char Separator = '|';

    /// <summary>The rows of resource <paramref name="resPath"/> from line <paramref name="startLine"/> on (0 = first line); empty when the resource is missing.</summary>
    public static List<List<string>> ReadCSVData(string resPath, int startLine)
    {
        string? text = Resources.LoadText(resPath);
        if (text == null)
        {
            Log.NoticeOnce("csv:" + resPath, "missing resource " + resPath);
            return new List<List<string>>();
        }
        return Parse(text, startLine);
    }

    /// <summary>Splits <paramref name="text"/> as <see cref="ReadCSVData"/> does.</summary>
    public static List<List<string>> Parse(string text, int startLine)
    {
        var rows = new List<List<string>>();
        string[] lines = text.Split('\n');
        for (int i = Math.Max(startLine, 0); i < lines.Length; i++)
        {
            string line = lines[i];
            // A file saved with CRLF endings would otherwise carry a CR at the end of every last field.
            if (line.EndsWith('\r')) line = line[..^1];
            if (line.Length == 0) continue;
            rows.Add(new List<string>(line.Split(Separator)));
        }
        return rows;
    }
}
