using System.Text;

namespace Quorble.Platform;

/// <summary>
/// Reads a table of controller mappings (one pad a line: its 32-digit identifier, a name, then
/// name:input pairs such as a:b0 or leftx:a0, and platform:Linux), keeping only lines of that form.
/// The table may hold any bytes: what is not a mapping is left out and counted, never handed on.
/// </summary>
public static class PadMappings
{
    public const int MaxBytes = 256 << 10;
    private const int MaxLine = 1024;

    private static readonly string[] Targets =
    [
        "a", "b", "x", "y", "back", "guide", "start", "leftstick", "rightstick", "leftshoulder", "rightshoulder",
        "dpup", "dpdown", "dpleft", "dpright", "leftx", "lefty", "rightx", "righty", "lefttrigger", "righttrigger",
        "misc1", "paddle1", "paddle2", "paddle3", "paddle4", "touchpad",
    ];

    private static readonly string[] Platforms = ["Linux", "Windows", "Mac OS X"];

    /// <summary>The mapping lines of <paramref name="bytes"/>, one a line; <paramref name="rejected"/> counts the lines left out.</summary>
    public static string Clean(ReadOnlySpan<byte> bytes, out int rejected)
    {
        rejected = 0;
        var kept = new StringBuilder();
        if (bytes.Length > MaxBytes) bytes = bytes[..MaxBytes];
        int start = 0;
        while (start < bytes.Length)
        {
            int end = bytes[start..].IndexOf((byte)'\n');
            int stop = end < 0 ? bytes.Length : start + end;
            ReadOnlySpan<byte> raw = bytes[start..stop];
            start = stop + 1;
            if (raw.Length > 0 && raw[^1] == '\r') raw = raw[..^1];
            raw = raw.Trim((byte)' ');
            if (raw.IsEmpty || raw[0] == '#') continue;
            if (!IsMapping(raw)) { rejected++; continue; }
            kept.Append(Encoding.ASCII.GetString(raw)).Append('\n');
        }
        return kept.ToString();
    }

    /// <summary>Printable ASCII, an identifier, a name and only known name:input pairs, every one well formed.</summary>
    public static bool IsMapping(ReadOnlySpan<byte> line)
    {
        if (line.Length > MaxLine) return false;
        foreach (byte c in line)
            if (c < 0x20 || c > 0x7E) return false;
        string s = Encoding.ASCII.GetString(line);
        string[] fields = s.Split(',');
        if (fields.Length < 3 || fields[0].Length != 32 || !IsHex(fields[0])) return false;
        if (fields[1].Trim().Length == 0 || fields[1].Contains(':')) return false;
        int pairs = 0;
        for (int i = 2; i < fields.Length; i++)
        {
            string f = fields[i];
            if (f.Length == 0) continue;
            int colon = f.IndexOf(':');
            if (colon <= 0) return false;
            string key = f[..colon], value = f[(colon + 1)..];
            if (key == "platform")
            {
                if (Array.IndexOf(Platforms, value) < 0) return false;
                continue;
            }
            if (key == "crc" && value.Length == 4 && IsHex(value)) continue;
            string target = key.TrimStart('+', '-');
            if (Array.IndexOf(Targets, target) < 0 || !IsInput(value)) return false;
            pairs++;
        }
        return pairs > 0;
    }

    private static bool IsHex(string s)
    {
        foreach (char c in s)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    // b3, a1, a2~, +a4, -a4, h0.1 (a hat and one of its four directions).
    private static bool IsInput(string v)
    {
        if (v.Length > 0 && (v[0] == '+' || v[0] == '-')) v = v[1..];
        if (v.EndsWith('~')) v = v[..^1];
        if (v.Length < 2) return false;
        if (v[0] == 'h')
        {
            int dot = v.IndexOf('.');
            return dot > 1 && Digits(v[1..dot], 2) && v[(dot + 1)..] is "1" or "2" or "4" or "8";
        }
        return (v[0] == 'a' || v[0] == 'b') && Digits(v[1..], 3);
    }

    private static bool Digits(string s, int max)
    {
        if (s.Length == 0 || s.Length > max) return false;
        foreach (char c in s)
            if (!char.IsAsciiDigit(c)) return false;
        return true;
    }
}
