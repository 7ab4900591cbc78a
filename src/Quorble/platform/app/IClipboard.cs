namespace Quorble.Platform;

/// <summary>The system clipboard (text only).</summary>
public interface IClipboard
{
    void SetText(string text);

    /// <summary>The clipboard's text, or null when it holds none; any text at all, to be checked by the reader.</summary>
    string? GetText();
}

/// <summary>A clipboard for tests and windowless runs: keeps what was copied.</summary>
public sealed class HeadlessClipboard : IClipboard
{
    public string? text { get; private set; }
    public int copies { get; private set; }

    public void SetText(string text)
    {
        this.text = text ?? "";
        copies++;
    }

    public string? GetText() => text;
}
