using System.Text;
using Quorble.Platform;

namespace Quorble.Content;

/// <summary>
/// Splits a text resource into rows of "|"-separated fields. No quoting, no escaping, no trimming and
/// no cleaning: a field is exactly the text between two bars. Lines end with a bare line feed; a
/// carriage return or a byte-order mark would stay in its field, so the tables are written without.
/// Empty lines produce no row.
/// </summary>
public static class CSVReader
{
    public const char Separator = '|';

    /// <summary>The rows of resource <paramref name="resPath"/> from line <paramref name="startLine"/> on (0 = first line); empty when the resource is missing.</summary>
    public static List<List<string>> ReadCSVData(string resPath, int startLine)
    {
        string? path = Resources.Find(resPath, ".txt", ".csv");
        if (path == null)
        {
            Log.NoticeOnce("csv:" + resPath, "missing resource " + resPath);
            return new List<List<string>>();
        }
        // One that cannot be read has said why; the game goes on as without it.
        string? text = ReadRaw(resPath, path);
        return text == null ? new List<List<string>>() : Parse(text, startLine);
    }

    /// <summary>Splits <paramref name="text"/> as <see cref="ReadCSVData"/> does.</summary>
    public static List<List<string>> Parse(string text, int startLine)
    {
        var rows = new List<List<string>>();
        string[] lines = text.Split('\n');
        for (int i = Math.Max(startLine, 0); i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length == 0) continue;
            rows.Add(new List<string>(line.Split(Separator)));
        }
        return rows;
    }

    /// <summary>Far beyond the table we ship (about 10 KB); only whole lines up to this size are read.</summary>
    public const int MaxBytes = 8 << 20;

    // The file's characters as they stand: the resource loader's text reading drops a byte-order mark.
    // Bytes that are not UTF-8 become U+FFFD; a file over the limit gives its whole lines up to it.
    private static string? ReadRaw(string resPath, string path)
    {
        if (FileKind.Of(path) is FileKindOf.Special)
        {
            Log.NoticeOnce("csv-read:" + resPath, "cannot read " + resPath + ": " + StoredFile.NotRegular);
            return null;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            bool tooLarge = stream.Length > MaxBytes;
            var bytes = new byte[tooLarge ? MaxBytes : stream.Length];
            int count = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (tooLarge)
            {
                count = bytes.AsSpan(0, count).LastIndexOf((byte)'\n') + 1;
                Log.NoticeOnce("csv-size:" + resPath, $"{resPath} is larger than {MaxBytes >> 20} MB; only its first {count} bytes are used");
            }
            ReadOnlySpan<byte> text = bytes.AsSpan(0, count);
            if (!System.Text.Unicode.Utf8.IsValid(text))
                Log.NoticeOnce("csv-utf8:" + resPath, resPath + " holds bytes that are not UTF-8; they read as U+FFFD");
            return new UTF8Encoding(false).GetString(text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.NoticeOnce("csv-read:" + resPath, "cannot read " + resPath + ": " + e.Message);
            return null;
        }
    }
}
