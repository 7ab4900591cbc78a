using System.Globalization;

namespace Quorble.Desktop;

/// <summary>
/// The checks for each option's value, shared by the full command-line parser and the quick one,
/// so both accept the same values and name the same faults.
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

    public static bool Int(string name, string value, int min, string what, out int n, out string error)
    {
        error = "";
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n) && n >= min) return true;
        error = $"{name} needs {what}, not '{value}'";
        return false;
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

    public static bool Language(string value, out string code, out string error)
    {
        error = "";
        code = Quorble.Platform.Locale.Normalize(value);
        if (code.Length > 0) return true;
        error = $"--lang needs a language code such as en, fr, ja or zh_CN, not '{value}'";
        return false;
    }
}
