/*
 * Turns a MoveLog into lines of text and back, refusing on reading whatever departs from the
 * format. Write emits the header lines, the optional start and incomplete lines, one line a move
 * and the closing count. TryRead checks the size and the bytes first, then lets a Parser pull
 * lines from a LineReader and fill the log in that same fixed order. The parser stops at the first
 * problem, and TryRead joins it to the reader's current line number. Only the form and the basic
 * ranges are judged here; whether the moves are legal is left to MoveReplay.
 */
using System.Globalization;
using System.Text;

namespace Quorble.Rules;

/// <summary>
/// The move log as text: ASCII lines, a fixed header, one line a move, and a last line that counts
/// them, so a cut-off text is told from a whole one. The README describes the format.
/// </summary>
public static class MoveLogText
{
    public const string Magic = "quorble-moves";
    /// <summary>Largest text the reader takes.</summary>
    public const int MaxBytes = 8 << 20;
    public const int MaxMoves = 1_000_000;

    public static string Write(MoveLog log)
    {
        // The capacity is an estimate, 16 characters a move and 5 a cell (" 3,12" is five); a
        // wrong one only makes the builder grow.
        var sb = new StringBuilder(64 + log.moves.Count * 16 + log.cells.Count * 5);
        CultureInfo inv = CultureInfo.InvariantCulture;
        sb.Append(Magic).Append(' ').Append(MoveLog.FormatVersion).Append('\n');
        sb.Append("rules ").Append(log.rules).Append('\n');
        sb.Append("seed ").Append(log.seed.ToString(inv)).Append('\n');
        sb.Append("board ").Append(log.columns).Append(' ').Append(log.rows).Append('\n');
        sb.Append("extra ").Append(log.extraLevel.ToString(inv)).Append('\n');
        if (log.startLevels != null)
        {
            // The levels follow in the order of startLevels, x * rows + y, without coordinates, so
            // they make sense only with the board line before them. With 3 rows, cell (1,1) is
            // index 4, the eighth word of the line.
            sb.Append("start ").Append(log.startScore.ToString(inv)).Append(' ').Append(log.startMaxLv);
            foreach (int level in log.startLevels)
            {
                sb.Append(' ');
                if (level == BoardModel.Empty) sb.Append('-');
                else sb.Append(level);
            }
            sb.Append('\n');
        }
        if (log.incomplete) sb.Append("incomplete\n");
        foreach (Move move in log.moves)
        {
            // A chain over (0,0) and (0,1) at 1500 ms becomes "1500 c 0,0 0,1"; a move without
            // cells ends after its letter.
            sb.Append(move.timeMs.ToString(inv)).Append(' ').Append(Letter(move.kind));
            foreach (Cell c in log.CellsOf(move)) sb.Append(' ').Append(c.x).Append(',').Append(c.y);
            sb.Append('\n');
        }
        sb.Append("end ").Append(log.moves.Count).Append('\n');
        return sb.ToString();
    }

    public static byte[] WriteBytes(MoveLog log) => Encoding.ASCII.GetBytes(Write(log));

    /// <summary>Reads a log from any bytes; false with a reason (naming the line) when they are not a whole log of this format.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out MoveLog log, out string reason)
    {
        log = new MoveLog();
        if (bytes.Length > MaxBytes) { reason = $"it is larger than {MaxBytes >> 20} MB"; return false; }
        // Letting through only printable ASCII and line ends means the decoding below replaces
        // nothing, and one byte is one character. A tab is refused too.
        for (int i = 0; i < bytes.Length; i++)
        {
            byte b = bytes[i];
            if (b == (byte)'\n' || b == (byte)'\r' || (b >= 0x20 && b < 0x7f)) continue;
            reason = $"byte 0x{b:x2} at offset {i} is not text of a move log";
            return false;
        }
        string text = Encoding.ASCII.GetString(bytes);
        var reader = new LineReader(text);
        // The parser and this method share one reader, so after a failure its Line still tells
        // where parsing stopped.
        var parser = new Parser(reader, log);
        if (parser.Parse()) { reason = ""; return true; }
        // Line is 0 only when the text was empty and no line was read; there is then no line to
        // name.
        reason = reader.Line == 0 ? parser.Problem : $"line {reader.Line}: {parser.Problem}";
        // The parser writes straight into the log, so a failed read swaps the half-filled one for
        // a fresh one.
        log = new MoveLog();
        return false;
    }

    /// <summary>
    /// Must stay the mirror of KindOf: a kind added to one alone would not survive writing and
    /// reading. The default arm stands for Resume, so a new kind without its own arm would be read
    /// back as a Resume.
    /// </summary>
    private static char Letter(MoveKind kind) => kind switch
    {
        MoveKind.Chain => 'c',
        MoveKind.Remove => 'r',
        MoveKind.Undo => 'u',
        MoveKind.Hint => 'h',
        MoveKind.Revive => 'v',
        _ => 's',
    };

    private static bool KindOf(string letter, out MoveKind kind)
    {
        switch (letter)
        {
            case "c": kind = MoveKind.Chain; return true;
            case "r": kind = MoveKind.Remove; return true;
            case "u": kind = MoveKind.Undo; return true;
            case "h": kind = MoveKind.Hint; return true;
            case "v": kind = MoveKind.Revive; return true;
            case "s": kind = MoveKind.Resume; return true;
            default: kind = default; return false;
        }
    }

    private sealed class LineReader(string text)
    {
        private int pos;
        public int Line { get; private set; }

        /// <summary>The next line without its end; null at the end of the text (a last line must end too).</summary>
        public string? Next(out bool ended)
        {
            ended = true;
            // After a final line end the position equals the length, so "a\n" gives one line and
            // then null, not an extra empty line.
            if (pos >= text.Length) return null;
            Line++;
            int nl = text.IndexOf('\n', pos);
            string line;
            if (nl < 0)
            {
                line = text.Substring(pos);
                pos = text.Length;
                ended = false;
            }
            else
            {
                line = text.Substring(pos, nl - pos);
                pos = nl + 1;
            }
            // Drops one carriage return, so texts with Windows line ends read the same.
            if (line.EndsWith('\r')) line = line[..^1];
            return line;
        }

        public bool AtEnd => pos >= text.Length;
    }

    private sealed class Parser(LineReader reader, MoveLog log)
    {
        /// <summary>
        /// Empty until something fails. Words and Header put their own reason here, and Parse
        /// prefers that to its general one.
        /// </summary>
        public string Problem = "";
        private readonly List<Cell> chain = new();

        public bool Parse()
        {
            string[]? w = Words();
            if (w == null) return Fail(Problem.Length > 0 ? Problem : "the text is empty");
            if (w.Length != 2 || w[0] != Magic) return Fail("it does not begin with \"" + Magic + "\"");
            if (!Int(w[1], out int format) || format < 1) return Fail($"bad format version \"{w[1]}\"");
            if (format > MoveLog.FormatVersion) return Fail($"format version {format} is newer than this build reads ({MoveLog.FormatVersion})");

            // Any integer is taken as the rules version here; MoveReplay.Start is what refuses
            // rules it does not know.
            if (!Header("rules", 1, out w) || !Int(w![1], out log.rules)) return Fail(Problem.Length > 0 ? Problem : "bad rules version");
            if (!Header("seed", 1, out w) || !Int(w![1], out log.seed)) return Fail(Problem.Length > 0 ? Problem : "bad seed");
            // Bounding both sides by MaxSide before they are multiplied keeps the cell count at
            // 4096 or less, so the start line's array stays small.
            if (!Header("board", 2, out w) || !Int(w![1], out log.columns) || !Int(w[2], out log.rows)
                || log.columns < 1 || log.rows < 1 || log.columns > MoveReplay.MaxSide || log.rows > MoveReplay.MaxSide)
                return Fail(Problem.Length > 0 ? Problem : "bad board size");
            if (!Header("extra", 1, out w) || !Int(w![1], out log.extraLevel)) return Fail(Problem.Length > 0 ? Problem : "bad extra level");

            w = Words();
            if (w == null) return Fail(Problem.Length > 0 ? Problem : "the text ends before its \"end\" line");
            if (w[0] == "start")
            {
                int cells = log.columns * log.rows;
                if (w.Length != 3 + cells) return Fail($"the start line needs a score, a level and {cells} cells");
                if (!Long(w[1], out log.startScore) || log.startScore < 0) return Fail($"bad start score \"{w[1]}\"");
                if (!Int(w[2], out log.startMaxLv) || log.startMaxLv < BoardModel.StartMaxLv || log.startMaxLv > LevelMath.MaxLevel)
                    return Fail($"bad highest level \"{w[2]}\"");
                var levels = new int[cells];
                for (int i = 0; i < cells; i++)
                {
                    string s = w[3 + i];
                    if (s == "-") { levels[i] = BoardModel.Empty; continue; }
                    // An empty cell is written only as "-"; a negative number is refused.
                    if (!Int(s, out levels[i]) || levels[i] < 0 || levels[i] > LevelMath.MaxLevel) return Fail($"bad level \"{s}\"");
                }
                log.startLevels = levels;
                w = Words();
                if (w == null) return Fail(Problem.Length > 0 ? Problem : "the text ends before its \"end\" line");
            }
            // The optional lines have one order, start and then incomplete. A start line after
            // this one would be taken for a move and fail on its time.
            if (w.Length == 1 && w[0] == "incomplete")
            {
                log.incomplete = true;
                w = Words();
                if (w == null) return Fail(Problem.Length > 0 ? Problem : "the text ends before its \"end\" line");
            }

            long lastTime = 0;
            while (true)
            {
                // On each turn w already holds the next unread line and is never null; the
                // optional lines above and the foot of the loop see to that.
                if (w[0] == "end")
                {
                    if (w.Length != 2 || !Int(w[1], out int count)) return Fail("bad end line");
                    if (count != log.moves.Count) return Fail($"the end line counts {count} moves, the log holds {log.moves.Count}");
                    // Reads one line further only so that the reason names the line that follows
                    // the end, not the end line itself.
                    if (!reader.AtEnd) { reader.Next(out _); return Fail("text follows the end line"); }
                    return true;
                }
                if (log.moves.Count >= MaxMoves) return Fail($"more than {MaxMoves} moves");
                if (w.Length < 2) return Fail("a move needs a time and a kind");
                if (!Long(w[0], out long time) || time < 0) return Fail($"bad time \"{w[0]}\"");
                // Equal times pass. MoveLog.Add would quietly raise an earlier time to the last
                // one, so the check has to come before it.
                if (time < lastTime) return Fail("the time goes back");
                lastTime = time;
                if (!KindOf(w[1], out MoveKind kind)) return Fail($"unknown move \"{w[1]}\"");
                chain.Clear();
                for (int i = 2; i < w.Length; i++)
                {
                    if (!CellOf(w[i], out Cell c)) return Fail($"bad cell \"{w[i]}\"");
                    chain.Add(c);
                }
                // The span looks into chain's own storage. Add copies the cells into the log,
                // which is why chain can be cleared and used again for the next move.
                log.Add(kind, time, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(chain));
                w = Words();
                if (w == null) return Fail(Problem.Length > 0 ? Problem : "the text ends before its \"end\" line");
            }
        }

        private bool Header(string name, int values, out string[]? w)
        {
            w = Words();
            if (w == null) { if (Problem.Length == 0) Problem = $"the text ends before its \"{name}\" line"; return false; }
            if (w[0] != name || w.Length != values + 1) { Problem = $"\"{name}\" line expected"; return false; }
            return true;
        }

        /// <summary>The words of the next line; null at the end of the text or on a line without its end.</summary>
        private string[]? Words()
        {
            string? line = reader.Next(out bool ended);
            if (line == null) return null;
            // Catches a cut that still looks valid: "end 12" cut to "end 1" has no line end and is
            // refused before its count is read.
            if (!ended) { Problem = "the last line is cut off"; return null; }
            string[] w = line.Split(' ');
            // Two spaces in a row, a space at either end or a blank line each give an empty word.
            // Refusing those also guarantees callers a w[0] that is not empty.
            foreach (string s in w)
                if (s.Length == 0) { Problem = "words are parted by one space"; return null; }
            return w;
        }

        private bool Fail(string problem)
        {
            Problem = problem;
            return false;
        }

        /// <summary>
        /// Takes digits with an optional sign, no spaces or group separators; a number too large
        /// for the type gives false instead of throwing.
        /// </summary>
        private static bool Int(string s, out int v) =>
            int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);

        private static bool Long(string s, out long v) =>
            long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);

        private static bool CellOf(string s, out Cell c)
        {
            c = default;
            int comma = s.IndexOf(',');
            // Refuses a missing comma and an empty column alike. "3,4" gives x 3 and y 4, while
            // "3," and "1,2,3" fail on the part after the first comma.
            if (comma <= 0) return false;
            if (!Int(s[..comma], out int x) || !Int(s[(comma + 1)..], out int y)) return false;
            c = new Cell(x, y);
            return true;
        }
    }
}
