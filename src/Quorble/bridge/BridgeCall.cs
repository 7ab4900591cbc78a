using System.Text;
using Quorble.Platform;

namespace Quorble.Bridge;

/// <summary>One op through a native layer, logged as one line; whatever happens behind it, the caller gets a string.</summary>
internal static class BridgeCall
{
    public static string Invoke(INativeLayer? layer, string side, int type, string msg)
    {
        msg ??= "";
        string answer;
        try
        {
            answer = layer?.Invoke(type, msg) ?? "";
        }
        catch (Exception e)
        {
            // The game relies on ops never failing; a broken native layer must not take a screen down with it.
            Log.Notice($"{side} op {type} failed: {OneLine(e.Message)}");
            answer = "";
        }
        if (Log.DebugWanted) Log.Debug($"{side} op {type}: {OneLine(msg)} -> {OneLine(answer)}");
        return answer;
    }

    /// <summary>Control characters shown as escapes, so a message can never break the log into several lines.</summary>
    public static string OneLine(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "\"\"";
        bool clean = true;
        foreach (char c in text)
            if (char.IsControl(c)) { clean = false; break; }
        if (clean) return text;
        var sb = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            if (c == '\n') sb.Append("\\n");
            else if (c == '\r') sb.Append("\\r");
            else if (c == '\t') sb.Append("\\t");
            else if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4"));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
