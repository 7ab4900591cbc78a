namespace Quorble.Platform;

/// <summary>A native layer that is not there: records every call and answers from a table ("" by default).</summary>
public sealed class HeadlessNative : INativeLayer
{
    public readonly List<(int op, string msg)> calls = new();
    public readonly Dictionary<int, string> answers = new();

    public string Invoke(int op, string msg)
    {
        calls.Add((op, msg ?? ""));
        return answers.TryGetValue(op, out var answer) ? answer ?? "" : "";
    }

    public int CountOf(int op)
    {
        int n = 0;
        foreach (var c in calls) if (c.op == op) n++;
        return n;
    }
}
