namespace Quorble.Desktop;

/// <summary>
/// The checks for each option's value on the command line; --window's WIDTHxHEIGHT is read with the
/// same <see cref="TryWhole"/>.
/// </summary>
public static class OptionValues
{
    public static bool Directory(string value, out string full, out string error)
    {
        full = "";
        error = "";
        if (value.Length == 0 || value.IndexOf('\0') >= 0)
        {
            error = "--data-dir needs a directory path";
            return false;
        }
        try
        {
            full = Path.GetFullPath(value);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"--data-dir: '{value}' is not a usable path";
            return false;
        }
    }

    /// <summary>A score server's address: https, or http to this computer, without a name or password in it.</summary>
    public static bool Server(string name, string value, out string url, out string error)
    {
        error = "";
        url = value.Trim();
        if (ServerAddress.Check(value, out ServerAddress.Problem problem) != null) return true;
        string why = problem switch
        {
            ServerAddress.Problem.NotHttps => "must use https (http only to localhost, 127.0.0.1 or ::1)",
            ServerAddress.Problem.UserInfo => "may not hold a user name or password",
            ServerAddress.Problem.QueryOrFragment => "may not have a query or fragment",
            _ => "needs an absolute http(s) address",
        };
        error = $"{name} {why}, not '{value}'";
        return false;
    }

    public static bool Int(string name, string value, int min, string what, out int n, out string error)
    {
        error = "";
        if (TryWhole(value, signed: true, out n) && n >= min) return true;
        error = $"{name} needs {what}, not '{value}'";
        return false;
    }

    /// <summary>
    /// A whole number of ASCII digits (with a leading '+' or '-' when <paramref name="signed"/>)
    /// in int's range: what int.TryParse accepts in the invariant culture without white space.
    /// Written out because the command line and the window's size are read before the window
    /// opens, and the first use of culture data there loads the ICU libraries on that path.
    /// Apart from the files' <see cref="Quorble.Platform.WholeNumbers"/>: typed text may carry a '+', never a fraction or exponent.
    /// </summary>
    public static bool TryWhole(ReadOnlySpan<char> text, bool signed, out int value)
    {
        value = 0;
        bool negative = false;
        if (signed && !text.IsEmpty && (text[0] == '-' || text[0] == '+'))
        {
            negative = text[0] == '-';
            text = text[1..];
        }
        if (text.IsEmpty) return false;
        long v = 0;
        foreach (char c in text)
        {
            if (c < '0' || c > '9') return false;
            v = v * 10 + (c - '0');
            if (v > 1L + int.MaxValue) return false;
        }
        if (negative) v = -v;
        if (v > int.MaxValue) return false;
        value = (int)v;
        return true;
    }

    public static bool Window(string value, out (int, int) size, out string error)
    {
        error = "";
        size = default;
        if (WindowPlacement.TryParseSize(value, out int w, out int h))
        {
            size = (w, h);
            return true;
        }
        error = $"--window needs WIDTHxHEIGHT between {WindowPlacement.MinSide} and {WindowPlacement.MaxSide} pixels, not '{value}'";
        return false;
    }

    public static bool OnOff(string name, string value, out bool on, out string error)
    {
        error = "";
        on = value == "on";
        if (value is "on" or "off") return true;
        error = $"{name} needs on or off, not '{value}'";
        return false;
    }

    public static bool Language(string value, out string code, out string error)
    {
        error = "";
        code = Quorble.Platform.Locale.Normalize(value);
        if (code.Length > 0) return true;
        error = $"--lang needs a language code such as en, fr, ja or zh_CN, not '{value}'";
        return false;
    }
}
